using System.Collections;
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Telemetry;

namespace Storyhouse.Game.Services;

/// <summary>
/// The facade of the social SDK's app events. The first one made becomes <see cref="Instance"/> and survives
/// scene loads; it starts the SDK once the ad network has started (<see cref="DoInit"/>), and reports an
/// app activation when the SDK is up and when the application goes away. Events are sent only while an
/// instance exists with <see cref="IsTavickVersion"/> on and the SDK initialised: <see cref="TrackEvent(string)"/>
/// logs and drops them otherwise, the typed operations return silently when there is no instance or the
/// switch is off. Every event carries "confversion"; numbers go as decimal text. It also tells the window
/// manager how to know that the SDK is up and how to send the login event.
/// </summary>
public sealed class FacebookEventHelper : Behaviour
{
    public const string ObjectName = "__FACEBOOK_EVENT_HELPER__";

    /// <summary>The level number social events carry: the catalogue index + this.</summary>
    public const int LevelNumberBase = 1001;

    /// <summary>The social events are sent only when this is on.</summary>
    public bool IsTavickVersion = true;

    private bool _owner;

    public static FacebookEventHelper? Instance => EngineSlot<FacebookEventHelper>.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>True while the social SDK reports that it has started.</summary>
    public static bool IsSdkInitialized => TelemetryServices.Social?.IsInitialized ?? false;

    /// <summary>Makes the facade on a persistent object of its own when none exists.</summary>
    public static void Init()
    {
        if (Instance is not null)
            return;
        new GameObject(ObjectName).AddComponent<FacebookEventHelper>();
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, null);

    /// <summary>Sends an app event with "confversion" added; logs and drops it while the SDK cannot take it.</summary>
    public static void TrackEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (Instance is not { IsTavickVersion: true } || TelemetryServices.Social is not { IsInitialized: true } sdk)
        {
            Log.Info("Facebook SDK Has Not Initialized When Track Events");
            return;
        }
        var values = parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        values["confversion"] = Common.GetConfVersion();
        sdk.LogAppEvent(eventName, null, values);
    }

    public static void TrackLevelStart(int level, int score) => TrackLevel(TavickEvent.Name.LevelStart, level, score);

    public static void TrackLevelRestart(int level, int score) => TrackLevel(TavickEvent.Name.LevelRestart, level, score);

    public static void TrackLevelComplete(int level, int score) => TrackLevel(TavickEvent.Name.LevelComplete, level, score);

    public static void TrackLevelFail(int level, int score) => TrackLevel(TavickEvent.Name.LevelFail, level, score);

    public static void TrackAllLevelsComplete()
    {
        if (SwitchedOn())
            TrackEvent(TavickEvent.Name.AllLevelsComplete);
    }

    public static void TrackRewardedVideoStart(string placement, int level) => TrackVideo(TavickEvent.Name.RewardedVideoStart, placement, level);

    public static void TrackRewardedVideoEnd(string placement, int level) => TrackVideo(TavickEvent.Name.RewardedVideoEnd, placement, level);

    public static void TrackRewardedVideoRewardReceived(string placement, int level) => TrackVideo(TavickEvent.Name.RewardedVideoRewardReceived, placement, level);

    public static void TrackRewardedVideoClick(string placement, int level) => TrackVideo(TavickEvent.Name.RewardedVideoClick, placement, level);

    /// <summary>The SDK's purchase event with its revenue and currency.</summary>
    public static void TrackPurchaseEvent(float revenue, string currency, string skuId, string skuName)
    {
        if (!SwitchedOn() || TelemetryServices.Social is not { IsInitialized: true } sdk)
            return;
        sdk.LogPurchase(revenue, currency, new Dictionary<string, object?> { ["fb_content_id"] = skuId, ["fb_content_type"] = skuName });
    }

    /// <summary>The SDK's start-up callback: an activation when it started, a log line either way.</summary>
    public void InitCallback()
    {
        if (IsSdkInitialized)
        {
            Log.Info("Success to Initialize the Facebook SDK");
            TelemetryServices.Social!.ActivateApp();
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>Waits for the ad network to start, then starts the social SDK.</summary>
    public IEnumerator DoInit()
    {
        while (!Common.IsAdsSdkInitialized())
        {
            Log.Info("Max SDK Not Initialized. Delay Facebook Initialization.");
            yield return new WaitRealSeconds(1f);
        }
        Log.Info("Start Facebook SDK Initialization after Max SDK Initialization.");
        TelemetryServices.Social?.Init(InitCallback);
    }

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _owner = true;
        Engine.App.Quitting += OnBackground;
    }

    protected override void Start()
    {
        if (!_owner)
            return;
        if (UIManager.Instance is { } manager)
        {
            manager.SocialSdkInitialized ??= () => IsSdkInitialized;
            manager.TrackLogin ??= GameData.Track_AF_Login;
        }
        StartSequence(DoInit());
    }

    protected override void OnDestroy()
    {
        if (!_owner)
            return;
        Engine.App.Quitting -= OnBackground;
        if (Engine.Slots.Get<FacebookEventHelper>() == this)
            Engine.Slots.Clear(this);
    }

    private void OnBackground()
    {
        if (IsTavickVersion && IsSdkInitialized)
            TelemetryServices.Social!.ActivateApp();
    }

    private static bool SwitchedOn() => Instance is { IsTavickVersion: true };

    private static void TrackLevel(string name, int level, int score)
    {
        if (!SwitchedOn())
            return;
        var values = new Dictionary<string, object?> { [TavickEvent.Param.Level] = level.ToString(CultureInfo.InvariantCulture) };
        if (score >= 0)
            values[TavickEvent.Param.Rank] = score.ToString(CultureInfo.InvariantCulture);
        TrackEvent(name, values);
    }

    private static void TrackVideo(string name, string placement, int level)
    {
        if (!SwitchedOn())
            return;
        TrackEvent(name, new Dictionary<string, object?>
        {
            [TavickEvent.Param.Placement] = placement,
            [TavickEvent.Param.Level] = level.ToString(CultureInfo.InvariantCulture),
        });
    }
}
