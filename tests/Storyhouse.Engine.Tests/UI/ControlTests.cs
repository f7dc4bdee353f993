/*
 * Drives toggles, sliders, scroll lists and input fields as a player would, with taps, drags,
 * typed text and keys sent through Host, and checks their values, notices and layout. MakeToggle,
 * MakeSlider and MakeInput build a control below a parent given by the test, while MakeList also
 * makes its own canvas. Text and pointer moves queued by hand are followed by a Host.Step before
 * the result is read; Tap, Drag and KeyPress need no extra step.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;


public sealed class ControlTests : UiScene
{
    /// <summary>
    /// Builds a 100-unit toggle centred at x and logs its changes as name=True or name=False. The
    /// group may be null for a toggle on its own.
    /// </summary>
    private Toggle MakeToggle(string name, Component parent, float x, ToggleGroup? group, List<string> log)
    {
        var rect = MakeRect(name, parent, new Vector2(x, 0f), new Vector2(100f, 100f));
        rect.GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => log.Add($"{name}={on}"));
        return toggle;
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_the_last_one_on_stays_on()
    {
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle("A", canvas, -200f, group, log);
        var b = MakeToggle("B", canvas, 0f, group, log);
        var c = MakeToggle("C", canvas, 200f, group, log);
        Host.Step();
        Assert.True(a.IsOn); // a group that may not be empty switches its first toggle on
        log.Clear();

        Host.Tap(Screen(0f, 0f));
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        // Sorted because the order of the two notices is not part of what is checked.
        Assert.Equal(["A=False", "B=True"], log.OrderBy(s => s).ToList());

        log.Clear();
        Host.Tap(Screen(0f, 0f)); // tapping the one that is on changes nothing
        Assert.True(b.IsOn);
        Assert.Empty(log);

        group.AllowSwitchOff = true;
        Host.Tap(Screen(0f, 0f));
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["B=False"], log);

        c.IsOn = true;
        group.SetAllTogglesOff();
        Assert.Empty(group.ActiveToggles());
    }

    [Fact]
    public void A_toggle_check_mark_shows_only_while_on()
    {
        var canvas = MakeCanvas();
        var log = new List<string>();
        var toggle = MakeToggle("T", canvas, 0f, null, log);
        var check = MakeRect("Check", toggle, Vector2.Zero, new Vector2(50f, 50f)).GameObject.AddComponent<Image>();
        // The alpha is read below without a step in between, so the mark has to switch at once and
        // not fade.
        toggle.ToggleTransition = Toggle.ToggleTransitionType.None;
        toggle.Graphic = check;
        // Assigning the graphic already applies the toggle's off state.
        Assert.Equal(0f, check.RendererColor.A);
        toggle.IsOn = true;
        Assert.Equal(1f, check.RendererColor.A);
    }

    /// <summary>
    /// The track runs from -200 to 200, so a press at -150 gives 50 / 400 = 0.125 and one on the
    /// right edge gives 1.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0.125f)]
    [InlineData(0f, 0.5f)]
    [InlineData(200f, 1f)]
    public void Pressing_a_slider_sets_the_value_under_the_pointer(float x, float expected)
    {
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas);
        Host.Tap(Screen(x, 0f));
        Assert.Equal(expected, slider.NormalizedValue, 3);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_from_the_first_pixel_and_whole_numbers_round()
    {
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas);
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        Host.Drag(Screen(-200f, 0f), Screen(38f, 0f), steps: 4);

        Assert.Equal(6f, slider.Value); // 238 of 400 -> 5.95 -> 6
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        // The drag moves right all the way, so a value seen twice would mean a notice without a
        // change.
        Assert.Equal(values.Distinct().Count(), values.Count); // one notice per change
        var fill = slider.FillRect!;
        // The fill is sized by its anchor: 6 out of 10 puts its right anchor at 0.6 of the area.
        Assert.Equal(0.6f, fill.AnchorMax.X, 3);
    }

    /// <summary>
    /// Builds a 400 by 40 slider whose fill sits in an area stretched over the track. The image on
    /// the slider's own object gives the pointer something to hit across the whole width, whatever
    /// the fill covers.
    /// </summary>
    private Slider MakeSlider(Canvas canvas)
    {
        var rect = MakeRect("Slider", canvas, Vector2.Zero, new Vector2(400f, 40f));
        var slider = rect.GameObject.AddComponent<Slider>();
        var area = MakeRect("Fill Area", rect, Vector2.Zero, Vector2.Zero);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        var fill = MakeRect("Fill", area, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Builds a vertical list with 1000 units of content in a 400-unit view, so it can scroll 600.
    /// The content hangs from the view's top edge, which makes its anchored y the distance
    /// scrolled: 0 at the top, 600 at the end.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeList(ScrollRect.MovementType movement)
    {
        var canvas = MakeCanvas();
        var view = MakeRect("List", canvas, Vector2.Zero, new Vector2(400f, 400f));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = movement;
        var content = MakeRect("Content", view, Vector2.Zero, new Vector2(400f, 1000f), anchor: new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void A_clamped_list_follows_the_drag_and_stops_at_its_ends()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Clamped);
        // Without inertia the content rests where the drag left it, so exact positions can be
        // checked.
        scroll.Inertia = false;
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The content follows the pointer from where the drag began (the first 50-pixel step).
        Host.Drag(Screen(0f, 0f), Screen(0f, 300f), steps: 6);
        Assert.Equal(250f, content.AnchoredPosition.Y, 1);
        // 1 is the top and 0 the end: 1 - 250 / 600 = 0.5833.
        Assert.Equal(0.5833f, scroll.VerticalNormalizedPosition, 3);

        // Six steps of 150: the 750 after the first, added to the 250 already scrolled, would
        // reach 1000 and is clamped. The pointer leaves the view on the way and the drag goes on.
        Host.Drag(Screen(0f, -150f), Screen(0f, 750f), steps: 6);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1); // 1000 tall in 400: at most 600 up
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Going back 750 from 600 would give -150, which is clamped to 0.
        Host.Drag(Screen(0f, 150f), Screen(0f, -750f), steps: 6);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, content.AnchoredPosition.X, 3); // the horizontal axis is off
    }

    [Fact]
    public void A_released_list_glides_on_and_stays_inside()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Clamped);
        Host.Step();
        Host.Drag(Screen(0f, -100f), Screen(0f, 100f), steps: 4);
        var released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        Host.StepSeconds(5f);
        Assert.InRange(content.AnchoredPosition.Y, released + 1f, 600f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void An_elastic_list_stretches_past_its_end_and_springs_back()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Elastic);
        scroll.Inertia = false;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        Host.Step();

        // The pointer is moved by hand, not with Host.Drag, so the stretch can be read while it is
        // still held down.
        Host.PointerDown(Screen(0f, 0f));
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            Host.PointerMove(Screen(0f, -40f * i));
            Host.Step();
        }
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -199f, -1f); // pulled down 200, rubber-banded to less
        Host.PointerUp(Screen(0f, -200f));
        // The spring works although inertia is off.
        Host.StepSeconds(2f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
        Assert.NotEmpty(changes);
    }

    [Fact]
    public void The_normalised_position_moves_the_content()
    {
        var (scroll, content) = MakeList(ScrollRect.MovementType.Clamped);
        // Takes effect without a step: half of the 600 units of overflow is 300.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0f, 0f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Buttons_in_a_list_click_on_a_tap_but_not_at_the_end_of_a_scroll()
    {
        var (_, content) = MakeList(ScrollRect.MovementType.Clamped);
        var (button, clicks) = MakeButton("Row", content, Vector2.Zero, new Vector2(400f, 200f));
        // Anchored to the content's top, the 200-unit row fills the view's upper half, y from 0 to
        // 200 on screen, so the tap at 100 hits its middle.
        button.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 1f);
        button.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1f);
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -100f);
        Host.Step();

        Host.Tap(Screen(0f, 100f));
        Assert.Equal(1, clicks());
        // The row travels with the pointer, so the release is still over the button; having
        // scrolled is what must stop the click.
        Host.Drag(Screen(0f, 100f), Screen(0f, 160f), steps: 3);
        Assert.Equal(1, clicks());
        Assert.True(content.AnchoredPosition.Y > 30f);
    }

    /// <summary>
    /// Builds a field with a label stretched over it. The label ignores raycasts so that taps land
    /// on the field's own image. A limit of 0 cuts nothing, which the tests without a limit rely
    /// on.
    /// </summary>
    private InputField MakeInput(Canvas canvas, int limit = 0)
    {
        var rect = MakeRect("Name", canvas, Vector2.Zero, new Vector2(500f, 80f));
        rect.GameObject.AddComponent<Image>();
        var label = MakeRect("Text", rect, Vector2.Zero, Vector2.Zero);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.RaycastTarget = false;
        var field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void An_input_field_takes_typed_text_and_backspace_once_focused()
    {
        var canvas = MakeCanvas();
        var field = MakeInput(canvas, limit: 6);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        Host.Engine.Input.AddText("ignored");
        Host.Step();
        Assert.Equal("", field.Text); // not focused yet

        Host.Tap(Screen(0f, 0f));
        Assert.True(field.IsFocused);
        // Eight characters against a limit of 6; a Chinese character counts as one, like a letter.
        Host.Engine.Input.AddText("张三abcdef");
        Host.Step();
        Assert.Equal("张三abcd", field.Text); // the limit drops the rest
        Assert.Equal("张三abcd", field.TextComponent!.Value);

        Host.KeyPress(Key.Backspace);
        Assert.Equal("张三abc", field.Text);

        Host.KeyPress(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["张三abc"], ends);
        Assert.Equal("张三abc", changes[^1]);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_editing_and_numbers_accept_digits_only()
    {
        var canvas = MakeCanvas();
        var field = MakeInput(canvas);
        field.ContentType = InputField.ContentTypeKind.IntegerNumber;
        field.Text = "12";

        Host.Tap(Screen(0f, 0f));
        // Typing goes on after the existing 12; the letter and the minus sign are dropped, leaving
        // 1234.
        Host.Engine.Input.AddText("3a-4");
        Host.Step();
        Assert.Equal("1234", field.Text);

        Host.KeyPress(Key.Escape);
        Assert.Equal("12", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_password_shows_asterisks_and_the_caret_blinks_while_focused()
    {
        var canvas = MakeCanvas();
        var field = MakeInput(canvas);
        field.ContentType = InputField.ContentTypeKind.Password;
        Host.Tap(Screen(0f, 0f));
        Host.Engine.Input.AddText("abc");
        Host.Step();
        Assert.Equal("abc", field.Text);
        Assert.Equal("***", field.TextComponent!.Value);

        var caret = field.TextComponent.GetComponentInChildren<InputCaret>()!;
        // Holds both true and false once the caret has been seen shown and hidden, so a count of 2
        // proves a blink.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            seen.Add(caret.Visible);
        }
        Assert.Equal(2, seen.Count);

        // Outside the field, which reaches 250 to the side and 40 up, so focus is lost and the
        // caret must be hidden.
        Host.Tap(Screen(400f, 400f));
        Host.Step();
        Assert.False(caret.Visible);
    }
}
