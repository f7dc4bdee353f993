using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Storyhouse.Platform.Ads;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform;

/// <summary>
/// What the platform's own sheets (the store's purchase sheet, the identity library's form, the ad network's
/// consent form) are built from, beside the ad overlays' kit: pictures from any content folder with a flat
/// fallback, two-state buttons with captions, and text fields. Like the ad overlays they sit on canvases of
/// their own above every window of the game.
/// </summary>
internal static class SheetKit
{
    /// <summary>An image of the picture at <paramref name="path"/>, or a flat rectangle of <paramref name="fallback"/> without one.</summary>
    public static Image Picture(RectTransform rect, string path, Color fallback)
    {
        var image = rect.GameObject.AddComponent<Image>();
        Sprite? sprite = null;
        try
        {
            sprite = Resources.Load<Sprite>(path);
        }
        catch (ContentException e)
        {
            Log.Warning($"Platform sheet picture {path}: {e.Message}; drawn as a flat shape");
        }
        if (sprite is null)
            image.Color = fallback;
        else
            image.Sprite = sprite;
        return image;
    }

    /// <summary>A pressable pill with a centred caption.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, string picture, Color fallback,
        string caption, Color captionColor, Font? font, Action onClick)
    {
        var rect = OverlayKit.Centered(parent, name, position, size);
        var button = OverlayKit.Button(Picture(rect, picture, fallback), onClick);
        var label = OverlayKit.Rect(rect.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(0f, 6f), new Vector2(-40f, -30f));
        OverlayKit.Label(label, caption, (int)(size.Y * 0.36f), captionColor, font, style: FontStyle.Bold);
        return button;
    }

    /// <summary>A one-line text field on a cream plate, with a grey hint while it is empty.</summary>
    public static InputField Field(Transform parent, string name, Vector2 position, Vector2 size, string hint, Font? font, int limit)
    {
        var rect = OverlayKit.Centered(parent, name, position, size);
        var plate = Picture(rect, "Platform/field", OverlayKit.Cream);
        var field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = plate;
        field.CharacterLimit = limit;
        var textRect = OverlayKit.Rect(rect.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, -20f));
        var text = OverlayKit.Label(textRect, "", 48, OverlayKit.Outline, font, TextAnchor.MiddleLeft);
        text.ResizeTextForBestFit = false;
        var hintRect = OverlayKit.Rect(rect.Transform, "Hint", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, -20f));
        var hintText = OverlayKit.Label(hintRect, hint, 44, OverlayKit.Outline.WithAlpha(0.45f), font, TextAnchor.MiddleLeft);
        field.TextComponent = text;
        field.Placeholder = hintText;
        return field;
    }
}
