using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.House;

/// <summary>Small steps the house's windows share: the button click, tips, pictures by path and the pointing hand.</summary>
internal static class HouseUI
{
    public const string GuideHand = "UI/Unit/GuideHand";

    /// <summary>What every button press does first: the click sound and the haptic hook.</summary>
    public static void Click()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }

    public static void Show(Component? part, bool shown) => part?.GameObject.SetActive(shown);

    public static void Show(GameObject? part, bool shown) => part?.SetActive(shown);

    /// <summary>A floating tip with the text of <paramref name="key"/>, formatted with <paramref name="args"/>.</summary>
    public static void Tip(string key, params object[] args) => UIManager.Instance?.CreatFloatingTips(Format(key, args));

    /// <summary>The text of <paramref name="key"/> formatted with <paramref name="args"/>; the text as it stands when it is no format.</summary>
    public static string Format(string key, params object[] args)
    {
        var format = LocalizationSetting.Instance.GetString(key);
        if (args.Length == 0)
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"House: the text of \"{key}\" (\"{format}\") is not a format; shown as it stands");
            return format;
        }
    }

    /// <summary>Puts the picture at <paramref name="path"/> on an image; a missing picture is logged and leaves the image as it was.</summary>
    public static void SetIcon(Image? image, string path, bool nativeSize = false)
    {
        if (image is null)
            return;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Log.Error($"House: there is no picture \"{path}\"");
            return;
        }
        image.Sprite = sprite;
        if (nativeSize)
            image.SetNativeSize();
    }

    /// <summary>Puts the pointing hand on <paramref name="target"/> at its centre; null (logged) when it cannot be made.</summary>
    public static GameObject? PointAt(Transform? target)
    {
        if (target is null)
            return null;
        var prefab = Resources.Load<Prefab>(GuideHand);
        if (prefab is null)
        {
            Log.Error($"House: there is no pointing hand \"{GuideHand}\"");
            return null;
        }
        var hand = EngineObject.Instantiate(prefab, target);
        if (hand.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        hand.Transform.SetAsLastSibling();
        return hand;
    }

    /// <summary>True for the international edition while no bundle is bought: where the bundle is offered.</summary>
    public static bool BundleOffered => GameSetting.AppPlatform == PlatformVersion.International && !Economy.GameData.GetBuyBundle();
}
