using Storyhouse.Game.Core;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Storage;

#pragma warning disable IDE1006 // the design's names: s_lastPlayingBgMusicName, m_allEffectDict, ...

namespace Storyhouse.Game.Audio;

/// <summary>
/// The game's one sound player: a looping background channel and a small set of effect channels that
/// grows when more effects overlap and shrinks again about a second after they fall silent. Every play gets
/// a new effect id; once its channel is reused for a later play, the old id refers to nothing. Lives on a
/// persistent object for the whole process; the static operations do nothing when there is no player.
/// </summary>
public sealed class SoundPlayer2D : Behaviour
{
    public static readonly string audioClipPathPrefix = "Audio/";

    /// <summary>The first channels created stay alive for reuse.</summary>
    public const int EFFECT_SOURCE_POOL_SIZE = 2;

    /// <summary>A silent channel is reused only if it started longer ago than this (seconds).</summary>
    public const float EFFECT_MIN_PLAY_TIME = 0.1f;

    public const string MuteKey = "isSound2DMute";
    public const string MuteSoundEffectKey = "isSound2DMuteSoundEffect";
    public const string MuteBackgroundKey = "isSound2DMuteBackground";

    internal readonly Dictionary<int, PlayingEffectInfo> m_allEffectDict = [];
    internal AudioSource? m_bgAudioSource;
    internal int m_lastEffectId;
    internal AudioListener? m_listener;

    private readonly List<int> _doomed = [];

    public static SoundPlayer2D? Instance => SoundState.CurrentOrNull?.Player;

    /// <summary>Name of the background clip now loaded; empty before the first.</summary>
    internal static string s_lastPlayingBgMusicName
    {
        get => SoundState.CurrentOrNull?.LastPlayingBgMusicName ?? "";
        set => SoundState.Current.LastPlayingBgMusicName = value ?? "";
    }

    /// <summary>No new effects start while set; stored under "isSound2DMuteSoundEffect".</summary>
    public static bool MuteSoundEffect
    {
        get
        {
            if (SoundState.CurrentOrNull is not { } state)
                return false;
            return state.MuteSoundEffect ??= Prefs.GetInt(MuteSoundEffectKey) == 1;
        }
        set
        {
            var state = SoundState.Current;
            state.MuteSoundEffect = value;
            StoreFlag(MuteSoundEffectKey, value);
        }
    }

    /// <summary>The background channel (and the one-shots on it) is muted; stored under "isSound2DMuteBackground".</summary>
    public static bool MuteBackground
    {
        get
        {
            if (SoundState.CurrentOrNull is not { } state)
                return false;
            return state.MuteBackground ??= Prefs.GetInt(MuteBackgroundKey) == 1;
        }
        set
        {
            var state = SoundState.Current;
            state.MuteBackground = value;
            StoreFlag(MuteBackgroundKey, value);
            if (state.Player?.m_bgAudioSource is { } bg && bg.IsAlive())
                bg.Mute = value;
        }
    }

    public static void PlayBackgroundMusic(string name, float volume)
    {
        if (Instance is not { } player || name is null)
            return;
        if (name == s_lastPlayingBgMusicName)
            return;
        var path = audioClipPathPrefix + name;
        Log.Info("PlayBackgroundMusic " + path);
        var clip = Common.LoadClip(path);
        if (clip is null)
        {
            Log.Warning("PlayBackgroundMusic: no clip at " + path + "; the current music goes on");
            return;
        }
        s_lastPlayingBgMusicName = name;
        var bg = player.m_bgAudioSource!;
        bg.Clip = clip;
        bg.Volume = volume;
        bg.Play();
        if (MuteBackground)
            bg.Mute = true;
    }

    public static void PauseBackgroundMusic() => Instance?.m_bgAudioSource?.Pause();

    /// <summary>Resumes paused music, or starts the loaded clip if it is not playing; music that plays goes on undisturbed.</summary>
    public static void ResumeBackgroundMusic()
    {
        if (Instance?.m_bgAudioSource is not { } bg)
            return;
        if (bg.IsPaused)
            bg.UnPause();
        else if (!bg.IsPlaying)
            bg.Play();
    }

    /// <summary>Starts an effect on a channel; returns its id, or -1 with no player or with effects muted.</summary>
    public static int PlayEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        if (Instance is not { } player || MuteSoundEffect)
            return -1;
        return player.StartChannel(clip, loop, volume, delay);
    }

    /// <summary>Plays once over the music on the background channel: it shares that channel's mute.</summary>
    public static void PlayEffectOneShot(AudioClip clip, float volume)
    {
        if (Instance is not { } player || MuteSoundEffect)
            return;
        player.m_bgAudioSource?.PlayOneShot(clip, volume);
    }

    public static void StopAllEffect()
    {
        if (Instance is not { } player)
            return;
        var doomed = player._doomed;
        doomed.Clear();
        foreach (var (id, info) in player.m_allEffectDict)
        {
            if (StopChannel(info))
                doomed.Add(id);
        }
        foreach (var id in doomed)
            player.m_allEffectDict.Remove(id);
        doomed.Clear();
    }

    public static void StopEffect(int id)
    {
        if (id < 0 || Instance is not { } player || !player.m_allEffectDict.TryGetValue(id, out var info))
            return;
        if (StopChannel(info))
            player.m_allEffectDict.Remove(id);
    }

    public static bool IsPlaying(int id) =>
        Instance is { } player && player.m_allEffectDict.TryGetValue(id, out var info) && info.Source.IsPlaying;

    public static void PauseEffect(int id)
    {
        if (Instance is not { } player || !player.m_allEffectDict.TryGetValue(id, out var info))
            return;
        info.Source.Pause();
        info.IsPause = true;
    }

    /// <summary>Resumes a paused effect; an effect that is not paused is left as it is (not restarted).</summary>
    public static void ResumeEffect(int id)
    {
        if (Instance is not { } player || !player.m_allEffectDict.TryGetValue(id, out var info))
            return;
        if (info.IsPause)
            info.Source.UnPause();
        info.IsPause = false;
    }

    public static PlayingEffectInfo? QueryEffect(int id) =>
        Instance is { } player && player.m_allEffectDict.TryGetValue(id, out var info) ? info : null;

    protected override void Awake()
    {
        var state = Engine.Slots.GetOrCreate<SoundState>();
        if (state.Player is { } existing && existing != this && existing.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        state.Player = this;
        DontDestroyOnLoad(GameObject);

        var audio = Engine.GetSystem<AudioSystem>();
        if (audio.ActiveListenerCount == 0)
            m_listener = GameObject.AddComponent<AudioListener>();
        audio.ListenerVolume = Engine.Settings.GetInt(MuteKey) == 1 ? 0f : 1f;

        m_bgAudioSource = NewSource();
        m_bgAudioSource.Loop = true;
        m_bgAudioSource.Mute = MuteBackground;
    }

    protected override void Start() => InvokeRepeating(nameof(CheckEffectChannels), 1f, 1f);

    protected override void OnDestroy()
    {
        var state = Engine.Slots.Get<SoundState>();
        if (state?.Player == this)
            state.Player = null;
    }

    /// <summary>Destroys extra channels that have fallen silent, while there are more than the pool's two.</summary>
    private void CheckEffectChannels()
    {
        if (m_allEffectDict.Count <= EFFECT_SOURCE_POOL_SIZE)
            return;
        var now = Time.RealtimeSinceStartup;
        _doomed.Clear();
        foreach (var (id, info) in m_allEffectDict)
        {
            if (!info.IsInPool && !info.Source.IsPlaying && !info.IsPause && now - info.StartTime > EFFECT_MIN_PLAY_TIME)
                _doomed.Add(id);
        }
        foreach (var id in _doomed)
        {
            Destroy(m_allEffectDict[id].Source);
            m_allEffectDict.Remove(id);
        }
        _doomed.Clear();
    }

    private int StartChannel(AudioClip clip, bool loop, float volume, float delay)
    {
        var now = Time.RealtimeSinceStartup;
        PlayingEffectInfo? info = null;
        foreach (var (id, candidate) in m_allEffectDict)
        {
            if (!candidate.Source.IsPlaying && !candidate.IsPause && now - candidate.StartTime > EFFECT_MIN_PLAY_TIME)
            {
                info = candidate;
                m_allEffectDict.Remove(id);
                break;
            }
        }
        info ??= new PlayingEffectInfo(NewSource()) { IsInPool = m_allEffectDict.Count < EFFECT_SOURCE_POOL_SIZE };

        info.StartTime = now;
        info.KeyEffectId = ++m_lastEffectId;
        var source = info.Source;
        source.Loop = loop;
        source.Clip = clip;
        source.Volume = volume;
        source.PlayDelayed(delay);
        m_allEffectDict[info.KeyEffectId] = info;
        return info.KeyEffectId;
    }

    /// <summary>Stops a channel; true when it is an extra channel, which is destroyed and must be forgotten.</summary>
    private static bool StopChannel(PlayingEffectInfo info)
    {
        info.Source.Stop();
        info.Source.Clip = null;
        info.IsPause = false;
        if (info.IsInPool)
            return false;
        Destroy(info.Source);
        return true;
    }

    private AudioSource NewSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static void StoreFlag(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }
}
