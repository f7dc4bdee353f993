using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Particles;

/// <summary>
/// A colour each particle picks between <see cref="Min"/> and <see cref="Max"/> (a blend of the two).
/// In content a colour (<c>"#FFE08A"</c>) or two (<c>["#FFE08A", "#F28B82"]</c>).
/// </summary>
public struct ColorRange : IContentReadable
{
    public Color Min;
    public Color Max;

    public ColorRange(Color value)
        : this(value, value)
    {
    }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public static ColorRange White => new(Color.White);

    public readonly Color Lerp(float t) => Color.Lerp(Min, Max, t);

    public void ReadContent(JsonElement value, string location, ReadContext context)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2 && value[0].ValueKind == JsonValueKind.String)
        {
            Min = (Color)ValueReader.Read(value[0], typeof(Color), location + "[0]", context)!;
            Max = (Color)ValueReader.Read(value[1], typeof(Color), location + "[1]", context)!;
            return;
        }
        Min = Max = (Color)ValueReader.Read(value, typeof(Color), location, context)!;
    }

    public static implicit operator ColorRange(Color value) => new(value);
}
