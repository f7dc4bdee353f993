using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Root_Visitor, m_VisitorVideo, IsAutoGetCoinVisitor, IsMainOpen, ...

namespace Storyhouse.Game.House;

/// <summary>
/// The visitor window (window RoomVisitor): up to two visitors who would like to move in, one who comes for
/// a tap and up to two who come for a video, each paying coins on moving in. It opens over the house in
/// open mode Visitor after a won level, or from the main menu's visitor button. The very first time it
/// offers the first visitors of the catalogue, a free one among them moves in at once, and the player
/// leaves by taking a visitor; later openings offer visitors not yet living here and not locked, and show
/// a close button. Closing goes back to the house screen when a visitor was taken in, else to the menu.
/// </summary>
public sealed class UIRoomVisitor : UIWindowBase
{
    public const string OpenTimesKey = "_PopRoomVisitor_";

    /// <summary>Visitors one opening offers at most.</summary>
    public const int MaxOffered = 2;

    public GameObject? Root_Visitor;
    public GameObject? Root_None;
    public GameObject? Root_Role;
    public Button? Btn_Close;

    /// <summary>The two cards of visitors who come for a video.</summary>
    public List<PartRoomVisitorItem> m_VisitorVideo = [];

    /// <summary>The card of a visitor who comes for a tap.</summary>
    public PartRoomVisitorItem? m_VisitorFree;

    public Transform? Root_PlayerInfo;
    public Text? Label_Title;
    public Text? Label_None;
    public Text? Label_Hello;
    public Text? Label_Free;

    private int _offered;
    private bool _taken;

    /// <summary>The first opening ever: a free visitor moves in at once and there is no close button.</summary>
    public bool IsAutoGetCoinVisitor { get; private set; }

    /// <summary>Opened from the main menu rather than in the house's visitor mode.</summary>
    public bool IsMainOpen { get; private set; }

    /// <summary>Visitors offered and still on their cards.</summary>
    public int OfferedCount => _offered;

    /// <summary>A visitor was taken in during this opening.</summary>
    public bool TookVisitor => _taken;

    /// <summary>A card was tapped: a video visitor comes after the video, any other at once.</summary>
    public void OnCardTapped(PartRoomVisitorItem card)
    {
        if (card.Config is not { } config)
            return;
        if (config.IsVideo)
        {
            var type = IsMainOpen ? AdsManager.ERewardVideoType.RoomVisitorMain : AdsManager.ERewardVideoType.RoomVisitorGameOver;
            AdsManager.ShowRewardAds(type, null, earned =>
            {
                if (earned && card.IsAlive() && !IsClosing)
                    TakeIn(card, config);
            });
            return;
        }
        TakeIn(card, config);
    }

    public void ButtonEvent_Close()
    {
        HouseUI.Click();
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.RoomVisitorClose, null, null);
        Close();
    }

    public override void Close()
    {
        if (IsClosing)
            return;
        base.Close();
        RoomSceneManager.Instance?.ChangeOpenMode(_taken ? RoomSceneManager.EOpenMode.Normal : RoomSceneManager.EOpenMode.None, true);
    }

    protected override void Awake()
    {
        base.Awake();
        Btn_Close?.OnClick.AddListener(ButtonEvent_Close);
        UIText.SetKey(Label_Title, HouseTextKeys.VisitorTitle);
        UIText.SetKey(Label_None, HouseTextKeys.VisitorNone);
        UIText.SetKey(Label_Hello, HouseTextKeys.VisitorHello);
        UIText.SetKey(Label_Free, HouseTextKeys.VisitorFree);
    }

    protected override void Start()
    {
        IsMainOpen = RoomSceneManager.CurrentOpenMode != RoomSceneManager.EOpenMode.Visitor;
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        HouseUI.Show(Root_Role, false);
        foreach (var card in m_VisitorVideo)
            HouseUI.Show(card, false);
        HouseUI.Show(m_VisitorFree, false);
        HouseUI.Show(Btn_Close, false);
        if (!IsMainOpen)
            RoomSceneManager.Instance?.OpenUnlockArea(null);

        var owner = RoomDataManager.Instance;
        var setting = RoomSetting.Instance;
        if (!owner.CheckVisitorFull())
        {
            List<VisitorConfig> candidates;
            if (GameData.ReadInt(OpenTimesKey) <= 0)
            {
                // A visitor who lives here already (a bundle brings two) is not offered again.
                candidates = setting.VisitorFirstConfigs.Where(v => v is not null && !owner.CheckVisitorOwn(v.Key)).ToList();
                IsAutoGetCoinVisitor = true;
            }
            else
            {
                candidates = setting.VisitorConfigs.Where(v => v is not null && !owner.CheckVisitorOwn(v.Key) && !v.IsLocked).ToList();
            }
            var videoCards = 0;
            while (candidates.Count > 0 && _offered < MaxOffered)
            {
                var pick = Engine.Random.Range(0, candidates.Count);
                var visitor = candidates[pick];
                candidates.RemoveAt(pick);
                if (visitor.IsVideo)
                {
                    if (videoCards < m_VisitorVideo.Count)
                        Fill(m_VisitorVideo[videoCards++], visitor);
                }
                else if (m_VisitorFree is not null)
                {
                    Fill(m_VisitorFree, visitor);
                }
                _offered++;
            }
        }
        HouseUI.Show(Root_Visitor, _offered > 0);
        HouseUI.Show(Root_None, _offered == 0);
        Prefs.SetInt(OpenTimesKey, GameData.Add(GameData.ReadInt(OpenTimesKey), 1));
        Prefs.Save();
        StartSequence(ShowRoleAndClose());
    }

    private void Fill(PartRoomVisitorItem card, VisitorConfig visitor)
    {
        card.Init(this, visitor);
        if (visitor.IsVideo || !IsAutoGetCoinVisitor)
            return;
        // The first free visitor moves in at once; the coins come when the card is tapped.
        var room = RoomDataManager.Instance.AddVisitor(visitor.Key);
        if (room.Length > 0)
            RoomSceneManager.Instance?.AddRoomVisitor(visitor.Key, room, true);
    }

    private void TakeIn(PartRoomVisitorItem card, VisitorConfig config)
    {
        card.SetTaken();
        _taken = true;
        GameData.SetCoin(config.Price, card.Label_Price?.Transform.Position, isAdd: true);
        StartSequence(HideTakenCard(card));
        var room = RoomDataManager.Instance.AddVisitor(config.Key);
        if (room.Length > 0)
            RoomSceneManager.Instance?.AddRoomVisitor(config.Key, room, true);
    }

    private IEnumerator HideTakenCard(PartRoomVisitorItem card)
    {
        yield return new WaitSeconds(1f);
        HouseUI.Show(card, false);
        _offered = Math.Max(0, _offered - 1);
        if (_offered == 0)
        {
            HouseUI.Show(Root_Visitor, false);
            HouseUI.Show(Root_None, true);
        }
        Close();
    }

    private IEnumerator ShowRoleAndClose()
    {
        yield return new WaitSeconds(0.7f);
        HouseUI.Show(Root_Role, true);
        // The first opening ever has no way out but taking a visitor, unless there is nobody to take.
        if (GameData.ReadInt(OpenTimesKey) < 2 && _offered > 0)
            yield break;
        yield return new WaitSeconds(0.5f);
        HouseUI.Show(Btn_Close, true);
    }
}
