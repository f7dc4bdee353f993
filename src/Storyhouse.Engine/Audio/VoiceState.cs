namespace Storyhouse.Engine.Audio;

public enum VoiceState
{
    /// <summary>Not playing; free for reuse.</summary>
    Idle,

    /// <summary>Playing, or waiting for its start delay to pass.</summary>
    Playing,

    Paused,
}
