using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Game.Services;

#pragma warning disable IDE1006 // the design's names: Track_AF_Login, Track_AF_WatchVideoTimes, Track_Level_Achieved, ...

namespace Storyhouse.Game.Economy;

/// <summary>
/// The attribution milestones: each one is sent at most once per installation. Its flag (a profile key named
/// like the milestone) is stored and flushed before the event goes out, so a milestone dropped because the
/// attribution service was not ready is not sent again. The level milestones are checked, in the order of
/// their table, each time the level cursor rises; their thresholds are nested, so a jump sends every
/// milestone below the new level.
/// </summary>
public static partial class GameData
{
    public const string KeyWatchVideoTimes = "WatchVideoTimes";

    /// <summary>The level milestones and the level count (index + 1) each needs; the last one needs the whole catalogue.</summary>
    private static readonly (string Name, int Levels)[] s_levelMilestones =
    [
        (Common.AF_LEVEL_ACHIEVED_5, 5),
        (Common.AF_LEVEL_ACHIEVED_20, 10),
        (Common.AF_LEVEL_ACHIEVED_40, 20),
        (Common.AF_LEVEL_ACHIEVED_60, 50),
        (Common.AF_LEVEL_ACHIEVED_80, 100),
    ];

    /// <summary>The milestone's attribution token; "" for a name that is not a milestone.</summary>
    public static string GetAdjustToken(string eventName)
    {
        var listed = eventName is Common.AF_LOGIN_DAY_3 or Common.AF_LOGIN_DAY_7 or Common.AF_ADS_SHOW_TIMES_REWARDED_5
            or Common.AF_ADS_SHOW_TIMES_REWARDED_15 or Common.AF_LEVEL_ACHIEVED_ALL || s_levelMilestones.Any(m => m.Name == eventName);
        return listed ? ServiceSettings.Instance.MilestoneToken(eventName) : "";
    }

    /// <summary>Sends the milestone's event; a name without a token sends nothing.</summary>
    public static void TrackAFEvent(string eventName)
    {
        var token = GetAdjustToken(eventName);
        if (token.Length == 0)
            return;
        AdjustEventHelper.TrackAdjustEvent(token);
    }

    /// <summary>The login milestones: exactly 3 or 7 whole days after the first start.</summary>
    public static void Track_AF_Login()
    {
        var first = ReadString(KeyFirstLoginDate, DefaultDate);
        var date = ParseDate(first, KeyFirstLoginDate);
        var days = (int)Math.Floor((Time.Now - date).TotalDays);
        Log.Info("===AF===" + first + "===" + days.ToString(CultureInfo.InvariantCulture));
        if (days == 3)
            Milestone(Common.AF_LOGIN_DAY_3);
        else if (days == 7)
            Milestone(Common.AF_LOGIN_DAY_7);
    }

    /// <summary>One more rewarded video displayed: from the 5th and from the 15th a milestone, once each.</summary>
    public static void Track_AF_WatchVideoTimes()
    {
        var times = Add(ReadInt(KeyWatchVideoTimes), 1);
        Write(KeyWatchVideoTimes, times);
        if (times >= 5)
            Milestone(Common.AF_ADS_SHOW_TIMES_REWARDED_5);
        if (times >= 15)
            Milestone(Common.AF_ADS_SHOW_TIMES_REWARDED_15);
    }

    /// <summary>The level milestones for the stored level cursor, in table order.</summary>
    public static void Track_Level_Achieved()
    {
        var reached = Add(GetLevelIndex(), 1);
        foreach (var (name, levels) in s_levelMilestones)
        {
            if (reached >= levels)
                Milestone(name);
        }
        if (CatalogueLevelCount() is { } count && reached >= count)
            Milestone(Common.AF_LEVEL_ACHIEVED_ALL);
    }

    /// <summary>Interstitials are not counted for milestones.</summary>
    public static void Track_AF_WatchInterTimes()
    {
    }

    /// <summary>Clicks on rewarded videos are not counted for milestones.</summary>
    public static void Track_AF_ClickVideoTimes()
    {
    }

    static partial void OnLevelIndexRaised(int index) => Track_Level_Achieved();

    /// <summary>Sends the milestone once: its flag is stored first.</summary>
    private static void Milestone(string name)
    {
        if (ReadInt(name) == 1)
            return;
        Write(name, 1);
        TrackAFEvent(name);
    }

    private static int? CatalogueLevelCount()
    {
        try
        {
            return LevelSetting.Instance.Levels.Count;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
