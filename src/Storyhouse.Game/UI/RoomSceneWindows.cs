using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Game.UI;

/// <summary>
/// Sits in the house scene and, when the scene starts, swaps the windows for the house's own (closing what
/// the last scene left open, the launch screen among them) through <see cref="UIManager.RoomSceneOpenUI"/>.
/// While the house's window for the open mode is not in the content yet, it only closes the others and
/// says so. The house scene's manager takes this over once the house has its rooms.
/// </summary>
public sealed class RoomSceneWindows : Behaviour
{
    protected override void Start()
    {
        if (UIManager.Instance is not { } manager)
            return;
        var window = UIManager.WindowForHouseMode(manager.HouseOpenMode?.Invoke() ?? "None");
        if (window is { } name && !Engine.Resources.Exists("UI/" + name, typeof(Prefab)))
        {
            manager.CloseAllWindow();
            Log.Info($"House: the window {name} is not in the content yet; the house shows without it");
            return;
        }
        UIManager.RoomSceneOpenUI();
    }
}
