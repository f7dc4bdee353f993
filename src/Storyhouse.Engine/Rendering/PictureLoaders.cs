using System.Runtime.CompilerServices;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Pictures (".svg", ".png") load as textures, and as whole-picture sprites with a centred pivot unless a
/// ".sprite" sidecar beside them says otherwise; ".atlas" files pack pictures into a <see cref="TextureAtlas"/>.
/// </summary>
internal static class PictureLoaders
{
    [ModuleInitializer]
    internal static void Register()
    {
        // The sidecar loader comes first: a sprite with a sidecar must not load as the plain picture.
        AssetLoaders.RegisterDefault(() => new SpriteSidecarLoader());
        AssetLoaders.RegisterDefault(() => new AtlasLoader());
        foreach (var ext in new[] { ".svg", ".png" })
        {
            var e = ext;
            AssetLoaders.RegisterDefault(() => new TextureLoader(e));
            AssetLoaders.RegisterDefault(() => new SpriteLoader(e));
        }
    }

    private sealed class TextureLoader(string extension) : IAssetLoader
    {
        public string Extension => extension;

        public Type AssetType => typeof(Texture2D);

        public Asset Load(string file, string resourcePath, ResourceManager resources)
        {
            try
            {
                var cache = resources.Context.Options.PictureCache;
                return new Texture2D(cache is null ? PictureDecoder.Decode(file) : cache.Decode(file));
            }
            catch (PictureException e)
            {
                throw new ContentException(resources.Relative(file), "$", e.Problem, e);
            }
        }
    }

    private sealed class SpriteLoader(string extension) : IAssetLoader
    {
        public string Extension => extension;

        public Type AssetType => typeof(Sprite);

        public Asset Load(string file, string resourcePath, ResourceManager resources)
        {
            var texture = resources.Load<Texture2D>(resourcePath)
                ?? throw new ContentException(resources.Relative(file), "$", "the picture could not be loaded");
            return new Sprite(texture);
        }
    }
}
