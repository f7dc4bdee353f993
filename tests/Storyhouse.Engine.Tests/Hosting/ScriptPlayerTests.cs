/*
 * Plays scripted input against a small scene and checks that taps, drags, waits and conditions
 * work and that failures name their step. BuildScene makes a camera, a canvas button and a
 * draggable box with a target; a TestScript then finds them by path, and the host's Play runs its
 * steps in order. Clicks are counted by a listener and the drag is carried out by Draggable, so
 * the results come through the normal input path. The content's host must be made current before
 * the scene is built.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Testing;

namespace Storyhouse.Engine.Tests.Hosting;

/// <summary>Scripted flows aimed at things by path: taps reach buttons, drags carry colliders, failures name their step.</summary>
public sealed class ScriptPlayerTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Returns the parts that tests observe; scripts reach the objects by name, so renaming one
    /// here breaks their paths.
    /// </summary>
    private (Button Button, Draggable Box) BuildScene()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 9.6f;

        var canvas = new GameObject("UIRoot");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var play = new GameObject("Btn_Play");
        var rect = play.AddComponent<RectTransform>();
        play.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(300, 120);
        rect.AnchoredPosition = new Vector2(0, -600);
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(-2, 0, 0);
        // Gives the pointer something to hit; a drag on the box starts at this collider.
        box.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var drag = box.AddComponent<Draggable>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(3, 2, 0);
        return (button, drag);
    }

    [Fact]
    public void A_script_taps_by_path_waits_and_drags_one_object_onto_another()
    {
        // New objects go to the thread's current engine, so this comes before BuildScene;
        // otherwise the script could search an engine without them.
        _content.Host.Engine.MakeCurrent();
        var (button, box) = BuildScene();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The wait follows the tap because the click may arrive some frames later. The final check
        // allows 0.2 units, as a drag by screen positions need not land exactly.
        _content.Host.Play(new TestScript()
            .Tap("press play", "UIRoot/Btn_Play")
            .WaitUntil("the click arrived", () => clicks == 1, seconds: 1)
            .Drag("carry the box to the target", "Box", "Target")
            .Check("the box is at the target", () => Assert.True(Vector2.Distance(new Vector2(box.Transform.Position.X, box.Transform.Position.Y), new Vector2(3, 2)) < 0.2f, $"box at {box.Transform.Position}")));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_or_timed_out_step_is_named()
    {
        _content.Host.Engine.MakeCurrent();
        BuildScene();

        // No object has this path, so the tap fails, and the message must give the path as well as
        // the step's name.
        var missing = Assert.Throws<ScriptFailedException>(() => _content.Host.Play(new TestScript().Tap("press the shop", "UIRoot/Btn_Shop")));
        Assert.Equal("press the shop", missing.Step);
        Assert.Contains("UIRoot/Btn_Shop", missing.Message);

        // The condition never holds, so the step runs out of its 0.5 s, and the timeout is kept as
        // the inner exception.
        var late = Assert.Throws<ScriptFailedException>(() => _content.Host.Play(new TestScript().WaitUntil("the sun rises", () => false, seconds: 0.5f)));
        Assert.IsType<TimeoutException>(late.InnerException);
    }

    [Fact]
    public void An_if_plays_its_steps_only_when_its_condition_holds_as_it_is_reached()
    {
        _content.Host.Engine.MakeCurrent();
        var (button, _) = BuildScene();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var played = new List<string>();

        // Both conditions are the same and hold while the script is being built. The second is
        // evaluated only after the click, when clicks is 1, so its tap and "second" are skipped.
        _content.Host.Play(new TestScript()
            .If("not yet clicked", () => clicks == 0, new TestScript().Tap("press play", "UIRoot/Btn_Play").Act("first", () => played.Add("first")))
            .WaitUntil("the click arrived", () => clicks == 1, seconds: 1)
            .If("not yet clicked, again", () => clicks == 0, new TestScript().Tap("press play again", "UIRoot/Btn_Play").Act("second", () => played.Add("second")))
            .Act("after", () => played.Add("after")));

        Assert.Equal(1, clicks);
        Assert.Equal(["first", "after"], played);
    }

    private sealed class Draggable : Behaviour, IBeginDragHandler, IDragHandler
    {
        /// <summary>
        /// Offset from the pressed point to the box's centre, set as a drag begins. Without it the
        /// box would jump to centre itself under the finger.
        /// </summary>
        private Vector3 _grab;

        // The grip is where the finger went down, not where the drag threshold was crossed.
        public void OnBeginDrag(PointerEventData e) => _grab = Transform.Position - World(e.PressPosition);

        public void OnDrag(PointerEventData e) => Transform.Position = World(e.Position) + _grab;

        private static Vector3 World(Vector2 screen)
        {
            // The camera stands at z -10, so a depth of 10 reaches the plane z 0 in which the box
            // moves.
            var world = Camera.Main!.ScreenToWorldPoint(new Vector3(screen, 10f));
            return new Vector3(world.X, world.Y, 0f);
        }
    }
}
