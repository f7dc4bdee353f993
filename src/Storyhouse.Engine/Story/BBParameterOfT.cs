/*
 * Routes reads and writes to a blackboard variable when a name is set, else to the value stored
 * here. The graph's linking hands over the blackboard before its start node runs; until then a
 * bound parameter finds no variable.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Story;

public sealed class BBParameter<T> : BBParameter, IContentReadable
{
    [SerializeField] private T? _value;

    public BBParameter()
    {
    }

    public BBParameter(T value) => _value = value;

    public static BBParameter<T> Bound(string variable)
    {
        ArgumentException.ThrowIfNullOrEmpty(variable);
        return new BBParameter<T> { bb = variable };
    }

    public override Type ValueType => typeof(T);

    /// <summary>The bound variable's current value, or the parameter's own value.</summary>
    public T? Value
    {
        // Looked up on each read, so changes to the variable show at once; a missing one gives the
        // type's default, such as 0 for a float.
        get => IsBound ? (BoundVariable() is { } v ? Variable<T>.Convert(v.Value, bb) : default) : _value;
        set
        {
            // A write to a bound name with no variable is dropped, not stored here.
            if (!IsBound)
                _value = value;
            else if (BoundVariable() is { } v)
                v.Value = value;
        }
    }

    public static implicit operator BBParameter<T>(T value) => new(value);

    public void ReadContent(JsonElement e, string location, ReadContext context)
    {
        File = context.File;
        Location = location;
        // The count keeps objects with further keys as plain values: { "bb": "x", "y": 1 } is read
        // as a T below.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("bb", out var name) && e.EnumerateObject().Count() == 1)
        {
            if (name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } variable)
                throw ValueReader.Fault(context, location + ".bb", "expected the name of a blackboard variable");
            bb = variable;
            return;
        }
        _value = (T?)ValueReader.Read(e, typeof(T), location, context);
    }

    public override string ToString() => IsBound ? $"{{bb: {bb}}}" : $"{_value}";
}
