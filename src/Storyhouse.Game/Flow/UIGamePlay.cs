using System.Collections;
using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;

#pragma warning disable IDE1006 // the design's names: Obj_LevelPoint, b_IsShowTips, ButtonEvent_Replay, lastStartType, ...

namespace Storyhouse.Game.Flow;

/// <summary>
/// The in-level HUD (window GamePlay), opened by the window manager whenever a level scene has loaded. In
/// its first frame it subscribes to the level controller, makes the coin counter and one marker per stage,
/// titles itself with the level's number, sets the tip from the level's kind of puzzle, hides the tip and
/// the buttons, takes over the pending start type, and only then starts the level: a stage may reach its
/// first mode at once, and what that mode shows must stay. A mode that begins calls <see cref="ShowTips"/>;
/// the level's last puzzle being over hides hint and skip. When the level ends (a loss, or a win on the
/// last stage) it does the level-completion bookkeeping on a win, closes, and opens the result screen.
/// Replay loads the level again; hint and skip are each paid for with a rewarded video.
/// </summary>
public sealed class UIGamePlay : UIWindowBase
{
    /// <summary>A level's tip is the text of key TipKeyBase + its kind's number (<see cref="TranslationKeys.TipDrag"/>, ...), its icon "tips_icon_" + the number.</summary>
    public const int TipKeyBase = 3000;

    public const string TipIconPrefix = "tips_icon_";

    /// <summary>A touch while the tip shows hides it this many seconds later.</summary>
    public const float TipHideDelay = 1f;

    /// <summary>A stage marker; its first child is the mark shown once the stage is reached.</summary>
    public GameObject? Obj_LevelPoint;

    public Transform? Root_LevelPoint;

    /// <summary>The tip icons.</summary>
    public TextureAtlas? m_Atlas;

    public Text? Label_Level;

    /// <summary>The tip's text; its parent is the tip panel.</summary>
    public Text? Label_Tips;

    public Image? Im_Tips;

    public Button? Btn_Replay;

    public Button? Btn_Hint;

    public Button? Btn_Skip;

    /// <summary>Where the coin counter goes.</summary>
    public Transform? Root_PlayerInfo;

    /// <summary>The tip panel shows and a touch may dismiss it.</summary>
    [NotSerialized]
    public bool b_IsShowTips;

    /// <summary>The hint has been granted for this run of the level.</summary>
    [NotSerialized]
    public bool b_IsShowHint;

    private readonly List<GameObject> _points = [];
    private GameManager? _level;

    /// <summary>The HUD of the running level; null when there is none.</summary>
    public static UIGamePlay? Instance => EngineSlot<UIGamePlay>.Value is { } hud && hud.IsAlive() ? hud : null;

    /// <summary>Why the next level is being started: set by whoever loads one, consumed by the HUD at the start.</summary>
    public static Common.LevelStartType GameLevelStartType
    {
        get => EngineState<FlowState>.CurrentOrNull?.GameLevelStartType ?? Common.LevelStartType.None;
        set => EngineState<FlowState>.Current.GameLevelStartType = value;
    }

    /// <summary>Why the level now running was started.</summary>
    public static Common.LevelStartType lastStartType
    {
        get => EngineState<FlowState>.CurrentOrNull?.LastStartType ?? Common.LevelStartType.None;
        set => EngineState<FlowState>.Current.LastStartType = value;
    }

    /// <summary>The stage markers made for this level.</summary>
    public IReadOnlyList<GameObject> LevelPoints => _points;

    /// <summary>A mode began: shows the tip and replay, and hint and skip, or the hint itself once it was granted.</summary>
    public void ShowTips()
    {
        b_IsShowTips = true;
        TipPanel?.SetActive(true);
        Show(Btn_Replay, true);
        if (b_IsShowHint)
        {
            GameManager.Instance?.ActiveHint();
            Show(Btn_Hint, false);
            Show(Btn_Skip, false);
        }
        else
        {
            Show(Btn_Hint, true);
            Show(Btn_Skip, true);
        }
    }

    /// <summary>
    /// The level-completion bookkeeping for <see cref="GameManager.CurrentLevel"/>: marks it cleared in the
    /// statistics and moves the level cursor ("LevelIndex" only rises) and "LevelLastPlay" on to the next
    /// level; after the last level "LevelIndex" becomes the number of levels, "LevelLastPlay" 0, and a full
    /// clear is counted unless the level was a replay of a won level.
    /// </summary>
    public static void UpdateLevelIndex()
    {
        if (GameManager.CurrentLevel is not { } level)
            return;
        var levels = LevelSetting.Instance.Levels;
        var i = level.Index;
        var n = levels.Count;
        LevelDataManager.Instance.SetLevelClear(i);
        if (i < n - 1)
        {
            GameData.SetLevelIndex(levels[i + 1].Index);
            GameData.SetLevelLastPlay(i + 1);
        }
        else
        {
            if (GameData.GetLevelIndex() < i)
                FacebookEventHelper.TrackAllLevelsComplete();
            GameData.SetLevelIndex(n);
            GameData.SetLevelLastPlay(0);
            if (lastStartType != Common.LevelStartType.WinReplay)
                GameData.SetLevelClearTimes(false);
        }
        AnalyticsManager.Instance?.FireLevelComplete(i, false, null, null);
        FacebookEventHelper.TrackLevelComplete(i + FacebookEventHelper.LevelNumberBase, -1);
    }

    public void ButtonEvent_Replay()
    {
        TrackLevelFail();
        GameLevelStartType = Common.LevelStartType.GamePlayReplay;
        OpenPreloading(GameManager.CurrentLevel);
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GamePlayReplay, null, null);
        Click();
    }

    /// <summary>A rewarded video buys the hint; a video closed before its end changes nothing.</summary>
    public void ButtonEvent_Hint()
    {
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlayHint, null, earned =>
        {
            if (earned && this.IsAlive())
                GrantHint();
        });
        Click();
    }

    /// <summary>A rewarded video buys the skip; a video closed before its end changes nothing.</summary>
    public void ButtonEvent_Skip()
    {
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlaySkip, null, earned =>
        {
            if (earned && this.IsAlive())
                GrantSkip();
        });
        Click();
    }

    /// <summary>The hint was paid for: it shows at once and its button goes.</summary>
    public void GrantHint()
    {
        b_IsShowHint = true;
        Show(Btn_Hint, false);
        GameManager.Instance?.ActiveHint();
    }

    /// <summary>The skip was paid for: the level counts as done and the next one loads.</summary>
    public void GrantSkip()
    {
        UpdateLevelIndex();
        GameLevelStartType = Common.LevelStartType.GamePlaySkip;
        OpenPreloading(null);
    }

    public override void Close()
    {
        Unsubscribe();
        base.Close();
    }

    protected override void Awake()
    {
        base.Awake();
        Engine.Slots.Set(this);
        Obj_LevelPoint?.SetActive(false);
        Btn_Replay?.OnClick.AddListener(ButtonEvent_Replay);
        Btn_Hint?.OnClick.AddListener(ButtonEvent_Hint);
        Btn_Skip?.OnClick.AddListener(ButtonEvent_Skip);
    }

    protected override void Start()
    {
        _level = GameManager.Instance;
        if (_level is null)
        {
            Log.Error("UIGamePlay: the level scene has no GameManager; nothing to play");
            return;
        }
        _level.OnLevelStart += OnLevelStart;
        _level.OnLevelModeOver += OnLevelModeOver;
        _level.OnGameOver += OnGameOver;

        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        MakeLevelPoints(_level.TotalIndex);
        var config = GameManager.CurrentLevel;
        if (config is not null)
        {
            var title = LocalizationSetting.Instance.GetString(TranslationKeys.LevelTitle);
            UIText.Set(Label_Level, string.Format(CultureInfo.InvariantCulture, title, config.Index + 1));
            var mode = ((int)config.Mode).ToString(CultureInfo.InvariantCulture);
            UIText.SetKey(Label_Tips, (TipKeyBase + (int)config.Mode).ToString(CultureInfo.InvariantCulture));
            if (Im_Tips is not null)
                Im_Tips.Sprite = m_Atlas?.GetSprite(TipIconPrefix + mode);
        }
        TipPanel?.SetActive(false);
        Show(Btn_Replay, false);
        Show(Btn_Hint, false);
        Show(Btn_Skip, false);

        var number = (config?.Index ?? 0) + FacebookEventHelper.LevelNumberBase;
        if (GameLevelStartType is Common.LevelStartType.FailAutoReplay or Common.LevelStartType.FailClickReplay)
            FacebookEventHelper.TrackLevelRestart(number, -1);
        else
            FacebookEventHelper.TrackLevelStart(number, -1);
        lastStartType = GameLevelStartType;
        if (lastStartType == Common.LevelStartType.GameOverHintReplay)
            b_IsShowHint = true;
        GameLevelStartType = Common.LevelStartType.None;

        // Last: a stage may reach its first mode at once, and the tip and buttons that mode shows must stay.
        _level.GameStart();
    }

    protected override void Update()
    {
        if (b_IsShowTips && TipPanel is { ActiveSelf: true } && Engine.Input.TouchCount > 0)
        {
            b_IsShowTips = false;
            StartSequence(HideTipsLater());
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        Engine.Slots.Clear(this);
        base.OnDestroy();
    }

    private GameObject? TipPanel => Label_Tips?.Transform.Parent?.GameObject;

    private IEnumerator HideTipsLater()
    {
        yield return new WaitSeconds(TipHideDelay);
        TipPanel?.SetActive(false);
    }

    private void MakeLevelPoints(int stages)
    {
        if (Obj_LevelPoint is null || Root_LevelPoint is null)
            return;
        for (var i = 0; i < stages; i++)
        {
            var point = Instantiate(Obj_LevelPoint, Root_LevelPoint);
            point.Name = "LevelPoint" + i.ToString(CultureInfo.InvariantCulture);
            point.SetActive(true);
            if (point.Transform.ChildCount > 0)
                point.Transform.GetChild(0).GameObject.SetActive(false);
            _points.Add(point);
        }
    }

    private void OnLevelStart()
    {
        if (_level is null || _level.NowIndex >= _points.Count)
            return;
        var point = _points[_level.NowIndex];
        if (point.Transform.ChildCount > 0)
            point.Transform.GetChild(0).GameObject.SetActive(true);
    }

    private void OnLevelModeOver()
    {
        Show(Btn_Skip, false);
        Show(Btn_Hint, false);
    }

    private void OnGameOver(bool isWin)
    {
        var updateLevelIndex = false;
        if (isWin)
        {
            if (_level is { IsEnd: false })
                return; // the controller starts the next stage
            updateLevelIndex = GameManager.CurrentLevel is { } level && level.Index >= GameData.GetLevelIndex();
            UpdateLevelIndex();
        }
        Close();
        if (!isWin)
            TrackLevelFail();
        void OpenResult() => UIManager.Instance?.OpenWindow<UIGameOver>(EUIName.GameOver, over => over.Open(isWin, updateLevelIndex));
        // A won level that carries an outfit the player lacks offers it first; the result screen follows its close.
        if (isWin && GameManager.CurrentLevel?.LevelSkin is { } skin && SkinManager.Instance is { } skins && !skins.CheckSkinOwn(skin.Key)
            && UIManager.Instance?.OpenWindow<UISkinUnlock>(EUIName.SkinUnlock, unlock =>
            {
                unlock.OnCloseOpen = OpenResult;
                unlock.Open(skin, isLevelSkin: true);
            }) is not null)
            return;
        OpenResult();
    }

    /// <summary>The social "level_failed" event of the level being played.</summary>
    private static void TrackLevelFail() =>
        FacebookEventHelper.TrackLevelFail((GameManager.CurrentLevel?.Index ?? 0) + FacebookEventHelper.LevelNumberBase, -1);

    private void Unsubscribe()
    {
        if (_level is null)
            return;
        _level.OnLevelStart -= OnLevelStart;
        _level.OnLevelModeOver -= OnLevelModeOver;
        _level.OnGameOver -= OnGameOver;
        _level = null;
    }

    private void OpenPreloading(LevelConfig? level)
    {
        if (UIManager.Instance is not { } manager)
            return;
        manager.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(level));
    }

    private static void Show(Button? button, bool shown) => button?.GameObject.SetActive(shown);

    private static void Click()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }
}
