/*
 * Replays pointer recordings into a headless engine and compares what its input reports with the
 * samples. A replayer is started on the engine first, then every host step advances one frame. A
 * sample holds until the next one, so frames without a sample repeat the last position and button
 * state.
 */
using System.Numerics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests;

public sealed class PointerReplayerTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_frame_sees_the_finger_the_recording_gives_it_press_drag_and_release_included()
    {
        // Frames 2 and 5 have no sample: frame 2 repeats the position of frame 1, and frame 5
        // stays held as in frame 4.
        var recording = new Storyhouse.PointerRecording
        {
            Pointer = [new(1, 5f, 5f, false), new(3, 100f, 200f, true), new(4, 130f, 200f, true), new(6, 130f, 200f, false)],
        };
        var replayer = Storyhouse.PointerReplayer.Start(_host.Engine, recording, Path.GetTempPath());
        var seen = new List<(long Frame, Vector2 At, bool Pressed, bool Held, bool Released)>();
        // Frames count from 1, so seen[i] holds frame i + 1. The seventh step goes one past the
        // last sample.
        for (var i = 0; i < 7; i++)
        {
            _host.Step();
            var input = _host.Engine.Input;
            seen.Add((_host.Engine.Time.FrameCount, input.MousePosition, input.MousePressedThisFrame, input.MouseHeld, input.MouseReleasedThisFrame));
        }

        Assert.Equal((1L, new Vector2(5f, 5f), false, false, false), seen[0]);
        Assert.Equal((2L, new Vector2(5f, 5f), false, false, false), seen[1]);
        Assert.Equal((3L, new Vector2(100f, 200f), true, true, false), seen[2]);
        Assert.Equal((4L, new Vector2(130f, 200f), false, true, false), seen[3]);
        Assert.Equal((5L, new Vector2(130f, 200f), false, true, false), seen[4]);
        Assert.Equal((6L, new Vector2(130f, 200f), false, false, true), seen[5]);
        Assert.True(replayer.Done);
    }

    [Fact]
    public void A_shot_that_cannot_be_taken_is_reported_and_the_replay_goes_on()
    {
        // The failing shot at frame 2 comes before the press at frame 4, so a held button at the
        // end proves that the replay continued after the error.
        var recording = new Storyhouse.PointerRecording { Shots = [new(2, "frame2.png")], Pointer = [new(4, 1f, 1f, true)] };
        var replayer = Storyhouse.PointerReplayer.Start(_host.Engine, recording, Path.GetTempPath());
        // Must be registered before the step that logs the error.
        _host.ExpectError("the shot of frame 2 could not be written");

        _host.Step(4);

        Assert.Equal(0, replayer.ShotsWritten);
        Assert.True(replayer.Done);
        Assert.True(_host.Engine.Input.MouseHeld);
    }
}
