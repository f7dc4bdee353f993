using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Scenes;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;

#pragma warning disable IDE1006 // the design's names: s_last_show_ads_time, m_RewardVideoType, b_CrossIsOpening, ...

namespace Storyhouse.Game.Services;

/// <summary>
/// The game's only gateway to the ad network: a banner at the bottom of the screen, interstitials at
/// transitions, paced by a minimum gap, and rewarded videos that hand their outcome back to the screen that
/// asked. Its state is static (one set per engine); one component lives on a persistent start-up object to
/// load the first ads once the network has started and to run the banner task.
/// <para>
/// Contract for callers:
/// <list type="bullet">
/// <item><see cref="ShowInterstitial"/>: with ads removed, or below <see cref="InterstitialStartLevel"/>, nothing
/// runs. Otherwise <c>onInsertClose</c> runs exactly once: at once when nothing is shown, or when the shown ad
/// is hidden; <c>onInsertStart</c> runs when an ad appears.</item>
/// <item><see cref="ShowRewardAds"/>: returns true when a video was started. Its close callback runs once, with
/// true, when and only when the reward is earned; a video closed early, or never started, never calls it.
/// A later request replaces the stored callbacks of an earlier one.</item>
/// </list>
/// A shown ad is used up; the gateway asks the network for the next one when an ad is hidden, so the next
/// request finds one ready.
/// </para>
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    // Ad units of the mediation account: build settings (ServiceSettings), never logged.
    public static string BannerId => ServiceSettings.Instance.BannerId;
    public static string InterId => ServiceSettings.Instance.InterId;
    public static string RewardedId => ServiceSettings.Instance.RewardedId;

    public const bool IsOpenCross = false;
    public const bool IsOpenNative = false;

    /// <summary>Profile flag of the ad removal purchase (1 = removed).</summary>
    public const string KeyRemovedAds = "isRemovedAds";

    public const int DefaultInterstitialGapTime = 15;

    /// <summary>Seconds between rounds of the banner task.</summary>
    public const float BannerRefreshSeconds = 5f;

    // A wait holds no state: one serves every refresh, so the banner's loop allocates nothing.
    private static readonly WaitSeconds s_bannerRefresh = new(BannerRefreshSeconds);

    // Consent answers of the privacy flow (GameData's consent keys); both default to given.
    internal const string KeyConsentAnalytics = GameData.KeyGDPRAnalytics;
    internal const string KeyConsentAds = GameData.KeyGDPRAds;

    private SequenceHandle? _bannerTask;
    private IAdNetwork? _waitingForStart;

    public enum EAdsType
    {
        interstitial = 0,
        rewardedVideo = 1,
        banner = 2,
        native = 3,
        showCross = 4,
    }

    public enum EActionType
    {
        Play = 1,
        Finish = 2,
        Fail = 3,
        Click = 4,
    }

    public enum ECrossType
    {
        Main = 1,
        Over = 2,
    }

    public enum ENativeType
    {
    }

    /// <summary>Where an interstitial is requested.</summary>
    public enum EInterstitialType
    {
        GameWin = 1,
        GameFail = 2,
        GamePlayReplay = 3,
        GameWinReplay = 4,
        GameWinMain = 5,
        GameWinContinue = 6,
        GameFailGiveUp = 7,
        GameFailMain = 8,
        GameWinNewSkinGiveUp = 9,
        GameWinRoomRandomGiveUp = 10,
        GameWinRoomUpgradeGiveUp = 11,
        RoomVisitorClose = 12,
        RoomMoneyGiveUp = 13,
        None = 14,
    }

    /// <summary>The placement of a rewarded video; its member name goes to the network.</summary>
    public enum ERewardVideoType
    {
        GamePlaySkip = 1,
        GameOverSkip = 2,
        GamePlayHint = 3,
        GameOverHint = 4,
        VideoGetSkin = 5,
        LevelGetSkin = 6,
        ProgressGetSkin = 7,
        GameOverMoreCoin = 8,
        RoomRandom = 9,
        RoomUpgrade = 10,
        RoomVisitorGameOver = 11,
        RoomMoney = 12,
        RoomVideoGetItem = 13,
        RoomVisitorMain = 14,
        VideoGetPet = 15,
        VideoBranch = 16,
    }

    public static AdsManager? Instance => EngineSlot<AdsManager>.Value;

    /// <summary>Run once at the next scene load, then cleared.</summary>
    public static Action? OnSceneLoadAds
    {
        get => State.OnSceneLoadAds;
        set => State.OnSceneLoadAds = value;
    }

    public static bool IsPlayingInterstitial => State.IsPlayingInterstitial;

    /// <summary>Where the last interstitial request that got past the level and removal checks came from.</summary>
    public static EInterstitialType InterstitialType => State.InterstitialType;

    /// <summary>The reference point of the interstitial gap (local time).</summary>
    public static DateTime s_last_show_ads_time => State.LastShowAdsTime;

    /// <summary>Least seconds between two interstitials.</summary>
    public static int InterstitialGapTime => State.InterstitialGapTime;

    /// <summary>Interstitials only from this stored level index on.</summary>
    public static int InterstitialStartLevel
    {
        get => State.InterstitialStartLevel;
        set => State.InterstitialStartLevel = value;
    }

    public static Action? InsertStartHandle => State.InsertStartHandle;

    public static Action? InsertCloseHandle => State.InsertCloseHandle;

    public static bool IsPlayingFreeRewardVideo => State.IsPlayingFreeRewardVideo;

    public static ERewardVideoType m_RewardVideoType => State.RewardVideoType;

    public static Action? RewardStartHandle => State.RewardStartHandle;

    public static Action<bool>? RewardCloseHandle => State.RewardCloseHandle;

    public static ENativeType m_NativeType => State.NativeType;

    public static bool b_NativeIsOpening => State.NativeIsOpening;

    public static ECrossType m_CrossType => State.CrossType;

    /// <summary>True while a cross-promotion view is shown (the bundle screen reads it).</summary>
    public static bool b_CrossIsOpening => State.CrossIsOpening;

    private static AdsState State => EngineState<AdsState>.Current;

    private static IAdNetwork? Network => AdNetwork.Current;

    /// <summary>
    /// Start-up: the interstitial gap counts from now, and the gateway listens to the network's
    /// notifications (once per engine, however often it is called).
    /// </summary>
    public static void Init()
    {
        var state = State;
        state.LastShowAdsTime = Time.Now;
        if (Network is not { } network)
        {
            Log.Warning("AdsManager: no ad network is installed; advertisements are off");
            return;
        }
        if (network is LocalAdNetwork local)
            local.Texts = OverlayTexts();
        if (state.Subscribed == network)
            return;
        if (state.Subscribed is { } old)
            Unsubscribe(old);
        network.InterstitialDisplayed += OnInterstitialDisplayed;
        network.InterstitialHidden += OnInterstitialHidden;
        network.InterstitialLoadFailed += OnInterstitialLoadFailed;
        network.InterstitialClicked += OnInterstitialClicked;
        network.RewardedAdDisplayed += OnRewardedDisplayed;
        network.RewardedAdHidden += OnRewardedHidden;
        network.RewardedAdReceivedReward += OnRewardReceived;
        state.Subscribed = network;
    }

    /// <summary>Asks the network for an interstitial and a rewarded video, then starts the banner task (once).</summary>
    public void LoadAds(AdNetworkConfiguration configuration)
    {
        if (Network is not { } network)
            return;
        network.LoadInterstitial(InterId);
        network.LoadRewardedAd(RewardedId);
        if (_bannerTask is { IsRunning: true })
            return;
        _bannerTask = StartSequence(BannerTask(network));
    }

    public static void ShowBanner()
    {
        if (Common.IsAdsRemoved())
        {
            HideBanner();
            return;
        }
        Network?.ShowBanner(BannerId);
    }

    public static void HideBanner() => Network?.HideBanner(BannerId);

    public static void RemoveBanner() => Network?.DestroyBanner(BannerId);

    /// <summary>The ad removal purchase: stores the flag, flushes, and takes the banner away for good.</summary>
    public static void BuyNoAds()
    {
        Prefs.SetInt(KeyRemovedAds, 1);
        Prefs.Save();
        RemoveBanner();
    }

    public static void ResetInterTimer() => State.LastShowAdsTime = Time.Now;

    public static void InitInterstitialGapTime(int time) => State.InterstitialGapTime = time;

    /// <summary>Asks for an interstitial from <paramref name="from"/>; see the class summary for when each callback runs.</summary>
    public static void ShowInterstitial(EInterstitialType from, Action? onInsertStart, Action? onInsertClose)
    {
        if (Common.IsAdsRemoved())
            return;
        if (GameData.GetLevelIndex() < InterstitialStartLevel)
            return;
        var state = State;
        if (state.IsPlayingInterstitial || state.IsPlayingFreeRewardVideo)
        {
            Log.Info("<color=red>Play interstitial screen - interstitial screen or video is playing.</color>");
            Run(onInsertClose);
            return;
        }
        state.InterstitialType = from;
        if (!DeviceInfo.Current.IsNetworkReachable)
        {
            Log.Info("网络不畅");
            Run(onInsertClose);
            return;
        }
        var sinceLast = (Time.Now - state.LastShowAdsTime).TotalSeconds;
        if (sinceLast > state.InterstitialGapTime || !GameData.GetGDPR_ADS() || !GameData.GetGDPR_Analytics())
        {
            var network = Network;
            if (network is not null && network.IsInterstitialReady(InterId))
            {
                state.InsertStartHandle = onInsertStart;
                state.InsertCloseHandle = onInsertClose;
                ResetInterTimer();
                network.ShowInterstitial(InterId, from.ToString());
                Log.Info("<color=red>Show Interstitial</color>");
            }
            else
            {
                Log.Info("<color=red>Advertisement not ready</color>");
                network?.LoadInterstitial(InterId);
                Run(onInsertClose);
            }
            return;
        }
        Log.Info("<color=red>Playback interruptions - ads are too frequent</color>");
        Run(onInsertClose);
    }

    /// <summary>
    /// Asks for a rewarded video for <paramref name="type"/>. True when one was started; otherwise a floating
    /// tip says why (no network, or no video ready) and neither callback runs.
    /// </summary>
    public static bool ShowRewardAds(ERewardVideoType type, Action? onRewardStart, Action<bool>? onRewardClose)
    {
        var state = State;
        state.RewardVideoType = type;
        state.RewardStartHandle = onRewardStart;
        state.RewardCloseHandle = onRewardClose;
        var network = Network;
        string tipKey;
        if (DeviceInfo.Current.IsNetworkReachable)
        {
            if (network is not null && network.IsRewardedAdReady(RewardedId))
            {
                network.ShowRewardedAd(RewardedId, type.ToString());
                return true;
            }
            network?.LoadRewardedAd(RewardedId);
            tipKey = TranslationKeys.NoVideoReady;
        }
        else
        {
            tipKey = TranslationKeys.NoNetwork;
        }
        ShowTip(Translate(tipKey));
        return false;
    }

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        if (Network is not { } network)
            return;
        if (network.IsInitialized)
        {
            LoadAds(network.Configuration!);
        }
        else
        {
            network.Initialized += LoadAds;
            _waitingForStart = network;
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Slots.Get<AdsManager>() != this)
            return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (_waitingForStart is { } network)
            network.Initialized -= LoadAds;
        Engine.Slots.Clear(this);
    }

    private IEnumerator BannerTask(IAdNetwork network)
    {
        var removed = Common.IsAdsRemoved();
        network.CreateBanner(BannerId, BannerPosition.BottomCenter);
        if (removed)
        {
            if (Common.IsAdsRemoved())
                network.HideBanner(BannerId);
            yield break;
        }
        // Bought ad removal ends the task: the purchase destroyed the banner, and it must not come back.
        while (!Common.IsAdsRemoved())
        {
            if (network.IsInitialized)
            {
                network.LoadBanner(BannerId);
                network.ShowBanner(BannerId);
            }
            yield return s_bannerRefresh;
        }
    }

    private static void OnSceneLoaded(Scene scene)
    {
        var state = State;
        if (state.OnSceneLoadAds is not { } action)
            return;
        state.OnSceneLoadAds = null;
        Run(action);
    }

    private static void OnInterstitialDisplayed(AdInfo info)
    {
        var state = State;
        var start = state.InsertStartHandle;
        state.InsertStartHandle = null;
        Run(start);
        ResetInterTimer();
        state.IsPlayingInterstitial = true;
        ReportInterstitialShow(info.Placement, info.NetworkName);
    }

    private static void OnInterstitialHidden(AdInfo info)
    {
        var state = State;
        var close = state.InsertCloseHandle;
        state.InsertCloseHandle = null;
        Run(close);
        ResetInterTimer();
        state.IsPlayingInterstitial = false;
        Network?.LoadInterstitial(InterId);
    }

    private static void OnInterstitialLoadFailed(string adUnitId, AdError error) => ReportInterstitialLoadFail("undefined");

    private static void OnInterstitialClicked(AdInfo info)
    {
    }

    private static void OnRewardedDisplayed(AdInfo info)
    {
        var state = State;
        state.IsPlayingFreeRewardVideo = true;
        var placement = state.RewardVideoType.ToString();
        Log.Info($"Rewarded video displayed for placement: {placement} ({info.NetworkName})");
        ReportRewardedStart(placement, LevelNumber());
        CountWatchedVideo();
        var start = state.RewardStartHandle;
        state.RewardStartHandle = null;
        Run(start);
        ReportRewardedShow(info.Placement, info.NetworkName);
    }

    private static void OnRewardReceived(AdInfo info)
    {
        var state = State;
        var placement = state.RewardVideoType.ToString();
        if (state.RewardCloseHandle is { } close)
        {
            state.RewardCloseHandle = null;
            try
            {
                close(true);
            }
            catch (Exception e)
            {
                Log.Exception(e, "rewarded video reward of " + placement);
            }
        }
        ReportRewardReceived(placement, LevelNumber());
        Log.Info("<color=red>Rewarded is successful for placement: </color>" + info.Placement);
        ReportRewardCollect(placement);
    }

    private static void OnRewardedHidden(AdInfo info)
    {
        State.IsPlayingFreeRewardVideo = false;
        ReportRewardedEnd(State.RewardVideoType.ToString(), LevelNumber());
        Network?.LoadRewardedAd(RewardedId);
    }

    private static void Unsubscribe(IAdNetwork network)
    {
        network.InterstitialDisplayed -= OnInterstitialDisplayed;
        network.InterstitialHidden -= OnInterstitialHidden;
        network.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        network.InterstitialClicked -= OnInterstitialClicked;
        network.RewardedAdDisplayed -= OnRewardedDisplayed;
        network.RewardedAdHidden -= OnRewardedHidden;
        network.RewardedAdReceivedReward -= OnRewardReceived;
    }

    /// <summary>The level number the social reports carry: the stored level index + 1001.</summary>
    private static int LevelNumber() => GameData.GetLevelIndex() + 1001;

    private static void Run(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "advertisement callback");
        }
    }

    /// <summary>A one-line notice through the window manager.</summary>
    private static void ShowTip(string text)
    {
        if (UIManager.Instance is { } manager)
            manager.CreatFloatingTips(text);
        else
            Log.Info($"AdsManager: no window manager to show the tip \"{text}\"");
    }

    private static string Translate(string key) => LocalizationSetting.InstanceOrNull?.GetString(key) ?? key;

    /// <summary>The overlays' words in the device language, and the device font.</summary>
    private static AdOverlayTexts OverlayTexts()
    {
        if (LocalizationSetting.InstanceOrNull is not { } registry)
            return new AdOverlayTexts();
        return new AdOverlayTexts
        {
            Advertisement = registry.GetString(TranslationKeys.AdLabel),
            InterstitialTitle = registry.GetString(TranslationKeys.AdInterstitialTitle),
            InterstitialLine = registry.GetString(TranslationKeys.AdInterstitialLine),
            InterstitialAction = registry.GetString(TranslationKeys.AdInterstitialAction),
            VideoTitle = registry.GetString(TranslationKeys.AdVideoTitle),
            RewardIn = registry.GetString(TranslationKeys.AdRewardIn),
            RewardEarned = registry.GetString(TranslationKeys.AdRewardEarned),
            CloseLosesReward = registry.GetString(TranslationKeys.AdCloseLosesReward),
            BannerLine = registry.GetString(TranslationKeys.AdBannerLine),
            Font = registry.LocalizationFont,
        };
    }

    // Analytics of the ad events, made by the analytics part of this class (AdsManager.Analytics.cs).

    /// <summary>AnalyticsManager.FireInterstitialShow(placement, network, null).</summary>
    static partial void ReportInterstitialShow(string placement, string network);

    /// <summary>AnalyticsManager.FireInterstitialLoadFail(reason, null), with the undefined reason.</summary>
    static partial void ReportInterstitialLoadFail(string reason);

    /// <summary>FacebookEventHelper.TrackRewardedVideoStart(placement, level).</summary>
    static partial void ReportRewardedStart(string placement, int level);

    /// <summary>GameData.Track_AF_WatchVideoTimes(): one more watched video for the attribution milestones.</summary>
    static partial void CountWatchedVideo();

    /// <summary>AnalyticsManager.FireRewardVideoShow(placement, network, null).</summary>
    static partial void ReportRewardedShow(string placement, string network);

    /// <summary>FacebookEventHelper.TrackRewardedVideoRewardReceived(placement, level).</summary>
    static partial void ReportRewardReceived(string placement, int level);

    /// <summary>AnalyticsManager.FireRewardVideoCollect(placement, null, null), when the analytics facade exists.</summary>
    static partial void ReportRewardCollect(string placement);

    /// <summary>FacebookEventHelper.TrackRewardedVideoEnd(placement, level).</summary>
    static partial void ReportRewardedEnd(string placement, int level);
}
