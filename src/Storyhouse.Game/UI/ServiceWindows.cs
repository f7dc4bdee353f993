using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;

namespace Storyhouse.Game.UI;

/// <summary>What the settings, shop and notice windows share: the button click, showing parts, tips, the menu to return to.</summary>
internal static class ServiceWindows
{
    /// <summary>Every button's first step: the click sound and the haptic hook.</summary>
    public static void Click()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }

    public static void Show(Component? part, bool shown) => part?.GameObject.SetActive(shown);

    public static void Show(GameObject? part, bool shown) => part?.SetActive(shown);

    public static void Bind(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    /// <summary>A floating tip of the translation of <paramref name="key"/>.</summary>
    public static void Tip(string key)
    {
        if (UIManager.Instance is { } manager)
            manager.CreatFloatingTips(LocalizationSetting.Instance.GetString(key));
    }

    /// <summary>Opens the main menu, as windows that close back to it do.</summary>
    public static void OpenMainMenu() => UIManager.Instance?.OpenWindow<UIWindowBase>(EUIName.MainMenu);
}
