using System.Globalization;
using Storyhouse.Game.Economy;

namespace Storyhouse.StoreKill;

/// <summary>
/// The skin record writer's n-th change, a pure function of the seed and n (as <see cref="StoreOperation"/>
/// is): give a skin, wear one, add progress, or move the search index, each through the game's
/// <see cref="SkinManager"/>, so every one is the game's own single write of the whole record.
/// </summary>
public readonly record struct SkinOperation(SkinOperationKind Kind, int Skin, int Amount)
{
    public static SkinOperation For(ulong seed, long index)
    {
        var r = Mix(seed ^ ((ulong)index * 0x9E3779B97F4A7C15UL));
        var skin = (int)((r >> 8) % 16);
        var amount = (int)((r >> 16) % 90) - 30;
        return ((r >> 40) % 4) switch
        {
            0 => new(SkinOperationKind.AddSkin, skin, 0),
            1 => new(SkinOperationKind.SetUseSkin, skin, 0),
            2 => new(SkinOperationKind.AddProgress, 0, amount),
            _ => new(SkinOperationKind.SetShowSkinIndex, 0, amount / 4),
        };
    }

    public void ApplyTo(SkinManager skins)
    {
        var catalogue = SkinSetting.Instance.Skins;
        var key = catalogue[Skin % catalogue.Count].Key;
        switch (Kind)
        {
            case SkinOperationKind.AddSkin:
                skins.AddSkin(key);
                break;
            case SkinOperationKind.SetUseSkin:
                skins.SetUseSkin(key);
                break;
            case SkinOperationKind.AddProgress:
                skins.AddProgress(Amount);
                break;
            case SkinOperationKind.SetShowSkinIndex:
                skins.SetShowSkinIndex(Amount);
                break;
        }
    }

    public override string ToString() => Kind switch
    {
        SkinOperationKind.AddProgress or SkinOperationKind.SetShowSkinIndex => $"{Kind} {Amount.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Kind} skin {Skin.ToString(CultureInfo.InvariantCulture)}",
    };

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
