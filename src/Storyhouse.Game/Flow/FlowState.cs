using Storyhouse.Game.Core;

namespace Storyhouse.Game.Flow;

/// <summary>The level flow's hand-over values, one set per engine: they cross scene loads.</summary>
internal sealed class FlowState
{
    /// <summary>Why the next level is being started; written by the loader, consumed by the HUD.</summary>
    public Common.LevelStartType GameLevelStartType;

    /// <summary>Why the level now running was started.</summary>
    public Common.LevelStartType LastStartType;
}
