/*
 * Holds one blackboard value as a T, and routes untyped writes through Convert, which returns a T
 * or throws before the field changes.
 */
namespace Storyhouse.Engine.Story;

/// <summary>A blackboard variable holding a <typeparamref name="T"/>.</summary>
public sealed class Variable<T> : Variable
{
    public T? value;

    public override Type VariableType => typeof(T);

    public override object? Value
    {
        get => value;
        set => this.value = Convert(value, name);
    }

    internal static T? Convert(object? value, string name)
    {
        switch (value)
        {
            case null:
                return default;
            case T t:
                return t;
            // Text is IConvertible too, so "1.5" becomes 1.5f; a double 2.5 becomes int 2, as
            // ChangeType rounds halves to even.
            case IConvertible when typeof(T).IsPrimitive:
                try
                {
                    return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
                {
                    // Leaves the switch, so a failed conversion, such as 300 into a byte, reaches
                    // the throw below.
                    break;
                }
        }
        throw new InvalidCastException($"blackboard variable '{name}' holds a {typeof(T).Name}, not a {value.GetType().Name}");
    }
}
