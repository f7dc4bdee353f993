using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Root_Price, Root_Video, Im_Icon, Im_Select, Im_Lock, Label_Price

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// One pet's card in the wardrobe's pets tab (a random-draw item of the house): its picture, its price in
/// coins or a video mark (a price of 0 or less) while it is not owned, a lock and a greyed picture while
/// the level that opens it is still to do, and a red dot while it is affordable. A tap obtains it (for a
/// rewarded video or its coins); a bought pet appears in the house at once when the house is loaded.
/// </summary>
public sealed class PartPetItem : Behaviour
{
    /// <summary>The tint of a locked pet's picture.</summary>
    public static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public GameObject? Root_Price;
    public GameObject? Root_Video;
    public Image? Im_Icon;
    public Image? Im_Select;
    public Image? Im_Lock;
    public Text? Label_Price;
    public Text? Label_Name;
    public Text? Label_Free;
    public GameObject? RedPoint;
    public Button? Btn_Item;

    private UISkin? _owner;

    public RoomItemConfig? Config { get; private set; }

    /// <summary>Shows <paramref name="config"/> on the card for the wardrobe <paramref name="owner"/>.</summary>
    public void Init(RoomItemConfig config, UISkin owner)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        _owner = owner;
        GameObject.Name = "Pet_" + config.Key;
        UIText.Set(Label_Name, config.Title);
        UIText.Set(Label_Price, config.Price.ToString(CultureInfo.InvariantCulture));
        UIText.SetKey(Label_Free, WardrobeTextKeys.Free);
        WardrobeUI.SetIcon(Im_Icon, config.Icon, nameof(PartPetItem));
        WardrobeUI.Show(Im_Select, false);
        Refresh();
    }

    /// <summary>Shows the price or the video mark while the pet is not owned, its lock, and the red dot while it is affordable.</summary>
    public void Refresh()
    {
        if (Config is not { } config)
            return;
        var owned = RoomDataManager.Instance.CheckItemOwn(config.Key);
        Root_Price?.SetActive(!owned && config.Price > 0);
        Root_Video?.SetActive(!owned && config.Price <= 0);
        var locked = config.IsLocked;
        WardrobeUI.Show(Im_Lock, locked);
        if (Im_Icon is not null)
            Im_Icon.Color = locked ? LockedTint : Color.White;
        RedPoint?.SetActive(IsAffordable(config));
    }

    /// <summary>A pet the player could buy now: open, not owned, sold for coins, and no dearer than the balance.</summary>
    public static bool IsAffordable(RoomItemConfig config) =>
        !config.IsLocked && config.Price > 0 && !RoomDataManager.Instance.CheckItemOwn(config.Key) && config.Price <= GameData.GetCoin();

    /// <summary>The card's tap: name the level that opens a locked pet, or obtain it.</summary>
    public void ButtonEvent_Item()
    {
        WardrobeUI.Click();
        if (Config is not { } config)
            return;
        if (config.IsLocked)
        {
            // A pet locked behind another item (no level of its own) says nothing about levels.
            if (config.UnlockLevel is { } level)
                WardrobeUI.Tip(WardrobeTextKeys.UnlocksAfterLevel, level.Index + 1);
            else
                WardrobeUI.Tip(HouseTextKeys.NeedsItemFirst);
            return;
        }
        if (RoomDataManager.Instance.CheckItemOwn(config.Key))
            return;
        WardrobeUI.Acquire(this, config.Price <= 0 ? AdsManager.ERewardVideoType.VideoGetPet : null, config.Price, Obtain);
    }

    protected override void Awake()
    {
        Btn_Item ??= GetComponent<Button>();
        Btn_Item?.OnClick.AddListener(ButtonEvent_Item);
    }

    private void Obtain()
    {
        if (Config is not { } config)
            return;
        RoomDataManager.Instance.AddItem(config.Key);
        Root_Price?.SetActive(false);
        Root_Video?.SetActive(false);
        RoomSceneManager.Instance?.ShowItem(config.Key, showEffect: false);
        _owner?.RefreshDots();
    }
}
