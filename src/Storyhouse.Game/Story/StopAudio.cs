using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: audioKey

namespace Storyhouse.Game.Story;

/// <summary>Stops the effect last started for "Common:" + <see cref="audioKey"/>. In content: <c>{ "type": "StopAudio", "audioKey": "rain" }</c>.</summary>
public sealed class StopAudio : ActionTask
{
    public string audioKey = "";

    protected override void OnExecute()
    {
        Common.StopSoundEffect("Common:" + audioKey);
        EndAction(true);
    }
}
