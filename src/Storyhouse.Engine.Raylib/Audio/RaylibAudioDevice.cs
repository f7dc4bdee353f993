using Raylib_cs;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib.Audio;

/// <summary>
/// Renders voices through raylib's audio device. Each clip is loaded once as a <see cref="Sound"/>; voices
/// that play the same clip at the same time get aliases of it (they share the samples). Slots are reused,
/// so playing allocates nothing once a clip has been heard. The audio system keeps the clock: this device
/// only follows it (and restarts looping sounds when raylib reaches their end). Only made by
/// <see cref="AudioDevices.CreateBest"/>, after the device opened. Engine thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class ClipEntry
    {
        public Sound Main;
        public bool Valid;
        public readonly List<int> Slots = [];
        public readonly Stack<int> FreeSlots = new();
    }

    private readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _slotSound = [];
    private readonly List<AudioVoice?> _slotVoice = [];
    private readonly Stack<int> _unusedSlots = new();
    private bool _paused;
    private bool _disposed;

    internal RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public void Start(AudioVoice voice)
    {
        if (_disposed || voice.Clip is not { } clip)
            return;
        var entry = Load(clip);
        if (!entry.Valid)
            return;
        var slot = entry.FreeSlots.Count > 0 ? entry.FreeSlots.Pop() : NewSlot(entry);
        if (slot < 0)
            return;
        _slotVoice[slot] = voice;
        voice.DeviceHandle = slot;
        var sound = _slotSound[slot];
        RL.SetSoundVolume(sound, voice.Gain);
        RL.SetSoundPitch(sound, voice.Pitch);
        RL.PlaySound(sound);
        if (_paused)
            RL.PauseSound(sound);
    }

    public void Stop(AudioVoice voice)
    {
        if (!TryGetSlot(voice, out var slot))
            return;
        RL.StopSound(_slotSound[slot]);
        _slotVoice[slot] = null;
        voice.DeviceHandle = -1;
        if (voice.Clip is { } clip && _clips.TryGetValue(clip, out var entry))
            entry.FreeSlots.Push(slot);
    }

    public void Pause(AudioVoice voice)
    {
        if (TryGetSlot(voice, out var slot))
            RL.PauseSound(_slotSound[slot]);
    }

    public void Resume(AudioVoice voice)
    {
        if (!_paused && TryGetSlot(voice, out var slot))
            RL.ResumeSound(_slotSound[slot]);
    }

    public void Refresh(AudioVoice voice)
    {
        if (!TryGetSlot(voice, out var slot))
            return;
        RL.SetSoundVolume(_slotSound[slot], voice.Gain);
        RL.SetSoundPitch(_slotSound[slot], voice.Pitch);
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed)
            RL.SetMasterVolume(volume);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused || _disposed)
            return;
        _paused = paused;
        for (var slot = 0; slot < _slotVoice.Count; slot++)
        {
            if (_slotVoice[slot] is not { State: VoiceState.Playing })
                continue;
            if (paused)
                RL.PauseSound(_slotSound[slot]);
            else
                RL.ResumeSound(_slotSound[slot]);
        }
    }

    public void EndFrame(IReadOnlyList<AudioVoice> voices)
    {
        if (_paused || _disposed)
            return;
        // raylib sounds do not loop by themselves: start a looping one again once it has run out.
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Loop && voice.State == VoiceState.Playing && TryGetSlot(voice, out var slot)
                && !RL.IsSoundPlaying(_slotSound[slot]))
                RL.PlaySound(_slotSound[slot]);
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (_disposed || !_clips.Remove(clip, out var entry))
            return;
        Unload(entry);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var entry in _clips.Values)
            Unload(entry);
        _clips.Clear();
        _disposed = true;
        RL.CloseAudioDevice();
    }

    private ClipEntry Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var entry))
            return entry;
        entry = new ClipEntry();
        _clips.Add(clip, entry);
        if (clip.SampleCount == 0)
            return entry;
        fixed (short* samples = clip.Samples)
        {
            // raylib converts the samples into its own buffer inside the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // raylib counts frames here
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            entry.Main = RL.LoadSoundFromWave(wave);
        }
        entry.Valid = RL.IsSoundValid(entry.Main);
        if (!entry.Valid)
            Log.Warning($"Audio: raylib could not load clip '{clip.ResourcePath}' ({clip.SampleCount} frames, {clip.Channels} ch, {clip.Frequency} Hz)");
        return entry;
    }

    private int NewSlot(ClipEntry entry)
    {
        // The first slot of a clip is its own sound; later ones are aliases sharing its samples.
        var sound = entry.Slots.Count == 0 ? entry.Main : RL.LoadSoundAlias(entry.Main);
        if (entry.Slots.Count > 0 && !RL.IsSoundValid(sound))
            return -1;
        int slot;
        if (_unusedSlots.Count > 0)
        {
            slot = _unusedSlots.Pop();
            _slotSound[slot] = sound;
        }
        else
        {
            slot = _slotSound.Count;
            _slotSound.Add(sound);
            _slotVoice.Add(null);
        }
        entry.Slots.Add(slot);
        return slot;
    }

    private void Unload(ClipEntry entry)
    {
        // Aliases go before the sound that owns their samples.
        for (var i = entry.Slots.Count - 1; i >= 0; i--)
        {
            var slot = entry.Slots[i];
            var sound = _slotSound[slot];
            RL.StopSound(sound);
            if (_slotVoice[slot] is { } voice)
                voice.DeviceHandle = -1;
            if (i > 0)
                RL.UnloadSoundAlias(sound);
            _slotVoice[slot] = null;
            _slotSound[slot] = default;
            _unusedSlots.Push(slot);
        }
        if (entry.Valid)
            RL.UnloadSound(entry.Main);
        entry.Slots.Clear();
        entry.FreeSlots.Clear();
        entry.Valid = false;
    }

    private bool TryGetSlot(AudioVoice voice, out int slot)
    {
        slot = voice.DeviceHandle;
        return !_disposed && slot >= 0 && slot < _slotVoice.Count && ReferenceEquals(_slotVoice[slot], voice);
    }
}
