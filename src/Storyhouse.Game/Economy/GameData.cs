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
/// A key holding a value of another type (text where a number belongs) or a damaged date reads as the
/// key's default, with one warning per key and run naming the key and what it holds; nothing throws to
/// the caller, and the next write of the key repairs it. Counters and balances saturate at the limits of
/// a 32-bit integer instead of wrapping round.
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

    private static GameDataState State => EngineState<GameDataState>.Current;

    private static GameDataState Events => State;

    // ---- currencies ----

    /// <summary>Adds <paramref name="num"/> (negative to spend) or sets the balance; no bound is applied, callers check the price first.</summary>
    public static void SetCoin(int num, Vector3? startPos = null, bool isAdd = true)
    {
        var balance = isAdd ? Add(GetCoin(), num) : num;
        Write(KeyCoin, balance);
        Events.CoinUpdate?.Invoke(balance, startPos);
    }

    public static int GetCoin() => ReadInt(KeyCoin);

    public static void SetDiamond(int num, Vector3? startPos = null, bool isAdd = true)
    {
        var balance = isAdd ? Add(GetDiamond(), num) : num;
        Write(KeyDiamond, balance);
        Events.DiamondUpdate?.Invoke(balance, startPos);
    }

    public static int GetDiamond() => ReadInt(KeyDiamond);

    // ---- purchase flags ----

    public static void SetNoAds(bool remove) => Write(KeyNoAds, remove ? 1 : 0);

    public static bool GetNoAds() => ReadInt(KeyNoAds) == 1;

    /// <summary>Records a bundle purchase; there is no way back.</summary>
    public static void SetBuyBundle() => Write(KeyBuyBundle, 1);

    public static bool GetBuyBundle() => ReadInt(KeyBuyBundle) == 1;

    // ---- settings ----

    public static void SetVibrate(bool open) => Write(KeyVibrate, open ? 1 : 0);

    public static bool GetVibrate() => ReadInt(KeyVibrate, 1) == 1;

    public static void SetPlayerName(string name)
    {
        Write(KeyPlayerName, name ?? "");
    }

    /// <summary>The display name; "玩家" on a Chinese or simplified Chinese device, "Player" elsewhere.</summary>
    public static string GetPlayerName()
    {
        var language = DeviceInfo.Current.SystemLanguage;
        var fallback = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified ? "玩家" : "Player";
        return ReadString(KeyPlayerName, fallback);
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
            Write(KeyFirstLoginDate, today);
        }
        // A day counts as already seen only when each part of the stored date is at least today's.
        if (last.Year >= now.Year && last.Month >= now.Month && last.Day >= now.Day)
            return;
        Write(KeyLoginAwardGet, 0);
        Write(KeyLoginDays, Add(GetLoginDays(), 1));
        Write(KeyLoginDate, today);
    }

    /// <summary>The last counted login day, at midnight.</summary>
    public static DateTime GetLoginDate() => ParseDate(ReadString(KeyLoginDate, DefaultDate), KeyLoginDate);

    /// <summary>The day of the first start, at midnight; 1970-1-1 before it.</summary>
    public static DateTime GetFirstLoginDate() => ParseDate(ReadString(KeyFirstLoginDate, DefaultDate), KeyFirstLoginDate);

    public static int GetLoginDays() => ReadInt(KeyLoginDays);

    public static void SetLoginAwardGet(bool isGet) => Write(KeyLoginAwardGet, isGet ? 1 : 0);

    public static bool GetLoginAwardGet() => ReadInt(KeyLoginAwardGet) == 1;

    public static void SetLoginAwardIndex() => Write(KeyLoginAwardIndex, Add(GetLoginAwardIndex(), 1));

    public static int GetLoginAwardIndex() => ReadInt(KeyLoginAwardIndex);

    public static void SetLaunchTimes() => Write(KeyLaunchTimes, Add(GetLaunchTimes(), 1));

    public static int GetLaunchTimes() => ReadInt(KeyLaunchTimes);

    // ---- counters ----

    public static void AddTotalPlayTimes() => Write(KeyTotalPlayTimes, Add(GetTotalPlayTimes(), 1));

    public static int GetTotalPlayTimes() => ReadInt(KeyTotalPlayTimes);

    /// <summary>Resets the count of full clears of the level list (true) or counts one more (false).</summary>
    public static void SetLevelClearTimes(bool clear) => Write(KeyLevelClearTimes, clear ? 0 : Add(GetLevelClearTimes(), 1));

    public static int GetLevelClearTimes() => ReadInt(KeyLevelClearTimes);

    public static void AddMTBackgroundPlay(bool reset) => Write(KeyBackgroundPlay, reset ? 0 : Add(GetMTBackgroundPlay(), 1));

    public static int GetMTBackgroundPlay() => ReadInt(KeyBackgroundPlay);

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

    public static int GetLevelIndex() => ReadInt(KeyLevelIndex);

    public static void SetLevelLastPlay(int index) => Write(KeyLevelLastPlay, index);

    public static int GetLevelLastPlay() => ReadInt(KeyLevelLastPlay);

    public static void SetLevelData(string json)
    {
        Write(KeyLevelData, json ?? "");
    }

    public static string GetLevelData() => ReadString(KeyLevelData, "");

    // ---- miscellaneous ----

    public static void SetOwnKey(int num) => Write(KeyOwnKey, Math.Min(num, MaxOwnKey));

    public static int GetOwnKey() => ReadInt(KeyOwnKey);

    public static void SetTurntablePlayed(int turned) => Write(KeyTurntablePlayed, turned);

    public static bool GetTurntablePlayed() => ReadInt(KeyTurntablePlayed) == 1;

    /// <summary>Stores <paramref name="version"/>, or one more than the stored version when none is given.</summary>
    public static void SetDataVersion(int? version = null) => Write(KeyDataVersion, version ?? Add(GetDataVersion(), 1));

    public static int GetDataVersion() => ReadInt(KeyDataVersion);

    // ---- helpers ----

    /// <summary>A calendar day as the profile writes it: "{0}-{1}-{2}" with no leading zeros (2024-3-7).</summary>
    public static string DateString(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);

    /// <summary>Reads a profile date; anything but three whole numbers making a real date reads as 1970-1-1, reported once per key.</summary>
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
            Report(key, $"holds '{text}', not a date: read as {DefaultDate}");
        return new DateTime(1970, 1, 1);
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the limits of an int instead of wrapping.</summary>
    internal static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// An integer key of the profile; <paramref name="fallback"/> when absent or when the key holds another
    /// type of value (reported once). Only a read that came back as the fallback pays for the check.
    /// </summary>
    internal static int ReadInt(string key, int fallback = 0)
    {
        var value = Prefs.GetInt(key, fallback);
        if (value == fallback && Prefs.HasKey(key) && HoldsOtherThanInt(key, out var held))
            Report(key, $"holds {held}, not a whole number: read as {fallback.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    /// <summary>A text key of the profile; <paramref name="fallback"/> when absent or holding a number (reported once).</summary>
    internal static string ReadString(string key, string fallback = "")
    {
        var value = Prefs.GetString(key, fallback);
        if (ReferenceEquals(value, fallback) && Prefs.HasKey(key) && ReferenceEquals(Prefs.GetString(key, s_notText), s_notText))
            Report(key, $"holds a number, not text: read as '{fallback}'");
        return value;
    }

    /// <summary>Logs one warning for a key whose stored value cannot be used; later faults of the key stay quiet.</summary>
    internal static void Report(string key, string problem)
    {
        if (State.ReportedKeys.Add(key))
            Log.Warning($"Profile key \"{key}\" {problem}");
    }

    // A text no store holds by chance: tells "absent or not text" apart from a stored value equal to the default.
    private static readonly string s_notText = new('\u0001', 1);

    private static bool HoldsOtherThanInt(string key, out string held)
    {
        // Probing the other types never logs: the store answers a type mismatch with the default.
        var text = Prefs.GetString(key, s_notText);
        if (!ReferenceEquals(text, s_notText))
        {
            held = $"the text '{text}'";
            return true;
        }
        var number = Prefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(number))
        {
            held = $"the fraction {number.ToString("R", CultureInfo.InvariantCulture)}";
            return true;
        }
        held = "";
        return false;
    }

    private static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
        State.ReportedKeys.Remove(key);
    }

    private static void Write(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
        State.ReportedKeys.Remove(key);
    }
}
