using Storyhouse.Engine.Content;
using Storyhouse.Game.Localization;

namespace Storyhouse.Game.Economy;

/// <summary>One outfit of the heroine; its key is its name. Its atlas is "Skin/" + key + "_Atlas".</summary>
public sealed class SkinConfig : DataAsset
{
    /// <summary>Position on the skin screen (ascending).</summary>
    public int IndexUI;

    /// <summary>The display name. It hides the record's own name, which is <see cref="Key"/>.</summary>
    public new LocalizatoinConfig? Name;

    /// <summary>Price in coins.</summary>
    public int Price;

    /// <summary>Obtained by watching a rewarded video instead of paying.</summary>
    public bool IsVideoGet;

    public string Key => base.Name;

    /// <summary>The icon's resource path.</summary>
    public string Icon => "Texture/SkinIcon/" + Key;

    /// <summary>The skeleton atlas that dresses the heroine in this skin.</summary>
    public string AtlasPath => "Skin/" + Key + "_Atlas";
}
