using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.Tests.Content;

namespace Storyhouse.Engine.Tests.Skeletons;

/// <summary>
/// A temporary content folder for figures: flat-coloured SVG parts packed into "Parts/Parts_Atlas", skeleton
/// files written from JSON, and a camera so frames draw. Parts are "w x h" pixel rectangles.
/// </summary>
public sealed class SkeletonContent : IDisposable
{
    public const string Atlas = "Parts/Parts_Atlas";

    private readonly ContentFixture _content = new();

    public SkeletonContent(params (string Name, int Width, int Height, string Color)[] parts)
    {
        if (parts.Length == 0)
            parts = [("hand", 20, 20, "#F28B82"), ("arm", 100, 20, "#FFC9A8"), ("blank", 4, 4, "#00000000"), ("tail", 100, 20, "#C68B59")];
        foreach (var (name, w, h, color) in parts)
            WritePicture($"Parts/{name}.svg", w, h, color);
        Write(Atlas + ".atlas", """{ "regions": [ "Parts/" ] }""");
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 9.6f;
    }

    public Storyhouse.Engine.Hosting.HeadlessHost Host => _content.Host;

    public string Root => _content.Root;

    public void Write(string relativePath, string text) => _content.Write(relativePath, text);

    public void WritePicture(string relativePath, int width, int height, string color) =>
        Write(relativePath, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}"><rect width="{width}" height="{height}" fill="{color}"/></svg>""");

    /// <summary>Writes "Figures/{name}.skel" and loads it.</summary>
    public SkeletonData Load(string json, string name = "Test")
    {
        Write($"Figures/{name}.skel", json);
        return Host.Engine.Resources.Load<SkeletonData>($"Figures/{name}")!;
    }

    /// <summary>The fault loading a skeleton file raises.</summary>
    public ContentException LoadFault(string json, string name = "Broken")
    {
        Write($"Figures/{name}.skel", json);
        return Assert.Throws<ContentException>(() => Host.Engine.Resources.Load<SkeletonData>($"Figures/{name}"));
    }

    /// <summary>A figure object playing the data, at the origin.</summary>
    public SkeletonAnimation Figure(SkeletonData data, string name = "Figure")
    {
        var go = new GameObject(name);
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = data;
        return figure;
    }

    public void Dispose() => _content.Dispose();
}
