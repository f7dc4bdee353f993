using System.Collections;
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Root_Win, b_IsWin, m_CoinMultiply, ButtonEvent_Continue, ...

namespace Storyhouse.Game.Flow;

/// <summary>
/// The result screen (window GameOver) that ends every level, opened by the HUD, which calls
/// <see cref="Open"/> right after the window is made. Both layouts ask for an interstitial that stops game
/// time while it shows (<see cref="SetTimeScale"/>; a tap on the mask starts it again).
/// <list type="bullet">
/// <item>Win: the level's coins are paid at the end of the first frame, flying from the coin label; the
/// needle swings over the bonus dial and a rewarded video pays the bonus under it; a second after the
/// coins the follow-up decision runs; Continue goes on to the next level, Replay plays this one again.</item>
/// <item>Loss: a hint (when the level has a hint overlay; a light flies to its button) or a skip, each for a
/// rewarded video that, once started, freezes the countdown; otherwise the level replays by itself after
/// ten seconds of game time. Try again replays it at once.</item>
/// </list>
/// All waits run in game time, so they stand still while the clock is stopped.
/// </summary>
public sealed partial class UIGameOver : UIWindowBase
{
    /// <summary>Seconds the lose layout counts down before it replays the level.</summary>
    public const float CountDownTime = 10f;

    /// <summary>The level after which the house opens (the house scene's LevelOpenRoom).</summary>
    public const int HouseLevelIndex = 4;

    /// <summary>The bounce a button plays when pressed (the window kit's).</summary>
    public const string ButtonClickAnimationClip = "UIBtn_Click_ScaleBounce";

    public const string FirstRateShowKey = "first_rate_show";
    public const string RegisterNotificationKey = "hasRegisterNotification";


    public GameObject? Root_Win;
    public GameObject? Root_Lose;
    public Text? Label_Title;
    public Text? Label_Coin;
    public Text? Label_MoreCoin;
    public Animation? CoinCursor;
    public Button? Btn_MoreCoin;
    public Image? Im_SkinProgress;
    public Text? Label_SkinProgress;
    public Transform? HintLightTrans;
    public Transform? LightEndTrans;
    public Image? Im_CountDown;
    public Text? Label_CountDown;
    public Button? Btn_Hint;
    public Button? Btn_Skip;
    public Button? Btn_Shop;
    public Button? Btn_NoAds;
    public Button? Btn_TimeScaleMask;
    public Button? Btn_Continue;
    public Button? Btn_Replay;
    public Button? Btn_Main;
    public Button? Btn_GiveUpSkip;
    public Button? Btn_Share;

    // Captions, set in the device language when the window is made.
    public Text? Label_Continue;
    public Text? Label_GiveUp;
    public Text? Label_CountDownTips;
    public Text? Label_Hint;
    public Text? Label_Skip;

    /// <summary>Where the coin counter goes.</summary>
    public Transform? Root_PlayerInfo;

    [NotSerialized] public bool b_IsWin;
    [NotSerialized] public bool Is_UpdateLevelIndex;
    [NotSerialized] public bool b_ShowHint = true;
    [NotSerialized] public bool b_PauseCountDown;
    [NotSerialized] public SkinConfig? m_CurrentSkin;
    [NotSerialized] public float m_OldSkinProgress;
    [NotSerialized] public bool b_IsUnlockSkin;
    [NotSerialized] public int m_CoinMultiply = 1;

    /// <summary>Replaces the plain continue when the win leads to the house.</summary>
    [NotSerialized]
    public Action<LevelConfig>? GoNextEvent;

    private float _countDown = CountDownTime;
    private bool _bonusShown;
    private bool _replayStarted;
    private bool _opened;

    /// <summary>Seconds left before the automatic replay.</summary>
    public float RemainingCountDown => _countDown;

    /// <summary>The follow-up decision has run.</summary>
    public bool FollowUpDone { get; private set; }

    /// <summary>The multiplier under the needle: 4 up to 38°, 3 up to 70°, 2 beyond (angles from straight up, either side).</summary>
    public static int MultiplierForAngle(float degrees)
    {
        var a = MathF.Abs(degrees);
        return a <= 38f ? 4 : a <= 70f ? 3 : 2;
    }

    /// <summary>Shows the layout of a win or a loss; <paramref name="updateLevelIndex"/> marks the first win of the furthest level.</summary>
    public void Open(bool win, bool updateLevelIndex)
    {
        _opened = true;
        b_IsWin = win;
        Is_UpdateLevelIndex = updateLevelIndex;
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);

        // The no-ads offer never shows here; the bundle's shows until it is bought, and only past level 3.
        Show(Btn_NoAds, false);
        Show(Btn_Shop, !GameData.GetBuyBundle() && GameData.GetLevelIndex() > 2);

        Root_Win?.SetActive(win);
        Root_Lose?.SetActive(!win);
        UIText.SetKey(Label_Title, win ? TranslationKeys.ResultWinTitle : TranslationKeys.ResultLoseTitle);
        var level = GameManager.CurrentLevel;
        if (win)
        {
            var money = level?.Money ?? 0;
            CoinCursor?.Transform.Parent?.GameObject.SetActive(true);
            UIText.Set(Label_Coin, money.ToString(CultureInfo.InvariantCulture));
            UIText.Set(Label_MoreCoin, (4 * money).ToString(CultureInfo.InvariantCulture));
            ShowSkinProgress(level, updateLevelIndex);
            StartSequence(PayCoins(money));
        }
        else
        {
            b_ShowHint = GameManager.Instance?.HintRoot is not null;
            HintLightTrans?.GameObject.SetActive(b_ShowHint);
            Show(Btn_Hint, b_ShowHint);
            Show(Btn_Skip, !b_ShowHint);
            if (b_ShowHint)
                StartSequence(LightFlight());
            StartSequence(CountDown());
        }
        AdsManager.ShowInterstitial(win ? AdsManager.EInterstitialType.GameWin : AdsManager.EInterstitialType.GameFail,
            () => SetTimeScale(true), () => SetTimeScale(false));
        if (win)
            StartSequence(OnceOnlyMarkers(level?.Index ?? -1));
        Common.PlaySoundEffect(win ? "Common:win" : "Common:fail");
    }

    /// <summary>Stops game time under a full-screen mask (true), or starts it again and lifts the mask.</summary>
    public void SetTimeScale(bool open)
    {
        Engine.Time.TimeScale = open ? 0f : 1f;
        Show(Btn_TimeScaleMask, open);
    }

    public void ButtonEvent_Continue()
    {
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWinContinue, null, null);
        Click();
        Close();
        var level = GameManager.CurrentLevel;
        if (GoNextEvent is { } next && level is not null)
        {
            next(LevelSetting.Instance.GetLevelByIndex(level.Index + 1));
            return;
        }
        UIGamePlay.GameLevelStartType = Common.LevelStartType.WinContinue;
        OpenPreloading(null);
    }

    public void ButtonEvent_Replay()
    {
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWinReplay, null, null);
        Click();
        Close();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.WinReplay;
        OpenPreloading(GameManager.CurrentLevel);
    }

    public void ButtonEvent_Main()
    {
        AdsManager.ShowInterstitial(b_IsWin ? AdsManager.EInterstitialType.GameWinMain : AdsManager.EInterstitialType.GameFailMain, null, null);
        Click();
        Close();
        UIManager.Instance?.ReturnMainMenu(null);
    }

    public void ButtonEvent_GiveUpSkip()
    {
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameFailGiveUp, null, null);
        Click();
        Close();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.FailClickReplay;
        OpenPreloading(GameManager.CurrentLevel);
    }

    /// <summary>Stops the needle and offers the bonus under it for a rewarded video; paid only when the video was watched.</summary>
    public void ButtonEvent_MoreCoin()
    {
        CoinCursor?.Stop();
        var multiply = m_CoinMultiply;
        var money = GameManager.CurrentLevel?.Money ?? 0;
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GameOverMoreCoin, null, earned =>
        {
            if (!earned || !this.IsAlive())
                return;
            GameData.SetCoin(multiply * money, Btn_MoreCoin?.Transform.Position, isAdd: true);
            Show(Btn_MoreCoin, false);
        });
        Click();
    }

    /// <summary>A rewarded video skips the level: it counts as done and the next one loads.</summary>
    public void ButtonEvent_Skip()
    {
        var started = AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GameOverSkip, null, earned =>
        {
            if (!earned || !this.IsAlive())
                return;
            Close();
            UIGamePlay.UpdateLevelIndex();
            UIGamePlay.GameLevelStartType = Common.LevelStartType.FailSkip;
            OpenPreloading(null);
        });
        if (started)
            b_PauseCountDown = true;
        Click();
    }

    /// <summary>A rewarded video buys the hint: the level plays again with its hint showing.</summary>
    public void ButtonEvent_Hint()
    {
        var started = AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GameOverHint, null, earned =>
        {
            if (!earned || !this.IsAlive())
                return;
            Close();
            UIGamePlay.GameLevelStartType = Common.LevelStartType.GameOverHintReplay;
            OpenPreloading(GameManager.CurrentLevel);
        });
        if (started)
            b_PauseCountDown = true;
        Click();
    }

    /// <summary>Asks for the bundle at its regular price; the window stays open, the goods come with the store's report.</summary>
    public void ButtonEvent_Shop()
    {
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.GameOver);
        Click();
    }

    public void ButtonEvent_ResetTimeScale() => SetTimeScale(false);

    public void ButtonEvent_Share()
    {
        Click();
        UIManager.GameShare();
    }

    /// <summary>Sound only, as the design has it; the layout shows no rate button.</summary>
    public void ButtonEvent_Rate() => Common.PlaySoundEffect("Common:button");

    /// <summary>Sound only, as the design has it; the layout shows no rank button.</summary>
    public void ButtonEvent_Rank() => Common.PlaySoundEffect("Common:button");

    protected override void Awake()
    {
        base.Awake();
        Btn_Continue?.OnClick.AddListener(ButtonEvent_Continue);
        Btn_Replay?.OnClick.AddListener(ButtonEvent_Replay);
        Btn_Main?.OnClick.AddListener(ButtonEvent_Main);
        Btn_GiveUpSkip?.OnClick.AddListener(ButtonEvent_GiveUpSkip);
        Btn_TimeScaleMask?.OnClick.AddListener(ButtonEvent_ResetTimeScale);
        Btn_Share?.OnClick.AddListener(ButtonEvent_Share);
        Btn_MoreCoin?.OnClick.AddListener(ButtonEvent_MoreCoin);
        Btn_Hint?.OnClick.AddListener(ButtonEvent_Hint);
        Btn_Skip?.OnClick.AddListener(ButtonEvent_Skip);
        Btn_Shop?.OnClick.AddListener(ButtonEvent_Shop);
        Show(Btn_TimeScaleMask, false);
        UIText.SetKey(Label_Continue, TranslationKeys.ResultContinue);
        UIText.SetKey(Label_GiveUp, TranslationKeys.ResultTryAgain);
        UIText.SetKey(Label_CountDownTips, TranslationKeys.ResultCountDown);
        UIText.SetKey(Label_Hint, TranslationKeys.ResultHint);
        UIText.SetKey(Label_Skip, TranslationKeys.ResultSkip);
    }

    protected override void Start()
    {
        if (!_opened)
            Open(false, false); // opened without a result: the lose layout at least lets the player go on
    }

    // The needle sets the bonus while it swings.
    protected override void Update()
    {
        if (CoinCursor is null || !CoinCursor.IsPlaying())
            return;
        var up = CoinCursor.Transform.Up;
        var angle = up.LengthSquared() < 1e-30f ? 0f : MathF.Acos(Math.Clamp(Vector3.Normalize(up).Y, -1f, 1f)) * (180f / MathF.PI);
        var multiply = MultiplierForAngle(angle);
        if (multiply == m_CoinMultiply && _bonusShown)
            return;
        m_CoinMultiply = multiply;
        _bonusShown = true;
        UIText.Set(Label_MoreCoin, "+" + (multiply * (GameManager.CurrentLevel?.Money ?? 0)).ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator PayCoins(int money)
    {
        yield return new WaitEndOfFrame();
        var from = Label_Coin is null ? (Vector3?)null : Label_Coin.Transform.Position;
        GameData.SetCoin(money, from, isAdd: true);
        yield return new WaitSeconds(1f);
        // A win that fills the skin bar offers the skin first; the follow-up waits for that window to close.
        if (!OpenSkinUnlock(FollowUp))
            FollowUp();
    }

    /// <summary>
    /// What follows a first win of the furthest level: after the level that opens the house, Continue goes
    /// home to the house screen; otherwise the level's follow-up: the random draw or the furniture upgrade
    /// opens at once (while something is left to win), or Continue goes home to the visitor window (while a
    /// visitor can move in) or to the visitor income. A level with a sale offer opens it first, while the
    /// bundle is not owned.
    /// </summary>
    private void FollowUp()
    {
        FollowUpDone = true;
        if (!Is_UpdateLevelIndex || GameManager.CurrentLevel is not { } level)
            return;
        if (level.ShowSaleBundle && !GameData.GetBuyBundle())
            UIManager.Instance?.OpenWindow<UISaleBundle>(EUIName.SaleBundle, sale => sale.Open(EIAPSource.GameOverSaleBundle));
        if (level.Index == HouseLevelIndex)
        {
            GoNextEvent = next => GoHome(RoomSceneManager.EOpenMode.Normal, next, level);
            return;
        }
        switch (level.PopWinType)
        {
            case ELevelPopWin.RoomRandom when !RoomSetting.Instance.CheckRandomItemOwnAll():
                UIManager.Instance?.OpenWindow<UIRoomRandom>(EUIName.RoomRandom);
                break;
            case ELevelPopWin.RoomVisitor when !RoomDataManager.Instance.CheckVisitorFull() && RoomDataManager.Instance.CheckVisitorGet():
                GoNextEvent = next => GoHome(RoomSceneManager.EOpenMode.Visitor, next, level);
                break;
            case ELevelPopWin.RoomUpgrade when !RoomSetting.Instance.CheckNormalItemOwnAll():
                UIManager.Instance?.OpenWindow<UIRoomUpgrade>(EUIName.RoomUpgrade);
                break;
            case ELevelPopWin.RoomMoney:
                GoNextEvent = next => GoHome(RoomSceneManager.EOpenMode.Money, next, level);
                break;
        }
    }

    /// <summary>Goes home to the house in <paramref name="mode"/>, with the next level to go on with and the area the won level opens.</summary>
    private static void GoHome(RoomSceneManager.EOpenMode mode, LevelConfig next, LevelConfig won) =>
        RoomSceneManager.SetSceneOpenState(mode, next, won.UnlockAreaConfig?.Key ?? "");

    private IEnumerator OnceOnlyMarkers(int position)
    {
        yield return new WaitSeconds(1f);
        var key = position switch
        {
            0 => FirstRateShowKey,
            3 => RegisterNotificationKey,
            _ => null,
        };
        if (key is not null && Prefs.GetInt(key) == 0)
        {
            Prefs.SetInt(key, 1);
            Prefs.Save();
        }
    }

    /// <summary>The light points the player at the hint: it flies from its place onto the hint button and settles there.</summary>
    private IEnumerator LightFlight()
    {
        if (HintLightTrans is not { } light || LightEndTrans is not { } end)
            yield break;
        light.SetParent(Transform, worldPositionStays: true);
        var from = light.Position;
        yield return Frozen(0.5f);
        yield return Frozen(0.5f);
        for (var d = 0f; d < 1f;)
        {
            if (!b_PauseCountDown)
            {
                d = Math.Min(1f, d + Engine.Time.DeltaTime);
                light.Position = Vector3.Lerp(from, end.Position, d);
                light.LocalScale = new Vector3(0.6f + 0.4f * d);
            }
            yield return null;
        }
        if (Btn_Hint?.GetComponent<Animation>() is { } bounce)
            bounce.Play(ButtonClickAnimationClip);
        if (Btn_Hint is { } button)
        {
            // Behind the button's picture and caption, so it glows around them instead of covering them.
            light.SetParent(button.Transform, worldPositionStays: true);
            light.SetAsFirstSibling();
        }
    }

    // Waits a number of game seconds that do not run while the countdown is frozen.
    private IEnumerator Frozen(float seconds)
    {
        for (var t = 0f; t < seconds;)
        {
            if (!b_PauseCountDown)
                t += Engine.Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator CountDown()
    {
        _countDown = CountDownTime;
        while (true)
        {
            if (!b_PauseCountDown)
            {
                if (Im_CountDown is not null)
                    Im_CountDown.FillAmount = _countDown / CountDownTime;
                UIText.Set(Label_CountDown, ((int)MathF.Ceiling(_countDown)).ToString(CultureInfo.InvariantCulture));
                _countDown -= Engine.Time.DeltaTime;
                if (_countDown <= 0f)
                    break;
            }
            yield return null;
        }
        if (_replayStarted)
            yield break;
        _replayStarted = true;
        UIGamePlay.GameLevelStartType = Common.LevelStartType.FailAutoReplay;
        OpenPreloading(GameManager.CurrentLevel);
    }

    private static void OpenPreloading(LevelConfig? level) =>
        UIManager.Instance?.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(level));

    private static void Click()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }

    private static void Show(Button? button, bool shown) => button?.GameObject.SetActive(shown);
}
