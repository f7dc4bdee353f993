using Storyhouse.Engine.Content;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.Economy;

/// <summary>One area (room) of the house; its key is its name.</summary>
public sealed class RoomAreaConfig : DataAsset
{
    /// <summary>The items placed in this area.</summary>
    public List<RoomItemConfig> Items = [];

    /// <summary>The level that opens the area, if any.</summary>
    public LevelConfig? UnlockLevel;

    /// <summary>Visitors can live here.</summary>
    public bool IsVisitorRoom;

    public string Key => Name;

    /// <summary>
    /// Locked while its unlock level is not completed, unless a bundle was bought (a bundle opens every area).
    /// Asked anew each time, so a won level or a bundle opens the area at once.
    /// </summary>
    public bool IsLocked => UnlockLevel is not null && !RoomDataManager.IsLevelCompleted(UnlockLevel) && !GameData.GetBuyBundle();
}
