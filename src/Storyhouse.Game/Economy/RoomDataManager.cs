using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Serialization;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.Economy;

/// <summary>
/// Keeps what the player owns in the house (the items bought or won, the visitors living there) as one
/// JSON record in the profile, "PlayerRoomData", and answers where a new visitor moves in and whether the
/// house is full. One instance lives on a persistent object for the whole run; it loads the record when it
/// is made, and every change is one durable write of the whole record, so a kill at any moment leaves
/// either the record before or the record after that change. Ownership only grows.
/// <para>
/// A stored record that cannot be read is copied aside under a dated key first (<see cref="DamagedRecord"/>),
/// logged, and the player goes on with what could be read out of it (the items and visitors before the
/// damage); nothing the player had is deleted or replaced by an empty record.
/// </para>
/// </summary>
public sealed class RoomDataManager : Behaviour
{
    public const string RecordKey = "PlayerRoomData";

    /// <summary>How many visitors one visitor room holds.</summary>
    public const int MaxVisitorsPerRoom = 4;

    private RoomData? _data;

    /// <summary>The live manager, made on first use when the start-up scene has not placed one.</summary>
    public static RoomDataManager Instance => PersistentManager.LiveOrNew<RoomDataManager>();

    /// <summary>The record, loaded on first need.</summary>
    public RoomData Data => _data ??= Load();

    /// <summary>A level counts as completed once the level cursor ("LevelIndex") has moved past it.</summary>
    public static bool IsLevelCompleted(LevelConfig level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.Index < GameData.GetLevelIndex();
    }

    /// <summary>True for an item bought or won, and for every default item.</summary>
    public bool CheckItemOwn(string? key) =>
        key is not null && (Data.OwnItem.Contains(key) || RoomSetting.Instance.CheckItemDefault(key));

    /// <summary>Adds an item to the house and saves; nothing (and no save) when it is listed already.</summary>
    public void AddItem(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (Data.OwnItem.Contains(key))
            return;
        Data.OwnItem.Add(key);
        Save();
    }

    /// <summary>True when the visitor lives in the house.</summary>
    public bool CheckVisitorOwn(string? key) => key is not null && Data.Visitors.ContainsKey(key);

    /// <summary>True when the house holds at least <see cref="MaxVisitorsPerRoom"/> visitors per unlocked visitor room.</summary>
    public bool CheckVisitorFull() => Data.Visitors.Count >= MaxVisitorsPerRoom * UnlockedVisitorRooms().Count();

    /// <summary>True when some visitor of the catalogue is neither living here nor locked.</summary>
    public bool CheckVisitorGet() =>
        RoomSetting.Instance.VisitorConfigs.Any(v => v is not null && !CheckVisitorOwn(v.Key) && !v.IsLocked);

    /// <summary>
    /// Moves a visitor into the first unlocked visitor room (in house order) with a free place and saves.
    /// Returns that room's key; the empty string, with nothing saved, when the visitor lives here already,
    /// the house is full, or no unlocked visitor room has a free place.
    /// </summary>
    public string AddVisitor(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (CheckVisitorOwn(key) || CheckVisitorFull())
            return "";
        foreach (var area in UnlockedVisitorRooms())
        {
            if (GetRoomVisitor(area.Key).Count >= MaxVisitorsPerRoom)
                continue;
            Data.SetVisitor(new VisitorData { Key = key, RoomKey = area.Key });
            Save();
            return area.Key;
        }
        // The capacity test counts visitors in rooms that are no longer unlocked visitor rooms.
        Log.Warning($"RoomDataManager: no unlocked visitor room has a free place for \"{key}\"; the visitor stays out");
        return "";
    }

    /// <summary>A visitor living in the house, drawn uniformly; the empty string when there is none.</summary>
    public string GetRandomVisitor()
    {
        var count = Data.Visitors.Count;
        return count == 0 ? "" : Data.VisitorList.ElementAt(Engine.Random.Range(0, count)).Key;
    }

    /// <summary>The keys of the visitors living in area <paramref name="room"/>, in the order they moved in.</summary>
    public List<string> GetRoomVisitor(string? room) =>
        Data.VisitorList.Where(v => v.RoomKey == room).Select(v => v.Key).ToList();

    /// <summary>Writes the whole record to the profile; the write is durable when it returns.</summary>
    public void Save()
    {
        Prefs.SetString(RecordKey, JsonUtility.ToJson(Data));
        Prefs.Save();
    }

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
            return;
        _data ??= Load();
    }

    protected override void OnDestroy()
    {
        if (EngineSlot<RoomDataManager>.Value == this)
            Engine.Slots.Clear(this);
    }

    private static IEnumerable<RoomAreaConfig> UnlockedVisitorRooms() =>
        RoomSetting.Instance.RoomAreas.Where(a => a is not null && a.IsVisitorRoom && !a.IsLocked);

    private RoomData Load()
    {
        var text = DamagedRecord.Read(RecordKey, out var isText);
        if (text is null || isText && text.Length == 0)
            return new RoomData();
        string problem;
        RoomData data;
        if (!isText)
        {
            problem = "it holds a number, not a record";
            data = new RoomData();
        }
        else
        {
            try
            {
                data = JsonUtility.FromJson<RoomData>(text, $"profile key \"{RecordKey}\"");
                if (data.DroppedEntries == 0)
                    return data;
                problem = $"{data.DroppedEntries} of its entries have no key";
            }
            catch (ContentException e)
            {
                problem = e.Message;
                data = RoomDataSalvage.Salvage(text);
            }
        }
        var aside = DamagedRecord.MoveAside(RecordKey, text);
        Log.Error($"RoomDataManager: the house record \"{RecordKey}\" cannot be read whole ({problem}); it is kept under \"{aside}\" "
            + $"and the house goes on with the {data.OwnItem.Count} items and {data.Visitors.Count} visitors read from it");
        _data = data;
        Save();
        return data;
    }
}
