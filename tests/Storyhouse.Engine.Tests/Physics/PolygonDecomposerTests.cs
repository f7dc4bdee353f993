/*
 * Checks that PolygonDecomposer cuts outlines, with or without holes, into convex
 * counter-clockwise pieces that cover the same ground. Outline supplies shapes by name, the larger
 * ones from generators, and Decompose passes them through Clean before cutting. The pieces are
 * then checked for corner count, turning direction, total area and sampled points. Further tests
 * cover the grouping of nested paths and what Clean drops or refuses. Random numbers come from
 * fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class PolygonDecomposerTests
{
    /// <summary>
    /// The theory receives names instead of point lists, so a failing case is easy to read. A name
    /// added here needs an arm in Outline, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string> Outlines => new() { "square", "ell", "cup", "comb", "star", "spiral", "terrain" };

    private static List<Vector2> Outline(string name) => name switch
    {
        "square" => [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        "ell" => [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)],
        "cup" => [new(-2, 0), new(2, 0), new(2, 3), new(1.5f, 3), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 3), new(-2, 3)],
        "comb" => Comb(12),
        "star" => Star(40, 1f, 0.35f),
        "spiral" => Spiral(),
        "terrain" => Terrain(300),
        _ => throw new ArgumentException(name),
    };

    private static List<Vector2> Comb(int teeth)
    {
        var pts = new List<Vector2> { new(0, 0), new(teeth * 2, 0) };
        // Goes from right to left, because the base was laid from left to right and the loop must
        // stay counter-clockwise. Each tooth is one unit wide and rises from 1 to 3; twelve teeth
        // give 2 + 48 = 50 points.
        for (var i = teeth - 1; i >= 0; i--)
        {
            pts.Add(new Vector2(i * 2 + 2, 3));
            pts.Add(new Vector2(i * 2 + 1, 3));
            pts.Add(new Vector2(i * 2 + 1, 1));
            pts.Add(new Vector2(i * 2, 1));
        }
        return pts;
    }

    private static List<Vector2> Star(int points, float outer, float inner)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            // Even points lie on the outer radius and odd ones on the inner, so 40 points make 80
            // corners with a reflex corner between neighbouring tips.
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI * i / points;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    private static List<Vector2> Spiral()
    {
        // A thick arm winding one and a half turns: deep concavities and long reflex chains.
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (var i = 0; i <= 60; i++)
        {
            var a = i / 60f * MathF.PI * 3f;
            // The radius grows by about 3.8 in a full turn while the arm is only 0.6 thick, so
            // successive windings do not touch.
            var r = 1f + a * 0.6f;
            outer.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 0.3f));
            inner.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 0.3f));
        }
        // The outline runs out along the outer edge and back along the inner one. Without the
        // reversal the closing edges would cut across the arm and the polygon would cross itself.
        inner.Reverse();
        outer.AddRange(inner);
        return outer;
    }

    private static List<Vector2> Terrain(int count)
    {
        // A block of ground with a jagged dug surface, the kind a terrain brush leaves.
        var rng = new Random(7);
        var pts = new List<Vector2> { new(0, -2), new(10, -2) };
        // With a count of 300, i runs from 297 down to 0, giving 298 surface points and the two
        // base corners. Every seventh point drops by 1.5 to between -0.5 and 0.3, still above the
        // base at -2.
        for (var i = count - 3; i >= 0; i--)
            pts.Add(new Vector2(10f * i / (count - 3), 1f + (float)rng.NextDouble() * 0.8f - (i % 7 == 0 ? 1.5f : 0f)));
        return pts;
    }

    private static List<Vector2[]> Decompose(List<Vector2> outline, params List<Vector2>[] holes)
    {
        var clean = new List<Vector2>();
        // Clean returns null when the outline is usable and fills the list; any other answer is a
        // refusal and ends the test here, before the cutting starts.
        Assert.Null(PolygonDecomposer.Clean(outline, clean));
        var cleanHoles = holes.Select(h =>
        {
            var c = new List<Vector2>();
            Assert.Null(PolygonDecomposer.Clean(h, c));
            return (IReadOnlyList<Vector2>)c;
        }).ToList();
        var pieces = new List<Vector2[]>();
        PolygonDecomposer.Decompose(clean, cleanHoles, pieces);
        return pieces;
    }

    private static void AssertConvexPieces(List<Vector2[]> pieces)
    {
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxVertices);
            for (var i = 0; i < piece.Length; i++)
            {
                var a = piece[i];
                var b = piece[(i + 1) % piece.Length];
                var c = piece[(i + 2) % piece.Length];
                // The cross product of two successive edges, positive for a left turn. The small
                // negative limit below lets rounding on nearly straight corners pass, and the
                // modulo makes the check wrap round to the first corners.
                var turn = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                Assert.True(turn >= -1e-5f, $"piece turns clockwise at {b}");
            }
        }
    }

    /// <summary>
    /// Holds only for convex counter-clockwise pieces: a point is outside as soon as it lies to the
    /// right of one edge. Points exactly on an edge count as inside.
    /// </summary>
    private static bool InPiece(Vector2[] piece, Vector2 p)
    {
        for (var i = 0; i < piece.Length; i++)
        {
            var a = piece[i];
            var b = piece[(i + 1) % piece.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f)
                return false;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outlines_of_either_winding_become_convex_pieces_that_tile_them(string name)
    {
        foreach (var reversed in new[] { false, true })
        {
            var outline = Outline(name);
            if (reversed)
                outline.Reverse();
            var pieces = Decompose(outline);
            AssertConvexPieces(pieces);

            // The outline's sign depends on its winding, so its absolute value is taken. The
            // pieces are summed with their signs, so a clockwise piece would lower the total and
            // an overlap would raise it.
            var area = MathF.Abs(PolygonDecomposer.SignedArea(outline));
            Assert.Equal(area, pieces.Sum(p => PolygonDecomposer.SignedArea(p)), area * 1e-3f);

            // Sample points: inside the outline exactly when inside a piece (overlaps would double count area).
            var rng = new Random(3);
            var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
            var max = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
            for (var i = 0; i < 400; i++)
            {
                // Samples the whole bounding box, so points in notches and outside the outline are
                // tested as well as those within it.
                var p = min + (max - min) * new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
                Assert.Equal(PolygonDecomposer.Contains(outline, p), pieces.Any(piece => InPiece(piece, p)));
            }
        }
    }

    [Fact]
    public void Few_pieces_come_out_of_simple_concave_outlines()
    {
        Assert.Single(Decompose(Outline("square")));
        // The "ell" has one reflex corner, at (1, 1), and one cut there leaves two pieces. The
        // "cup" has two, at the inner ends of its floor, and needs three pieces.
        Assert.Equal(2, Decompose(Outline("ell")).Count);
        Assert.Equal(3, Decompose(Outline("cup")).Count);
    }

    [Fact]
    public void A_hole_is_left_empty()
    {
        var block = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        // This hole is listed clockwise and the star clockwise's opposite, so holes of both
        // windings are cut out in one run.
        var hole = new List<Vector2> { new(4, 4), new(4, 6), new(6, 6), new(6, 4) };
        var second = Star(8, 1.5f, 0.7f).Select(p => p + new Vector2(7.5f, 7.5f)).ToList();
        var pieces = Decompose(block, hole, second);
        AssertConvexPieces(pieces);
        // The block of 100 loses the 2 by 2 hole and the star, whose area comes from SignedArea.
        var expected = 100f - 4f - MathF.Abs(PolygonDecomposer.SignedArea(second));
        Assert.Equal(expected, pieces.Sum(p => PolygonDecomposer.SignedArea(p)), 1e-2f);
        Assert.DoesNotContain(pieces, p => InPiece(p, new Vector2(5, 5)));
        Assert.DoesNotContain(pieces, p => InPiece(p, new Vector2(7.5f, 7.5f)));
        Assert.Contains(pieces, p => InPiece(p, new Vector2(1, 1)));
        // This point lies half a unit below the square hole, so it shows that the ground right
        // beside a hole is kept.
        Assert.Contains(pieces, p => InPiece(p, new Vector2(5, 3.5f)));
    }

    [Fact]
    public void Paths_inside_paths_group_as_outline_hole_and_island()
    {
        var outer = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var hole = new List<Vector2> { new(2, 2), new(8, 2), new(8, 8), new(2, 8) };
        var island = new List<Vector2> { new(4, 4), new(6, 4), new(6, 6), new(4, 6) };
        var apart = new List<Vector2> { new(20, 0), new(21, 0), new(21, 1) };
        // The paths are passed out of nesting order on purpose of the check: island is 0, outer 1,
        // apart 2 and hole 3. A group lists its outline first and then its holes, hence [1, 3],
        // while the island inside the hole starts a group of its own.
        var groups = PolygonDecomposer.GroupHoles([island, outer, apart, hole]);
        Assert.Equal(3, groups.Count);
        Assert.Contains(groups, g => g.SequenceEqual([1, 3]));
        Assert.Contains(groups, g => g.SequenceEqual([0]));
        Assert.Contains(groups, g => g.SequenceEqual([2]));
    }

    [Theory]
    [InlineData("0,0 1,0 1,0 0,0")]
    [InlineData("0,0 1,1 2,2 3,3")]
    [InlineData("5,5 5,5 5,5")]
    [InlineData("0,0 1,0")]
    public void Outlines_without_three_corners_are_refused(string points)
    {
        var pts = points.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0]), float.Parse(p[1]))).ToList();
        // The four cases are a loop that closes after two distinct points, points on one line, one
        // point repeated, and just two points.
        Assert.NotNull(PolygonDecomposer.Clean(pts, []));
    }

    [Fact]
    public void Repeated_and_straight_through_points_are_dropped()
    {
        var clean = new List<Vector2>();
        // The second (1, 0) is a repeat, the first lies on the straight line from (0, 0) to (2,
        // 0), and the last point repeats the start. The four real corners stay in their given
        // order.
        Assert.Null(PolygonDecomposer.Clean([new(0, 0), new(1, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2), new(0, 0)], clean));
        Assert.Equal([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], clean);
    }
}
