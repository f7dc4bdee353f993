/*
 * Builds an animation reference from a small JSON object. Load checks the keys and value types
 * first, then loads the skeleton through the resource manager, and last looks the animation up in
 * it. Each check that fails here throws a ContentException with the display name and the JSON path
 * of the bad value.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Skeletons;

/// <summary>Reads ".animref" files (format on <see cref="AnimationReferenceAsset"/>).</summary>
internal sealed class AnimationReferenceLoader : IAssetLoader
{
    public string Extension => AnimationReferenceAsset.FileExtension;

    public Type AssetType => typeof(AnimationReferenceAsset);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        // The elements read below belong to this document, so it must stay undisposed until the
        // last GetString call.
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "expected { \"skeleton\": ..., \"animation\": ... }");
        foreach (var p in root.EnumerateObject())
        {
            // Refusing other keys reports a misspelt "animaton" under its own name, before the
            // check for a missing "animation" runs.
            if (p.Name is not ("skeleton" or "animation"))
                throw new ContentException(display, "$." + p.Name, "unknown key; an animation reference has \"skeleton\" and \"animation\"");
        }
        if (!root.TryGetProperty("skeleton", out var s) || s.ValueKind != JsonValueKind.String || s.GetString()!.Length == 0)
            throw new ContentException(display, "$.skeleton", "expected the skeleton's resource path");
        if (!root.TryGetProperty("animation", out var a) || a.ValueKind != JsonValueKind.String || a.GetString()!.Length == 0)
            throw new ContentException(display, "$.animation", "expected an animation name");
        // The animation name can only be checked against a loaded skeleton, so this comes before
        // the lookup.
        var data = (SkeletonData)resources.LoadReferenced(s.GetString()!, typeof(SkeletonData), display, "$.skeleton");
        var name = a.GetString()!;
        var clip = data.FindAnimation(name)
            ?? throw new ContentException(display, "$.animation", $"'{s.GetString()}' has no animation '{name}' (it has {string.Join(", ", data.Animations.Select(x => x.Name))})");
        return new AnimationReferenceAsset(data, clip);
    }
}
