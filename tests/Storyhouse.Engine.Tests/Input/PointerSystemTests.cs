/*
 * Drives the pointer system through a headless host and checks which object receives which event.
 * Two fake raycasters, one for the interface and one for the scene, say what lies under a screen
 * point. A test registers rectangles, plays presses, moves and releases, steps the host so that
 * they are dispatched, and then reads the shared log filled by the recorders. The small behaviours
 * at the end handle only a few events each, to show how events are divided between objects.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.Tests.Input;

public sealed class PointerSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);
    private readonly FakeRaycaster _ui = new(PointerSystem.UserInterfacePriority);
    private readonly FakeRaycaster _scene = new(0);
    private readonly List<string> _log = [];

    public PointerSystemTests()
    {
        // The scene goes in first although the interface has to win, so the outcome rests on
        // Priority and not on the order of adding.
        _host.Engine.PointerRaycasters.Add(_scene);
        _host.Engine.PointerRaycasters.Add(_ui);
    }

    public void Dispose() => _host.Dispose();

    private PointerSystem Pointers => _host.Engine.GetSystem<PointerSystem>();

    /// <summary>
    /// Gives each recorder the test's single list, so events of different objects can be compared
    /// in sequence. The object has no rectangle yet; it is hit only once the test registers it, or
    /// a child of it, with a raycaster.
    /// </summary>
    private PointerRecorder Recorder(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent);
        var r = go.AddComponent<PointerRecorder>();
        r.Log = _log;
        return r;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Pins the default threshold from both sides: 9 pixels is still a click, and exactly 10 is
    /// already a drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_move_below_the_threshold_is_a_click_and_one_past_it_a_drag(float distance, bool drags)
    {
        var box = Recorder("box");
        _scene.Add(box.GameObject, P(0, 0), P(500, 500));

        _host.Drag(P(100, 100), P(100 + distance, 100), steps: 4);

        // Hover events are left out because they would shift the positions checked below.
        var events = _log.Where(e => !e.StartsWith("Enter") && !e.StartsWith("Exit")).ToList();
        if (drags)
        {
            Assert.Equal("Down:box", events[0]);
            Assert.Equal("BeginDrag:box", events[1]);
            Assert.Contains("Drag:box", events);
            // The box handles both press and drag, so its release waits until the pointer lifts.
            // It also lies under the release point and therefore gets its own drop, before the end
            // of the drag.
            Assert.Equal(["Up:box", "Drop:box", "EndDrag:box"], events[^3..]);
            Assert.DoesNotContain("Click:box", events);
        }
        else
        {
            Assert.Equal(["Down:box", "Up:box", "Click:box"], events);
        }
    }

    [Fact]
    public void The_drag_threshold_is_configurable()
    {
        var box = Recorder("box");
        _scene.Add(box.GameObject, P(0, 0), P(500, 500));
        // The move below is 40 pixels, which drags under the default threshold but stays under 50.
        Pointers.DragThreshold = 50f;

        _host.Drag(P(100, 100), P(140, 100), steps: 4);

        Assert.Contains("Click:box", _log);
        Assert.DoesNotContain("BeginDrag:box", _log);
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click_but_the_release_goes_to_the_pressed_one()
    {
        var a = new GameObject("a").AddComponent<ClickOnly>();
        var b = Recorder("b");
        _scene.Add(a.GameObject, P(0, 0), P(100, 100));
        _scene.Add(b.GameObject, P(200, 0), P(300, 100));

        // The press lands on b and the release on a. A click needs both on the same object, so
        // neither gets one, while b still receives the release that closes its press.
        _host.PointerDown(P(250, 50));
        _host.Step();
        _host.PointerMove(P(50, 50));
        _host.Step();
        _host.PointerUp(P(50, 50));
        _host.Step();

        Assert.Empty(a.Log);
        Assert.Contains("Down:b", _log);
        Assert.Contains("Up:b", _log);
        Assert.DoesNotContain("Click:b", _log);
    }

    [Fact]
    public void Events_go_to_the_nearest_parent_that_handles_them()
    {
        var panel = Recorder("panel");
        // The label has no behaviour of its own; it is the object hit, and the panel is reached
        // only by walking up from it.
        var label = new GameObject("label");
        label.Transform.SetParent(panel.Transform);
        _scene.Add(label, P(0, 0), P(100, 100));

        _host.Tap(P(50, 50));

        // The whole list is compared, so this also shows that each event arrives once and that the
        // tap leaves no Exit behind.
        Assert.Equal(["Enter:panel", "Down:panel", "Up:panel", "Click:panel"], _log);
    }

    [Fact]
    public void Press_and_drag_can_go_to_different_objects_and_the_press_ends_when_the_drag_begins()
    {
        // A button inside a scrolling list: the list takes the drag, the button only the press.
        var list = Recorder("list");
        var button = new GameObject("button");
        button.Transform.SetParent(list.Transform);
        var clicks = button.AddComponent<ClickOnly>();
        // Press, release and click are handled on the button but no drag event is, so the drag has
        // to look further up and finds the list.
        var down = button.AddComponent<DownOnly>();
        down.Log = _log;
        _ui.Add(button, P(0, 0), P(200, 200));

        _host.Drag(P(100, 100), P(100, 180), steps: 4);

        var events = _log.Where(e => !e.StartsWith("Enter") && !e.StartsWith("Exit")).ToList();
        Assert.Equal("Down:button", events[0]);
        Assert.Equal("BeginDrag:list", events[1]);
        // The release comes between the start of the drag and its first move: once another object
        // takes the drag, the button's press is over and can no longer become a click. Compare the
        // box that handles both and keeps its press to the end.
        Assert.Equal("Up:button", events[2]);
        Assert.Equal("Drag:list", events[3]);
        Assert.Equal("EndDrag:list", events[^1]);
        Assert.Empty(clicks.Log);
    }

    [Fact]
    public void The_user_interface_lies_above_the_scene()
    {
        var window = Recorder("window");
        var prop = Recorder("prop");
        _scene.Add(prop.GameObject, P(0, 0), P(1080, 1920));
        _ui.Add(window.GameObject, P(0, 0), P(500, 500));

        // The first point lies in both rectangles, the second only in the scene's, so the prop is
        // reached just where the window leaves it free.
        _host.Tap(P(100, 100));
        _host.Tap(P(800, 800));

        var clicks = _log.Where(e => e.StartsWith("Click")).ToList();
        Assert.Equal(["Click:window", "Click:prop"], clicks);
    }

    [Fact]
    public void A_disabled_behaviour_gets_nothing_and_its_parent_takes_the_event()
    {
        var parent = Recorder("parent");
        var child = Recorder("child", parent.Transform);
        // Only the behaviour is switched off. The object stays active and is still hit, so the
        // search for a handler starts at the child and moves on to the parent.
        child.Enabled = false;
        _scene.Add(child.GameObject, P(0, 0), P(100, 100));

        _host.Tap(P(50, 50));

        Assert.DoesNotContain(_log, e => e.EndsWith(":child"));
        Assert.Contains("Click:parent", _log);
    }

    [Fact]
    public void An_inactive_object_is_not_hit()
    {
        var top = Recorder("top");
        var below = Recorder("below");
        _scene.Add(below.GameObject, P(0, 0), P(100, 100));
        _scene.Add(top.GameObject, P(0, 0), P(100, 100));
        // FakeRaycaster reports this object regardless, and as the topmost hit, so it is the
        // pointer system that has to pass over it.
        top.GameObject.SetActive(false);

        _host.Tap(P(50, 50));

        Assert.Contains("Click:below", _log);
        Assert.DoesNotContain(_log, e => e.EndsWith(":top"));
    }

    [Fact]
    public void Is_pointer_over_game_object_counts_user_interface_hits_only()
    {
        // Neither object has a handler; the answer depends on what is hit, not on who would take
        // an event.
        var window = new GameObject("window");
        var prop = new GameObject("prop");
        _scene.Add(prop, P(0, 0), P(1080, 1920));
        _ui.Add(window, P(0, 0), P(500, 500));

        _host.PointerDown(P(100, 100), finger: 1);
        _host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject(1));
        // Finger 2 has not touched the screen, so it is over nothing.
        Assert.False(EventSystem.IsPointerOverGameObject(2));

        _host.PointerMove(P(800, 800), finger: 1);
        _host.Step();
        // This point still hits the prop, but a hit by the scene's raycaster does not count.
        Assert.False(EventSystem.IsPointerOverGameObject(1));

        _host.PointerMove(P(100, 100), finger: 1);
        _host.Step();
        _host.PointerUp(P(100, 100), finger: 1);
        _host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject(1)); // still known in the frame it ended
        _host.Step();
        Assert.False(EventSystem.IsPointerOverGameObject(1));
    }

    [Fact]
    public void The_mouse_hovers_while_a_finger_enters_only_while_held()
    {
        var box = Recorder("box");
        _scene.Add(box.GameObject, P(0, 0), P(100, 100));

        // Pointer 0 is the mouse: it has a position without being pressed, so it can enter and
        // leave with no button down.
        _host.PointerMove(P(50, 50), finger: 0, down: false);
        _host.Step();
        Assert.Equal(["Enter:box"], _log);
        _host.PointerMove(P(500, 500), finger: 0, down: false);
        _host.Step();
        Assert.Equal(["Enter:box", "Exit:box"], _log);

        _log.Clear();
        _host.PointerDown(P(50, 50), finger: 3);
        _host.Step();
        _host.PointerUp(P(50, 50), finger: 3);
        _host.Step();
        // A finger exists only while it touches, so its Enter arrives with the press and its Exit
        // follows the click when it lifts.
        Assert.Equal(["Enter:box", "Down:box", "Up:box", "Click:box", "Exit:box"], _log);
    }

    [Fact]
    public void Dragging_across_objects_sends_enter_to_each_while_the_drag_stays_with_the_first()
    {
        var start = Recorder("start");
        var next = Recorder("next");
        _scene.Add(start.GameObject, P(0, 0), P(100, 100));
        // The two rectangles share the edge at x = 100, so the pointer goes from one to the other
        // without crossing empty space.
        _scene.Add(next.GameObject, P(100, 0), P(200, 100));

        _host.Drag(P(50, 50), P(150, 50), steps: 4, finger: 2);

        Assert.Contains("Enter:next", _log);
        Assert.Contains("Exit:start", _log);
        Assert.DoesNotContain(_log, e => e.StartsWith("Drag") && e.EndsWith(":next"));
        Assert.Equal("EndDrag:start", _log.Last(e => e.StartsWith("EndDrag")));
        // The drop goes to the object under the release point, while the end of the drag goes to
        // the one where it began.
        Assert.Contains("Drop:next", _log);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_counts()
    {
        var a = Recorder("a");
        var b = Recorder("b");
        _scene.Add(a.GameObject, P(0, 0), P(100, 100));
        _scene.Add(b.GameObject, P(200, 0), P(300, 100));
        // Must be set before the presses, since the first finger down then claims the pointer.
        _host.Engine.Input.MultiTouchEnabled = false;

        _host.PointerDown(P(50, 50), finger: 1);
        _host.PointerDown(P(250, 50), finger: 2);
        _host.Step();
        _host.PointerUp(P(50, 50), finger: 1);
        _host.PointerUp(P(250, 50), finger: 2);
        _host.Step();

        Assert.Contains("Click:a", _log);
        Assert.DoesNotContain(_log, e => e.EndsWith(":b"));

        _log.Clear();
        // Both fingers were lifted above, so the same two presses start afresh and now each
        // reaches its own object.
        _host.Engine.Input.MultiTouchEnabled = true;
        _host.PointerDown(P(50, 50), finger: 1);
        _host.PointerDown(P(250, 50), finger: 2);
        _host.Step();
        Assert.Contains("Down:a", _log);
        Assert.Contains("Down:b", _log);
    }

    [Fact]
    public void A_second_press_soon_after_on_the_same_object_counts_as_a_double_click()
    {
        var box = Recorder("box");
        _scene.Add(box.GameObject, P(0, 0), P(100, 100));

        _host.Tap(P(50, 50));
        Assert.Equal(1, box.LastClickCount);
        _host.Tap(P(50, 50));
        Assert.Equal(2, box.LastClickCount);
        // A full second without a press breaks the series, so the next tap counts from 1 again.
        _host.StepSeconds(1f);
        _host.Tap(P(50, 50));
        Assert.Equal(1, box.LastClickCount);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_others_still_get_their_events()
    {
        // The message matches the one Thrower raises and is announced before the tap that provokes
        // it.
        _host.ExpectError("boom");
        var box = Recorder("box");
        // Sits on the same object as the recorder, so a single click is meant for both.
        box.GameObject.AddComponent<Thrower>();
        _scene.Add(box.GameObject, P(0, 0), P(100, 100));

        _host.Tap(P(50, 50));

        Assert.Contains("Click:box", _log);
        // The entry has to name the handler interface and the object, which is what a reader of
        // the log needs to find the culprit.
        Assert.Contains(_host.Log.Messages, l => l.Contains("IPointerClickHandler") && l.Contains("'box'"));
    }

    [Fact]
    public void Selection_follows_presses_on_selectable_elements()
    {
        var field = new GameObject("field");
        var selectable = field.AddComponent<SelectOnPress>();
        // Has no behaviour, so nothing on it can take the selection; pressing it clears the
        // current one.
        var other = new GameObject("other");
        _ui.Add(field, P(0, 0), P(100, 100));
        _ui.Add(other, P(200, 0), P(300, 100));

        _host.Tap(P(50, 50));
        Assert.Same(field, EventSystem.CurrentSelectedGameObject);
        Assert.Equal(["Select"], selectable.Log);

        _host.Tap(P(50, 50));
        Assert.Equal(["Select"], selectable.Log); // pressing it again keeps it

        _host.Tap(P(250, 50));
        Assert.Null(EventSystem.CurrentSelectedGameObject);
        Assert.Equal(["Select", "Deselect"], selectable.Log);
    }

    [Fact]
    public void A_press_whose_object_is_destroyed_ends_quietly()
    {
        var box = Recorder("box");
        _scene.Add(box.GameObject, P(0, 0), P(100, 100));

        _host.PointerDown(P(50, 50));
        _host.Step();
        EngineObject.Destroy(box.GameObject);
        // A frame passes between the destruction and the release, so the pointer is still held
        // when its object is already gone.
        _host.Step();
        _host.PointerUp(P(50, 50));
        _host.Step();

        // Neither Up, Click nor Exit is sent to the destroyed object.
        Assert.Equal(["Enter:box", "Down:box"], _log);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level >= Storyhouse.Engine.Diagnostics.LogLevel.Warning);
    }

    /// <summary>
    /// Takes the release as well as the press, but no click and no drag, which leaves those to
    /// other behaviours or to a parent.
    /// </summary>
    private sealed class DownOnly : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log = [];

        public void OnPointerDown(PointerEventData eventData) => Log.Add($"Down:{Name}");

        public void OnPointerUp(PointerEventData eventData) => Log.Add($"Up:{Name}");
    }

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Selects its object from inside the press handler, so the change of selection happens while
    /// the press is being dispatched. Keeps a log of its own, apart from the pointer events.
    /// </summary>
    private sealed class SelectOnPress : Behaviour, IPointerDownHandler, ISelectHandler, IDeselectHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData eventData) => EventSystem.SetSelectedGameObject(GameObject);

        public void OnSelect(BaseEventData eventData) => Log.Add("Select");

        public void OnDeselect(BaseEventData eventData) => Log.Add("Deselect");
    }
}
