using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Core;

/// <summary>
/// The level catalogue, loaded on first use from "Level Setting_B": chapters in play order, each with its
/// numbered levels. <see cref="Levels"/> flattens them once per load (bonus levels are not numbered). A
/// level's position in that list equals its <see cref="LevelConfig.Index"/>.
/// </summary>
public sealed class LevelSetting : DataAsset
{
    public const string ResourcePathName = "Level Setting_B";

    public LevelChapterConfig[] Chapters = [];

    /// <summary>The flattened list, rebuilt at run time whatever the file holds.</summary>
    [NotSerialized]
    public List<LevelConfig> List_Level = [];

    private IReadOnlyList<LevelConfig>? _levels;

    /// <summary>The current engine's catalogue.</summary>
    public static LevelSetting Instance
    {
        get
        {
            var cached = EngineSlot<LevelSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<LevelSetting>(ResourcePathName)
                ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content");
            loaded.List_Level.Clear();
            loaded._levels = null;
            EngineSlot<LevelSetting>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>Empties the flattened list of the engine's catalogue, so the next use of <see cref="Levels"/> rebuilds it.</summary>
    public static void Reload()
    {
        if (EngineSlot<LevelSetting>.Value is { } cached)
        {
            cached.List_Level.Clear();
            cached._levels = null;
        }
    }

    /// <summary>Every numbered level in play order.</summary>
    public IReadOnlyList<LevelConfig> Levels
    {
        get
        {
            if (_levels is not null && List_Level.Count > 0)
                return _levels;
            List_Level.Clear();
            foreach (var chapter in Chapters)
                List_Level.AddRange(chapter.Levels);
            return _levels = List_Level.AsReadOnly();
        }
    }

    /// <summary>The level at a position; a position outside the list gives the first level.</summary>
    public LevelConfig GetLevelByIndex(int index)
    {
        var levels = Levels;
        if (levels.Count == 0)
            throw new InvalidOperationException($"\"{ResourcePathName}\" holds no levels");
        return index >= 0 && index < levels.Count ? levels[index] : levels[0];
    }

    /// <summary>The chapter holding this very record among its levels or as its bonus level; null when none does.</summary>
    public LevelChapterConfig? GetLevelChapter(LevelConfig? config)
    {
        if (config is null)
            return null;
        foreach (var chapter in Chapters)
        {
            foreach (var level in chapter.Levels)
            {
                if (ReferenceEquals(level, config) || ReferenceEquals(chapter.BonusLevel, config))
                    return chapter;
            }
        }
        return null;
    }
}
