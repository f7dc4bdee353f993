using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Economy;

/// <summary>The skin catalogue, loaded on first use from "Skin Setting"; <see cref="Skins"/> is the order skins are earned in.</summary>
public sealed class SkinSetting : DataAsset
{
    public const string ResourcePathName = "Skin Setting";

    /// <summary>Owned by every player from the start.</summary>
    public SkinConfig? DefaultSkin;

    public List<SkinConfig> Skins = [];

    public static SkinSetting Instance
    {
        get
        {
            var cached = EngineSlot<SkinSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<SkinSetting>(ResourcePathName)
                ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content");
            EngineSlot<SkinSetting>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>The first skin whose key is <paramref name="key"/>, or null.</summary>
    public SkinConfig? GetSkinData(string? key) => Skins.FirstOrDefault(s => s.Key == key);

    /// <summary>The catalogue position of that skin, or 0 when there is none.</summary>
    public int GetSkinIndex(string? key)
    {
        var i = Skins.FindIndex(s => s.Key == key);
        return i < 0 ? 0 : i;
    }
}
