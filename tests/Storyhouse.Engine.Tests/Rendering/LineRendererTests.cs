/*
 * Checks the geometry LineRenderer builds for a polyline (widths, colours, caps, corners, loops)
 * and when it builds it again. A test makes a line through NewLine, sets its properties, draws the
 * scene and reads the vertices back from the frame. A draw command holds offsets into the frame's
 * vertex list, so the two are used together. Without round caps or corners, point i owns v[2i] on
 * the left of the direction of travel and v[2i + 1] on the right. The tests that depend on screen
 * size count on 100 pixels per unit.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene exists before the
    /// test body adds objects and lines from one case never show up in another.
    /// </summary>
    private readonly RenderTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static LineRenderer NewLine(params Vector3[] points)
    {
        var line = RenderTestScene.Add<LineRenderer>("Line");
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Assert.Single fails on no command as well as on several, so callers also prove that the line
    /// is one draw. The frame is returned too, because the command's VertexStart means nothing
    /// without it.
    /// </summary>
    private (DrawList Frame, DrawCommand Command) DrawOne()
    {
        var frame = _scene.Draw();
        return (frame, Assert.Single(frame.Commands));
    }

    /// <summary>
    /// Width is interpolated between the ends, so the middle of three evenly spaced points gets the
    /// average. Widths 0.2 and 0.6 with multiplier 0.5 give 0.1, 0.2 and 0.3, and the vertices lie
    /// at half of that on either side of y = 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.2f, 0.6f, 1f)]
    [InlineData(0.2f, 0.6f, 0.5f)]
    public void A_straight_line_is_as_wide_as_its_widths_times_the_multiplier(float start, float end, float multiplier)
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        line.StartWidth = start;
        line.EndWidth = end;
        line.WidthMultiplier = multiplier;

        var (frame, command) = DrawOne();

        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        Assert.Equal(6, v.Length); // a left and a right vertex per point
        float[] expected = [start * multiplier, (start + end) / 2 * multiplier, end * multiplier];
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(2f * i, v[2 * i].Position.X, 4);
            Assert.Equal(2f * i, v[2 * i + 1].Position.X, 4);
            Assert.Equal(expected[i] / 2, v[2 * i].Position.Y, 4);   // left of the direction of travel
            Assert.Equal(-expected[i] / 2, v[2 * i + 1].Position.Y, 4);
        }
        Assert.Equal(12, command.IndexCount); // two quads
    }

    [Fact]
    public void Colours_follow_the_gradient_along_the_length_not_the_point_count()
    {
        // The middle point sits at a quarter of the length.
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0));
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 0);

        var (frame, command) = DrawOne();

        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        Assert.Equal(new Rgba32(255, 0, 0, 255), v[0].Color);
        // At a quarter of the length red is 255 * 0.75 = 191.25, blue 255 * 0.25 = 63.75 and alpha
        // 191.25, rounded to 191, 64 and 191. Counting points instead would put this one at a
        // half.
        Assert.Equal(new Rgba32(191, 0, 64, 191), v[2].Color);
        Assert.Equal(new Rgba32(0, 0, 255, 0), v[5].Color);
        Assert.Equal(0.25f, v[2].Uv.X, 4);
    }

    [Fact]
    public void A_gradient_with_separate_alpha_keys_and_fixed_mode_holds_each_key()
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        // Colour and alpha keys have their own times, and fixed mode takes the last key at or
        // before the time asked for. At 0.5 the colour is already green while alpha is still 1,
        // because the second alpha key starts at 0.75.
        gradient.SetKeys([new(Color.Red, 0f), new(Color.Green, 0.5f)], [new(1f, 0f), new(0.5f, 0.75f)]);

        Assert.Equal(Color.Red, gradient.Evaluate(0.49f));
        Assert.Equal(Color.Green.WithAlpha(1f), gradient.Evaluate(0.5f));
        Assert.Equal(Color.Green.WithAlpha(0.5f), gradient.Evaluate(0.9f));
    }

    [Fact]
    public void Local_positions_move_with_the_object_and_world_positions_do_not()
    {
        var local = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        local.UseWorldSpace = false;
        local.Transform.Position = new Vector3(3, 2, 0);
        var world = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        world.Transform.Position = new Vector3(3, 2, 0);

        var frame = _scene.Draw();

        // Keyed by source, so the check does not depend on the order of the two commands;
        // ToDictionary would throw if a line produced more than one. VertexStart is the left
        // vertex of the line's first point.
        var byLine = frame.Commands.ToDictionary(c => c.Source!, c => frame.Vertices[c.VertexStart].Position);
        // The untouched default width is 1, which puts the left vertex 0.5 above its point: y = 2
        // + 0.5 for the moved line and 0 + 0.5 for the one that ignores its transform.
        Assert.Equal(new Vector3(3, 2.5f, 0), byLine[local]);
        Assert.Equal(new Vector3(0, 0.5f, 0), byLine[world]);
    }

    [Fact]
    public void Round_caps_add_a_half_circle_beyond_each_end()
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        line.StartWidth = line.EndWidth = 0.4f;
        // An odd count puts one vertex exactly on the axis: five vertices cut the half circle into
        // six steps of 30 degrees, and the third lies at x = -0.2. At 20 px radius the screen-size
        // limit does not reduce the five.
        line.NumCapVertices = 5;

        var (frame, command) = DrawOne();

        var all = RenderTestScene.UsedVertices(frame, command);
        // The tolerance leaves out the strip's own end vertices at x = 0, so what remains was
        // added by the cap.
        var startCap = all.Where(v => v.Position.X < -1e-4f).ToArray();
        var endCap = all.Where(v => v.Position.X > 2 + 1e-4f).ToArray();
        Assert.Equal(5, startCap.Length);
        Assert.Equal(5, endCap.Length);
        Assert.All(startCap, v => Assert.Equal(0.2f, v.Position.Length(), 4));
        Assert.All(endCap, v => Assert.Equal(0.2f, (v.Position - new Vector3(2, 0, 0)).Length(), 4));
        Assert.Contains(startCap, v => MathF.Abs(v.Position.X + 0.2f) < 1e-4f); // the far point of the cap
    }

    /// <summary>
    /// Both offset edges are extended until they meet. With half width 0.5 the left edges y = 0.5
    /// and x = 1.5 cross at (1.5, 0.5), and the right edges y = -0.5 and x = 2.5 cross at (2.5,
    /// -0.5).
    /// </summary>
    [Fact]
    public void A_mitred_right_angle_reaches_out_to_the_corner_of_both_edges()
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0));
        line.StartWidth = line.EndWidth = 1f;

        var (frame, command) = DrawOne();

        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        // Turning left: the inner corner is on the left, the outer on the right.
        AssertNear(new Vector3(1.5f, 0.5f, 0), v[2].Position);
        AssertNear(new Vector3(2.5f, -0.5f, 0), v[3].Position);
    }

    [Fact]
    public void Round_corners_fill_the_outer_side_with_a_fan_at_half_the_width()
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0));
        line.StartWidth = line.EndWidth = 1f;
        line.NumCornerVertices = 4;

        var (frame, command) = DrawOne();

        var corner = new Vector3(2, 0, 0);
        // The ends of the arc, (2, -0.5) and (2.5, 0), belong to the straight edges and lie on the
        // limits of this filter, so the tolerance keeps them out of the count.
        var fan = RenderTestScene.UsedVertices(frame, command)
            .Where(v => v.Position.X > 2 + 1e-4f && v.Position.Y < -1e-4f).ToArray();
        Assert.Equal(4, fan.Length); // the extra vertices strictly between the two edges
        Assert.All(fan, v => Assert.Equal(0.5f, (v.Position - corner).Length(), 4));
        Assert.Equal(2 * 6 + (4 + 1) * 3, command.IndexCount); // two quads and a fan of five from the inner corner
    }

    [Fact]
    public void A_loop_closes_back_to_its_first_point_with_matching_ends()
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 0));
        line.Loop = true;
        // Caps are asked for on purpose: the exact vertex and index counts below would rise if a
        // loop still drew them.
        line.NumCapVertices = 8; // a loop has no ends

        var (frame, command) = DrawOne();

        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        Assert.Equal(10, v.Length); // four corners and the closing point again
        // The closing pair must match the first pair exactly, without tolerance, or a seam could
        // show where the loop meets itself. This needs the first corner to be joined with the last
        // segment too.
        Assert.Equal(v[0].Position, v[8].Position);
        Assert.Equal(v[1].Position, v[9].Position);
        Assert.Equal(4 * 6, command.IndexCount);
    }

    [Fact]
    public void Width_curve_replaces_start_and_end_widths()
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        // The curve gets the position along the length from 0 to 1. The middle point at 0.5 gives
        // 1 * 0.5 / 2 = 0.25 from the centre, and the last at 1 gives 3 * 0.5 / 2 = 0.75.
        line.WidthCurve = t => t < 0.75f ? 1f : 3f;
        line.WidthMultiplier = 0.5f;

        var (frame, command) = DrawOne();

        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        Assert.Equal(0.25f, v[2].Position.Y, 4);
        Assert.Equal(0.75f, v[4].Position.Y, 4);
    }

    /// <summary>
    /// Equal neighbours have no direction to offset the edges from, so the line must vanish from
    /// the command list rather than leave an empty or broken draw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)] // two equal points are one point
    public void Fewer_than_two_distinct_points_draw_nothing(int count)
    {
        NewLine(Enumerable.Repeat(new Vector3(1, 1, 0), count).ToArray());

        Assert.Empty(_scene.Draw().Commands);
    }

    [Fact]
    public void The_line_draws_with_its_material_sorting_and_property_block()
    {
        var material = new Material();
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        line.SharedMaterial = material;
        // The line is created before the sprite but sorts after it (3 against 2), so creation
        // order alone could not give the expected result.
        line.SortingOrder = 3;
        var sprite = RenderTestScene.Add<SpriteRenderer>("sprite");
        sprite.Sprite = new Sprite(new Texture2D(4, 4));
        sprite.SortingOrder = 2;
        var texture = new Texture2D(2, 2);
        var block = new MaterialPropertyBlock();
        // The material has no texture of its own here, so the texture in the draw state can come
        // only from the property block.
        block.SetTexture(Material.MainTexture, texture);
        line.SetPropertyBlock(block);

        var frame = _scene.Draw();

        Assert.Equal([sprite, (object)line], frame.Commands.Select(c => c.Source));
        var state = frame.Commands[1].State;
        Assert.Same(material, state.Material);
        Assert.Same(texture, state.Texture);
    }

    [Fact]
    public void A_steady_line_builds_once_and_rebuilds_on_each_kind_of_change()
    {
        var parent = new Storyhouse.Engine.Core.GameObject("Parent");
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0));
        line.NumCornerVertices = 4;
        line.Transform.SetParent(parent.Transform);
        line.Transform.Position = new Vector3(1, 0, 0);
        // Vertices is a view of the frame's memory, so the values are copied to be compared with a
        // later draw.
        var first = _scene.Draw().Vertices.ToArray();
        _scene.Draw();
        _scene.Draw();
        Assert.Equal(1, line.GeometryBuilds);
        Assert.Equal(first, _scene.Draw().Vertices.ToArray());

        // The steps run in order and build on each other: the object is moved once while the line
        // is in world space, and again after the switch to local space. Zoom counts as a change
        // because the number of corner vertices follows the size on screen.
        var changes = new (string What, Action Change, bool Rebuilds)[]
        {
            ("moving a world-space line's object", () => line.Transform.Position = new Vector3(5, 0, 0), false),
            ("a position set in place", () => line.SetPosition(1, new Vector3(3, 0, 0)), true),
            ("a position written into the array", () => line.Positions[2] = new Vector3(3, 3, 0), true),
            ("the width", () => line.EndWidth = 0.5f, true),
            ("a colour key changed inside the gradient", () => line.ColorGradient.ColorKeys[0].Color = Color.Green, true),
            ("the loop", () => line.Loop = true, true),
            ("local space", () => line.UseWorldSpace = false, true),
            ("moving a local-space line's object", () => line.Transform.Position = new Vector3(6, 0, 0), true),
            ("moving its parent", () => parent.Transform.Position = new Vector3(0, 1, 0), true),
            ("the camera's zoom", () => _scene.Camera.OrthographicSize = 4f, true),
            ("nothing", () => { }, false),
        };
        foreach (var (what, change, rebuilds) in changes)
        {
            var builds = line.GeometryBuilds;
            change();
            _scene.Draw();
            Assert.True(rebuilds == (line.GeometryBuilds == builds + 1), $"{what}: {line.GeometryBuilds - builds} builds");
        }
    }

    /// <summary>
    /// A right angle is split until its chords stay within half a pixel of the arc. At 5 px wide
    /// (radius 2.5) one step misses by 0.73 px and two by 0.19, so one extra vertex is enough. At
    /// 15 px two steps miss by 0.57, so three are needed, which means two extra vertices.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 4, 1)] // 5 px wide: a right angle needs one extra vertex, not four
    [InlineData(0.15f, 4, 2)] // 15 px
    [InlineData(0.15f, 1, 1)] // never more than asked for
    [InlineData(1f, 4, 4)] // 100 px: all four
    public void Corner_vertices_follow_the_width_on_screen(float width, int asked, int expected)
    {
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0));
        line.StartWidth = line.EndWidth = width;
        line.NumCornerVertices = asked;

        var (frame, command) = DrawOne();

        var corner = new Vector3(2, 0, 0);
        var fan = RenderTestScene.UsedVertices(frame, command)
            .Where(v => v.Position.X > 2 + 1e-5f && v.Position.Y < -1e-5f).ToArray();
        Assert.Equal(expected, fan.Length); // the extra vertices strictly between the two edges (100 px per unit here)
        Assert.All(fan, v => Assert.Equal(width / 2, (v.Position - corner).Length(), 4));
    }

    [Fact]
    public void Every_chord_of_a_rounded_end_stays_within_half_a_pixel_of_the_circle()
    {
        foreach (var radius in new[] { 0.4f, 2.5f, 7.5f, 40f })
        {
            var steps = LineRenderer.RoundSteps(MathF.PI, radius, LineRenderer.MaxRoundVertices);
            // A half circle in n steps has chords spanning pi / n, and the gap between chord and
            // arc is radius * (1 - cos(half that angle)). Radius 2.5 in three steps gives 2.5 * (1
            // - cos 30°) = 0.33 px.
            var sagitta = radius * (1f - MathF.Cos(MathF.PI / steps / 2f));
            Assert.True(sagitta <= LineRenderer.MaxRoundError + 1e-4f, $"radius {radius}: {steps} steps leave {sagitta} px");
            // One step fewer must break the limit, which proves the count is the smallest that
            // works. A single step, as for radius 0.4, has no smaller count: dividing by zero
            // would end in NaN and fail the comparison.
            if (steps > 1)
                Assert.True(radius * (1f - MathF.Cos(MathF.PI / (steps - 1) / 2f)) > LineRenderer.MaxRoundError, $"radius {radius}: {steps} steps are more than needed");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");
}
