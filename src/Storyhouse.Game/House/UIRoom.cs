using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Obj_Item, RootItem, CELL_POS, RecreatRoomItem, RoomGuideMT, ...

namespace Storyhouse.Game.House;

/// <summary>
/// The house screen (window Room), shown over the house in open mode Normal: three furniture cards along
/// the bottom, bought with coins or, on the one card marked for it, with a video. A bought item appears in
/// the house with its sparkle while the camera pans to it; the other cards slide along and a new one comes
/// in from the right. The top buttons go back to the main menu, or on to the next level when the house was
/// entered after a won level.
/// <para>
/// Opening, in order: registers itself, hides the banner, counts no videos yet this opening, shows the
/// buttons of its edition, builds the row of cards from the house's unowned furniture (in rank order),
/// puts the video mark back where it was, makes the coin counter, and, with an area to open, pans the house
/// to it and plays its opening. A first opening ever points at the first card.
/// </para>
/// </summary>
public sealed class UIRoom : UIWindowBase
{
    /// <summary>The spacing of the three card places (at -345, 0 and 345).</summary>
    public const float CELL_POS = 345f;

    /// <summary>Where a new card starts before it slides in.</summary>
    public const float NewCardPos = 1000f;

    public const string GuideKey = "_Guide_UIRoom";
    public const string GuideNextLevelKey = "_Guide_UIRoom_NextLevel";
    public const string GetTimesKey = "_RoomItemGetTimes_";

    /// <summary>Seconds after an item appears before the sale offer may come.</summary>
    public const float BottomPause = 1.5f;

    /// <summary>The card template (inactive).</summary>
    public PartRoomItem? Obj_Item;

    /// <summary>The row the cards sit in.</summary>
    public Transform? RootItem;

    public Animation? AnimeBottom;
    public Button? Btn_Main;
    public Button? Btn_NextLevel;
    public Button? Btn_Shop;
    public Button? Btn_NoAds;

    /// <summary>Where the coin counter goes.</summary>
    public Transform? Root_PlayerInfo;

    public Text? Label_NextLevel;

    /// <summary>Seconds between the cards' slides.</summary>
    public float MoveInterval = 0.15f;

    /// <summary>Share of the remaining way a sliding card moves per second.</summary>
    public float MoveSpeed = 1f;

    private readonly List<PartRoomItem> _cards = [];
    private bool _saleOffered;
    private readonly Queue<RoomItemUnit> _queue = new();
    private GameObject? _guide;

    /// <summary>The open house screen; null when it is not open.</summary>
    public static UIRoom? Instance => EngineSlot<UIRoom>.Value is { } w && w.IsAlive() ? w : null;

    /// <summary>The place (0..2) of the card marked for a video; kept across openings.</summary>
    public static int? VideoItemIndex
    {
        get => EngineState<HouseState>.CurrentOrNull?.VideoItemIndex;
        set => EngineState<HouseState>.Current.VideoItemIndex = value;
    }

    /// <summary>Items taken for a video since the screen last opened.</summary>
    public static int VideoGetItemTimes
    {
        get => EngineState<HouseState>.CurrentOrNull?.VideoGetItemTimes ?? 0;
        set => EngineState<HouseState>.Current.VideoGetItemTimes = value;
    }

    /// <summary>Set when the house's first-visit presentation ends; cleared when the screen closes.</summary>
    public static bool RoomGuideMT
    {
        get => EngineState<HouseState>.CurrentOrNull?.RoomGuideMT ?? false;
        set => EngineState<HouseState>.Current.RoomGuideMT = value;
    }

    /// <summary>No card animation is running: cards take taps.</summary>
    public bool IsAddOver { get; private set; } = true;

    /// <summary>The cards shown, left to right (a taken card leaves at once).</summary>
    public IReadOnlyList<PartRoomItem> Cards => _cards;

    /// <summary>Items obtained since the screen opened.</summary>
    public int ObtainedCount { get; private set; }

    /// <summary>Destroys every card, rebuilds the offer from the house's unowned furniture and lays out three new cards.</summary>
    public void RecreatRoomItem()
    {
        foreach (var card in _cards)
        {
            if (card.IsAlive())
                Destroy(card.GameObject);
        }
        _cards.Clear();
        _queue.Clear();
        if (RoomSceneManager.Instance is { } house)
        {
            foreach (var unit in house.Units)
            {
                if (unit.m_Config is { Type: RoomItemConfig.ItemType.Normal } config && !RoomDataManager.Instance.CheckItemOwn(config.Key))
                    _queue.Enqueue(unit);
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var card = MakeCard((i - 1) * CELL_POS);
            if (card is not null)
                _cards.Add(card);
        }
    }

    /// <summary>Clears the card place marked for a video.</summary>
    public static void ResetVideoItemIndex() => VideoItemIndex = null;

    /// <summary>Refreshes every card's lock, price, video mark and grey back.</summary>
    public void UpdateItemState()
    {
        foreach (var card in _cards)
            card.UpdateState();
    }

    /// <summary>Takes a card out of the row; with <paramref name="resetVideo"/> the video place is cleared too.</summary>
    public void RemoveItem(PartRoomItem card, bool resetVideo)
    {
        _cards.Remove(card);
        if (resetVideo)
            ResetVideoItemIndex();
    }

    /// <summary>Marks a card for a video.</summary>
    public void SetVideoItem(PartRoomItem card) => card.SetVideo();

    /// <summary>
    /// What follows a taken card: a new card comes in at the right, a video place is picked when none is set,
    /// the cards slide to their places after <paramref name="delay"/> seconds, and <paramref name="sceneItem"/>
    /// appears in the house with its sparkle; the sale offer may follow the second video of an opening.
    /// </summary>
    public void AddShow(float delay, RoomItemUnit? sceneItem)
    {
        IsAddOver = false;
        if (MakeCard(NewCardPos) is { } card)
            _cards.Add(card);
        if (VideoItemIndex is null)
        {
            var candidates = Enumerable.Range(0, Math.Min(3, _cards.Count))
                .Where(i => !_cards[i].IsStayTuned && !_cards[i].Config!.IsLocked)
                .ToList();
            if (candidates.Count > 0)
            {
                var pick = candidates[Engine.Random.Range(0, candidates.Count)];
                VideoItemIndex = pick;
                SetVideoItem(_cards[pick]);
            }
        }
        StartSequence(SlideCards(delay));
        StartSequence(BottomSequence(delay, sceneItem));
        ObtainedCount++;
        if (sceneItem is not null && GameData.ReadInt(GuideNextLevelKey) == 0 && Btn_NextLevel is { } next && next.GameObject.ActiveInHierarchy)
        {
            Prefs.SetInt(GuideNextLevelKey, 1);
            Prefs.Save();
            HouseUI.PointAt(next.Transform);
        }
    }

    /// <summary>Counts one more card taken on this screen, ever ("_RoomItemGetTimes_").</summary>
    public static void AddRoomItemGetTimes()
    {
        Prefs.SetInt(GetTimesKey, GameData.Add(GameData.ReadInt(GetTimesKey), 1));
        Prefs.Save();
    }

    /// <summary>Tells the player what opens a locked item: a level ("2027"), or the item it needs first.</summary>
    public static void TellLock(RoomItemConfig config)
    {
        if (config.UnlockLevel is { } level && !RoomDataManager.IsLevelCompleted(level))
            HouseUI.Tip("2027", level.Index + 1);
        else if (config.UnlockRoomItem is { } first)
            HouseUI.Tip(HouseTextKeys.NeedsItemFirst, first.Title?.ToString() ?? first.Key);
    }

    /// <summary>Asks for the bundle at its regular price (source Room).</summary>
    public void ButtonEvent_Shop()
    {
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Room);
        HouseUI.Click();
    }

    /// <summary>Asks for the ad removal (source Room).</summary>
    public void ButtonEvent_NoAds()
    {
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Room);
        HouseUI.Click();
    }

    public void ButtonEvent_Main()
    {
        HouseUI.Click();
        Close();
        RoomSceneManager.Instance?.ChangeOpenMode(RoomSceneManager.EOpenMode.None, true);
    }

    public void ButtonEvent_NextLevel()
    {
        HouseUI.Click();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.RoomNextLevel;
        var next = RoomSceneManager.NextLevelConfig;
        UIManager.Instance?.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(next));
    }

    public override void Close()
    {
        RoomGuideMT = false;
        base.Close();
    }

    protected override void Awake()
    {
        base.Awake();
        Engine.Slots.Set(this);
        IsAddOver = true;
        AdsManager.HideBanner();
        Obj_Item?.GameObject.SetActive(false);
        Btn_Main?.OnClick.AddListener(ButtonEvent_Main);
        Btn_NextLevel?.OnClick.AddListener(ButtonEvent_NextLevel);
        Btn_Shop?.OnClick.AddListener(ButtonEvent_Shop);
        Btn_NoAds?.OnClick.AddListener(ButtonEvent_NoAds);
        UIText.SetKey(Label_NextLevel, HouseTextKeys.NextLevel);
    }

    protected override void Start()
    {
        VideoGetItemTimes = 0;
        HouseUI.Show(Btn_NoAds, false);
        HouseUI.Show(Btn_Shop, GameSetting.AppPlatform == PlatformVersion.International && !GameData.GetBuyBundle() && GameData.GetLevelIndex() > 2);

        RecreatRoomItem();
        if (VideoItemIndex is { } video && video < _cards.Count)
            SetVideoItem(_cards[video]);
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        var hasNext = RoomSceneManager.NextLevelConfig is not null;
        HouseUI.Show(Btn_Main, !hasNext);
        HouseUI.Show(Btn_NextLevel, hasNext);
        if (RoomSceneManager.UnlockAreaKey.Length > 0)
        {
            RoomSceneManager.Instance?.OpenUnlockArea(null);
            StartSequence(BottomSequence(0.5f, null));
        }
        if (GameData.ReadInt(GuideKey) == 0 && _cards.Count > 0)
        {
            Prefs.SetInt(GuideKey, 1);
            Prefs.Save();
            _guide = HouseUI.PointAt(_cards[0].Transform);
        }
    }

    protected override void OnDestroy()
    {
        if (EngineSlot<UIRoom>.Value == this)
            Engine.Slots.Clear(this);
        base.OnDestroy();
    }

    private PartRoomItem? MakeCard(float x)
    {
        if (Obj_Item is null || RootItem is null)
            return null;
        var go = Instantiate(Obj_Item.GameObject, RootItem);
        go.SetActive(true);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var card = go.GetComponent<PartRoomItem>()!;
        card.Init(this, _queue.Count > 0 ? _queue.Dequeue() : null);
        return card;
    }

    private IEnumerator SlideCards(float delay)
    {
        if (_guide is { } guide && guide.IsAlive())
            Destroy(guide);
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        for (var i = 0; i < Math.Min(3, _cards.Count); i++)
        {
            if (i > 0)
                yield return new WaitSeconds(MoveInterval);
            if (i < _cards.Count && _cards[i].IsAlive())
                _cards[i].MoveTo(new Vector3((i - 1) * CELL_POS, 0f, 0f), MoveSpeed);
        }
        IsAddOver = true;
    }

    private IEnumerator BottomSequence(float delay, RoomItemUnit? sceneItem)
    {
        // The count as this item came: the offer follows the item that brought the second video, 1.5 s after
        // it shows, not an earlier item whose pause happens to end after a quick second tap.
        var videos = VideoGetItemTimes;
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        if (sceneItem is not null && sceneItem.IsAlive())
            sceneItem.Show(true);
        yield return new WaitSeconds(BottomPause);
        // From the second video of an opening on, the sale offer comes once per opening.
        if (!_saleOffered && videos > 1 && GameSetting.AppPlatform == PlatformVersion.International && !GameData.GetBuyBundle())
        {
            _saleOffered = true;
            UIManager.Instance?.OpenWindow<UISaleBundle>(EUIName.SaleBundle, sale => sale.Open(EIAPSource.RoomTimesWatchVideo));
        }
        IsAddOver = true;
    }
}
