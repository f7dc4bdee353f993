using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Obj_Floor, Obj_Item, Obj_Pet, m_Spine, m_Scroll, Im_RoleBG, TabCanvas, Btn_Tab, Tab_Root, ButtonEvent_Tab

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// The wardrobe (window Skin, opened from the main menu): the heroine in the outfit she wears, idling over
/// a dressing-room backdrop, and below her two tabs, the outfits (<see cref="PartSkinItem"/>, listed by
/// their IndexUI) and the pets (<see cref="PartPetItem"/>, the house's random-draw items), three cards a
/// row in one scrolling list. Putting on or obtaining an outfit dresses the preview at once (it follows
/// the skin manager) and makes her wave. Red dots on the cards and tabs tell what is affordable.
/// <para>When made it registers as <see cref="Instance"/>, hides the banner and switches the house's skin
/// camera off; when it starts it fills both tabs, draws the preview at its depth + 1 and the tabs at + 2,
/// and selects the outfits. Closing shows the banner again; its close button also opens the main menu.</para>
/// </summary>
public sealed class UISkin : UIWindowBase
{
    public const int CardsPerFloor = 3;

    /// <summary>Canvas units between the centres of two cards of a row, and between two rows.</summary>
    public const float CardSpacing = 330f;

    public const float FloorHeight = 470f;

    /// <summary>The preview backdrop's proportion, width to height.</summary>
    public const float RoleBGWidth = 1080f;

    public const float RoleBGHeight = 512f;

    public const string ActionTrigger = "action";

    public GameObject? Obj_Floor;
    public GameObject? Obj_Item;
    public GameObject? Obj_Pet;

    /// <summary>The heroine's preview (dressed by its <see cref="Effects.SkeletonAutoAttach"/>).</summary>
    public SkeletonAnimation? m_Spine;

    public ScrollRect? m_Scroll;
    public Image? Im_RoleBG;

    /// <summary>The tabs' own canvas, drawn over the preview.</summary>
    public Canvas? TabCanvas;

    /// <summary>The tab buttons: 0 outfits, 1 pets.</summary>
    public List<Button> Btn_Tab = [];

    /// <summary>Each tab's contents, in the order of <see cref="Btn_Tab"/>.</summary>
    public List<RectTransform> Tab_Root = [];

    /// <summary>Each tab's red dot, in the order of <see cref="Btn_Tab"/>.</summary>
    public List<GameObject> RedPoint_Tab = [];

    /// <summary>Each tab's "selected" look, in the order of <see cref="Btn_Tab"/>.</summary>
    public List<GameObject> Tab_On = [];

    public List<Text> Label_Tab = [];

    public Button? Btn_Shop;
    public Button? Btn_NoAds;
    public Button? Btn_Close;
    public Text? Label_Title;
    public Transform? Root_PlayerInfo;

    [NotSerialized]
    public readonly List<PartSkinItem> SkinItems = [];

    [NotSerialized]
    public readonly List<PartPetItem> PetItems = [];

    private PartSkinItem? _selected;
    private bool _owner;

    /// <summary>The open wardrobe, or null.</summary>
    public static UISkin? Instance => EngineSlot<UISkin>.Value is { IsDestroyed: false } window ? window : null;

    /// <summary>The card of the outfit worn.</summary>
    public PartSkinItem? SelectedItem => _selected;

    /// <summary>The tab shown: 0 outfits, 1 pets.</summary>
    public int CurrentTab { get; private set; }

    /// <summary>Marks <paramref name="card"/> selected and puts its outfit on; with <paramref name="animation"/> the heroine waves.</summary>
    public void SetSkinSelect(PartSkinItem card, bool animation)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_selected is not null && _selected != card)
            _selected.IsSelect = false;
        _selected = card;
        card.IsSelect = true;
        if (card.Config is { } config)
            SkinManager.Instance?.SetUseSkin(config.Key);
        if (animation)
            m_Spine?.GetComponent<Animator>()?.SetTrigger(ActionTrigger);
    }

    /// <summary>Shows tab <paramref name="index"/> (0 outfits, 1 pets) and lets the list scroll it; the other tab buttons stay pressable.</summary>
    public void ButtonEvent_Tab(int index)
    {
        if (index < 0 || index >= Tab_Root.Count)
            return;
        CurrentTab = index;
        for (var i = 0; i < Btn_Tab.Count; i++)
        {
            Btn_Tab[i].Interactable = i != index;
            if (i < Tab_On.Count)
                Tab_On[i].SetActive(i == index);
        }
        for (var i = 0; i < Tab_Root.Count; i++)
            Tab_Root[i].GameObject.SetActive(i == index);
        if (m_Scroll is not null)
        {
            m_Scroll.Content = Tab_Root[index];
            m_Scroll.StopMovement();
            m_Scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>Refreshes every card's marks and the tabs' red dots (after a purchase or a change of balance).</summary>
    public void RefreshDots()
    {
        foreach (var card in SkinItems)
            card.Refresh();
        foreach (var card in PetItems)
            card.Refresh();
        if (RedPoint_Tab.Count > 0)
            RedPoint_Tab[0].SetActive(SkinItems.Any(c => c.Config is { } s && PartSkinItem.IsAffordable(s)));
        if (RedPoint_Tab.Count > 1)
            RedPoint_Tab[1].SetActive(PetItems.Any(c => c.Config is { } p && PartPetItem.IsAffordable(p)));
    }

    /// <summary>The close button (and Esc): the wardrobe closes and the main menu opens.</summary>
    /// <summary>Asks for the bundle at its regular price (source Skin).</summary>
    public void ButtonEvent_Shop()
    {
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Skin);
        WardrobeUI.Click();
    }

    /// <summary>Asks for the ad removal (source Skin).</summary>
    public void ButtonEvent_NoAds()
    {
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Skin);
        WardrobeUI.Click();
    }

    public void ButtonEvent_Close()
    {
        WardrobeUI.Click();
        if (IsClosing)
            return;
        Close();
        UIManager.Instance?.OpenWindow<UIWindowBase>(EUIName.MainMenu);
    }

    /// <summary>
    /// Closes and shows the banner again. The main menu opens only from the close button: when the window
    /// manager closes every window (a scene load), a menu opened here would stay over the next scene.
    /// </summary>
    public override void Close()
    {
        if (IsClosing)
            return;
        // The tabs' own canvas sorts apart from the window, so its group must let touches through too.
        if (TabCanvas?.GetComponent<CanvasGroup>() is { } tabs)
            tabs.BlocksRaycasts = false;
        base.Close();
        AdsManager.ShowBanner();
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            _owner = true;
            Engine.Slots.Set(this);
        }
        AdsManager.HideBanner();
        SetSkinCamera(false);
        Btn_Close?.OnClick.AddListener(ButtonEvent_Close);
        Btn_Shop?.OnClick.AddListener(ButtonEvent_Shop);
        Btn_NoAds?.OnClick.AddListener(ButtonEvent_NoAds);
        for (var i = 0; i < Btn_Tab.Count; i++)
        {
            var index = i;
            Btn_Tab[i].OnClick.AddListener(() =>
            {
                WardrobeUI.Click();
                ButtonEvent_Tab(index);
            });
        }
        UIText.SetKey(Label_Title, WardrobeTextKeys.Title);
        if (Label_Tab.Count > 0)
            UIText.SetKey(Label_Tab[0], WardrobeTextKeys.TabOutfits);
        if (Label_Tab.Count > 1)
            UIText.SetKey(Label_Tab[1], WardrobeTextKeys.TabPets);
        GameData.OnCoinUpdate += OnCoinUpdate;
    }

    protected override void Start()
    {
        // The no-ads offer never shows here; the bundle's shows in the international edition until it is bought, past level 3.
        WardrobeUI.Show(Btn_NoAds, false);
        WardrobeUI.Show(Btn_Shop, Core.GameSetting.AppPlatform == Core.PlatformVersion.International && !GameData.GetBuyBundle() && GameData.GetLevelIndex() > 2);

        if (m_Spine is not null)
            m_Spine.SortingOrder = Depth + 1;
        if (TabCanvas is not null)
        {
            TabCanvas.OverrideSorting = true;
            TabCanvas.SortingOrder = Depth + 2;
        }

        FillSkins();
        FillPets();
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        ButtonEvent_Tab(0);
        RefreshDots();
        SetSkinCamera(true);
        FitRoleBackground();
    }

    protected override void OnDestroy()
    {
        GameData.OnCoinUpdate -= OnCoinUpdate;
        if (_owner)
            Engine.Slots.Clear(this);
        base.OnDestroy();
    }

    private void OnCoinUpdate(int balance, Vector3? from)
    {
        if (this.IsAlive())
            RefreshDots();
    }

    private void FillSkins()
    {
        if (Obj_Item is null || Tab_Root.Count < 1)
            return;
        var manager = SkinManager.Instance;
        // Stable order: skins sharing an IndexUI keep their catalogue order.
        var skins = SkinSetting.Instance.Skins.Where(s => s is not null).OrderBy(s => s.IndexUI).ToList();
        var cards = Place(Tab_Root[0], skins.Count, Obj_Item);
        for (var i = 0; i < skins.Count; i++)
        {
            var card = cards[i].GetComponent<PartSkinItem>()!;
            card.Init(skins[i], this);
            SkinItems.Add(card);
            if (manager is not null && skins[i].Key == manager.UseSkin)
            {
                _selected = card;
                card.IsSelect = true;
            }
        }
    }

    private void FillPets()
    {
        if (Obj_Pet is null || Tab_Root.Count < 2)
            return;
        RoomSetting catalogue;
        try
        {
            catalogue = RoomSetting.Instance;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"UISkin: the pets tab stays empty: {e.Message}");
            return;
        }
        var pets = catalogue.RandomConfigs.Where(p => p is not null).ToList();
        var cards = Place(Tab_Root[1], pets.Count, Obj_Pet);
        for (var i = 0; i < pets.Count; i++)
        {
            var card = cards[i].GetComponent<PartPetItem>()!;
            card.Init(pets[i], this);
            PetItems.Add(card);
        }
    }

    /// <summary>Makes <paramref name="count"/> cards from <paramref name="template"/> under <paramref name="root"/>, three a row, rows from the top.</summary>
    private List<GameObject> Place(RectTransform root, int count, GameObject template)
    {
        var cards = new List<GameObject>(count);
        GameObject? floor = null;
        for (var i = 0; i < count; i++)
        {
            var column = i % CardsPerFloor;
            if (column == 0)
            {
                floor = Obj_Floor is null ? root.GameObject : Instantiate(Obj_Floor, root.Transform);
                if (Obj_Floor is not null)
                {
                    floor.Name = "Floor" + (i / CardsPerFloor).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    floor.SetActive(true);
                    if (floor.GetComponent<RectTransform>() is { } rect)
                        rect.AnchoredPosition = new Vector2(0f, -FloorHeight * (i / CardsPerFloor + 0.5f));
                }
            }
            var card = Instantiate(template, floor!.Transform);
            card.SetActive(true);
            if (card.GetComponent<RectTransform>() is { } cardRect)
                cardRect.AnchoredPosition = new Vector2((column - 1) * CardSpacing, 0f);
            cards.Add(card);
        }
        var floors = (count + CardsPerFloor - 1) / CardsPerFloor;
        root.SizeDelta = new Vector2(root.SizeDelta.X, floors * FloorHeight + 40f);
        return cards;
    }

    /// <summary>Keeps the preview backdrop at 1080 : 512, growing whichever side is short.</summary>
    private void FitRoleBackground()
    {
        if (Im_RoleBG?.GetComponent<RectTransform>() is not { } rect)
            return;
        var size = new Vector2(rect.Rect.Width, rect.Rect.Height);
        if (size.Y < RoleBGHeight)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.X * RoleBGHeight / RoleBGWidth);
        else
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.Y * RoleBGWidth / RoleBGHeight);
    }

    private static void SetSkinCamera(bool on)
    {
        if (RoomSceneManager.Instance?.SkinCamera is { } camera)
            camera.Enabled = on;
    }
}
