using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Audio;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: s_soundIds, s_default_audio_path, bOneShot, ...

namespace Storyhouse.Game.Core;

/// <summary>Sound by key: resolves a key through the sound table and plays it through the sound player.</summary>
public static partial class Common
{
    /// <summary>Resource folder of the sound clips.</summary>
    public static readonly string s_default_audio_path = "Audio/";

    /// <summary>Last effect id started for each sound key.</summary>
    internal static Dictionary<string, int> s_soundIds => SoundState.Current.SoundIds;

    /// <summary>The per-language clip folder, "Audio/" + the device's language + "/", computed on first use.</summary>
    internal static string s_localization_audio_path
    {
        get
        {
            var state = SoundState.Current;
            return state.LocalizationAudioPath ??= s_default_audio_path + DeviceInfo.Current.SystemLanguage + "/";
        }
    }

    /// <summary>Starts the key's music (one of its clips at random) when the music switch is on.</summary>
    public static void PlayBackground(string key)
    {
        if (!Voice.IsMusicOn)
            return;
        var template = SoundTemplate.GetTemplate(key);
        if (template is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return;
        }
        var name = PickName(template);
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("没有指定的音效资源-播放失败:" + key);
            return;
        }
        SoundPlayer2D.PlayBackgroundMusic(name, 1f);
    }

    /// <summary>Plays the key with its row's delay, loop and volume; the effect id, or -1.</summary>
    public static int PlaySoundEffect(string key)
    {
        if (!Voice.IsVoiceOn)
            return -1;
        var template = SoundTemplate.GetTemplate(key);
        if (template is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return -1;
        }
        return PlaySoundEffect(key, template.Delay, template.IsLoop, template.Volume, false, template);
    }

    /// <summary>Plays the key's row as a one-shot (no id).</summary>
    public static void PlaySoundEffectOneShot(string key)
    {
        if (!Voice.IsVoiceOn)
            return;
        var template = SoundTemplate.GetTemplate(key);
        if (template is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return;
        }
        PlaySoundEffect(key, template.Delay, template.IsLoop, template.Volume, true, template);
    }

    /// <summary>
    /// The general form: checks the sound switch, the row, the exclusions and the clip, then plays. Returns
    /// the effect id, or -1 when nothing played or for a one-shot. Missing rows and clips log a warning.
    /// </summary>
    public static int PlaySoundEffect(string key, float delay, bool isLoop, float volume, bool bOneShot, SoundTemplate? template = null)
    {
        if (!Voice.IsVoiceOn)
            return -1;
        template ??= SoundTemplate.GetTemplate(key);
        if (template is null || key is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return -1;
        }
        var name = PickName(template);
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("没有指定的音效资源-播放失败:" + key);
            return -1;
        }

        foreach (var other in template.MutexKeys)
        {
            if (IsPlaySoundEffect(other))
                return -1;
        }
        foreach (var other in template.MutexAndStopKeys)
            StopSoundEffect(other);

        var (localized, fallback) = ClipPaths(name);
        var clip = LoadClip(localized) ?? LoadClip(fallback);
        if (clip is null)
        {
            Log.Warning(string.Format("未找到  Audio Clip :{0} 和 {1}", localized, fallback));
            return -1;
        }

        if (bOneShot)
        {
            SoundPlayer2D.PlayEffectOneShot(clip, volume);
            return -1;
        }
        var id = SoundPlayer2D.PlayEffect(clip, isLoop, volume, delay);
        if (id == -1)
            return -1;
        s_soundIds[key] = id;
        return id;
    }

    public static void StopSoundEffect(string key)
    {
        if (TryGetSoundId(key, out var id))
            SoundPlayer2D.StopEffect(id);
    }

    public static void StopSoundEffect(int id) => SoundPlayer2D.StopEffect(id);

    /// <summary>Whether the effect last started for the key still plays; false for a key never played.</summary>
    public static bool IsPlaySoundEffect(string key) => TryGetSoundId(key, out var id) && SoundPlayer2D.IsPlaying(id);

    public static bool IsPlaySoundEffect(int id) => SoundPlayer2D.IsPlaying(id);

    public static void PauseEffect(int id) => SoundPlayer2D.PauseEffect(id);

    public static void PauseEffect(string key)
    {
        if (TryGetSoundId(key, out var id))
            SoundPlayer2D.PauseEffect(id);
    }

    public static void ResumeEffect(int id) => SoundPlayer2D.ResumeEffect(id);

    public static void ResumeEffect(string key)
    {
        if (TryGetSoundId(key, out var id))
            SoundPlayer2D.ResumeEffect(id);
    }

    /// <summary>
    /// Loads a clip by resource path; null when it is missing or cannot be read. A broken file is reported
    /// once (naming the file and the fault) and then treated as missing, so a bad clip never stops the game.
    /// </summary>
    internal static AudioClip? LoadClip(string path)
    {
        var state = SoundState.Current;
        if (state.BrokenClips.Contains(path))
            return null;
        try
        {
            return Resources.Load<AudioClip>(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            state.BrokenClips.Add(path);
            Log.Warning($"Audio clip '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    private static bool TryGetSoundId(string key, out int id)
    {
        id = -1;
        return key is not null && SoundState.CurrentOrNull is { } state && state.SoundIds.TryGetValue(key, out id);
    }

    private static string? PickName(SoundTemplate template)
    {
        var names = template.NameParts;
        return names.Length switch
        {
            0 => null,
            1 => names[0],
            _ => names[EngineRandom.Range(0, names.Length)],
        };
    }

    private static (string Localized, string Default) ClipPaths(string name)
    {
        var paths = SoundState.Current.ClipPaths;
        if (!paths.TryGetValue(name, out var pair))
        {
            pair = (s_localization_audio_path + name, s_default_audio_path + name);
            paths[name] = pair;
        }
        return pair;
    }
}
