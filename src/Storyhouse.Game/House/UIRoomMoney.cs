using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Btn_Video, Btn_NoThanks

namespace Storyhouse.Game.House;

/// <summary>
/// The visitor income view (window RoomMoney), over the house in open mode Money: the camera is close on the
/// house's rent desk, where a visitor living in the house stands with a speech bubble, and a video pays the
/// rent, 400 coins. Closing (after the coins, or by no-thanks) takes the camera back along the house, opens
/// the area the won level unlocks, and opens the house screen.
/// </summary>
public sealed class UIRoomMoney : UIWindowBase
{
    /// <summary>Coins one video pays.</summary>
    public const int Income = 400;

    /// <summary>The speech bubble, placed over the income view's "Dialog" marker.</summary>
    public RectTransform? Dialog;

    public Button? Btn_Video;
    public Button? Btn_NoThanks;
    public Transform? Root_PlayerInfo;
    public Text? Label_Bubble;
    public Text? Label_Video;
    public Text? Label_NoThanks;

    private GameObject? _visitor;
    private bool _paid;

    /// <summary>The figure of the visitor paying the rent; null when nobody lives in the house.</summary>
    public GameObject? VisitorFigure => _visitor;

    public void ButtonEvent_Video()
    {
        HouseUI.Click();
        if (_paid)
            return;
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.RoomMoney, null, earned =>
        {
            if (!earned || _paid || IsClosing || IsDestroyed)
                return;
            _paid = true;
            if (Btn_Video is not null)
                Btn_Video.Interactable = false;
            HouseUI.Show(Btn_NoThanks, false);
            GameData.SetCoin(Income, Btn_Video?.Transform.Position, isAdd: true);
            StartSequence(CloseLater());
        });
    }

    public void ButtonEvent_NoThanks()
    {
        HouseUI.Click();
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.RoomMoneyGiveUp, null, null);
        Close();
    }

    public override void Close()
    {
        if (IsClosing)
            return;
        base.Close();
        if (_visitor is { } figure && figure.IsAlive())
            Destroy(figure);
        if (RoomSceneManager.Instance is { } house)
        {
            house.QuitModeMoney(() =>
            {
                RoomSceneManager.CurrentOpenMode = RoomSceneManager.EOpenMode.Normal;
                UIManager.RoomSceneOpenUI();
            });
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Btn_Video?.OnClick.AddListener(ButtonEvent_Video);
        Btn_NoThanks?.OnClick.AddListener(ButtonEvent_NoThanks);
        UIText.SetKey(Label_Bubble, HouseTextKeys.MoneyBubble);
        UIText.SetKey(Label_Video, HouseTextKeys.MoneyCollect);
        UIText.SetKey(Label_NoThanks, HouseTextKeys.NoThanks);
    }

    protected override void Start()
    {
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        HouseUI.Show(Dialog, false);
        var house = RoomSceneManager.Instance;
        var income = house?.RootMoney?.Transform;
        if (Dialog is not null && income?.Find("Dialog") is { } marker && house!.HouseCamera is { } camera
            && Dialog.ParentRect is { } parent)
        {
            var screen = camera.WorldToScreenPoint(marker.Position);
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), null, out var local))
                Dialog.AnchoredPosition = local;
        }
        var key = RoomDataManager.Instance.GetRandomVisitor();
        if (key.Length > 0 && income?.Find("Visitor") is { } stand)
            _visitor = MakeVisitor(key, stand);
        StartSequence(ShowBubbleLater());
    }

    private GameObject? MakeVisitor(string key, Transform stand)
    {
        var path = "Room/Visitor/" + key;
        var prefab = Engine.Resources.Load<Prefab>(path);
        if (prefab is null)
        {
            Log.Warning($"UIRoomMoney: there is no visitor figure \"{path}\"");
            return null;
        }
        var figure = Instantiate(prefab, stand);
        figure.Transform.LocalPosition = Vector3.Zero;
        return figure;
    }

    private IEnumerator ShowBubbleLater()
    {
        yield return new WaitSeconds(2f);
        HouseUI.Show(Dialog, _visitor is not null);
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitSeconds(1f);
        Close();
    }
}
