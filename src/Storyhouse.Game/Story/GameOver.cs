using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: win

namespace Storyhouse.Game.Story;

/// <summary>
/// The end node of a stage: reports the stage's outcome to the level controller (its only caller of
/// <see cref="GameManager.GameOver"/>) and ends the graph. It has no out-connections; a losing branch ends
/// in one of these with <see cref="win"/> false.
/// In content: <c>{ "id": "won", "type": "GameOver", "win": true }</c>.
/// </summary>
public sealed class GameOver : Node
{
    /// <summary>The outcome reported: true for a won stage.</summary>
    public bool win;

    public override int MaxOutConnections => 0;

    protected override Status OnExecute()
    {
        Log.Info("Game " + (win ? "Win" : "Lose"));
        if (GameManager.Instance is { } manager)
            manager.GameOver(win);
        else
            Log.Error($"GameOver '{id}' of {Graph?.Describe}: there is no level controller to report to");
        return Status.Success;
    }
}
