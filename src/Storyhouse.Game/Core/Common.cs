using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: APP_VERSION, AF_LOGIN_DAY_3, ...

namespace Storyhouse.Game.Core;

/// <summary>
/// The game's static facade: constants and a handful of service calls that every part reaches. Its members
/// forward to the subsystem that owns the work (sound by key: the sound player; advertisements: the
/// advertising gateway); the parts add to this partial class beside their own code.
/// </summary>
public static partial class Common
{
    /// <summary>The application's version.</summary>
    public const string APP_VERSION = "1.2.0";

    // Attribution milestones sent by the profile's tracking.
    public const string AF_LOGIN_DAY_3 = "d3_retained";
    public const string AF_LOGIN_DAY_7 = "d7_retained";
    public const string AF_LOGIN_DAY_14 = "d14_retained";
    public const string AF_ADS_SHOW_TIMES_INTER_10 = "watch_inter_10";
    public const string AF_ADS_SHOW_TIMES_INTER_25 = "watch_inter_25";
    public const string AF_ADS_SHOW_TIMES_REWARDED_5 = "watch_rewarded_5";
    public const string AF_ADS_SHOW_TIMES_REWARDED_15 = "watch_rewarded_15";
    public const string AF_ADS_CLICK_TIMES_REWARDED_5 = "click_reward_5";
    public const string AF_ADS_CLICK_TIMES_REWARDED_15 = "click_reward_15";
    public const string AF_LEVEL_ACHIEVED_5 = "level_achieved_5";
    public const string AF_LEVEL_ACHIEVED_20 = "level_achieved_20";
    public const string AF_LEVEL_ACHIEVED_40 = "level_achieved_40";
    public const string AF_LEVEL_ACHIEVED_60 = "level_achieved_60";
    public const string AF_LEVEL_ACHIEVED_80 = "level_achieved_80";
    public const string AF_LEVEL_ACHIEVED_ALL = "completed_all_levels";

    public const string KeyFirstRateShow = "first_rate_show";
    public const string KeyRegisterNotification = "register_notification";

    /// <summary>Why the next level scene is being started; handed to the in-level HUD across the load.</summary>
    public enum LevelStartType
    {
        None = 0,
        MainStart = 1,
        WinContinue = 2,
        WinReplay = 3,
        GamePlaySkip = 4,
        FailAutoReplay = 5,
        FailSkip = 6,
        FailClickReplay = 7,
        GamePlayReplay = 8,
        GameOverHintReplay = 9,
        RoomNextLevel = 10,
    }

    /// <summary>True exactly once per installation.</summary>
    public static bool ShowFirstTimeRate() => FirstTime(KeyFirstRateShow);

    /// <summary>True exactly once per installation.</summary>
    public static bool RegisterNotification() => FirstTime(KeyRegisterNotification);

    /// <summary>
    /// The configuration version analytics report: the test group's version while the player takes part in
    /// the remote test, else <see cref="APP_VERSION"/> without its points, padded with "0" to four characters.
    /// </summary>
    public static string GetConfVersion() => GameData.GetUserABTest() ? GameData.Version_ABTest : PaddedVersion(APP_VERSION);

    /// <summary>The version digits, padded on the right with "0" to at least four ("1.2.0" gives "1200").</summary>
    public static string PaddedVersion(string version) => version.Replace(".", "", StringComparison.Ordinal).PadRight(4, '0');

    /// <summary>Whole seconds (floored) from 1970-01-01 00:00 UTC to <paramref name="date"/> taken as universal time.</summary>
    public static long ConvertToUnixTimestamp(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
        return (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }

    private static bool FirstTime(string key)
    {
        if (GameData.ReadInt(key) != 0)
            return false;
        Prefs.SetInt(key, 1);
        Prefs.Save();
        return true;
    }
}
