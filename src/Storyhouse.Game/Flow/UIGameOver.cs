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
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Root_Win, b_IsWin, m_CoinMultiply, ButtonEvent_Continue, ...

namespace Storyhouse.Game.Flow;

/// <summary>
/// The result screen (window GameOver) that ends every level, opened by the HUD, which calls
/// <see cref="Open"/> right after the window is made. The win layout pays the level's coins at the end of
/// its first frame and, a second later, runs the follow-up decision; Continue goes on to the next level.
/// The lose layout counts down ten seconds of game time and then replays the level by itself. All its
/// waits run in game time, so they stand still while <see cref="SetTimeScale"/> holds the clock at 0.
/// </summary>
public sealed class UIGameOver : UIWindowBase
{
    /// <summary>Seconds the lose layout counts down before it replays the level.</summary>
    public const float CountDownTime = 10f;

    /// <summary>The level after which the house opens (the house scene's LevelOpenRoom).</summary>
    public const int HouseLevelIndex = 4;

    public const string FirstRateShowKey = "first_rate_show";
    public const string RegisterNotificationKey = "hasRegisterNotification";

    public const string WinTitleKey = "2101";
    public const string LoseTitleKey = "2102";
    public const string ContinueKey = "2103";
    public const string GiveUpKey = "2104";
    public const string CountDownTipsKey = "2105";
    public const string HintKey = "2106";
    public const string SkipKey = "2107";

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

        // The bundle offer and its purchase come with the shop (ShopManager); until then neither button shows.
        Show(Btn_NoAds, false);
        Show(Btn_Shop, false);

        Root_Win?.SetActive(win);
        Root_Lose?.SetActive(!win);
        UIText.SetKey(Label_Title, win ? WinTitleKey : LoseTitleKey);
        var level = GameManager.CurrentLevel;
        if (win)
        {
            var money = level?.Money ?? 0;
            UIText.Set(Label_Coin, money.ToString(CultureInfo.InvariantCulture));
            UIText.Set(Label_MoreCoin, (4 * money).ToString(CultureInfo.InvariantCulture));
            // The multiplied bonus is paid for with a rewarded video (the ad gateway) and the skin bar
            // belongs to the skins part: until both are in the game the needle, its button and the bar stay hidden.
            CoinCursor?.Transform.Parent?.GameObject.SetActive(false);
            Show(Btn_MoreCoin, false);
            Im_SkinProgress?.Transform.Parent?.GameObject.SetActive(false);
            StartSequence(PayCoins(money));
            StartSequence(OnceOnlyMarkers(level?.Index ?? -1));
        }
        else
        {
            b_ShowHint = GameManager.Instance?.HintRoot is not null;
            // Hint and skip are paid for with rewarded videos (the ad gateway): hidden until it is in the game.
            HintLightTrans?.GameObject.SetActive(false);
            Show(Btn_Hint, false);
            Show(Btn_Skip, false);
            StartSequence(CountDown());
        }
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
        Click();
        Close();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.WinReplay;
        OpenPreloading(GameManager.CurrentLevel);
    }

    public void ButtonEvent_Main()
    {
        Click();
        Close();
        UIManager.Instance?.ReturnMainMenu(null);
    }

    public void ButtonEvent_GiveUpSkip()
    {
        Click();
        Close();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.FailClickReplay;
        OpenPreloading(GameManager.CurrentLevel);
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
        Show(Btn_TimeScaleMask, false);
        UIText.SetKey(Label_Continue, ContinueKey);
        UIText.SetKey(Label_GiveUp, GiveUpKey);
        UIText.SetKey(Label_CountDownTips, CountDownTipsKey);
        UIText.SetKey(Label_Hint, HintKey);
        UIText.SetKey(Label_Skip, SkipKey);
    }

    protected override void Start()
    {
        if (!_opened)
            Open(false, false); // opened without a result: the lose layout at least lets the player go on
    }

    private IEnumerator PayCoins(int money)
    {
        yield return new WaitEndOfFrame();
        var from = Label_Coin is null ? (Vector3?)null : Label_Coin.Transform.Position;
        GameData.SetCoin(money, from, isAdd: true);
        yield return new WaitSeconds(1f);
        // A win that fills the skin bar opens the skin-unlock window first; that waits for the skins part.
        FollowUp();
    }

    /// <summary>
    /// What follows a first win of the furthest level: the sale offer, the house after the level that opens
    /// it, or the house window of the level. Each of these waits for its part (the sale bundle, the house
    /// scene's open state, the house pop-ups); until then Continue goes on to the next level.
    /// </summary>
    private void FollowUp() => FollowUpDone = true;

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
