using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.House;

/// <summary>
/// Shows an item just won in the award window (window NewAward, the wardrobe's), which then runs the
/// after-close action its opener handed over, so a result screen's follow-up waits for the award.
/// </summary>
internal static class HouseAward
{
    public static void Open(EngineContext engine, string icon, bool petMask, Action? afterClose)
    {
        if (UIManager.Instance is not { } manager || !engine.Resources.Exists("UI/" + EUIName.NewAward, typeof(Prefab)))
        {
            // The award window belongs to the wardrobe's screens; a build without it goes straight on.
            Log.Info($"House: no award window to show \"{icon}\" in; going on");
            afterClose?.Invoke();
            return;
        }
        var window = manager.OpenWindow<UIWindowBase>(EUIName.NewAward);
        if (window is null)
        {
            afterClose?.Invoke();
            return;
        }
        window.OnCloseOpen = afterClose;
        window.SendMessage("Open", new AwardShown(icon, petMask));
    }
}
