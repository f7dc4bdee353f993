using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: GameModeType.Mode_Default, AddMTBackgroundPlay, ...

namespace Storyhouse.Game.Economy;

/// <summary>
/// The player's profile: a static facade over the settings store. It keeps no profile state of its own:
/// every read goes to the store and every write is flushed before it returns, so a crash or a kill loses
/// nothing written before it. Flags are integers that read true only when they hold 1. The other parts of
/// the game add their own members to this class (test groups, analytics milestones, consent).
/// <para>
/// A stored value of the wrong type reads as the key's default (the store answers so); a damaged date
/// reads as 1970-1-1 with one log line. Neither ever throws to the caller.
/// </para>
/// </summary>
public static partial class GameData
{
    public const string KeyCoin = "Coin";
    public const string KeyDiamond = "Diamond";
    public const string KeyNoAds = "NoAds";
    public const string KeyBuyBundle = "BuyBundle";
    public const string KeyVibrate = "Vibrate";
    public const string KeyFirstLoginDate = "FirstLoginDate";
    public const string KeyLoginDate = "LoginDate";
    public const string KeyLoginDays = "LoginDays";
    public const string KeyLoginAwardGet = "LoginAwardGET";
    public const string KeyLoginAwardIndex = "LoginAwardIndex";
    public const string KeyLaunchTimes = "LaunchTimes";
    public const string KeyTotalPlayTimes = "TotalPlayTimes";
    public const string KeyLevelClearTimes = "通关次数";
    public const string KeyBackgroundPlay = "MT_BackgroundPlay";
    public const string KeyLevelIndex = "LevelIndex";
    public const string KeyLevelData = "LevelData";
    public const string KeyLevelLastPlay = "LevelLastPlay";
    public const string KeyOwnKey = "OwnKey";
    public const string KeyTurntablePlayed = "TurntablePlayed";
    public const string KeyDataVersion = "DataVersion";
    public const string KeyPlayerName = "PlayerName";

    /// <summary>The date a missing or damaged date string reads as.</summary>
    public const string DefaultDate = "1970-1-1";

    /// <summary>Most keys the player can hold.</summary>
    public const int MaxOwnKey = 3;

    /// <summary>Test groups of the remote A/B test.</summary>
    public enum GameModeType
    {
        Mode_Default = 0,
        Mode_OldUser = 1,
    }

    /// <summary>Raised after the coin balance was stored: the new balance, and where a flight of coins starts (or null).</summary>
    public static event Action<int, Vector3?>? OnCoinUpdate
    {
        add => Events.CoinUpdate += value;
        remove => Events.CoinUpdate -= value;
    }

    /// <summary>The same for diamonds; nothing listens in the game.</summary>
    public static event Action<int, Vector3?>? OnDiamondUpdate
    {
        add => Events.DiamondUpdate += value;
        remove => Events.DiamondUpdate -= value;
    }

    private static GameDataEvents Events => EngineState<GameDataEvents>.Current;

    // ---- currencies ----

    /// <summary>Adds <paramref name="num"/> (negative to spend) or sets the balance; no bound is applied, callers check the price first.</summary>
    public static void SetCoin(int num, Vector3? startPos = null, bool isAdd = true)
    {
        var balance = isAdd ? unchecked(GetCoin() + num) : num;
        Write(KeyCoin, balance);
        Events.CoinUpdate?.Invoke(balance, startPos);
    }

    public static int GetCoin() => Prefs.GetInt(KeyCoin);

    public static void SetDiamond(int num, Vector3? startPos = null, bool isAdd = true)
    {
        var balance = isAdd ? unchecked(GetDiamond() + num) : num;
        Write(KeyDiamond, balance);
        Events.DiamondUpdate?.Invoke(balance, startPos);
    }

    public static int GetDiamond() => Prefs.GetInt(KeyDiamond);

    // ---- purchase flags ----

    public static void SetNoAds(bool remove) => Write(KeyNoAds, remove ? 1 : 0);

    public static bool GetNoAds() => Prefs.GetInt(KeyNoAds) == 1;

    /// <summary>Records a bundle purchase; there is no way back.</summary>
    public static void SetBuyBundle() => Write(KeyBuyBundle, 1);

    public static bool GetBuyBundle() => Prefs.GetInt(KeyBuyBundle) == 1;

    // ---- settings ----

    public static void SetVibrate(bool open) => Write(KeyVibrate, open ? 1 : 0);

    public static bool GetVibrate() => Prefs.GetInt(KeyVibrate, 1) == 1;

    public static void SetPlayerName(string name)
    {
        Prefs.SetString(KeyPlayerName, name ?? "");
        Prefs.Save();
    }

    /// <summary>The display name; "玩家" on a Chinese or simplified Chinese device, "Player" elsewhere.</summary>
    public static string GetPlayerName()
    {
        var language = DeviceInfo.Current.SystemLanguage;
        var fallback = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified ? "玩家" : "Player";
        return Prefs.GetString(KeyPlayerName, fallback);
    }

    // ---- login and launch ----

    /// <summary>
    /// The daily login step, once per application start: notes the first day, and on a new calendar day
    /// counts one more login day and lets the daily award be taken again.
    /// </summary>
    public static void SetLogin()
    {
        var now = Time.Now;
        var today = DateString(now);
        var last = GetLoginDate();
        if (!Prefs.HasKey(KeyFirstLoginDate))
        {
            Prefs.SetString(KeyFirstLoginDate, today);
            Prefs.Save();
        }
        // A day counts as already seen only when each part of the stored date is at least today's.
        if (last.Year >= now.Year && last.Month >= now.Month && last.Day >= now.Day)
            return;
        Prefs.SetInt(KeyLoginAwardGet, 0);
        Prefs.SetInt(KeyLoginDays, GetLoginDays() + 1);
        Prefs.SetString(KeyLoginDate, today);
        Prefs.Save();
    }

    /// <summary>The last counted login day, at midnight.</summary>
    public static DateTime GetLoginDate() => ParseDate(Prefs.GetString(KeyLoginDate, DefaultDate), KeyLoginDate);

    /// <summary>The day of the first start, at midnight; 1970-1-1 before it.</summary>
    public static DateTime GetFirstLoginDate() => ParseDate(Prefs.GetString(KeyFirstLoginDate, DefaultDate), KeyFirstLoginDate);

    public static int GetLoginDays() => Prefs.GetInt(KeyLoginDays);

    public static void SetLoginAwardGet(bool isGet) => Write(KeyLoginAwardGet, isGet ? 1 : 0);

    public static bool GetLoginAwardGet() => Prefs.GetInt(KeyLoginAwardGet) == 1;

    public static void SetLoginAwardIndex() => Write(KeyLoginAwardIndex, GetLoginAwardIndex() + 1);

    public static int GetLoginAwardIndex() => Prefs.GetInt(KeyLoginAwardIndex);

    public static void SetLaunchTimes() => Write(KeyLaunchTimes, GetLaunchTimes() + 1);

    public static int GetLaunchTimes() => Prefs.GetInt(KeyLaunchTimes);

    // ---- counters ----

    public static void AddTotalPlayTimes() => Write(KeyTotalPlayTimes, GetTotalPlayTimes() + 1);

    public static int GetTotalPlayTimes() => Prefs.GetInt(KeyTotalPlayTimes);

    /// <summary>Resets the count of full clears of the level list (true) or counts one more (false).</summary>
    public static void SetLevelClearTimes(bool clear) => Write(KeyLevelClearTimes, clear ? 0 : GetLevelClearTimes() + 1);

    public static int GetLevelClearTimes() => Prefs.GetInt(KeyLevelClearTimes);

    public static void AddMTBackgroundPlay(bool reset) => Write(KeyBackgroundPlay, reset ? 0 : GetMTBackgroundPlay() + 1);

    public static int GetMTBackgroundPlay() => Prefs.GetInt(KeyBackgroundPlay);

    // ---- level cursor ----

    /// <summary>
    /// Raises the furthest level reached; a smaller or equal index is ignored. After the write the level
    /// milestones are reported, by the analytics part of this class.
    /// </summary>
    public static void SetLevelIndex(int index)
    {
        if (index <= GetLevelIndex())
            return;
        Write(KeyLevelIndex, index);
        OnLevelIndexRaised(index);
    }

    /// <summary>The level milestones' hook: the analytics part of this class reports them.</summary>
    static partial void OnLevelIndexRaised(int index);

    public static int GetLevelIndex() => Prefs.GetInt(KeyLevelIndex);

    public static void SetLevelLastPlay(int index) => Write(KeyLevelLastPlay, index);

    public static int GetLevelLastPlay() => Prefs.GetInt(KeyLevelLastPlay);

    public static void SetLevelData(string json)
    {
        Prefs.SetString(KeyLevelData, json ?? "");
        Prefs.Save();
    }

    public static string GetLevelData() => Prefs.GetString(KeyLevelData, "");

    // ---- miscellaneous ----

    public static void SetOwnKey(int num) => Write(KeyOwnKey, Math.Min(num, MaxOwnKey));

    public static int GetOwnKey() => Prefs.GetInt(KeyOwnKey);

    public static void SetTurntablePlayed(int turned) => Write(KeyTurntablePlayed, turned);

    public static bool GetTurntablePlayed() => Prefs.GetInt(KeyTurntablePlayed) == 1;

    /// <summary>Stores <paramref name="version"/>, or one more than the stored version when none is given.</summary>
    public static void SetDataVersion(int? version = null) => Write(KeyDataVersion, version ?? GetDataVersion() + 1);

    public static int GetDataVersion() => Prefs.GetInt(KeyDataVersion);

    // ---- helpers ----

    /// <summary>A calendar day as the profile writes it: "{0}-{1}-{2}" with no leading zeros (2024-3-7).</summary>
    public static string DateString(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);

    /// <summary>Reads a profile date; anything but three whole numbers making a real date reads as 1970-1-1, logged once.</summary>
    public static DateTime ParseDate(string text, string key)
    {
        var parts = (text ?? "").Split('-');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var d)
            && y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m))
            return new DateTime(y, m, d);
        if (text != DefaultDate)
            Log.Warning($"Profile key \"{key}\" holds '{text}', not a date: read as {DefaultDate}");
        return new DateTime(1970, 1, 1);
    }

    private static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
