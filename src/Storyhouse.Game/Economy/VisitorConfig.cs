using Storyhouse.Engine.Content;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;

namespace Storyhouse.Game.Economy;

/// <summary>One visitor; its key is its name. Its figure in the house is "Room/Visitor/" + key.</summary>
public sealed class VisitorConfig : DataAsset
{
    public LocalizatoinConfig? VisitorName;

    /// <summary>The visitor's speech line, formatted with {0} = <see cref="Price"/>.</summary>
    public LocalizatoinConfig? Dialog;

    /// <summary>Coins the visitor pays when moving in.</summary>
    public int Price;

    /// <summary>Taking the visitor in needs a rewarded video.</summary>
    public bool IsVideo = true;

    public LevelConfig? UnlockLevel;

    public string Key => Name;

    public string Icon => "Texture/VisitorIcon/" + Key;

    /// <summary>The visitor's figure in the house.</summary>
    public string FigurePath => "Room/Visitor/" + Key;

    /// <summary>Locked while its unlock level is not completed.</summary>
    public bool IsLocked => UnlockLevel is not null && !RoomDataManager.IsLevelCompleted(UnlockLevel);
}
