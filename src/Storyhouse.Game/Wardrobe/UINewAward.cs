using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: MaskNormal, MaskPet, Im_Icon

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// Shows an item just won for a moment (window NewAward): its picture in the pet frame (the random draw)
/// or the normal frame (the furniture upgrade), with fireworks; it closes by itself after
/// <see cref="ShowSeconds"/> seconds of real time, so it also goes while the game clock stands still. An
/// after-close action handed over by the opener runs when it is gone.
/// </summary>
public sealed class UINewAward : UIWindowBase
{
    public const float ShowSeconds = 2f;

    public GameObject? MaskNormal;
    public GameObject? MaskPet;
    public Image? Im_Icon;
    public Text? Label_Title;

    /// <summary>Shows the picture at <paramref name="icon"/> (a resource path) in the pet frame or the normal one.</summary>
    public void Open(string icon, bool petMask)
    {
        WardrobeUI.SetIcon(Im_Icon, icon, nameof(UINewAward));
        MaskPet?.SetActive(petMask);
        MaskNormal?.SetActive(!petMask);
        Common.PlaySoundEffect("Common:fireworks");
        InvokeRealtime(Close, ShowSeconds);
    }

    protected override void Awake()
    {
        base.Awake();
        UIText.SetKey(Label_Title, WardrobeTextKeys.YouGotIt);
    }
}
