using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Wardrobe;

/// <summary>Small steps the wardrobe's windows share: the button click, getting an item, tips and pictures by path.</summary>
internal static class WardrobeUI
{
    /// <summary>What every button press does: the click sound and the haptic hook.</summary>
    public static void Click()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }

    /// <summary>
    /// Gets an item the wardrobe offers: for a watched rewarded video (<paramref name="video"/>; a video
    /// closed early gives nothing, and nothing happens once <paramref name="item"/> is gone), or for
    /// <paramref name="price"/> coins, paid after <paramref name="obtain"/> has run; too few coins is a tip.
    /// </summary>
    public static void Acquire(Behaviour item, AdsManager.ERewardVideoType? video, int price, Action obtain)
    {
        if (video is { } type)
        {
            AdsManager.ShowRewardAds(type, null, earned =>
            {
                if (earned && item.IsAlive())
                    obtain();
            });
            return;
        }
        if (GameData.GetCoin() < price)
        {
            Tip(WardrobeTextKeys.NotEnoughCoins);
            return;
        }
        obtain();
        GameData.SetCoin(-price, null, isAdd: true);
    }

    /// <summary>A floating tip with the text of <paramref name="key"/>, formatted with <paramref name="args"/>.</summary>
    public static void Tip(string key, params object[] args)
    {
        var format = LocalizationSetting.Instance.GetString(key);
        var text = format;
        if (args.Length > 0)
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, format, args);
            }
            catch (FormatException)
            {
                Log.Warning($"Wardrobe: the text of \"{key}\" (\"{format}\") is not a format; shown as it stands");
            }
        }
        UIManager.Instance?.CreatFloatingTips(text);
    }

    /// <summary>Puts the picture at <paramref name="path"/> on an image at its own size; a missing picture is logged and clears the image.</summary>
    public static void SetIcon(Image? image, string path, string owner)
    {
        if (image is null)
            return;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
            Log.Warning($"{owner}: there is no picture \"{path}\"");
        image.Sprite = sprite;
        if (sprite is not null)
            image.SetNativeSize();
    }

    public static void Show(Component? part, bool shown) => part?.GameObject.SetActive(shown);
}
