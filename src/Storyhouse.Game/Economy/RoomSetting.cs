using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Economy;

/// <summary>The house catalogue, loaded on first use from "Room Setting"; visitor rooms fill in <see cref="RoomAreas"/> order.</summary>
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
        key is not null && (_defaultKeys ??= DefaultItems.Select(i => i.Key).ToHashSet(StringComparer.Ordinal)).Contains(key);
}
