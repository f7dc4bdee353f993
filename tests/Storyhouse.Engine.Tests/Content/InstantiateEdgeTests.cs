/*
 * Tests the awkward cases of EngineObject.Instantiate: a prefab that fails part way, placement of
 * a copy under a new parent, and a copy aimed inside its own original. Exploding exists so that a
 * prefab can name a component whose constructor throws. Each test builds its objects in the
 * fixture host's active scene and reads the hierarchy afterwards.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Tests.Content;

/// <summary>A component whose construction fails, as a faulty engine component would while a prefab is built.</summary>
public sealed class Exploding : Behaviour
{
    public Exploding() => throw new InvalidOperationException("cannot be made");
}

public sealed class InstantiateEdgeTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_build_that_fails_half_way_leaves_no_objects_behind()
    {
        // The failing component sits two levels down, so the failure comes from deep inside the
        // hierarchy and its ancestors have to be undone as well.
        _content.Write("Objects/Crate.prefab", """
            { "name": "Crate", "components": [ { "type": "Probe" } ],
              "children": [ { "name": "Lid", "children": [ { "name": "Bad", "components": [ { "type": "Exploding" } ] } ] } ] }
            """);
        var prefab = _content.Host.Engine.Resources.Load<Prefab>("Objects/Crate")!;
        var parent = new GameObject("Shelf");

        var e = Assert.Throws<ContentException>(() => EngineObject.Instantiate(prefab, parent.Transform));
        // The constructor's exception reaches the caller as a ContentException that keeps its
        // message in the reason.
        Assert.Contains("cannot be made", e.Reason);

        var scene = _content.Host.Engine.Scenes.ActiveScene;
        // The shelf made by the test is the only root left, and it has no children, so the partial
        // crate is neither in the scene nor under its parent.
        Assert.Equal([parent], scene.RootObjects);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copying_a_nested_object_under_a_parent_keeps_its_world_placement_when_asked(bool worldPositionStays)
    {
        // The holder's offset and scale make the gem's local and world placement differ: local (1,
        // 1, 0) is world (10 + 2 × 1, 2 × 1, 0) = (12, 2, 0) at scale 2.
        var holder = new GameObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var original = new GameObject("Gem");
        original.Transform.SetParent(holder.Transform, worldPositionStays: false);
        original.Transform.LocalPosition = new Vector3(1, 1, 0);
        var target = new GameObject("Target");
        target.Transform.LocalPosition = new Vector3(0, 5, 0);

        var copy = EngineObject.Instantiate(original, target.Transform, worldPositionStays);

        Assert.Same(target.Transform, copy.Transform.Parent);
        if (worldPositionStays)
        {
            // To stay at (12, 2, 0) under a target at (0, 5, 0), the copy needs a local position
            // of (12, -3, 0) and keeps the scale of 2 it had from the holder.
            Assert.Equal(original.Transform.Position, copy.Transform.Position);
            Assert.Equal(original.Transform.LossyScale, copy.Transform.LossyScale);
        }
        else
        {
            Assert.Equal(original.Transform.LocalPosition, copy.Transform.LocalPosition);
            // The local position is kept as it was, so the world position moves with the target:
            // (0, 5, 0) + (1, 1, 0).
            Assert.Equal(new Vector3(1, 6, 0), copy.Transform.Position);
        }
    }

    [Fact]
    public void A_copy_cannot_go_inside_what_it_copies_and_copying_a_template_beside_itself_is_fine()
    {
        var window = new GameObject("Window");
        var list = new GameObject("List");
        list.Transform.SetParent(window.Transform, worldPositionStays: false);
        var card = new GameObject("Card");
        card.Transform.SetParent(list.Transform, worldPositionStays: false);

        // The list is a child of the window, so the copy would land inside its own original. The
        // object itself as parent is refused in the same way.
        var inside = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(window, list.Transform));
        Assert.Contains("'Window' into its own hierarchy", inside.Message);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(card, card.Transform));

        // Sharing the original's parent is allowed, since only the original and what lies beneath
        // it are barred.
        var sibling = EngineObject.Instantiate(card, list.Transform);
        Assert.Same(list.Transform, sibling.Transform.Parent);
    }
}
