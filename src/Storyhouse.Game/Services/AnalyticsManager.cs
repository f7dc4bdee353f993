/*
 * Turns game calls into named events for the publisher SDK. The Fire methods, apart from the
 * cross-promotion ones, build a parameter dictionary, with Ad or Level where events share a shape,
 * and pass it to Send, which looks the SDK up, merges the caller's data and logs. Nothing is
 * queued, so an event fired with no SDK installed is lost. Awake decides ownership, and Start and
 * OnDestroy act only for the owner.
 */
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Platform.Telemetry;

namespace Storyhouse.Game.Services;

/// <summary>
/// The facade of the publisher's analytics SDK. The first one made becomes <see cref="Instance"/> and
/// survives scene loads (later copies destroy themselves); it reports the game's start once per run and its
/// end when the application goes away, and as soon as the SDK's core has started it sets the SDK's
/// test-device priority from the live value "whitelist_priority_level" (P2 by default). The other
/// operations pass one event each; the optional <c>data</c> adds to its parameters. Without the SDK
/// installed every operation does nothing.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string WhitelistKey = "whitelist_priority_level";
    public const string DefaultPriorityLevel = "P2";

    /// <summary>The kind of event the level events carry.</summary>
    public const string EventTypeInGame = "in_game";

    /// <summary>
    /// The SDK whose Initialized event Start subscribed to, kept so that OnDestroy unsubscribes
    /// from that same object even if the installed SDK has changed. Stays null when the SDK was
    /// absent or already initialised at Start.
    /// </summary>
    private IPublisherAnalytics? _waitingFor;
    /// <summary>
    /// True only once Awake has won the claim. It keeps a losing copy from reporting a start or
    /// undoing subscriptions it never made.
    /// </summary>
    private bool _owner;

    /// <summary>
    /// A destroyed manager still in the slot reads as null, so callers need only a null check.
    /// </summary>
    public static AnalyticsManager? Instance => EngineSlot<AnalyticsManager>.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>
    /// Read again at every use, so later events reach an SDK installed after this object woke.
    /// </summary>
    private static IPublisherAnalytics? Sdk => TelemetryServices.Publisher;

    public void FireGameStart()
    {
        // The mark lives in the engine's slots rather than in a field, so it does not depend on
        // this object's lifetime.
        var state = Engine.Slots.GetOrCreate<RunState>();
        if (state.GameStartSent)
            return;
        // Set before sending, so a second call returns early whatever became of the first event.
        state.GameStartSent = true;
        Send(TavickEvent.Name.GameStarted, new() { [TavickEvent.Param.TestGroup] = Common.GetConfVersion() }, null);
    }

    /// <summary>
    /// Has no once-only mark, unlike the start: each call sends, and OnQuitting makes one of its
    /// own.
    /// </summary>
    public void FireGameEnded() => Send("game_ended", [], null);

    public void FireInterstitialShow(string placement, string network, Dictionary<string, object?>? data) =>
        Send(TavickEvent.Name.InterstitialStart, Ad(placement, network), data);

    public void FireInterstitialClick(string placement, string network, Dictionary<string, object?>? data) =>
        Send(TavickEvent.Name.InterstitialClick, Ad(placement, network), data);

    /// <summary>
    /// Failure events carry only the reason; a caller that wants the placement or network reported
    /// adds them through data.
    /// </summary>
    public void FireInterstitialLoadFail(string reason, Dictionary<string, object?>? data) =>
        Send("interstitial_load_failed", new() { [TavickEvent.Param.Result] = reason }, data);

    public void FireInterstitialShowFail(string reason, Dictionary<string, object?>? data) =>
        Send("interstitial_show_failed", new() { [TavickEvent.Param.Result] = reason }, data);

    public void FireRewardVideoShow(string placement, string network, Dictionary<string, object?>? data) =>
        Send(TavickEvent.Name.RewardedVideoStart, Ad(placement, network), data);

    public void FireRewardVideoClick(string placement, string network, Dictionary<string, object?>? data) =>
        Send(TavickEvent.Name.RewardedVideoClick, Ad(placement, network), data);

    public void FireRewardVideoLoadFail(string reason, Dictionary<string, object?>? data) =>
        Send("rv_load_failed", new() { [TavickEvent.Param.Result] = reason }, data);

    public void FireRewardVideoShowFail(string reason, Dictionary<string, object?>? data) =>
        Send("rv_show_failed", new() { [TavickEvent.Param.Result] = reason }, data);

    /// <summary>The reward of a rewarded video, with its placement; no reward record is sent.</summary>
    public void FireRewardVideoCollect(string placement, string? reward, Dictionary<string, object?>? data)
    {
        _ = reward;
        Send(TavickEvent.Name.RewardedVideoRewardReceived, new() { [TavickEvent.Param.Placement] = placement }, data);
    }

    public void FireLevelComplete(int levelNum, bool isTutorial, string? reward, Dictionary<string, object?>? data)
    {
        var values = Level(levelNum, isTutorial);
        values["event_type"] = EventTypeInGame;
        // A null reward leaves the key out here, whereas FireLevelUp sends the key with a null
        // value.
        if (reward is not null)
            values["reward"] = reward;
        Send(TavickEvent.Name.LevelComplete, values, data);
    }

    public void FireLevelStart(int levelNum, int score, bool isTutorial, Dictionary<string, object?>? data)
    {
        var values = Level(levelNum, isTutorial);
        // Sent as a number and unfiltered, negatives included; FacebookEventHelper sends text and
        // omits a negative score.
        values[TavickEvent.Param.Score] = score;
        Send(TavickEvent.Name.LevelStart, values, data);
    }

    public void FireLevelFail(int levelNum, bool isTutorial, Dictionary<string, object?>? data)
    {
        var values = Level(levelNum, isTutorial);
        values["event_type"] = EventTypeInGame;
        Send(TavickEvent.Name.LevelFail, values, data);
    }

    /// <summary>
    /// The level parameter holds a name here, but a number in the events built by Level.
    /// </summary>
    public void FireLevelUp(string levelUpName, string? reward, Dictionary<string, object?>? data) =>
        Send("level_up", new() { [TavickEvent.Param.Level] = levelUpName, ["reward"] = reward }, data);

    public void FireMissionCompleted(string rewardName, string rewardType, int amount, Dictionary<string, object?>? data) =>
        Send("mission_completed", new() { ["reward"] = rewardName, ["reward_type"] = rewardType, [TavickEvent.Param.Quantity] = amount }, data);

    public void FireSkillUpgraded(string skillName, int skillLevel, string skillId, Dictionary<string, object?>? data)
    {
        // The identifier is accepted but not sent; it reaches the event only if the caller also
        // puts it in data.
        _ = skillId;
        Send("skill_upgraded", new() { [TavickEvent.Param.Upgrade] = skillName, [TavickEvent.Param.UpgradeLevel] = skillLevel }, data);
    }

    /// <summary>An economy event: "gold" of kind "currency" spent and received, category "General", no receipt validation.</summary>
    public void FireEconomyEvent(string purchaseName, int amount, int received, Dictionary<string, object?>? data) =>
        Send("economy", new()
        {
            ["purchase_name"] = purchaseName,
            ["spent"] = "currency:gold:" + amount.ToString(CultureInfo.InvariantCulture),
            ["received"] = "currency:gold:" + received.ToString(CultureInfo.InvariantCulture),
            ["category"] = "General",
            ["receipt_status"] = "no_validation",
        }, data);

    /// <summary>The cross promotion has no implementation: its events are prepared and dropped.</summary>
    public void FireCrossPromoShow(string placement, Dictionary<string, object?>? data) => _ = (placement, data);

    public void FireCrossPromoHide(string placement, Dictionary<string, object?>? data) => _ = (placement, data);

    public void FireCrossPromoClick(string placement, Dictionary<string, object?>? data) => _ = (placement, data);

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _owner = true;
        Engine.App.Quitting += OnQuitting;
    }

    protected override void Start()
    {
        if (!_owner)
            return;
        if (Sdk is { } sdk)
        {
            // An SDK that is already up may not raise Initialized again, so the priority is set at
            // once instead of waiting.
            if (sdk.IsInitialized)
            {
                SetPriority();
            }
            else
            {
                sdk.Initialized += SetPriority;
                _waitingFor = sdk;
            }
        }
        // Does not wait for Initialized. If the game has already reported the start, the run mark
        // makes this call do nothing.
        FireGameStart();
    }

    protected override void OnDestroy()
    {
        if (!_owner)
            return;
        Engine.App.Quitting -= OnQuitting;
        // The field is not cleared once the event has fired; removing the handler then is still
        // correct.
        if (_waitingFor is { } sdk)
            sdk.Initialized -= SetPriority;
        // Clears the slot only while it holds this object, so another manager registered there
        // keeps its place.
        if (Engine.Slots.Get<AnalyticsManager>() == this)
            Engine.Slots.Clear(this);
    }

    private void OnQuitting() => FireGameEnded();

    private void SetPriority()
    {
        if (Sdk is not { } sdk)
            return;
        // Only null falls back: null gives "P2", while "P1" or even an empty text is passed on
        // unchanged.
        var level = sdk.GetLiveOpsValue(WhitelistKey) ?? DefaultPriorityLevel;
        sdk.SetWhitelistPriorityLevel(level);
        Log.Info("AnalyticsManager: whitelist priority level " + level);
    }

    /// <summary>
    /// Returns a new dictionary per call, which Send relies on because it writes the caller's data
    /// into it.
    /// </summary>
    private static Dictionary<string, object?> Ad(string placement, string network) => new()
    {
        [TavickEvent.Param.Placement] = placement,
        ["network"] = network,
    };

    private static Dictionary<string, object?> Level(int levelNum, bool isTutorial) => new()
    {
        [TavickEvent.Param.Level] = levelNum,
        [TavickEvent.Param.Tutorial] = isTutorial,
    };

    private static void Send(string name, Dictionary<string, object?> values, Dictionary<string, object?>? data)
    {
        if (Sdk is not { } sdk)
            return;
        if (data is not null)
        {
            // The caller's data wins over built values: if Ad set "network" to "a" and data holds
            // "network" = "b", "b" is logged. Keys are case-sensitive, so "Network" would be a
            // second entry. The caller's own dictionary is left unchanged.
            foreach (var (key, value) in data)
                values[key] = value;
        }
        sdk.LogEvent(name, values);
    }

    /// <summary>Once-per-run marks of the facade.</summary>
    private sealed class RunState
    {
        /// <summary>
        /// Starts false and is set only by FireGameStart; nothing here resets it.
        /// </summary>
        public bool GameStartSent;
    }
}
