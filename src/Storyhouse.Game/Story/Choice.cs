using Storyhouse.Engine.Rendering;

#pragma warning disable IDE1006 // the design's names: isUnfolded

namespace Storyhouse.Game.Story;

/// <summary>One option of a <see cref="BranchChoiceNode"/>: the picture on its button.</summary>
public sealed class Choice
{
    public Sprite? Icon;

    /// <summary>Whether an editor shows the entry opened; no effect in play.</summary>
    public bool isUnfolded;
}
