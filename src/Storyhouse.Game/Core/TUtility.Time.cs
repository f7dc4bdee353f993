using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Localization;

#pragma warning disable IDE1006 // the design's names: GetTimeLED_Min, GetTimeLED_DayToHour, ...

namespace Storyhouse.Game.Core;

/// <summary>Countdown texts of reward screens, and the current time as a timestamp.</summary>
public static partial class TUtility
{
    /// <summary>Whole seconds from 1970-01-01 00:00 UTC to now, by the engine's calendar.</summary>
    public static long TimestampNow => Common.ConvertToUnixTimestamp(Time.UtcNow);

    /// <summary>"mm:ss", the minutes not capped at 59 (3725 gives 62:05). A countdown past its end shows 00:00.</summary>
    public static string GetTimeLED_Min(long total)
    {
        total = Math.Max(0, total);
        return Two(total / 60) + ":" + Two(total % 60);
    }

    /// <summary>"hh:mm:ss", the hours not capped at 23 (3725 gives 01:02:05).</summary>
    public static string GetTimeLED_Hour(long total)
    {
        total = Math.Max(0, total);
        return Two(total / 3600) + ":" + Two(total % 3600 / 60) + ":" + Two(total % 60);
    }

    /// <summary>Whole days, the day unit, then "hh:mm:ss" of the rest (90061 gives "1d 01:01:01" in English).</summary>
    public static string GetTimeLED_Day(long total)
    {
        total = Math.Max(0, total);
        var rest = total % 86400;
        return (total / 86400).ToString(CultureInfo.InvariantCulture) + DayUnit + " " + GetTimeLED_Hour(rest);
    }

    /// <summary>From a day up, whole days and the day unit ("1d"); below, "hh:mm:ss".</summary>
    public static string GetTimeLED_DayToHour(long total)
    {
        total = Math.Max(0, total);
        return total >= 86400
            ? (total / 86400).ToString(CultureInfo.InvariantCulture) + DayUnit
            : GetTimeLED_Hour(total);
    }

    private static string DayUnit => LocalizationSetting.Instance.GetString(TranslationKeys.DayUnit);

    private static string Two(long value) => value.ToString("00", CultureInfo.InvariantCulture);
}
