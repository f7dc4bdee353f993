using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Audio;
using Xunit.Abstractions;

namespace Storyhouse.Game.Tests.Audio;

public sealed class ContentClipsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_clip_name_of_the_sound_table_has_a_playable_clip_in_content()
    {
        var content = ContentLocator.Find();
        var list = Path.Combine(content, "Audio", "clips.txt");
        // TEMPORARY guard: the generated clips are not merged yet. Remove once content/Audio is in.
        if (!File.Exists(list))
        {
            output.WriteLine($"Not checked: {list} is absent, so the generated clips are not in content yet.");
            return;
        }

        using var host = new HeadlessHost(content);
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
                faults.Add($"{name}: {e.Message}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
