using Storyhouse.Engine.Audio;

namespace Storyhouse.Game.Audio;

/// <summary>One effect channel of the sound player: its source and what it last played.</summary>
public sealed class PlayingEffectInfo
{
    public PlayingEffectInfo(AudioSource source) => Source = source;

    public AudioSource Source { get; }

    /// <summary>Real time since start-up when the channel was last started.</summary>
    public float StartTime { get; internal set; }

    /// <summary>The channel stays alive for reuse when it falls silent.</summary>
    public bool IsInPool { get; internal set; }

    /// <summary>The id of the play now on the channel.</summary>
    public int KeyEffectId { get; internal set; }

    public bool IsPause { get; internal set; }
}
