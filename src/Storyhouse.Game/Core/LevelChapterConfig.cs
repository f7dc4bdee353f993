using System.Numerics;
using Storyhouse.Engine.Content;

namespace Storyhouse.Game.Core;

/// <summary>One chapter: its numbered levels in play order and an optional bonus level outside the numbering.</summary>
public sealed class LevelChapterConfig : DataAsset
{
    /// <summary>Zero-based; the main menu shows ChapterIndex + 1 as the current chapter.</summary>
    public int ChapterIndex;

    public LevelConfig[] Levels = [];

    public LevelConfig? BonusLevel;

    public string ChapterBackground = "";

    public string SkinBackground = "";

    public string MainBackground = "";

    public Vector3 CharacterPosition;

    /// <summary>The chapter's title or its translation key.</summary>
    public string Title = "";
}
