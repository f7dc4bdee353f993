using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// The engine's playback model: every voice's start, pause, position and end, kept on the host's real-time
/// clock (<see cref="EngineTime.RealtimeSinceStartup"/>, frozen while the listener is paused), and the
/// device that renders them. Queries such as <see cref="AudioSource.IsPlaying"/> read the clock directly,
/// so they are right between frames too; once a frame the system hands ended voices back to its pool and
/// starts voices whose delay has passed. Voices are pooled: playing allocates nothing once warm.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> _active = [];
    private readonly Stack<AudioVoice> _free = new();
    private IAudioDevice _device = new SilentAudioDevice();
    private float _listenerVolume = 1f;
    private bool _paused;
    private double _pausedAt;
    private double _pausedTotal;
    private int _listeners;

    /// <summary>Plays after the behaviours' late updates, so sounds asked for during the frame start in it.</summary>
    public override int Order => 100;

    public IAudioDevice Device => _device;

    /// <summary>Voices playing, paused or waiting for their delay.</summary>
    public IReadOnlyList<AudioVoice> ActiveVoices => _active;

    /// <summary>Seconds of audio time: real time since start-up, not counting listener pauses.</summary>
    public double Now => (_paused ? _pausedAt : Context.Time.RealtimeSinceStartup) - _pausedTotal;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyMasterVolume();
        }
    }

    public bool ListenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value)
                return;
            var real = Context.Time.RealtimeSinceStartup;
            if (value)
                _pausedAt = real;
            else
                _pausedTotal += real - _pausedAt;
            _paused = value;
            _device.SetPaused(value);
            if (!value)
                StartDueVoices(Now);
        }
    }

    public int ActiveListenerCount => _listeners;

    protected override void OnAttached() => ApplyMasterVolume();

    /// <summary>
    /// Switches output to another device. The system owns the device from here on and disposes it on
    /// shutdown or when replaced. Voices already playing move over and restart from their beginning on it.
    /// </summary>
    public void SetDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device))
            return;
        foreach (var voice in _active)
        {
            if (voice.IsOnDevice)
                _device.Stop(voice);
            voice.IsOnDevice = false;
            voice.DeviceHandle = -1;
        }
        _device.Dispose();
        _device = device;
        ApplyMasterVolume();
        device.SetPaused(_paused);
        StartDueVoices(Now);
    }

    internal AudioVoice Rent()
    {
        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        voice.Reset();
        return voice;
    }

    internal void Return(AudioVoice voice)
    {
        if (voice.State != VoiceState.Idle)
            Stop(voice);
        voice.Reset();
        _free.Push(voice);
    }

    /// <summary>Starts (or restarts) the voice from its beginning after <paramref name="delay"/> seconds.</summary>
    internal void Start(AudioVoice voice, double delay)
    {
        var now = Now;
        if (voice.IsOnDevice)
        {
            _device.Stop(voice);
            voice.IsOnDevice = false;
        }
        voice.AnchorPosition = 0;
        voice.AnchorTime = now + (double.IsFinite(delay) ? Math.Max(0.0, delay) : 0.0);
        voice.PausedDelay = 0;
        voice.State = VoiceState.Playing;
        if (voice.ActiveIndex < 0)
        {
            voice.ActiveIndex = _active.Count;
            _active.Add(voice);
        }
        TryStartOnDevice(voice, now);
    }

    internal void Stop(AudioVoice voice)
    {
        if (voice.IsOnDevice)
        {
            _device.Stop(voice);
            voice.IsOnDevice = false;
        }
        voice.State = VoiceState.Idle;
        RemoveActive(voice);
    }

    /// <summary>Pauses a voice that is playing (or waiting for its delay); false when there was nothing to pause.</summary>
    internal bool Pause(AudioVoice voice)
    {
        var now = Now;
        if (!voice.IsPlayingAt(now))
            return false;
        voice.AnchorPosition = voice.PositionAt(now);
        voice.PausedDelay = Math.Max(0.0, voice.AnchorTime - now);
        voice.State = VoiceState.Paused;
        if (voice.IsOnDevice)
            _device.Pause(voice);
        return true;
    }

    internal void Resume(AudioVoice voice)
    {
        if (voice.State != VoiceState.Paused)
            return;
        var now = Now;
        voice.AnchorTime = now + voice.PausedDelay;
        voice.PausedDelay = 0;
        voice.State = VoiceState.Playing;
        if (voice.IsOnDevice)
            _device.Resume(voice);
        else
            TryStartOnDevice(voice, now);
    }

    internal void SetPitch(AudioVoice voice, float pitch)
    {
        if (voice.Pitch == pitch)
            return;
        Reanchor(voice, Now);
        voice.Pitch = pitch;
        if (voice.IsOnDevice)
            _device.Refresh(voice);
    }

    internal void SetLoop(AudioVoice voice, bool loop)
    {
        if (voice.Loop == loop)
            return;
        var now = Now;
        if (voice.State != VoiceState.Idle && voice.Clip is { Duration: > 0 } clip)
        {
            // Keep the position inside the clip, so turning looping off lets the current round finish.
            Reanchor(voice, now);
            voice.AnchorPosition %= clip.Duration;
        }
        voice.Loop = loop;
        if (voice.IsOnDevice)
            _device.Refresh(voice);
    }

    internal void GainChanged(AudioVoice voice)
    {
        if (voice.IsOnDevice)
            _device.Refresh(voice);
    }

    internal void ListenerEnabled(AudioListener listener)
    {
        _listeners++;
        if (_listeners == 2)
            Log.Warning($"There are 2 active audio listeners (the latest on '{listener.Name}'); only one should be active.");
        ApplyMasterVolume();
    }

    internal void ListenerDisabled()
    {
        _listeners = Math.Max(0, _listeners - 1);
        ApplyMasterVolume();
    }

    internal void OnClipReleased(AudioClip clip)
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i < _active.Count && ReferenceEquals(_active[i].Clip, clip))
                Finish(_active[i]);
        }
        _device.ReleaseClip(clip);
    }

    public override void OnLateUpdate()
    {
        var now = Now;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count)
                continue;
            var voice = _active[i];
            if (voice.HasEnded(now))
                Finish(voice);
            else
                TryStartOnDevice(voice, now);
        }
        _device.EndFrame(_active);
    }

    public override void OnShutdown()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i < _active.Count)
                Finish(_active[i]);
        }
        _device.Dispose();
    }

    private void Finish(AudioVoice voice)
    {
        Stop(voice);
        if (voice.IsOneShot)
        {
            voice.Source?.ForgetOneShot(voice);
            voice.Reset();
            _free.Push(voice);
        }
    }

    private void StartDueVoices(double now)
    {
        foreach (var voice in _active)
            TryStartOnDevice(voice, now);
    }

    private void TryStartOnDevice(AudioVoice voice, double now)
    {
        if (_paused || voice.IsOnDevice || voice.State != VoiceState.Playing || voice.Clip is null)
            return;
        if (now + 1e-9 < voice.AnchorTime || voice.HasEnded(now))
            return;
        voice.IsOnDevice = true;
        _device.Start(voice);
    }

    private static void Reanchor(AudioVoice voice, double now)
    {
        if (voice.State != VoiceState.Playing || now < voice.AnchorTime)
            return;
        voice.AnchorPosition = voice.PositionAt(now);
        voice.AnchorTime = now;
    }

    private void RemoveActive(AudioVoice voice)
    {
        var index = voice.ActiveIndex;
        if (index < 0)
            return;
        var last = _active.Count - 1;
        if (index != last)
        {
            var moved = _active[last];
            _active[index] = moved;
            moved.ActiveIndex = index;
        }
        _active.RemoveAt(last);
        voice.ActiveIndex = -1;
    }

    private void ApplyMasterVolume() => _device.SetMasterVolume(_listeners > 0 ? _listenerVolume : 0f);
}
