namespace Storyhouse.Engine.Resources;

/// <summary>Plain text content (".txt", ".json", ".csv").</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; init; } = "";

    public override bool Pinned => true;
}
