/*
 * Checks which object receives a pointer event when canvases, siblings, masks, groups and scene
 * objects compete for the same spot. The tests build a canvas, place graphics or buttons on it,
 * send pointer input through Host and read the click counters, which keep adding up, so later
 * asserts show totals. Screen turns an offset from the screen's centre into a pixel position, so
 * (0, 0) hits whatever is centred.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Tests.Input;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;

public sealed class GraphicRaycasterTests : UiScene
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_a_tap_beside_it_does_not()
    {
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton("Ok", canvas, Vector2.Zero, new Vector2(200f, 100f));

        // The button reaches 100 to each side and 50 up and down, so (90, 40) is just inside and
        // (110, 0) just outside.
        Host.Tap(Screen(90f, 40f));
        Assert.Equal(1, clicks());
        Host.Tap(Screen(110f, 0f));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_takes_the_click_whatever_the_creation_order()
    {
        // The top canvas is created first, so a rule that lets the newest win would fail here.
        var top = MakeCanvas("Top", sortingOrder: 60);
        var bottom = MakeCanvas("Bottom", sortingOrder: 50);
        var (_, topClicks) = MakeButton("A", top, Vector2.Zero, new Vector2(200f, 200f));
        var (_, bottomClicks) = MakeButton("B", bottom, Vector2.Zero, new Vector2(200f, 200f));

        Host.Tap(Screen(0f, 0f));
        Assert.Equal((1, 0), (topClicks(), bottomClicks()));

        // Now 40 against 50, so the same tap goes to the other canvas and the first counter stays
        // at 1.
        top.SortingOrder = 40;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal((1, 1), (topClicks(), bottomClicks()));
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_lies_on_top_and_a_nested_canvas_can_sort_above_its_parent()
    {
        var canvas = MakeCanvas();
        var window = MakeRect("Window", canvas, Vector2.Zero, new Vector2(600f, 600f));
        var nested = window.GameObject.AddComponent<Canvas>();
        // Window is the first sibling and would lie under First; its own order of 10 lifts it
        // above.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        var (_, inWindow) = MakeButton("InWindow", window, Vector2.Zero, new Vector2(100f, 100f));
        var (_, first) = MakeButton("First", canvas, Vector2.Zero, new Vector2(100f, 100f));
        // Second and Third share one place, and the later of them takes the tap.
        var (_, second) = MakeButton("Second", canvas, new Vector2(400f, 0f), new Vector2(100f, 100f));
        var (_, third) = MakeButton("Third", canvas, new Vector2(400f, 0f), new Vector2(100f, 100f));

        Host.Tap(Screen(0f, 0f));
        Host.Tap(Screen(400f, 0f));
        Assert.Equal(1, inWindow());
        Assert.Equal(0, first());
        Assert.Equal((0, 1), (second(), third()));

        nested.OverrideSorting = false; // now it draws with the root canvas, before the later siblings
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(1, first());
    }

    [Fact]
    public void The_interface_lies_above_scene_objects()
    {
        var scene = new FakeRaycaster(0);
        Host.Engine.PointerRaycasters.Add(scene);
        var prop = new GameObject("Prop");
        var propClicks = prop.AddComponent<ClickOnly>();
        // The prop covers the whole 1080 by 1920 screen, so it can take a tap wherever the
        // interface does not.
        scene.Add(prop, Vector2.Zero, new Vector2(1080f, 1920f));
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton("Hud", canvas, Vector2.Zero, new Vector2(200f, 200f));

        Host.Tap(Screen(0f, 0f));
        // Beside the 200-unit button, so this tap goes through to the prop.
        Host.Tap(Screen(300f, 300f));

        Assert.Equal(1, clicks());
        Assert.Equal(["Click:Prop"], propClicks.Log);
    }

    [Fact]
    public void Is_pointer_over_game_object_is_true_over_a_graphic_only()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(300f, 300f));
        panel.GameObject.AddComponent<Image>();
        var label = MakeRect("Label", canvas, new Vector2(0f, 500f), new Vector2(300f, 100f));
        // A graphic with this off does not count as being under the pointer.
        label.GameObject.AddComponent<Image>().RaycastTarget = false;

        // Hovering without a press is enough; the step brings the answer up to date.
        Host.PointerMove(Screen(0f, 0f), down: false);
        Host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject());
        Host.PointerMove(Screen(0f, 500f), down: false);
        Host.Step();
        Assert.False(EventSystem.IsPointerOverGameObject());
        Host.PointerMove(Screen(400f, -600f), down: false);
        Host.Step();
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_clicks_through_to_what_lies_below()
    {
        var canvas = MakeCanvas();
        var (_, below) = MakeButton("Below", canvas, Vector2.Zero, new Vector2(300f, 300f));
        // Added after the button, so it lies on top and its image catches the tap.
        var overlay = MakeRect("Overlay", canvas, Vector2.Zero, new Vector2(600f, 600f));
        overlay.GameObject.AddComponent<Image>();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();

        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, below()); // the overlay swallows it

        group.Alpha = 0f;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, below()); // invisible but still blocking

        // Blocking is a switch of its own, separate from alpha.
        group.BlocksRaycasts = false;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(1, below());
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_keeps_its_buttons_from_clicking()
    {
        var canvas = MakeCanvas();
        var window = MakeRect("Window", canvas, Vector2.Zero, new Vector2(600f, 600f));
        // The group sits on the parent, so it acts on the button without touching the button's own
        // flag.
        var group = window.GameObject.AddComponent<CanvasGroup>();
        var (button, clicks) = MakeButton("Ok", window, Vector2.Zero, new Vector2(200f, 100f));

        group.Interactable = false;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, clicks());
        Assert.False(button.IsInteractable());

        // The group and the button must both allow a click: here just the button refuses, and
        // after its flag is set again neither does.
        group.Interactable = true;
        button.Interactable = false;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, clicks());

        button.Interactable = true;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_disabled_button_component_gets_no_click_and_a_disabled_graphic_is_not_hit()
    {
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton("Ok", canvas, Vector2.Zero, new Vector2(200f, 100f));
        // The image stays enabled and is still there to hit, but the button does not answer.
        button.Enabled = false;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, clicks());

        button.Enabled = true;
        // Now the button works but has no graphic to be hit through, so the pointer is over
        // nothing.
        button.GetComponent<Image>()!.Enabled = false;
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(0, clicks());
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void A_rect_mask_refuses_hits_outside_it()
    {
        var canvas = MakeCanvas();
        var viewport = MakeRect("Viewport", canvas, Vector2.Zero, new Vector2(200f, 200f));
        viewport.GameObject.AddComponent<RectMask2D>();
        // The row spans y from 50 to 250 and the viewport ends at 100, so just the strip from 50
        // to 100 can be tapped.
        var (_, clicks) = MakeButton("Row", viewport, new Vector2(0f, 150f), new Vector2(200f, 200f));

        Host.Tap(Screen(0f, 200f)); // on the row, but outside the viewport
        Assert.Equal(0, clicks());
        Host.Tap(Screen(0f, 80f));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Pressing_a_button_selects_it_and_pressing_the_scene_clears_the_selection()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton("Ok", canvas, Vector2.Zero, new Vector2(200f, 100f));

        Host.Tap(Screen(0f, 0f));
        Assert.Same(button.GameObject, EventSystem.CurrentSelectedGameObject);
        // Nothing lies here, and pressing empty space drops the selection.
        Host.Tap(Screen(400f, 800f));
        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_the_camera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Storyhouse.Engine.Rendering.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Storyhouse.Engine.Rendering.Camera>();
        camera.OrthographicSize = 9.6f; // 1 world unit = 100 pixels

        var go = new GameObject("SceneCanvas");
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        rect.SizeDelta = new Vector2(400f, 400f);
        go.Transform.LocalScale = new Vector3(0.01f); // 100 canvas units per world unit
        // Two world units put the canvas 200 pixels right of centre. The label is one world unit
        // wide, so it covers x from 690 to 790: the tap at 780 hits and the one at 540 misses.
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        var (_, clicks) = MakeButton("Label", canvas, Vector2.Zero, new Vector2(100f, 100f));

        Host.Tap(new Vector2(540f + 200f + 40f, 960f));
        Assert.Equal(1, clicks());
        Host.Tap(new Vector2(540f, 960f));
        Assert.Equal(1, clicks());
    }
}
