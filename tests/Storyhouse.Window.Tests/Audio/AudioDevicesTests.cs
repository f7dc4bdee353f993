/*
 * Tests how the audio device is chosen and that playback ends on time with whichever one this
 * machine gets. Both outcomes are accepted, so the tests also run where there is no sound system.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib.Audio;

namespace Storyhouse.Window.Tests.Audio;

/// <summary>The device choice on this machine: raylib's where a sound system answers, the silent one elsewhere.</summary>
public sealed class AudioDevicesTests
{
    [Theory]
    [InlineData("    > Backend:       miniaudio | Null", true)]
    [InlineData("    > Backend:       miniaudio / Null", true)]
    [InlineData("    > Backend:       miniaudio | PulseAudio", false)]
    [InlineData("    > Backend:       miniaudio | ALSA", false)]
    [InlineData("AUDIO: Device initialized successfully", false)]
    public void The_null_backend_is_recognised_by_its_line(string line, bool isNull) =>
        Assert.Equal(isNull, AudioDevices.IsNullBackendLine(line));

    [Fact]
    public void The_best_device_is_logged_and_plays_by_the_same_clock_as_the_silent_one()
    {
        // The host must exist before CreateBest, because the choice is read back from the host's
        // log.
        using var host = new HeadlessHost(TestContent.None, frameDelta: 0.05f);
        var device = AudioDevices.CreateBest();
        var chosen = host.Log.Messages.Where(m => m.StartsWith("Audio device: ", StringComparison.Ordinal)).ToList();
        Assert.Single(chosen);
        if (device is SilentAudioDevice)
            Assert.StartsWith("Audio device: silent (", chosen[0]);
        else
            Assert.Equal("Audio device: raylib", chosen[0]);

        var audio = host.Engine.GetSystem<AudioSystem>();
        audio.SetDevice(device);
        new GameObject("ear").AddComponent<AudioListener>();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create("tone", new short[2 * 11025 / 4], 2, 11025); // 0.25 s of stereo
        source.Play();
        source.PlayOneShot(source.Clip, 0.5f);
        source.PlayOneShot(source.Clip, 0.5f); // a second voice of the same clip at once

        // Steps are 0.05 s: after four, 0.2 s have passed and the 0.25 s clip still plays; after
        // six, 0.3 s have passed and it is over. The moment of 0.25 s itself is not tested.
        host.Step(4);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
        // The two one-shots must be gone as well, which IsPlaying alone would not prove.
        Assert.Empty(audio.ActiveVoices);
    }
}
