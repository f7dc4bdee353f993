using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Economy;

/// <summary>
/// The house catalogue, loaded on first use from "Room Setting" and kept for the engine's life: the areas in
/// house order (visitor rooms fill in this order), the items of the random draw and of the house screen, the
/// items owned from the start and the visitors. Locks are asked of each record (<c>IsLocked</c>).
/// </summary>
public sealed class RoomSetting : DataAsset
{
    public const string ResourcePathName = "Room Setting";

    public List<RoomAreaConfig> RoomAreas = [];

    public List<RoomAreaConfig> DefaultAreas = [];

    public List<RoomItemConfig> RandomConfigs = [];

    public List<RoomItemConfig> NormalConfigs = [];

    public List<RoomItemConfig> DefaultItems = [];

    public List<VisitorConfig> VisitorConfigs = [];

    public List<VisitorConfig> VisitorFirstConfigs = [];

    private HashSet<string>? _defaultKeys;

    public static RoomSetting Instance
    {
        get
        {
            var cached = EngineSlot<RoomSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<RoomSetting>(ResourcePathName)
                ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content");
            EngineSlot<RoomSetting>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>True for the key of an item owned from the start.</summary>
    public bool CheckItemDefault(string? key) =>
        key is not null && (_defaultKeys ??= DefaultItems.Where(i => i is not null).Select(i => i.Key).ToHashSet(StringComparer.Ordinal)).Contains(key);

    /// <summary>True when every unlocked item sold on the house screen is owned.</summary>
    public bool CheckNormalItemOwnAll() => OwnsAllUnlocked(NormalConfigs);

    /// <summary>True when every unlocked item of the random draw is owned.</summary>
    public bool CheckRandomItemOwnAll() => OwnsAllUnlocked(RandomConfigs);

    /// <summary>The visitor whose key is <paramref name="key"/>, or null.</summary>
    public VisitorConfig? GetVisitor(string? key) => VisitorConfigs.FirstOrDefault(v => v is not null && v.Key == key);

    /// <summary>The area whose key is <paramref name="key"/>, or null.</summary>
    public RoomAreaConfig? GetArea(string? key) => RoomAreas.FirstOrDefault(a => a is not null && a.Key == key);

    private static bool OwnsAllUnlocked(List<RoomItemConfig> items)
    {
        var owner = RoomDataManager.Instance;
        foreach (var item in items)
        {
            if (item is not null && !item.IsLocked && !owner.CheckItemOwn(item.Key))
                return false;
        }
        return true;
    }
}
