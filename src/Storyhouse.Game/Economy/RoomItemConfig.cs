using Storyhouse.Engine.Content;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;

namespace Storyhouse.Game.Economy;

/// <summary>One furniture item (or pet); its key is its name.</summary>
public sealed class RoomItemConfig : DataAsset
{
    /// <summary>How an item is obtained.</summary>
    public enum ItemType
    {
        /// <summary>Owned from the start (listed in the catalogue's default items).</summary>
        Default = -1,

        /// <summary>Sold on the house screen, for coins or, on its marked card, for a video.</summary>
        Normal = 0,

        /// <summary>Won with a level; the house screen does not offer it.</summary>
        LevelAward = 1,

        /// <summary>Drawn in the random draw and sold in the wardrobe's pet list.</summary>
        Random = 2,

        /// <summary>Shown when a visitor moves into its area, never because it is owned.</summary>
        Visitor = 3,
    }

    /// <summary>Rank within its group: items of a group replace each other, the highest owned rank shows.</summary>
    public int Index;

    public LocalizatoinConfig? Title;

    public LevelConfig? UnlockLevel;

    /// <summary>An item that must be owned first.</summary>
    public RoomItemConfig? UnlockRoomItem;

    public ItemType Type = ItemType.Normal;

    /// <summary>Price in coins.</summary>
    public int Price;

    public string Key => Name;

    /// <summary>The icon's resource path.</summary>
    public string Icon => "Texture/RoomIcon/" + Key;

    /// <summary>
    /// Locked while its unlock level is not completed; otherwise while the item it needs first is not owned.
    /// Bundles do not open items.
    /// </summary>
    public bool IsLocked =>
        UnlockLevel is not null && !RoomDataManager.IsLevelCompleted(UnlockLevel)
        || UnlockRoomItem is not null && !RoomDataManager.Instance.CheckItemOwn(UnlockRoomItem.Key);
}
