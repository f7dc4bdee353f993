using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// Plays clips, two-dimensionally (no position, no distance). One clip at a time through
/// <see cref="Play"/>, plus any number of fire-and-forget <see cref="PlayOneShot"/> overlays that share the
/// source's volume, mute, pitch and pause. Timing follows the real-time clock of the audio system, not game
/// time: the time scale does not slow a sound down.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = [];

    // The clips of one-shots still sounding, held in a field so that releasing unused resources keeps them.
    private readonly List<AudioClip> _oneShotClips = [];

    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioVoice? _voice;
    private AudioSystem? _system;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (_voice is not null && _voice.State != VoiceState.Idle)
                System.Stop(_voice);
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null && _voice.State != VoiceState.Idle)
                System.SetLoop(_voice, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            RefreshGains();
        }
    }

    /// <summary>Silences the source and its one-shots; they keep running.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
                return;
            _mute = value;
            RefreshGains();
        }
    }

    /// <summary>Playback speed, 0.01 to 3; a clip at pitch 2 ends in half its length.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f;
            if (_voice is not null && _voice.State != VoiceState.Idle)
                System.SetPitch(_voice, _pitch);
            foreach (var shot in _oneShots)
                System.SetPitch(shot, _pitch);
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> (including a start delay) until the clip ends or is stopped; false while paused.</summary>
    public bool IsPlaying => _voice is not null && _voice.IsPlayingAt(System.Now);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip (0 while waiting for a delay, frozen while paused).</summary>
    public float Time => _voice is null ? 0f : (float)_voice.TimeAt(System.Now);

    /// <summary>How many one-shots are still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    internal IReadOnlyList<AudioVoice> OneShots => _oneShots;

    internal AudioVoice? Voice => _voice;

    private AudioSystem System => _system ??= GameObject.Context.GetSystem<AudioSystem>();

    /// <summary>Plays the clip from its start; on a paused source, resumes instead.</summary>
    public void Play()
    {
        if (_paused && _voice is { State: VoiceState.Paused })
        {
            UnPause();
            return;
        }
        PlayDelayed(0f);
    }

    /// <summary>Plays the clip from its start after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay("Play"))
            return;
        if (_clip is null)
            return;
        if (_paused)
            UnPause();
        _voice ??= System.Rent();
        _voice.Clip = _clip;
        _voice.Source = this;
        _voice.Loop = _loop;
        _voice.Pitch = _pitch;
        System.Start(_voice, delay);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot"))
            return;
        var system = System;
        var shot = system.Rent();
        shot.Clip = clip;
        shot.Source = this;
        shot.IsOneShot = true;
        shot.Pitch = _pitch;
        shot.Scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        _oneShots.Add(shot);
        _oneShotClips.Add(clip);
        system.Start(shot, 0.0);
        if (_paused)
            system.Pause(shot);
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_paused || _system is null)
            return;
        var any = _voice is not null && _system.Pause(_voice);
        foreach (var shot in _oneShots)
            any |= _system.Pause(shot);
        _paused = any;
    }

    public void UnPause()
    {
        if (!_paused || _system is null)
            return;
        _paused = false;
        if (_voice is not null)
            _system.Resume(_voice);
        foreach (var shot in _oneShots)
            _system.Resume(shot);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        if (_system is null)
            return;
        if (_voice is not null && _voice.State != VoiceState.Idle)
            _system.Stop(_voice);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            _system.Return(_oneShots[i]);
        _oneShots.Clear();
        _oneShotClips.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    internal protected override void OnDetached()
    {
        Stop();
        if (_voice is not null)
        {
            _system?.Return(_voice);
            _voice = null;
        }
    }

    /// <summary>The system hands back a one-shot that ended by itself.</summary>
    internal void ForgetOneShot(AudioVoice shot)
    {
        var i = _oneShots.IndexOf(shot);
        if (i < 0)
            return;
        _oneShots.RemoveAt(i);
        var clip = shot.Clip;
        if (clip is not null)
            _oneShotClips.Remove(clip);
        if (_paused && _oneShots.Count == 0 && _voice is not { State: VoiceState.Paused })
            _paused = false;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"{what} on '{Name}': a disabled audio source cannot play");
        return false;
    }

    private void RefreshGains()
    {
        if (_system is null)
            return;
        if (_voice is not null && _voice.State != VoiceState.Idle)
            _system.GainChanged(_voice);
        foreach (var shot in _oneShots)
            _system.GainChanged(shot);
    }
}
