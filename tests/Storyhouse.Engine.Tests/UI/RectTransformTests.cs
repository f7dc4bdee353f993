/*
 * Pins down the arithmetic of anchored rectangles: how anchors, pivot, position and size delta
 * become world corners, and how the canvas scale enters into it. The tests set properties on a
 * child of a canvas or panel and read back GetWorldCorners, Size or the transform. Expected
 * numbers assume a 1080 x 1920 canvas with the world origin at its lower left, so its centre is
 * (540, 960). Where a parent, the screen or a transform changes afterwards, a canvas update or a
 * frame runs before the result is checked.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;

public sealed class RectTransformTests : UiScene
{
    // Parent: a 400 x 200 panel centred on the 1080 x 1920 canvas, so its lower-left corner is at (340, 860).
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> world min corner, world size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 350f, 880f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 630f, 990f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 100f, 50f, 340f, 1010f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 340f, 860f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 350f, 880f, 380f, 160f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 30f, -100f, 60f, 390f, 990f, 300f, 60f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 1f, 1f, 5f, 0f, 10f, 0f, 435f, 860f, 210f, 200f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float worldX, float worldY, float width, float height)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var go = new GameObject("Child");
        var rect = go.AddComponent<RectTransform>();
        // Keeping local values on reparenting leaves the anchored properties set below as the only
        // source of the placement.
        go.Transform.SetParent(panel.Transform, worldPositionStays: false);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(deltaX, deltaY);
        rect.AnchoredPosition = new Vector2(posX, posY);

        // Size is the anchor span plus the size delta, and the pivot is placed at the matching
        // fraction between the anchors plus the anchored position. In the last row the width is
        // 0.5 * 400 + 10 = 210; the pivot lies at 340 + 0.75 * 400 + 5 = 645, and as it is the
        // right edge, the left one is 645 - 210 = 435.
        var corners = rect.GetWorldCorners();
        Assert.Equal(worldX, corners[0].X, 3);
        Assert.Equal(worldY, corners[0].Y, 3);
        Assert.Equal(width, corners[2].X - corners[0].X, 3);
        Assert.Equal(height, corners[2].Y - corners[0].Y, 3);
        Assert.Equal(new Vector2(width, height), rect.Size);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors()
    {
        var canvas = MakeCanvas();
        var go = new GameObject("Stretch");
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With anchors on the parent's corners, the offsets are plain margins: OffsetMin is
        // measured from the lower left and OffsetMax from the upper right, so a top margin of 107
        // is written as -107. Reading both back shows that setting the second left the first
        // intact.
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(0f, -107f);

        var corners = rect.GetWorldCorners();
        Assert.Equal(new Vector3(10f, 20f, 0f), corners[0]);
        Assert.Equal(new Vector3(1080f, 1920f - 107f, 0f), corners[2]);
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(0f, -107f), rect.OffsetMax);
    }

    [Fact]
    public void A_resized_parent_keeps_the_anchored_position_and_moves_the_transform()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var corner = MakeRect("Corner", panel, new Vector2(-10f, -10f), new Vector2(20f, 20f), anchor: Vector2.One);
        // The panel's upper right corner is (540 + 200, 960 + 100) = (740, 1060), and the child's
        // pivot sits 10 units inside it on both axes.
        Assert.Equal(new Vector3(730f, 1050f, 0f), corner.Transform.Position);

        panel.SizeDelta = new Vector2(600f, 400f);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(-10f, -10f), corner.AnchoredPosition);
        // The panel grows about its centre, so its upper right corner moves by half of the added
        // 200, which is 100 on each axis, and the child follows.
        Assert.Equal(new Vector3(830f, 1150f, 0f), corner.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_directly_is_read_back_as_the_anchored_position()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect("Coin", canvas, Vector2.Zero, new Vector2(50f, 50f));
        rect.Transform.Position = new Vector3(100f, 200f, 0f);
        // The anchor is the canvas centre, so the anchored position is the world position minus
        // (540, 960), here (-440, -760).
        Assert.Equal(new Vector2(100f - 540f, 200f - 960f), rect.AnchoredPosition);

        // Reparenting keeps the world position, as for any transform.
        var other = MakeRect("Other", canvas, new Vector2(200f, 0f), new Vector2(100f, 100f), anchor: Vector2.Zero);
        rect.Transform.SetParent(other.Transform);
        Assert.Equal(new Vector3(100f, 200f, 0f), rect.Transform.Position);
        // A frame includes the canvas's own layout work, which must not pull the moved rectangle
        // back to an older anchored position.
        Host.Step();
        Assert.Equal(new Vector3(100f, 200f, 0f), rect.Transform.Position);
    }

    [Fact]
    public void The_canvas_scaler_fits_the_reference_canvas_to_the_screen()
    {
        // Half the reference size on both axes gives a scale of 0.5. The canvas still measures
        // 1080 x 1920 in its own units, while world corners are in screen pixels, so the 100-unit
        // square covers 50 pixels, from 490 to 540 across.
        Host.Engine.Screen.Resize(540, 960);
        var canvas = MakeCanvas();
        var rect = MakeRect("TopRight", canvas, new Vector2(-50f, -50f), new Vector2(100f, 100f), anchor: Vector2.One);
        Host.Step();

        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080f, 1920f), canvas.RectTransform.Size);
        var corners = rect.GetWorldCorners();
        Assert.Equal(new Vector3(490f, 910f, 0f), corners[0]);
        Assert.Equal(new Vector3(540f, 960f, 0f), corners[2]);
    }

    /// <summary>
    /// The scale is 2 raised to the blend of the base-2 logarithms of width / 1080 and height /
    /// 1920, where match 0 takes the width and 1 the height. For 2160 x 960 the ratios are 2 and
    /// 0.5, their logarithms 1 and -1, and the halfway blend 0, giving a scale of 1; a plain
    /// average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void The_scaler_blends_width_and_height_in_log_space(int width, int height, float match, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScale(width, height), 4);
    }

    [Fact]
    public void Inset_from_a_parent_edge_and_size_with_current_anchors()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var bar = MakeRect("Bar", panel, Vector2.Zero, new Vector2(50f, 50f));
        // Each call settles one axis and leaves the other alone. The panel's top is at 1060, so an
        // inset of 10 and a size of 30 span 1020 to 1050; its left is at 340, so 5 and 100 span
        // 345 to 445.
        bar.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10f, 30f);
        bar.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5f, 100f);
        var corners = bar.GetWorldCorners();
        Assert.Equal(new Vector3(345f, 1020f, 0f), corners[0]);
        Assert.Equal(new Vector3(445f, 1050f, 0f), corners[2]);

        // The value is the final width, not an amount added to the anchor span.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 200f);
        Assert.Equal(200f, bar.Size.X, 3);
    }
}
