using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

#pragma warning disable IDE1006 // the catalogue's names: Turntable_Coin, BonusGacha_First, ...

namespace Storyhouse.Game.Economy;

/// <summary>
/// The reward tables of the meta game, loaded on first use from "Award Setting" and kept for the process:
/// prize wheel, daily login list, key chest, bonus draws and shop draws. Entries are written in place in
/// the file (each with its "name") or name <see cref="AwardConfig"/> assets by path; the draws over a table
/// are <see cref="Core.TUtility"/>'s.
/// </summary>
public sealed class AwardSetting : DataAsset, ISubAssetContainer
{
    public const string ResourcePathName = "Award Setting";

    public List<AwardConfig> Turntable_Coin = [];
    public List<AwardConfig> Turntable_Skin = [];
    /// <summary>Daily login rewards in day order.</summary>
    public List<AwardConfig> LoginAward = [];
    /// <summary>Given instead of a login skin the player owns already.</summary>
    public AwardConfig? LoginSkinReplace;
    public List<AwardConfig> Key_Coin = [];
    public List<AwardConfig> Key_Diamond = [];
    public List<AwardConfig> Key_Equip = [];
    public List<AwardConfig> BonusGacha_Coin = [];
    public List<AwardConfig> BonusGacha_Diamond = [];
    public List<AwardConfig> BonusGacha_Equip = [];
    /// <summary>The fixed prize of the first bonus draw.</summary>
    public AwardConfig? BonusGacha_First;
    public List<AwardConfig> BonusBuy_Buy = [];
    public List<AwardConfig> BonusBuy_Video = [];
    public List<AwardConfig> Shop_GachaFree = [];
    public List<AwardConfig> Shop_GachaDiamond = [];

    /// <summary>The current engine's tables.</summary>
    public static AwardSetting Instance
    {
        get
        {
            var cached = EngineSlot<AwardSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<AwardSetting>(ResourcePathName)
                ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content");
            EngineSlot<AwardSetting>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>Every reward written in the file, for loading by "Award Setting#name".</summary>
    public IEnumerable<DataAsset> SubAssets =>
        new[] { Turntable_Coin, Turntable_Skin, LoginAward, Key_Coin, Key_Diamond, Key_Equip, BonusGacha_Coin, BonusGacha_Diamond,
                BonusGacha_Equip, BonusBuy_Buy, BonusBuy_Video, Shop_GachaFree, Shop_GachaDiamond }
            .SelectMany(table => table)
            .Concat(new[] { LoginSkinReplace, BonusGacha_First }.OfType<AwardConfig>());

    /// <summary>The first prize-wheel skin prize whose skin has this key; null when none has.</summary>
    public AwardConfig? FindAwardSkin(string? key) =>
        Turntable_Skin.FirstOrDefault(award => award?.Skin is { } skin && skin.Key == key);
}
