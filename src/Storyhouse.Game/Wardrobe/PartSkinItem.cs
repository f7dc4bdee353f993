using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Root_Price, Root_Video, Im_Icon, Im_Select, Label_Price

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// One outfit's card in the wardrobe: its picture, its name, and what it costs (coins, or a video) while it
/// is not owned; the selection frame marks the outfit worn; a red dot tells the player it is affordable.
/// A tap obtains the outfit (a video outfit for a rewarded video, a priced one for its coins) or, when it
/// is owned, puts it on. <see cref="Init"/> fills the card when the wardrobe lists it.
/// </summary>
public sealed class PartSkinItem : Behaviour
{
    public GameObject? Root_Price;
    public GameObject? Root_Video;
    public Image? Im_Icon;
    public Image? Im_Select;
    public Text? Label_Price;
    public Text? Label_Name;
    public Text? Label_Free;
    public Text? Label_Wearing;
    public GameObject? RedPoint;
    public Button? Btn_Item;

    private UISkin? _owner;

    public SkinConfig? Config { get; private set; }

    /// <summary>The card's selected state: the visibility of its selection frame.</summary>
    public bool IsSelect
    {
        get => Im_Select is not null && Im_Select.GameObject.ActiveSelf;
        set => Im_Select?.GameObject.SetActive(value);
    }

    /// <summary>Shows <paramref name="config"/> on the card for the wardrobe <paramref name="owner"/>.</summary>
    public void Init(SkinConfig config, UISkin owner)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        _owner = owner;
        GameObject.Name = "Skin_" + config.Key;
        UIText.Set(Label_Name, config.Name);
        UIText.Set(Label_Price, config.Price.ToString(CultureInfo.InvariantCulture));
        UIText.SetKey(Label_Free, WardrobeTextKeys.Free);
        UIText.SetKey(Label_Wearing, WardrobeTextKeys.Wearing);
        WardrobeUI.SetIcon(Im_Icon, config.Icon, nameof(PartSkinItem));
        Refresh();
        IsSelect = SkinManager.Instance?.UseSkin == config.Key;
    }

    /// <summary>Shows the price or the video mark while the outfit is not owned, and the red dot while it is affordable.</summary>
    public void Refresh()
    {
        if (Config is not { } config)
            return;
        var owned = SkinManager.Instance?.CheckSkinOwn(config.Key) ?? false;
        Root_Price?.SetActive(!owned && !config.IsVideoGet);
        Root_Video?.SetActive(!owned && config.IsVideoGet);
        RedPoint?.SetActive(IsAffordable(config));
    }

    /// <summary>
    /// An outfit the player could have now: not owned, and for a video or no dearer than the balance (the rule
    /// of the main menu's wardrobe dot, so the dot there leads to a dot here).
    /// </summary>
    public static bool IsAffordable(SkinConfig config) =>
        SkinManager.Instance is { } manager && !manager.CheckSkinOwn(config.Key) && (config.IsVideoGet || config.Price <= GameData.GetCoin());

    /// <summary>The card's tap: obtain the outfit, or put it on.</summary>
    public void ButtonEvent_Item()
    {
        WardrobeUI.Click();
        if (Config is not { } config || SkinManager.Instance is not { } manager)
            return;
        if (manager.CheckSkinOwn(config.Key))
        {
            if (manager.UseSkin != config.Key)
                _owner?.SetSkinSelect(this, animation: true);
            return;
        }
        WardrobeUI.Acquire(this, config.IsVideoGet ? AdsManager.ERewardVideoType.VideoGetSkin : null, config.Price, Obtain);
    }

    protected override void Awake()
    {
        Btn_Item ??= GetComponent<Button>();
        Btn_Item?.OnClick.AddListener(ButtonEvent_Item);
    }

    private void Obtain()
    {
        if (Config is not { } config || SkinManager.Instance is not { } manager)
            return;
        manager.AddSkin(config.Key);
        _owner?.SetSkinSelect(this, animation: true);
        Root_Price?.SetActive(false);
        Root_Video?.SetActive(false);
        _owner?.RefreshDots();
    }
}
