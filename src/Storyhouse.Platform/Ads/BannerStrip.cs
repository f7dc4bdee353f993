/*
 * Builds the banner's whole object tree once, in the constructor, on a canvas of its own. The
 * texts and the position are read only there, so changing either takes a new strip. After that
 * everything goes through the root: Visible switches it on and off without rebuilding, and Destroy
 * removes it with its children.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Ads;

/// <summary>A banner: a strip across the bottom (or top) of the screen with the "Ad" label, an icon and one line.</summary>
internal sealed class BannerStrip
{
    public const string RootName = "AdBanner";
    public const float Height = 170f;

    public BannerStrip(AdOverlayTexts texts, BannerPosition position)
    {
        Root = OverlayKit.Canvas(RootName, OverlayKit.BannerSortingOrder);
        var top = position == BannerPosition.TopCenter;
        var edge = top ? 1f : 0f;
        // The anchors span x 0 to 1 on one edge, so the strip is as wide as its canvas; the offset
        // of half its height, 85 up or -85 down, keeps it inside that edge.
        var strip = OverlayKit.Rect(Root.Transform, "Strip", new Vector2(0f, edge), new Vector2(1f, edge),
            new Vector2(0f, top ? -Height / 2f : Height / 2f), new Vector2(0f, Height));
        OverlayKit.Picture(strip, "banner", OverlayKit.Cream);
        var badge = OverlayKit.Rect(strip.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, 58f));
        OverlayKit.Picture(badge, "badge", OverlayKit.Butter).RaycastTarget = false;
        OverlayKit.Label(OverlayKit.Stretched(badge.Transform, "Label"), texts.Advertisement, 32, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var icon = OverlayKit.Rect(strip.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(120f, 120f));
        OverlayKit.Picture(icon, "banner_icon", OverlayKit.Mint).RaycastTarget = false;
        var line = OverlayKit.Rect(strip.Transform, "Line", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(715f, 0f), new Vector2(710f, 120f));
        OverlayKit.Label(line, texts.BannerLine, 42, OverlayKit.Outline, texts.Font, TextAnchor.MiddleLeft);
    }

    public GameObject Root { get; }

    public bool Visible
    {
        get => Root.ActiveSelf;
        set
        {
            if (Root.ActiveSelf != value)
                Root.SetActive(value);
        }
    }

    public void Destroy() => EngineObject.Destroy(Root);
}
