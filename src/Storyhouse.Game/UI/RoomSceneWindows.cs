using Storyhouse.Engine.Core;

namespace Storyhouse.Game.UI;

/// <summary>
/// Sits in the house scene and, when the scene starts, swaps the windows for the house's own (closing what
/// the last scene left open, the launch screen among them) through <see cref="UIManager.RoomSceneOpenUI"/>.
/// The house scene's manager takes this over once the house has its rooms.
/// </summary>
public sealed class RoomSceneWindows : Behaviour
{
    protected override void Start() => UIManager.RoomSceneOpenUI();
}
