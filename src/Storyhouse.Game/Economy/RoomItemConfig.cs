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
        Default = -1,
        Normal = 0,
        LevelAward = 1,
        Random = 2,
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
}
