using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;

namespace Storyhouse.Game.House;

/// <summary>
/// Shows an item just won in the award window (window NewAward), which then runs the after-close action its
/// opener handed over, so a result screen's follow-up waits for the award to be shown.
/// </summary>
internal static class HouseAward
{
    public static void Open(EngineContext engine, string icon, bool petMask, Action? afterClose)
    {
        if (UIManager.Instance is not { } manager || !engine.Resources.Exists("UI/" + EUIName.NewAward, typeof(Prefab)))
        {
            Log.Warning($"House: no award window to show \"{icon}\" in; going on");
            afterClose?.Invoke();
            return;
        }
        var window = manager.OpenWindow<UINewAward>(EUIName.NewAward, award =>
        {
            award.OnCloseOpen = afterClose;
            award.Open(icon, petMask);
        });
        if (window is null)
            afterClose?.Invoke();
    }
}
