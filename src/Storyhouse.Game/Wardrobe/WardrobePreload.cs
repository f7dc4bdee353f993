using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// Keeps what the wardrobe and every level need of the heroine ready for the whole run: her figure, the
/// atlas of the outfit she wears (swapped when she changes) and the outfits' card pictures. Each scene load
/// releases the resources nothing holds; without this the wardrobe would rasterise them all again each
/// time it opens. It sits beside the skin manager on the start-up scene's persistent object and loads them
/// one a frame from its first frame on (during the launch screen), so no single frame pays for all of them.
/// </summary>
public sealed class WardrobePreload : Behaviour
{
    public const string HeroinePath = "Figures/Heroine/Heroine";

    // Held here so the resource cache sees them in use.
    private readonly List<Asset> _kept = [];
    private TextureAtlas? _worn;
    private SkinManager? _skins;

    /// <summary>True once everything is loaded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The resources held now.</summary>
    public IReadOnlyList<Asset> Kept => _kept;

    protected override void Start()
    {
        _skins = GetComponent<SkinManager>() ?? SkinManager.Instance;
        if (_skins is not null)
            _skins.OnUseSkinChange += KeepWorn;
        StartSequence(LoadAll());
    }

    protected override void OnDestroy()
    {
        if (_skins is not null)
            _skins.OnUseSkinChange -= KeepWorn;
    }

    private IEnumerator LoadAll()
    {
        yield return null;
        Keep(Engine.Resources.Load<SkeletonData>(HeroinePath));
        yield return null;
        KeepWorn();
        SkinSetting? catalogue = null;
        try
        {
            catalogue = SkinSetting.Instance;
        }
        catch (InvalidOperationException)
        {
            // No catalogue in this content: nothing more to keep.
        }
        foreach (var skin in catalogue?.Skins ?? [])
        {
            if (skin is null || !Engine.Resources.Exists(skin.Icon, typeof(Texture2D)))
                continue;
            yield return null;
            Keep(Engine.Resources.Load<Texture2D>(skin.Icon));
        }
        IsReady = true;
    }

    private void KeepWorn()
    {
        if (_skins is null || _skins.UseSkin.Length == 0)
            return;
        var path = "Skin/" + _skins.UseSkin + "_Atlas";
        if (!Engine.Resources.Exists(path, typeof(TextureAtlas)))
            return;
        var atlas = Engine.Resources.Load<TextureAtlas>(path);
        if (ReferenceEquals(atlas, _worn))
            return;
        if (_worn is not null)
            _kept.Remove(_worn);
        _worn = atlas;
        Keep(atlas);
    }

    private void Keep(Asset? asset)
    {
        if (asset is not null && !_kept.Contains(asset))
            _kept.Add(asset);
    }
}
