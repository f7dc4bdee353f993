#pragma warning disable IDE1006 // the sound table names its key field "key", as the design does

namespace Storyhouse.Game.Audio;

/// <summary>
/// One row of the built-in sound table: a sound key ("Common:" + name), the clip name or names
/// (":"-separated, one picked at random per play), and how to play it. The table is built in code on first
/// use and kept for the process; rows are immutable, so every engine in the process shares it.
/// </summary>
public sealed class SoundTemplate
{
    public const string KeyPrefix = "Common:";

    private static readonly object s_gate = new();
    private static volatile bool s_initialized;
    private static Dictionary<string, SoundTemplate> s_templates = [];
    private static SoundTemplate[] s_rows = [];

    private string[]? _names;
    private string[]? _mutexKeys;
    private string[]? _mutexAndStopKeys;

    public string key { get; init; } = "";

    /// <summary>Clip name, or several separated by ":".</summary>
    public string Name { get; init; } = "";

    /// <summary>Start delay in seconds.</summary>
    public float Delay { get; init; }

    public bool IsLoop { get; init; }

    public float Volume { get; init; } = 1f;

    /// <summary>Comma-separated sound keys; while one of them plays, a request for this key is ignored.</summary>
    public string MutexSoundID { get; init; } = "";

    /// <summary>Comma-separated sound keys that are stopped before this key starts.</summary>
    public string MutexAndStopSoundID { get; init; } = "";

    /// <summary>Every row, in the table's order.</summary>
    public static IReadOnlyList<SoundTemplate> All
    {
        get
        {
            EnsureBuilt();
            return s_rows;
        }
    }

    /// <summary>The row of a sound key, or null.</summary>
    public static SoundTemplate? GetTemplate(string key)
    {
        if (key is null)
            return null;
        EnsureBuilt();
        return s_templates.GetValueOrDefault(key);
    }

    /// <summary>The row of a composite key: the parts joined with ":" ("Common", "button" is "Common:button").</summary>
    public static SoundTemplate? GetTemplate(params string[] keys) =>
        keys is null || keys.Length == 0 ? null : GetTemplate(string.Join(":", keys));

    // Split once per row; the rows never change.
    internal string[] NameParts => _names ??= Name is null ? [] : Name.Split(':');

    internal string[] MutexKeys => _mutexKeys ??= SplitKeys(MutexSoundID);

    internal string[] MutexAndStopKeys => _mutexAndStopKeys ??= SplitKeys(MutexAndStopSoundID);

    public override string ToString() => $"{key} -> {Name}";

    private static string[] SplitKeys(string? keys) =>
        string.IsNullOrEmpty(keys) ? [] : keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void EnsureBuilt()
    {
        if (s_initialized)
            return;
        lock (s_gate)
        {
            if (s_initialized)
                return;
            var rows = Build();
            var map = new Dictionary<string, SoundTemplate>(rows.Length, StringComparer.Ordinal);
            foreach (var row in rows)
                map[row.key] = row;
            s_rows = rows;
            s_templates = map;
            s_initialized = true;
        }
    }

    // The table's keys in order, without the "Common:" prefix.
    private static readonly string[] s_names =
    [
        "button", "BG", "win", "fail", "close", "girlcry", "vomit", "scream", "MC_run", "MC_surprise",
        "exclamation", "gun", "MC_think", "pen", "glasses", "scan", "scan2", "correct", "motor_on", "motor_run",
        "jeep", "erase", "friction", "MC_yeah", "crash", "pan", "cat", "drop", "grounddoor", "MC_scream",
        "dropin", "swim", "water", "door", "electric", "dogbite", "gold", "lock", "projection", "MC_walk",
        "button2", "sweep", "clock", "wooddoor", "shower", "smile", "Fatcrash", "soul", "falldown", "helicopter",
        "sand", "torch", "fire", "stonedoor", "knife", "boom", "pad", "roller", "hook_roll", "hook_knock",
        "love", "goldfly", "get", "reward", "fireworks", "beach_walk", "beach_run", "001_droplight", "001_flowers", "001_handclap",
        "001_dizzy", "002_Clocks", "003_door", "004_kneeling", "004_hit", "005_cloth", "006_brake", "006_bump", "007_bird_01", "007_bird_02",
        "008_camera", "008_drop", "009_sit", "009_amplification", "009_water", "010_footstep", "011_hit", "011_door", "012_gate", "013_light",
        "013_aperture", "014_phone", "015_button", "015_trap", "016_bell", "016_door", "017_door", "018_move", "020_draw", "022_whoosh",
        "022_eat", "023_eat", "023_wipe", "023_hungry", "023_wrong", "024_open", "024_close", "024_hood", "024_smoking", "024_bullet",
        "027_sand", "027_throw", "028_night", "028_bar", "028_door", "029_drink", "060_bubble", "060_bg", "060_fork", "060_miss",
        "060_handclap", "062_drill", "062_fire", "063_smashing", "063_miss", "065_suck", "065_fish", "066_pull", "066_splash", "067_rain",
        "068_grow", "069_tree", "069_fly", "071_shark", "071_stone", "073_sunny", "073_tree", "074_tiger", "074_spear", "075_cloth",
        "079_spear", "083_spear", "083_knife", "083_miss", "084_ship", "085_cloth", "086_die", "086_car", "086_car01", "087_map",
        "088_door", "088_glass", "088_alarm", "089_chainsaw", "089_knife", "089_towel", "090_cans", "090_knife1", "091_alarm", "093_car",
        "093_billboard", "094_gun", "096_sprinkle", "096_fly", "099_key", "099_door", "0101_dress", "0104_wall", "0116_electricity", "0119_tear",
        "0133_stonedoor", "0133_stoneorgan", "0136_fire", "0140_footstep", "0145_stoneball", "0149_jump",
    ];

    private static readonly HashSet<string> s_looping = new(StringComparer.Ordinal)
    {
        "BG", "MC_run", "scan", "motor_run", "jeep", "water", "MC_walk", "sweep", "helicopter", "hook_roll",
        "beach_walk", "beach_run", "028_night", "067_rain", "0133_stoneorgan",
    };

    private static readonly Dictionary<string, float> s_volumes = new(StringComparer.Ordinal)
    {
        ["close"] = 0.5f,
        ["scan"] = 0.2f,
        ["erase"] = 0.3f,
        ["cat"] = 0.5f,
        ["lock"] = 0.5f,
        ["button2"] = 0.6f,
        ["pad"] = 0.5f,
        ["love"] = 0.6f,
        ["goldfly"] = 0.3f,
        ["004_kneeling"] = 0.8f,
    };

    // Exclusions as the table has them; four name keys that are not in the table (they never block).
    private static readonly Dictionary<string, string> s_mutex = new(StringComparer.Ordinal)
    {
        ["erase"] = "Common:erase",
        ["sand"] = "Common:sand",
        ["stonedoor"] = "Common:stonedoor",
        ["roller"] = "Common:roller",
        ["goldfly"] = "Common:goldfly",
        ["get"] = "Common:get",
        ["001_droplight"] = "Common:droplight_01",
        ["001_dizzy"] = "Common:dizzy",
        ["020_draw"] = "Common:draw_20",
        ["023_wipe"] = "Common:wipe_23",
    };

    private static readonly Dictionary<string, string> s_clipNames = new(StringComparer.Ordinal)
    {
        ["023_wipe"] = "020_draw",
        ["011_door"] = "wooddoor",
        ["015_trap"] = "012_gate",
        ["017_door"] = "003_door",
        ["074_spear"] = "083_spear",
        ["075_cloth"] = "005_cloth",
        ["083_miss"] = "063_miss",
        ["085_cloth"] = "005_cloth",
        ["089_chainsaw"] = "090_chainsaw",
        ["089_knife"] = "090_knife",
        ["089_towel"] = "090_towel",
    };

    private static SoundTemplate[] Build()
    {
        var rows = new SoundTemplate[s_names.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var name = s_names[i];
            rows[i] = new SoundTemplate
            {
                key = KeyPrefix + name,
                Name = s_clipNames.GetValueOrDefault(name, name),
                IsLoop = s_looping.Contains(name),
                Volume = s_volumes.GetValueOrDefault(name, 1f),
                MutexSoundID = s_mutex.GetValueOrDefault(name, ""),
            };
        }
        return rows;
    }
}
