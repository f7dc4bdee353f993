/*
 * Checks where bones, attachments and the drawn mesh end up in the world. The arm tests pose a
 * chain of bones and follow the centre of the hand, first through ComputeWorldVertices and then
 * through the vertices of a rendered frame. The last test does the same for the points of a
 * weighted mesh. After a bone is changed by hand, UpdateWorldTransform has to run before vertices
 * are computed.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Engine.Tests.Skeletons;

public sealed class SkeletonPoseTests : IDisposable
{
    // An arm of two bones along x: the upper arm from the shoulder, the forearm from its end (100 px on),
    // with a 20 px hand drawn 50 px along the forearm. Scale 0.01: 100 px is one world unit.
    private const string Arm = """
        { "scale": 0.01, "atlases": [ "Parts/Parts_Atlas" ],
          "bones": [
            { "name": "lower", "parent": "upper", "position": [100, 0], "length": 100 },
            { "name": "shoulder" },
            { "name": "upper", "parent": "shoulder", "length": 100 } ],
          "slots": [ { "name": "hand", "bone": "lower", "attachment": "hand" } ],
          "skins": { "default": { "hand": { "hand": { "position": [50, 0] } } } } }
        """;

    private readonly SkeletonContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The mean of the four corners is the rectangle's centre whichever way it is turned, so
    /// position can be checked apart from rotation. The array holds x, y pairs.
    /// </summary>
    private static Vector2 Centre(Skeleton skeleton)
    {
        var sum = Vector2.Zero;
        var corners = new float[8];
        var slot = skeleton.FindSlot("hand")!;
        ((RegionAttachment)slot.Attachment!).ComputeWorldVertices(slot.Bone, corners);
        for (var i = 0; i < 8; i += 2)
            sum += new Vector2(corners[i], corners[i + 1]);
        return sum / 4f;
    }

    /// <summary>
    /// The hand sits one unit along the upper arm plus half a unit along the forearm, whose world
    /// angle is the sum of both rotations. For 90 and 90 the elbow is at (0, 1) and the forearm
    /// points to 180 degrees, giving (-0.5, 1). For -90 and 180 the elbow is at (0, -1) and the
    /// forearm points up, giving (0, -0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f, 0f)]
    [InlineData(90f, 0f, 0f, 1.5f)]
    [InlineData(90f, 90f, -0.5f, 1f)]
    [InlineData(-90f, 180f, 0f, -0.5f)]
    public void Turning_the_upper_arm_and_the_forearm_carries_the_hand_round_the_shoulder_and_the_elbow(float upper, float lower, float x, float y)
    {
        var data = _content.Load(Arm);
        var figure = _content.Figure(data);
        var skeleton = figure.Skeleton!;
        // The file lists "lower" before its parent; loading must put parents first so that a
        // parent's transform is ready when its child needs it.
        Assert.Equal(["shoulder", "upper", "lower"], skeleton.Bones.Select(b => b.Name));

        skeleton.FindBone("upper")!.Rotation = upper;
        skeleton.FindBone("lower")!.Rotation = lower;
        // The rotations set above are local values. Without this call the corners would still come
        // from the old world transforms.
        skeleton.UpdateWorldTransform();

        var centre = Centre(skeleton);
        Assert.Equal(x, centre.X, 3);
        Assert.Equal(y, centre.Y, 3);
        // The hand keeps its 20 px (0.2 unit) size, turned with the forearm.
        var slot = skeleton.FindSlot("hand")!;
        var corners = new float[8];
        ((RegionAttachment)slot.Attachment!).ComputeWorldVertices(slot.Bone, corners);
        // Corners 0 and 1 are neighbours, so their distance is one side of the square and no
        // rotation may change it.
        Assert.Equal(0.2f, Vector2.Distance(new(corners[0], corners[1]), new(corners[2], corners[3])), 3);
    }

    /// <summary>
    /// In the setup pose the hand is 1.5 units along x from the figure. With the figure at (2, 3)
    /// its centre is at 3.5, and with ScaleX at -1 it is at 2 - 1.5 = 0.5. A step after each change
    /// draws the frame that is read.
    /// </summary>
    [Fact]
    public void The_drawn_mesh_places_the_hand_at_the_figures_object_and_mirrors_it_with_a_negative_scale()
    {
        var data = _content.Load(Arm);
        var figure = _content.Figure(data);
        figure.Transform.Position = new Vector3(2, 3, 0);
        _content.Host.Step();
        var frame = _content.Host.LastFrame;
        var draw = Assert.Single(frame.Commands, c => c.Source == figure);
        var vertices = Rendering.RenderTestScene.UsedVertices(frame, draw);
        Assert.Equal(new Vector2(3.5f, 3f), Average(vertices), new Vector2Comparer(3));
        Assert.Same(data.Atlases[0].FindRegion("hand")!.Texture, draw.State.Texture);

        figure.Skeleton!.ScaleX = -1f;
        _content.Host.Step();
        frame = _content.Host.LastFrame;
        vertices = Rendering.RenderTestScene.UsedVertices(frame, Assert.Single(frame.Commands, c => c.Source == figure));
        Assert.Equal(new Vector2(0.5f, 3f), Average(vertices), new Vector2Comparer(3));
    }

    /// <summary>
    /// The third point gives "tip" and "root" a weight of 1 each, which must count as one half
    /// each. When the tip rises by 1 unit that point goes from -0.1 to 0.4, the second from 0.1 to
    /// 1.1, and the fourth, held by the root alone, stays at -0.1.
    /// </summary>
    [Fact]
    public void A_weighted_mesh_point_follows_its_bones_by_their_weights()
    {
        var data = _content.Load("""
            { "scale": 0.01, "atlases": [ "Parts/Parts_Atlas" ],
              "bones": [ { "name": "root" }, { "name": "tip", "parent": "root", "position": [100, 0] } ],
              "slots": [ { "name": "tail", "bone": "root", "attachment": "tail" } ],
              "skins": { "default": { "tail": { "tail": { "type": "mesh", "position": [50, 0],
                  "points": [[0, 0], [100, 0], [100, 20], [0, 20]],
                  "triangles": [0, 1, 2, 0, 2, 3],
                  "weights": [ [["root", 1]], [["tip", 1]], [["tip", 1], ["root", 1]], [["root", 1]] ] } } } } }
            """);
        var skeleton = new Skeleton(data);
        var mesh = (MeshAttachment)skeleton.FindSlot("tail")!.Attachment!;
        Assert.True(mesh.IsWeighted);
        var points = new float[8];

        // A new skeleton already has its world transforms, so the setup pose can be read at once.
        mesh.ComputeWorldVertices(skeleton.FindSlot("tail")!, points);
        // Points are given in picture pixels with y downwards, and the middle of the 100 by 20
        // picture lies at (50, 0). Point (0, 0) is therefore at (0, 0.1) and point (100, 20) at
        // (1, -0.1).
        Assert.Equal([0f, 0.1f, 1f, 0.1f, 1f, -0.1f, 0f, -0.1f], points.Select(v => MathF.Round(v, 3)));

        // The tip bone climbs one unit: its point climbs with it, the half-and-half point half as far.
        skeleton.FindBone("tip")!.Y = 1f;
        skeleton.UpdateWorldTransform();
        mesh.ComputeWorldVertices(skeleton.FindSlot("tail")!, points);
        Assert.Equal(1.1f, points[3], 3);
        Assert.Equal(0.4f, points[5], 3);
        Assert.Equal(-0.1f, points[7], 3);
        // Texture coordinates run across the picture from its top-left.
        Assert.Equal([0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f], mesh.RegionUvs.ToArray());
    }

    /// <summary>
    /// Leaves out z. For the four vertices of a rectangle the mean is its centre; an empty array
    /// would give NaN, which no expected value equals.
    /// </summary>
    private static Vector2 Average(Vertex[] vertices) =>
        vertices.Aggregate(Vector2.Zero, (s, v) => s + new Vector2(v.Position.X, v.Position.Y)) / vertices.Length;

    /// <summary>
    /// Lets Assert.Equal compare vectors after rounding both sides, so 3.4999998 equals 3.5 at
    /// three digits. Two close values on either side of a rounding boundary still differ.
    /// </summary>
    private sealed class Vector2Comparer(int digits) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Round(a.X, digits) == MathF.Round(b.X, digits) && MathF.Round(a.Y, digits) == MathF.Round(b.Y, digits);

        /// <summary>
        /// Values that Equals accepts must share a hash code, and a constant meets that without
        /// repeating the rounding.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
