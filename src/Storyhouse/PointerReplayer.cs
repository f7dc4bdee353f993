using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse;

/// <summary>
/// Plays a <see cref="PointerRecording"/> into the engine's input, on a persistent object of its own. In each
/// frame's late update it sets finger 0 as the recording has it for the next frame: the input takes it at
/// that frame's start, exactly as it takes a real finger, so the game sees the recorded frames' moves in
/// the recorded frames. A shot's frame is saved once it is drawn (from the next frame's late update, when the
/// canvas still holds it) into <see cref="Folder"/>. The host must run at the recording's frame time with
/// its own pointer off (<c>ScriptedPointer</c>): the mouse would fight the recording.
/// </summary>
public sealed class PointerReplayer : Behaviour
{
    private PointerRecording _recording = new();
    private string _folder = "";
    private int _nextSample;
    private int _nextShot;

    /// <summary>Where the shots are written.</summary>
    public string Folder => _folder;

    /// <summary>How many shots have been written.</summary>
    public int ShotsWritten { get; private set; }

    /// <summary>True once every change of the finger has been played and every shot written.</summary>
    public bool Done => _nextSample >= _recording.Pointer.Count && _nextShot >= _recording.Shots.Count;

    /// <summary>Starts playing <paramref name="recording"/> in <paramref name="engine"/>; shots go to <paramref name="folder"/>.</summary>
    public static PointerReplayer Start(EngineContext engine, PointerRecording recording, string folder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        engine.MakeCurrent();
        var holder = new GameObject("[PointerReplay]");
        DontDestroyOnLoad(holder);
        var replayer = holder.AddComponent<PointerReplayer>();
        replayer._recording = recording;
        replayer._folder = folder;
        replayer.Apply(engine.Time.FrameCount + 1);
        Log.Info($"Replay: {recording.Pointer.Count} finger changes and {recording.Shots.Count} shots, at {recording.FrameTime:0.######} s a frame, seed {recording.Seed}");
        return replayer;
    }

    protected override void LateUpdate()
    {
        var frame = Engine.Time.FrameCount;
        Apply(frame + 1);
        // The canvas holds the last frame drawn: this late update comes before this frame's drawing.
        while (_nextShot < _recording.Shots.Count && _recording.Shots[_nextShot].Frame < frame)
            Save(_recording.Shots[_nextShot++]);
    }

    // Every change due by that frame, in order (the input keeps a press and a release between two frames).
    private void Apply(long frame)
    {
        while (_nextSample < _recording.Pointer.Count && _recording.Pointer[_nextSample].Frame <= frame)
        {
            var p = _recording.Pointer[_nextSample++];
            Engine.Input.SetPointer(0, new Vector2(p.X, p.Y), p.Down);
        }
    }

    private void Save(ReplayShot shot)
    {
        var file = Path.Combine(_folder, shot.File);
        try
        {
            var picture = Engine.GetSystem<RenderSystem>().Device?.CaptureLastFrame()
                ?? throw new InvalidOperationException("there is no drawn frame to read (no window)");
            picture.SavePng(file);
            ShotsWritten++;
            Log.Info($"Replay: frame {shot.Frame} written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Replay: the shot of frame {shot.Frame} could not be written to {file}: {e.Message}");
        }
    }
}
