/*
 * Loads the clip behind each name in the sound table from the real content folder and collects the
 * faults, so that one failing run lists them all.
 */
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Audio;

namespace Storyhouse.Game.Tests.Audio;

public sealed class ContentClipsTests
{
    [Fact]
    public void Every_clip_name_of_the_sound_table_has_a_playable_clip_in_content()
    {
        var content = ContentLocator.Find();
        using var host = new HeadlessHost(content);
        // A row can hold several name parts and rows can share a clip, so the names are flattened
        // and each is loaded once.
        var names = SoundTemplate.All.SelectMany(r => r.NameParts).Distinct(StringComparer.Ordinal).ToList();
        var faults = new List<string>();
        foreach (var name in names)
        {
            try
            {
                var clip = host.Engine.Resources.Load<AudioClip>(SoundPlayer2D.audioClipPathPrefix + name);
                if (clip is null)
                    faults.Add($"{name}: no Audio/{name}.wav or .ogg");
                else if (clip.SampleCount == 0)
                    faults.Add($"{name}: the clip is empty");
            }
            catch (Exception e)
            {
                // A load that throws is recorded like a missing clip, and the loop goes on.
                faults.Add($"{name}: {e.Message}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
