using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;

/// <summary>A headless host with helpers to build canvases and rectangles in code.</summary>
public abstract class UiScene : IDisposable
{
    protected UiScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(contentRoot: TestContent.None, screenWidth: width, screenHeight: height);
    }

    protected HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle with both anchors at <paramref name="anchor"/> (default the centre).</summary>
    protected static RectTransform MakeRect(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = anchor ?? new Vector2(0.5f);
        rect.AnchorMax = anchor ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    protected static T Add<T>(Component on) where T : Component, new() => on.GameObject.AddComponent<T>();

    /// <summary>A button with an image, centred at a canvas point, counting its clicks.</summary>
    protected static (Button Button, Func<int> Clicks) MakeButton(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rect = MakeRect(name, parent, position, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>The screen point of a canvas point on the default 1080 x 1920 overlay (the centre is 540, 960).</summary>
    protected static Vector2 Screen(float x, float y) => new(540f + x, 960f + y);
}
