using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Loads a sprite whose picture has a ".sprite" sidecar (format on <see cref="SpriteSidecar"/>): the
/// picture of the same resource path with the sidecar's pivot, border and pixels per unit. It is asked
/// before the plain picture loaders, so "Texture/UI/panel" loads with its sidecar when there is one.
/// </summary>
internal sealed class SpriteSidecarLoader : IAssetLoader
{
    public string Extension => SpriteSidecar.Extension;

    public Type AssetType => typeof(Sprite);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var sidecar = ReadRoot(doc.RootElement, display);
        var texture = resources.Load<Texture2D>(resourcePath)
            ?? throw new ContentException(display, "$", $"no picture '{resourcePath}' (.svg or .png) beside the sidecar");
        return sidecar.Create(texture, new RectInt(0, 0, texture.Width, texture.Height), 1f, "$", new ReadContext { File = display });
    }

    internal static SpriteSidecar ReadRoot(JsonElement root, string display)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "a sprite sidecar is an object with \"pivot\", \"border\" and \"pixelsPerUnit\"");
        foreach (var p in root.EnumerateObject())
        {
            if (Array.IndexOf(SpriteSidecar.Keys, p.Name) < 0)
                throw new ContentException(display, "$." + p.Name, $"unknown key; a sprite sidecar has {string.Join(", ", SpriteSidecar.Keys)}");
        }
        return SpriteSidecar.Read(root, "$", new ReadContext { File = display });
    }
}
