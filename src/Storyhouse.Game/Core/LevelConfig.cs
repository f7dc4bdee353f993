using Storyhouse.Engine.Content;
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Core;

/// <summary>
/// One level of the catalogue; its name is significant: the level's scene is named after it unless
/// <see cref="ForceSceneName"/> says otherwise. <see cref="Index"/> equals the level's position in the
/// flattened list of <see cref="LevelSetting.Levels"/> (the validator checks it).
/// </summary>
public sealed class LevelConfig : DataAsset
{
    /// <summary>Position in the flattened list; analytics report Index + 1001, the HUD shows Index + 1.</summary>
    public int Index;

    /// <summary>The owning chapter's number (authored; lookups use the chapters' arrays).</summary>
    public int ChapterIndex;

    /// <summary>The level's main puzzle kind: picks the HUD's tip text and icon.</summary>
    public ELevelMode Mode = ELevelMode.Drag;

    /// <summary>Coins paid for a win.</summary>
    public int Money;

    /// <summary>How far a first win advances the skin-progress bar (percent).</summary>
    public int AddSkinProgress;

    /// <summary>A skin a win awards when it is not owned yet.</summary>
    public SkinConfig? LevelSkin;

    /// <summary>The house area the level's follow-up window refers to.</summary>
    public RoomAreaConfig? UnlockAreaConfig;

    /// <summary>Which house window may follow a first win.</summary>
    public ELevelPopWin PopWinType = ELevelPopWin.None;

    /// <summary>Whether the sale-bundle offer may follow a first win.</summary>
    public bool ShowSaleBundle;

    /// <summary>Overrides the scene to load; several records may share one scene.</summary>
    public string ForceSceneName = "";

    /// <summary>The scene to load: <see cref="ForceSceneName"/> when set, else the record's own name.</summary>
    public string SceneName => string.IsNullOrEmpty(ForceSceneName) ? Name : ForceSceneName;
}
