using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Serialization;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Flow;

/// <summary>
/// Keeps the player's per-level statistics (how often a level was played, and the plays, revives and hints
/// it took until its first clear) and the bonus levels played, as one JSON record in the profile
/// ("LevelData"). One instance lives on a persistent object for the whole run; it loads the record when it
/// is made and every counting operation saves it at once (marking a level cleared is kept in memory until
/// the next save). A stored record that cannot be read is kept aside under "LevelData.damaged", logged, and
/// the statistics start empty, so nothing the player had is overwritten.
/// </summary>
public sealed class LevelDataManager : Behaviour
{
    public const string DamagedKey = GameData.KeyLevelData + ".damaged";

    private PlayerLevelData? _data;

    /// <summary>The live manager, made on first use when the start-up scene has not placed one.</summary>
    public static LevelDataManager Instance => PersistentManager.LiveOrNew<LevelDataManager>();

    /// <summary>The record, loaded on first need.</summary>
    public PlayerLevelData Data => _data ??= Load();

    /// <summary>Counts a play; while the level is not cleared, also a play towards its first clear.</summary>
    public void AddPlayTimes(int key)
    {
        var data = Data.GetOrAdd(key);
        data.TotalTimes++;
        if (!data.IsClear)
            data.FirstClearTimes++;
        Save();
    }

    /// <summary>Counts a revive towards the first clear; nothing (and no save) once the level is cleared.</summary>
    public void AddReviveTimes(int key)
    {
        var data = Data.GetOrAdd(key);
        if (data.IsClear)
            return;
        data.FirstClearReviveTimes++;
        Save();
    }

    /// <summary>Counts a hint towards the first clear; nothing (and no save) once the level is cleared.</summary>
    public void AddHintTimes(int key)
    {
        var data = Data.GetOrAdd(key);
        if (data.IsClear)
            return;
        data.FirstClearHintTimes++;
        Save();
    }

    /// <summary>Marks a counted level cleared, in memory (written with the next save); a level never counted stays without a record.</summary>
    public void SetLevelClear(int key)
    {
        if (Data.Get(key) is { } data)
            data.IsClear = true;
    }

    public int GetTotalTimes(int key) => Data.Get(key)?.TotalTimes ?? 0;

    /// <summary>The plays until the first clear, or 0 before the level is cleared.</summary>
    public int GetFirstClearTimes(int key) => Data.Get(key) is { IsClear: true } d ? d.FirstClearTimes : 0;

    public int GetFirstClearReviveTimes(int key) => Data.Get(key) is { IsClear: true } d ? d.FirstClearReviveTimes : 0;

    public int GetFirstClearHintTimes(int key) => Data.Get(key) is { IsClear: true } d ? d.FirstClearHintTimes : 0;

    /// <summary>Notes a bonus level as played; nothing (and no save) when it was noted before.</summary>
    public void AddBonusLevelPlayed(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Data.List_BonusLevel.Contains(key))
            return;
        Data.List_BonusLevel.Add(key);
        Save();
    }

    public bool GetBonusLevelPlayed(string key) => Data.List_BonusLevel.Contains(key);

    /// <summary>Writes the whole record to the profile (flushed).</summary>
    public void Save() => GameData.SetLevelData(JsonUtility.ToJson(Data));

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _data = Load();
    }

    protected override void OnDestroy() => Engine.Slots.Clear(this);

    private static PlayerLevelData Load()
    {
        var json = GameData.GetLevelData();
        if (string.IsNullOrEmpty(json))
            return new PlayerLevelData();
        try
        {
            return JsonUtility.FromJson<PlayerLevelData>(json, "profile key \"" + GameData.KeyLevelData + "\"");
        }
        catch (ContentException e)
        {
            Prefs.SetString(DamagedKey, json);
            Prefs.Save();
            Log.Error($"Level statistics cannot be read ({e.Message}); the record is kept under \"{DamagedKey}\" and the statistics start afresh");
            return new PlayerLevelData();
        }
    }
}
