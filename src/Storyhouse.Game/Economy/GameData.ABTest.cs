using System.Globalization;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: DEFAULT_AB_VERSION, Version_ABTest, ABGameType, ...

namespace Storyhouse.Game.Economy;

/// <summary>
/// The player's test group of the remote A/B test: whether the player takes part ("ABTest"), the version
/// the record was first made at ("ABInitVersion"), and the group this run plays as, with the
/// configuration version analytics report for it. The group itself is kept per engine, not stored: start-up
/// decides it again at every launch (<see cref="InitABType"/>).
/// </summary>
public static partial class GameData
{
    public const string KeyABTest = "ABTest";
    public const string KeyABInitVersion = "ABInitVersion";

    /// <summary>Set by an outside component when this installation is an upgrade of an older one.</summary>
    public const string KeyMTInstall = "_MT_INSTALL";

    /// <summary>The game's version as a number: "1.2.0" without its points, padded with "0" to four digits (1200).</summary>
    public static int DEFAULT_AB_VERSION { get; } = int.Parse(Common.PaddedVersion(Common.APP_VERSION), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>The group this run plays as.</summary>
    public static GameModeType ABGameType => State.AbGameType;

    /// <summary>The configuration version of the group: <see cref="DEFAULT_AB_VERSION"/> plus the group, as text ("1200", "1201").</summary>
    public static string Version_ABTest => State.VersionAbTest;

    /// <summary>True when the player takes part in the remote test ("ABTest" holds 1).</summary>
    public static bool GetUserABTest() => ReadInt(KeyABTest) == 1;

    public static void SetUserABTest(int value) => Write(KeyABTest, value);

    public static void SetUserABTest(bool takesPart) => SetUserABTest(takesPart ? 1 : 0);

    /// <summary>Notes the current version as the one the test record was made at.</summary>
    public static void SetABInitVersion() => Write(KeyABInitVersion, Common.APP_VERSION);

    /// <summary>The version the test record was made at; the current version when none was stored.</summary>
    public static string GetABInitVersion() => ReadString(KeyABInitVersion, Common.APP_VERSION);

    public static bool HadSetABVersionBefore() => ReadString(KeyABInitVersion, "").Length > 0;

    /// <summary>Non-zero when an outside component marked this installation as an upgrade.</summary>
    public static int GetMTInstall() => ReadInt(KeyMTInstall);

    /// <summary>
    /// Decides the group: <paramref name="forceSetType"/> when given; else, for a player in the remote test,
    /// the old-user group for an installation older than this version (or marked as an upgrade with no
    /// version stored) and the device's split otherwise; else the default group.
    /// </summary>
    public static void InitABType(GameModeType? forceSetType = null)
    {
        var takesPart = GetUserABTest();
        GameModeType mode;
        if (forceSetType is { } forced)
            mode = forced;
        else if (!takesPart)
            mode = GameModeType.Mode_Default;
        else if (GetABInitVersion() != Common.APP_VERSION || (GetMTInstall() != 0 && !HadSetABVersionBefore()))
            mode = GameModeType.Mode_OldUser;
        else
            mode = DeviceSplit();
        SetTestModeABType((int)mode);
        Log.Info("##########AB Test version ========IsOpen: " + (takesPart ? "True" : "False") + "===Version: " + Version_ABTest);
    }

    /// <summary>Plays as group <paramref name="type"/> from now on (the test panel's switch).</summary>
    public static void SetTestModeABType(int type)
    {
        var state = State;
        state.AbGameType = (GameModeType)type;
        state.VersionAbTest = (DEFAULT_AB_VERSION + type).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The group the device's identifier falls in: with two groups, every new player is in the default one.</summary>
    private static GameModeType DeviceSplit()
    {
        var n = DeviceHexTail(DeviceInfo.Current.DeviceUniqueIdentifier);
        var m = Enum.GetValues<GameModeType>().Length - 1;
        Log.Info(m.ToString(CultureInfo.InvariantCulture));
        return m >= 1 && n % m != 0 ? GameModeType.Mode_OldUser : GameModeType.Mode_Default;
    }

    /// <summary>The last six characters of a device identifier read as a hexadecimal number; 0 when they are not one.</summary>
    internal static long DeviceHexTail(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return 0;
        var tail = id.Length > 6 ? id[^6..] : id;
        return long.TryParse(tail, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
