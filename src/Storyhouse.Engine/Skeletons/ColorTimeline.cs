/*
 * Blends a slot's keyed tint into its current colour, first between two keys by the eased
 * fraction, then from the present colour by weight. Keyed colours are absolute and don't build on
 * the setup colour.
 */
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>A slot's tint over time.</summary>
internal sealed class ColorTimeline(float[] times, KeyCurves curves, int slotIndex, Color[] values, int propertyIndex)
    : CurveTimeline(times, curves)
{
    public int SlotIndex { get; } = slotIndex;

    public int PropertyIndex { get; } = propertyIndex;

    public void Apply(Skeleton skeleton, float time, float weight)
    {
        var key = KeyAt(time);
        if (key < 0)
            return;
        var f = Fraction(key, time);
        var a = values[key];
        var b = values[Math.Min(key + 1, values.Length - 1)];
        var target = new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
        var slot = skeleton.SlotArray[SlotIndex];
        var c = slot.Color;
        // Alpha 1 with target 0 and weight 0.25 gives 0.75; weight 1 lands on the target.
        slot.Color = new Color(c.R + (target.R - c.R) * weight, c.G + (target.G - c.G) * weight,
            c.B + (target.B - c.B) * weight, c.A + (target.A - c.A) * weight);
    }
}
