namespace Storyhouse.Engine.Typography;

/// <summary>One face of a font file on the system: its family name, file, face index and style.</summary>
public sealed record FontFaceInfo(string Family, string Path, int Index, int Weight, bool Italic, int Width)
{
    public override string ToString() => Index == 0 ? $"{Family} ({Path})" : $"{Family} ({Path}#{Index})";
}
