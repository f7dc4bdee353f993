/*
 * Builds one canvas in a headless engine, with a long scrolling list and a separate dialogue text,
 * and times different parts of its work. Setup steps the host before measuring, so the benchmarks
 * start from an interface that has already run. The frame, layout and draw-list benchmarks reuse
 * that tree unchanged, while the typewriter one edits only the dialogue and carries its position
 * from call to call in a field.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.UI;

namespace Storyhouse.Bench;

/// <summary>
/// A steady interface frame: a window with a scrolling list of 200 rows (image, label, button) laid out by
/// a vertical group; the frame with the pointer hovering, one layout pass alone, the draw-list build alone,
/// and one typewriter step (relayout and mesh of a dialogue line).
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private HeadlessHost _host = null!;
    private Storyhouse.Engine.UI.Text _dialogue = null!;
    private int _typed;

    [GlobalSetup]
    public void Setup()
    {
        // The temp folder only serves as a content root; nothing is written there, which is why
        // Cleanup deletes nothing.
        _host = new HeadlessHost(Path.GetTempPath());
        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var view = Child("List", canvas.Transform, new Vector2(900f, 1400f));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Child("Content", view.Transform, new Vector2(900f, 100f));
        content.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        // The fitter takes the content's height from its rows, at least 200 x 120 = 24,000 units
        // against a 1,400-unit view, so the initial 100 is only a placeholder.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (var i = 0; i < 200; i++)
        {
            var row = Child("Row" + i, content.Transform, new Vector2(900f, 120f));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 120f;
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>();
            var label = Child("Label", row.Transform, new Vector2(600f, 80f)).GameObject.AddComponent<Storyhouse.Engine.UI.Text>();
            label.FontSize = 36;
            label.Value = $"Room {i}: 客厅沙发 sofa";
        }
        _dialogue = Child("Dialogue", canvas.Transform, new Vector2(800f, 300f)).GameObject.AddComponent<Storyhouse.Engine.UI.Text>();
        _dialogue.FontSize = 40;
        // Rests the pointer, not pressed, over the interface so that frames include hover
        // handling.
        _host.PointerMove(new Vector2(540f, 960f), down: false);
        _host.Step(10);
    }

    /// <summary>
    /// Parents without keeping the world position, so the child's local values stand as they are,
    /// then sets the size.
    /// </summary>
    private static RectTransform Child(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        return rect;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame200Rows() => _host.Engine.RunFrame(1f / 60f);

    [Benchmark]
    public void LayoutOnly()
    {
        var system = _host.Engine.GetSystem<CanvasSystem>();
        foreach (var c in system.Canvases)
            LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform);
    }

    [Benchmark]
    public void RenderOnly() => _host.Engine.GetSystem<Storyhouse.Engine.Rendering.RenderSystem>().BuildFrame();

    [Benchmark]
    public int TypewriterStep()
    {
        const string line = "今天天气很好，我们去公园吧！The sun is out and the birds are singing.";
        // Cycles from 1 to the line's length: at the full length the remainder is 0 and the next
        // step shows one character again, so the slice is never empty.
        _typed = _typed % line.Length + 1;
        _dialogue.Value = line[.._typed];
        _dialogue.Rebuild();
        return _dialogue.Layout.Glyphs.Count;
    }
}
