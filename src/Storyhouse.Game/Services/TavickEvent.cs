/*
 * Carries one analytics event as a name plus a dictionary of parameters. Both constructors end in
 * the two-argument one, which checks for null and stores what it is given; the parameters can
 * still be filled through EventParams afterwards. The nested constant classes supply the strings
 * for names and keys, but nothing here enforces them: an unlisted name or key is accepted, and no
 * name is tied to the keys it should carry.
 */
namespace Storyhouse.Game.Services;

/// <summary>
/// One event of the publisher's analytics: its name and parameters. <see cref="Name"/> and
/// <see cref="Param"/> are the game's vocabulary of event names and parameter keys.
/// </summary>
public sealed class TavickEvent
{
    /// <summary>
    /// Starts with a new empty dictionary, so events built this way never share parameters.
    /// </summary>
    public TavickEvent(string eventName)
        : this(eventName, new Dictionary<string, object?>())
    {
    }

    /// <summary>
    /// Keeps the caller's dictionary itself, not a copy: entries changed later show up in the
    /// event, and two events given the same dictionary share their parameters.
    /// </summary>
    public TavickEvent(string eventName, Dictionary<string, object?> eventParams)
    {
        // Only null is refused; an empty name passes. With both arguments null, the exception
        // names eventName, as it is checked first.
        EventName = eventName ?? throw new ArgumentNullException(nameof(eventName));
        EventParams = eventParams ?? throw new ArgumentNullException(nameof(eventParams));
    }

    public string EventName { get; }

    /// <summary>
    /// The reference is fixed but the contents are not. Assigning by key overwrites an earlier
    /// value, while Add throws on a duplicate; values may be null.
    /// </summary>
    public Dictionary<string, object?> EventParams { get; }

    /// <summary>The event names.</summary>
    public static class Name
    {
        public const string PlaySession = "play_session";
        public const string GameStarted = "game_started";
        public const string LevelAttempt = "level_attempt";
        /// <summary>
        /// The text can't be derived from the constant's name: LevelStart gives "level_started",
        /// yet LevelComplete gives "level_complete".
        /// </summary>
        public const string LevelStart = "level_started";
        public const string LevelRestart = "level_restarted";
        public const string LevelSkip = "level_skipped";
        public const string LevelFail = "level_failed";
        public const string LevelComplete = "level_complete";
        public const string AllLevelsComplete = "completed_all_levels";
        public const string RoundStarted = "round_started";
        public const string RoundComplete = "round_complete";
        public const string TutorialAttempt = "tutorial_attempt";
        public const string TutorialComplete = "tutorial_complete";
        public const string HighScore = "high_score";
        public const string ItemUpgrade = "item_upgrade";
        public const string CharacterUpgrade = "character_upgrade";
        public const string UpgradePurchase = "upgrade_purchase";
        public const string BuildingUpgrade = "building_upgrade";
        public const string HintUsage = "hint_usage";
        public const string SpentCredits = "spent_credits";
        public const string Purchase = "purchase";
        public const string ContentUnlocked = "content_unlocked";
        /// <summary>
        /// Rewarded videos use the short prefix "rv_", while interstitials are spelled out.
        /// </summary>
        public const string RewardedVideoStart = "rv_start";
        public const string RewardedVideoEnd = "rv_end";
        public const string RewardedVideoClick = "rv_click";
        public const string RewardedVideoRewardReceived = "rv_reward_received";
        public const string InterstitialStart = "interstitial_start";
        public const string InterstitialEnd = "interstitial_end";
        public const string InterstitialClick = "interstitial_click";
    }

    /// <summary>The parameter keys.</summary>
    public static class Param
    {
        public const string SessionCount = "session_count";
        public const string Level = "level";
        public const string Rank = "rank";
        /// <summary>
        /// A key separate from "upgrade" and "level", so one event can hold all three without
        /// overwriting.
        /// </summary>
        public const string UpgradeLevel = "upgrade_level";
        public const string Tutorial = "tutorial";
        public const string Item = "item";
        public const string Upgrade = "upgrade";
        public const string Character = "character";
        public const string Building = "building";
        public const string Score = "score";
        public const string Success = "success";
        public const string VirtualCurrencyName = "virtual_currency_name";
        public const string NumAttempts = "num_attempts";
        public const string TestGroup = "test_group";
        public const string ProductIdentifier = "product_identifier";
        public const string Currency = "currency";
        public const string Price = "price";
        public const string Quantity = "quantity";
        public const string OrderId = "order_id";
        public const string Content = "content";
        public const string ContentId = "content_id";
        public const string Result = "result";
        public const string Placement = "placement";
        public const string Cost = "cost";
        public const string Step = "step";
    }
}
