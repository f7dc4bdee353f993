namespace Storyhouse.Game.Core;

/// <summary>The level session's hand-over values, one set per engine: they outlive the level scene.</summary>
internal sealed class LevelSessionState
{
    public LevelConfig? CurrentLevel;
}
