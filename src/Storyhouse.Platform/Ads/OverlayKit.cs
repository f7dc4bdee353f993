using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// Builds the stand-in's own screen-space interfaces in code, on canvases of their own above every window of
/// the game, kept across scene loads. Pictures come from "Ads/" in the content, in the game's palette; when a
/// picture is missing the shape is drawn as a flat rectangle of its colour, so the overlays work anywhere.
/// </summary>
internal static class OverlayKit
{
    // Above the game's windows (the first at 50, each next one 10 higher) and their fixed-depth notices.
    public const int OverlaySortingOrder = 30000;
    public const int BannerSortingOrder = 29000;

    public static readonly Color Outline = Hex("#3B2F4A");
    public static readonly Color Cream = Hex("#FFF4E0");
    public static readonly Color Paper = Hex("#FBE9D0");
    public static readonly Color Butter = Hex("#FFE08A");
    public static readonly Color Coral = Hex("#F28B82");
    public static readonly Color Mint = Hex("#A8E6CF");
    public static readonly Color Sky = Hex("#BDE4F4");

    /// <summary>A root canvas over the whole 1080 x 1920 reference screen.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>A rectangle under <paramref name="parent"/>: anchored at one point (min = max) with a size, or stretched between two.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Centered(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static RectTransform Stretched(Transform parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>An image of the picture at "Ads/<paramref name="picture"/>", or a flat rectangle of <paramref name="fallback"/> without one.</summary>
    public static Image Picture(RectTransform rect, string? picture, Color fallback)
    {
        var image = rect.GameObject.AddComponent<Image>();
        var sprite = picture is null ? null : LoadSprite("Ads/" + picture);
        if (sprite is null)
            image.Color = fallback;
        else
            image.Sprite = sprite;
        return image;
    }

    public static Image Flat(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform rect, string value, int size, Color color, Font? font, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Font = font;
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = style;
        text.RaycastTarget = false;
        // Some languages run longer than the English the layout was made for: shrink to fit rather than spill.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = size;
        text.ResizeTextMinSize = Math.Max(12, size * 3 / 5);
        return text;
    }

    public static Button Button(Image image, Action onClick)
    {
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static Sprite? LoadSprite(string path)
    {
        try
        {
            return Resources.Load<Sprite>(path);
        }
        catch (ContentException e)
        {
            Log.Warning($"Ad overlay picture {path}: {e.Message}; drawn as a flat shape");
            return null;
        }
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}
