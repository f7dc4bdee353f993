using Storyhouse.Engine.Content;

#pragma warning disable IDE1006 // the stored record's names: List_Data, List_BonusLevel

namespace Storyhouse.Game.Flow;

/// <summary>
/// The stored level statistics (profile key "LevelData"): every level's <see cref="LevelData"/> and the
/// bonus levels played. In memory the statistics live in a map by level index; <see cref="List_Data"/> is
/// rebuilt from it just before writing, and the map from the list just after reading (a later entry with
/// the same key replaces an earlier one).
/// </summary>
public sealed class PlayerLevelData : ISerializationCallbackReceiver
{
    public List<LevelData> List_Data = [];

    /// <summary>Keys of the bonus levels played, in the order played.</summary>
    public List<string> List_BonusLevel = [];

    private readonly Dictionary<int, LevelData> _byKey = [];

    /// <summary>The statistics of a level, or null when it has none.</summary>
    public LevelData? Get(int key) => _byKey.GetValueOrDefault(key);

    /// <summary>The statistics of a level, made empty when it has none.</summary>
    public LevelData GetOrAdd(int key)
    {
        if (!_byKey.TryGetValue(key, out var data))
            _byKey[key] = data = new LevelData { Key = key };
        return data;
    }

    public int Count => _byKey.Count;

    public void OnBeforeSerialize()
    {
        List_Data.Clear();
        List_Data.AddRange(_byKey.Values);
    }

    public void OnAfterDeserialize()
    {
        _byKey.Clear();
        foreach (var data in List_Data)
        {
            if (data is not null)
                _byKey[data.Key] = data;
        }
        List_BonusLevel.RemoveAll(key => key is null);
    }
}
