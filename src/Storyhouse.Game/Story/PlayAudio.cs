using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: audioKey, delay

namespace Storyhouse.Game.Story;

/// <summary>
/// Plays the sound "Common:" + <see cref="audioKey"/>, after <see cref="delay"/> seconds of running time
/// when that is above 0, and only then ends.
/// In content: <c>{ "type": "PlayAudio", "audioKey": "door", "delay": 0.5 }</c>.
/// </summary>
public sealed class PlayAudio : ActionTask
{
    public string audioKey = "";

    public float delay;

    protected override void OnExecute()
    {
        if (delay <= 0f)
            Play();
    }

    protected override void OnUpdate()
    {
        if (ElapsedTime >= delay)
            Play();
    }

    private void Play()
    {
        Common.PlaySoundEffect("Common:" + audioKey);
        EndAction(true);
    }
}
