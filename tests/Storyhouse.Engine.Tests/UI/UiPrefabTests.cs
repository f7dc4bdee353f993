/*
 * Loads user interface prefabs and font files from written content and checks the live objects
 * they produce. A test writes its files through the content fixture, loads them through the
 * engine's resources, instantiates the window under a root canvas and steps a frame before reading
 * the layout. The shared Window text names its font by resource path and its graphics and groups
 * by object name, so these tests also cover how such references are resolved. Broken font files
 * are expected to fail at loading.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Tests.Content;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;


public sealed class UiPrefabTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each one gets its own content
    /// and host, released in Dispose.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Tests depend on the numbers and names in this text: the title's corner, the tap point on Ok,
    /// the sorting order of 50 and the paths such as Tabs/A. The title gives its place as a plain
    /// position and the Ok button as AnchoredPosition, so both spellings are covered.
    /// </summary>
    private const string Window = """
        {
          "name": "Window",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "Canvas", "OverrideSorting": true, "SortingOrder": 50 },
            { "type": "CanvasGroup" }
          ],
          "children": [
            { "name": "Title", "position": [0, -60],
              "components": [
                { "type": "RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "SizeDelta": [600, 80] },
                { "type": "Text", "Value": "标题 Title", "FontSize": 48, "Alignment": "MiddleCenter", "Color": "#333333", "Font": "Fonts/Ui" }
              ] },
            { "name": "Ok",
              "components": [
                { "type": "RectTransform", "AnchoredPosition": [0, 100], "SizeDelta": [300, 100] },
                { "type": "Image", "Color": "#80C0FF" },
                { "type": "Button", "TargetGraphic": "Ok" }
              ] },
            { "name": "Tabs", "components": [ { "type": "RectTransform" }, { "type": "ToggleGroup" } ],
              "children": [
                { "name": "A", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Toggle", "Group": "Tabs" } ] },
                { "name": "B", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Toggle", "Group": "Tabs", "IsOn": true } ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The prefab's root stretches from anchor 0 to 1 with no size delta, so it takes its whole
    /// size from this canvas.
    /// </summary>
    private GameObject MakeRoot()
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        return root;
    }

    [Fact]
    public void A_window_prefab_builds_its_layout_text_button_and_toggles()
    {
        _content.Write("UI/Window.prefab", Window);
        // The prefab refers to Fonts/Ui, so the font file has to exist before the window is
        // loaded. Its second family supplies the Chinese glyphs that the first one lacks.
        _content.Write("Fonts/Ui.font", """{ "families": ["DejaVu Sans", "Noto Sans CJK SC"] }""");
        var host = _content.Host;
        var root = MakeRoot();
        var window = EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>("UI/Window")!, root.Transform);
        host.Step();

        var title = window.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Ui", title.Font!.Name);
        Assert.Equal(Color.FromBytes(0x33, 0x33, 0x33), title.Color);
        var corners = title.RectTransform.GetWorldCorners();
        // The title hangs from the top centre: its left edge is 540 - 300 = 240, and its lower
        // edge is 60 + 40 = 100 below the top.
        Assert.Equal(new Vector3(240f, 1920f - 100f, 0f), corners[0]);
        // Only the two Chinese characters of the title fall back to the second family.
        Assert.Equal(2, title.Layout.Glyphs.Count(g => g.Face.Family.StartsWith("Noto Sans CJK")));

        var ok = window.Transform.Find("Ok")!.GameObject.GetComponent<Button>()!;
        Assert.Same(ok.GetComponent<Image>(), ok.TargetGraphic);
        var clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        // Ok is anchored 100 above the canvas centre, so its middle is at (540, 960 + 100).
        host.Tap(new Vector2(540f, 1060f));
        Assert.Equal(1, clicks);

        var a = window.Transform.Find("Tabs/A")!.GameObject.GetComponent<Toggle>()!;
        var b = window.Transform.Find("Tabs/B")!.GameObject.GetComponent<Toggle>()!;
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
    }

    [Fact]
    public void A_copy_of_a_window_keeps_its_layout()
    {
        _content.Write("UI/Window.prefab", Window);
        _content.Write("Fonts/Ui.font", """{ "families": ["DejaVu Sans", "Noto Sans CJK SC"] }""");
        var host = _content.Host;
        var root = MakeRoot();
        var window = EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>("UI/Window")!, root.Transform);
        var title = window.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
        // Moves the instance away from the prefab's (0, -60) before it is copied, so a copy
        // rebuilt from the prefab would not pass.
        title.AnchoredPosition = new Vector2(30f, -90f);

        var copy = EngineObject.Instantiate(window, root.Transform);
        host.Step();

        var copied = copy.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(30f, -90f), copied.AnchoredPosition);
        // Both windows fill the same root, so equal anchored values must also give equal world
        // corners.
        Assert.Equal(title.GetWorldCorners(), copied.GetWorldCorners());
        Assert.Equal(50, copy.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void A_font_file_naming_no_installed_family_is_a_clear_content_error()
    {
        // Two separate failures are covered: a family that is not installed, reported by its name,
        // and an empty list, reported by its JSON path.
        _content.Write("Fonts/Missing.font", """{ "families": ["Nothing Like This"] }""");
        _content.Write("Fonts/Bad.font", """{ "families": [] }""");
        var missing = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<Storyhouse.Engine.Typography.Font>("Fonts/Missing"));
        Assert.Contains("Nothing Like This", missing.Message);
        var bad = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<Storyhouse.Engine.Typography.Font>("Fonts/Bad"));
        Assert.Contains("$.families", bad.Message);
    }
}
