/*
 * Checks how InputState turns raw pointer reports into touches and mouse flags, one frame at a
 * time. A test reports changes with SetPointer, calls BeginFrame to make them visible, and only
 * then reads the state. Several reports may come before one BeginFrame, and the tests then expect
 * them to be spread over the following frames, one change in each. Pointer 0 also drives the mouse
 * flags.
 */
using System.Numerics;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.Tests.Input;

public sealed class InputStateTests
{
    // Each step is what the host reported before a frame: "d" down, "u" up, "m" move while down; "-" nothing.
    // The expected phase of finger 1 in that frame follows, or "none".
    [Theory]
    [InlineData("d|-|-", "Began|Stationary|Stationary")]
    [InlineData("du|-|-", "Began|Ended|none")]
    [InlineData("d|ud|-|-", "Began|Ended|Began|Stationary")]
    [InlineData("d|udu|-", "Began|Ended|Began|Ended")]
    [InlineData("d|m|u|-", "Began|Moved|Ended|none")]
    public void Phases_keep_every_press_and_release_in_order_even_within_one_frame(string steps, string expected)
    {
        var input = new InputState();
        var place = new Vector2(100, 100);
        var seen = new List<string>();
        var frames = steps.Split('|').ToList();
        var wanted = expected.Split('|');
        // An expected list longer than the steps needs quiet frames at the end, in which held-back
        // changes come out. "d|udu|-" has three frames but four phases, so one "-" is added to see
        // the last "Ended".
        while (frames.Count < wanted.Length)
            frames.Add("-");
        foreach (var frame in frames)
        {
            // A "-" matches no case, so that frame starts without a new report.
            foreach (var action in frame)
            {
                switch (action)
                {
                    case 'd':
                        input.SetPointer(1, place, down: true);
                        break;
                    case 'u':
                        input.SetPointer(1, place, down: false);
                        break;
                    case 'm':
                        place += new Vector2(5, 0);
                        input.SetPointer(1, place, down: true);
                        break;
                }
            }
            input.BeginFrame();
            // Finger 1 is the sole pointer, so index 0 is finger 1 whenever the count is not zero.
            seen.Add(input.TouchCount == 0 ? "none" : input.GetTouch(0).Phase.ToString());
        }
        Assert.Equal(wanted, seen);
    }

    [Fact]
    public void A_finger_id_used_again_elsewhere_begins_without_a_jump()
    {
        var input = new InputState();
        input.SetPointer(3, new Vector2(10, 10), down: true);
        input.BeginFrame();
        input.SetPointer(3, new Vector2(10, 10), down: false);
        input.BeginFrame();
        // The frame before this one shows the touch as ended; this one drops it, which frees id 3
        // for a new touch.
        input.BeginFrame();

        input.SetPointer(3, new Vector2(900, 1500), down: true);
        input.BeginFrame();
        var touch = input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        // Had the old position been kept, the delta would be (890, 1490).
        Assert.Equal(Vector2.Zero, touch.DeltaPosition);

        input.SetPointer(3, new Vector2(905, 1500), down: true);
        input.BeginFrame();
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void The_mouse_released_and_pressed_again_within_a_frame_reports_the_release_first()
    {
        var input = new InputState();
        input.SetPointer(0, new Vector2(1, 1), down: true);
        input.BeginFrame();
        Assert.True(input.MousePressedThisFrame);

        // Both reports fall between two frames, so a plain comparison of the held state would see
        // no change at all.
        input.SetPointer(0, new Vector2(1, 1), down: false);
        input.SetPointer(0, new Vector2(1, 1), down: true);
        input.BeginFrame();
        Assert.True(input.MouseReleasedThisFrame);
        Assert.False(input.MousePressedThisFrame);
        input.BeginFrame();
        Assert.True(input.MousePressedThisFrame);
        Assert.True(input.MouseHeld);
    }

    [Fact]
    public void With_multi_touch_off_the_first_finger_down_keeps_the_pointer_until_it_lifts()
    {
        var input = new InputState { MultiTouchEnabled = false };
        // Every call advances one frame, so each assertion below stands for exactly one frame, and
        // calling it twice looks at two.
        string Seen()
        {
            input.BeginFrame();
            return string.Join(",", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));
        }

        input.SetPointer(1, new Vector2(10, 10), down: true);
        Assert.Equal("1:Began", Seen());
        input.SetPointer(0, new Vector2(50, 50), down: true); // a lower id arriving later does not take over
        Assert.Equal("1:Stationary", Seen());
        input.SetPointer(1, new Vector2(10, 10), down: false);
        Assert.Equal("1:Ended", Seen());
        Assert.Equal("", Seen()); // the other finger was never the pointer
        input.SetPointer(0, new Vector2(50, 50), down: false);
        // The result is ignored; the call lets the release of finger 0 take effect so that its
        // next press counts as new.
        Seen();
        input.SetPointer(0, new Vector2(60, 60), down: true);
        Assert.Equal("0:Began", Seen());
    }
}
