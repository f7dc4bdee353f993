using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Particles;

/// <summary>
/// A number each particle picks between <see cref="Min"/> and <see cref="Max"/> (both equal for a constant).
/// In content a number (<c>2</c>) or a range (<c>[1, 3]</c>).
/// </summary>
public struct FloatRange : IContentReadable
{
    public float Min;
    public float Max;

    public FloatRange(float value)
        : this(value, value)
    {
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> between the ends (0 gives <see cref="Min"/>).</summary>
    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public void ReadContent(JsonElement value, string location, ReadContext context)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            Min = Max = Finite(value, location, context);
            return;
        }
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            throw ValueReader.Fault(context, location, "expected a number or a range [min, max]");
        Min = Finite(value[0], location + "[0]", context);
        Max = Finite(value[1], location + "[1]", context);
    }

    private static float Finite(JsonElement e, string at, ReadContext ctx)
    {
        var v = (float)ValueReader.Read(e, typeof(float), at, ctx)!;
        return float.IsFinite(v) ? v : throw ValueReader.Fault(ctx, at, "expected a finite number");
    }

    public static implicit operator FloatRange(float value) => new(value);

    public override readonly string ToString() => IsConstant ? $"{Min}" : $"[{Min}, {Max}]";
}
