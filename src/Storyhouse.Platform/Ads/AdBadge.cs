/*
 * Builds the corner label as a backing picture with a bold caption stretched over it, both under
 * the root the caller passes in.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Ads;

/// <summary>The "Ad" label every full-screen ad carries in its top-left corner.</summary>
internal static class AdBadge
{
    public static void Add(Transform root, AdOverlayTexts texts)
    {
        var badge = OverlayKit.Rect(root, "Badge", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(135f, -90f), new Vector2(190f, 70f));
        // Not a raycast target, so the picture takes no taps itself.
        OverlayKit.Picture(badge, "badge", OverlayKit.Butter).RaycastTarget = false;
        OverlayKit.Label(OverlayKit.Stretched(badge.Transform, "Label"), texts.Advertisement, 38, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
    }
}
