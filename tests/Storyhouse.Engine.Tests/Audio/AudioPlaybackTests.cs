/*
 * Drives audio sources through a headless host whose frames last 0.05 s and checks their state
 * against a silent device, which plays nothing but counts the voices it holds. The constructor
 * adds one listener, because the master volume is zero without an active one. A test builds a
 * source, starts it, moves the clock with Step, and compares the source's answers with the
 * device's voice count. Objects land in whichever engine is current, so tests that create a second
 * host must make the first one current again.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Audio;

/// <summary>Playback on the silent device: everything follows the host's clock, never game time.</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.05f);
    private readonly AudioSystem _audio;
    private readonly SilentAudioDevice _device;

    public AudioPlaybackTests()
    {
        _audio = _host.Engine.GetSystem<AudioSystem>();
        _device = (SilentAudioDevice)_audio.Device;
        new GameObject("ear").AddComponent<AudioListener>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a mono clip of silence; at the default rate one sample lasts a millisecond, so 0.5 s
    /// is 500 samples. Rounding before the cast keeps a product just under a whole number from
    /// losing a sample.
    /// </summary>
    private static AudioClip Clip(double seconds, int rate = 1000) =>
        AudioClip.Create("c", new short[(int)Math.Round(seconds * rate)], 1, rate);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var source = new GameObject("src").AddComponent<AudioSource>();
        // The flag is on by default, as Play_on_awake_starts_when_the_source_is_enabled relies on;
        // clearing it leaves starting to the test's own calls.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_ends_at_its_length_by_the_clock()
    {
        var source = Source(Clip(0.5));
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, _device.VoicesOnDevice);

        _host.Step(9); // 0.45 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 1e-3f);

        // Between frames too: the clock alone decides.
        _host.Clock.Advance(0.06);
        // 0.45 + 0.06 = 0.51 s is past the 0.5 s length although no frame has run, so IsPlaying
        // must be worked out from the clock when read. Time falls back to 0 at the end instead of
        // staying at the length.
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // The voice count is checked only after another frame, in which the ended voice is cleared
        // from the device and the active list.
        _host.Step();
        Assert.Equal(0, _device.VoicesOnDevice);
        Assert.Empty(_audio.ActiveVoices);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound()
    {
        var source = Source(Clip(0.3));
        _host.Engine.Time.TimeScale = 0f;
        source.Play();
        // Seven frames are 0.35 s of host time, past the 0.3 s clip, while game time stands still.
        _host.Step(7);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_stops_only_when_asked()
    {
        var source = Source(Clip(0.4));
        source.Loop = true;
        source.Play();

        _host.Step(21); // 1.05 s: two and a half rounds
        Assert.True(source.IsPlaying);
        // Time is the position within the round: 1.05 - 2 × 0.4 = 0.25 s.
        Assert.Equal(0.25f, source.Time, 1e-3f);

        source.Loop = false; // the current round finishes
        // Two frames bring the round to 0.35 s of 0.4, so it still plays; the next two pass the
        // end, and with Loop off it does not wrap.
        _host.Step(2);
        Assert.True(source.IsPlaying);
        _host.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Stop takes the voice off the device at once, with no frame in between, even while
        // looping.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.VoicesOnDevice);
    }

    [Fact]
    public void PlayDelayed_counts_as_playing_and_reaches_the_device_when_the_delay_has_passed()
    {
        var source = Source(Clip(0.2));
        source.PlayDelayed(0.3f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0, _device.VoicesOnDevice);
        _host.Step(5); // 0.25 s
        Assert.Equal(0, _device.VoicesOnDevice);
        Assert.Equal(0f, source.Time);

        _host.Step(2); // 0.35 s
        Assert.Equal(1, _device.VoicesOnDevice);
        // Time counts from the end of the delay: 0.35 - 0.3 = 0.05 s.
        Assert.Equal(0.05f, source.Time, 1e-3f);

        _host.Step(4); // 0.55 s: past delay plus length
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_until_resumed()
    {
        var source = Source(Clip(0.5));
        source.Play();
        _host.Step(4); // 0.2 s
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        _host.Step(40); // two seconds paused
        Assert.Equal(0.2f, source.Time, 1e-3f);
        // A paused voice stays in the active list, unlike one that has ended or been stopped.
        Assert.Single(_audio.ActiveVoices);

        source.UnPause();
        Assert.True(source.IsPlaying);
        _host.Step(5); // 0.45 s of the clip
        Assert.True(source.IsPlaying);
        source.Pause();
        source.Play(); // on a paused source, Play resumes
        // Play continued from 0.45 s; a restart would read 0. Two more frames then pass the 0.5 s
        // end.
        Assert.Equal(0.45f, source.Time, 1e-3f);
        _host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_during_a_delay_keeps_the_rest_of_the_delay()
    {
        var source = Source(Clip(0.2));
        source.PlayDelayed(0.4f);
        _host.Step(2); // 0.1 s of the delay
        source.Pause();
        _host.Step(20);
        source.UnPause();
        // The 0.1 s before the pause and these 0.25 s make 0.35 of the 0.4 s delay; the 20 paused
        // frames count for nothing. Two more frames reach 0.45 s, which is 0.05 s into the clip.
        _host.Step(5); // 0.25 s: still 0.05 s of delay left
        Assert.Equal(0f, source.Time);
        _host.Step(2);
        Assert.Equal(0.05f, source.Time, 1e-3f);
    }

    [Fact]
    public void One_shots_overlay_and_share_the_source_volume_mute_and_stop()
    {
        var source = Source(Clip(1.0));
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip(0.2), 0.5f);
        source.PlayOneShot(Clip(0.6), 1f);

        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(3, _device.VoicesOnDevice);
        var shot = source.OneShots[0];
        // A shot's gain is the source volume times its own scale, 0.8 × 0.5 = 0.4. It follows
        // later changes to the source, which is why Mute silences a shot that has already started.
        Assert.Equal(0.4f, shot.Gain, 1e-6f);
        source.Mute = true;
        Assert.Equal(0f, shot.Gain);
        Assert.Equal(0f, source.Voice!.Gain);
        source.Mute = false;
        Assert.True(source.IsPlaying);

        _host.Step(5); // the short one has ended
        Assert.Equal(1, source.OneShotCount);
        // After 0.25 s the 0.2 s shot is gone; the 0.6 s shot and the main clip remain, which
        // makes two voices.
        Assert.Equal(2, _device.VoicesOnDevice);

        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, _device.VoicesOnDevice);
    }

    [Fact]
    public void One_shots_on_a_source_that_plays_nothing_do_not_make_it_playing()
    {
        var source = Source();
        source.PlayOneShot(Clip(0.2));
        // IsPlaying speaks for the source's own clip alone, so code waiting for a one-shot has to
        // look at OneShotCount.
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.OneShotCount);
    }

    [Fact]
    public void Pitch_changes_the_playing_speed()
    {
        var source = Source(Clip(0.6));
        source.Play();
        _host.Step(2); // 0.1 s at pitch 1
        source.Pitch = 2f;
        _host.Step(2); // 0.2 s more of the clip
        // A change of pitch applies from that moment and does not rescale what was already played:
        // 0.1 + 0.1 × 2 = 0.3 s. Three more frames at pitch 2 reach 0.6 s, the exact length, which
        // counts as ended.
        Assert.Equal(0.3f, source.Time, 1e-3f);
        _host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_listener_pause_freezes_everything_and_its_volume_is_the_master_volume()
    {
        var source = Source(Clip(0.5));
        source.Play();
        _host.Step(2);

        AudioListener.Pause = true;
        Assert.True(_device.Paused);
        _host.Step(20);
        // Unlike a source's own Pause, the listener's pause leaves IsPlaying true while the
        // position is held.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 1e-3f);
        AudioListener.Pause = false;
        _host.Step(8);
        Assert.False(source.IsPlaying);

        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, _device.MasterVolume);
    }

    [Fact]
    public void Nothing_is_heard_without_an_active_listener()
    {
        var host = new HeadlessHost(TestContent.None);
        try
        {
            var device = (SilentAudioDevice)host.Engine.GetSystem<AudioSystem>().Device;
            Assert.Equal(0f, device.MasterVolume);

            // The new host's engine is the current one here, so this listener belongs to it and
            // not to the fixture's host.
            var ear = new GameObject("ear").AddComponent<AudioListener>();
            Assert.Equal(1f, device.MasterVolume);
            ear.Enabled = false;
            Assert.Equal(0f, device.MasterVolume);
        }
        finally
        {
            host.Dispose();
            // The fixture's engine becomes current again whether or not an assertion failed.
            _host.Engine.MakeCurrent();
        }
    }

    [Fact]
    public void Destroying_or_disabling_a_source_stops_its_voices()
    {
        var source = Source(Clip(1));
        source.Play();
        source.PlayOneShot(Clip(1));
        // Disabling stops the clip and its one-shot at once, whereas the destroyed object below is
        // checked after a frame.
        source.Enabled = false;
        Assert.Equal(0, _device.VoicesOnDevice);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        EngineObject.Destroy(source.GameObject);
        _host.Step();
        Assert.Equal(0, _device.VoicesOnDevice);
        Assert.Empty(_audio.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled()
    {
        var go = new GameObject("src");
        // The object is inactive while the source is added, so the source is first enabled when it
        // already has its clip. The Source helper is no use here because it clears PlayOnAwake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_playing_as_a_one_shot_survives_releasing_unused_resources()
    {
        var clip = Clip(0.3);
        _host.Engine.Resources.Add("Audio/shot", clip);
        var source = Source();
        source.PlayOneShot(clip);

        // Only the playing one-shot keeps the clip in use; the test's local variable does not
        // count. Once the shot has ended, after 0.35 s, the same call releases it.
        _host.Engine.Resources.UnloadUnusedAssets();
        Assert.False(clip.IsReleased);

        _host.Step(7);
        Assert.Equal(0, source.OneShotCount);
        _host.Engine.Resources.UnloadUnusedAssets();
        Assert.True(clip.IsReleased);
    }

    [Fact]
    public void Shutting_the_engine_down_stops_every_voice_and_disposes_the_device()
    {
        var host = new HeadlessHost(TestContent.None);
        var device = (SilentAudioDevice)host.Engine.GetSystem<AudioSystem>().Device;
        var source = Source(Clip(5));
        source.Play();
        source.PlayOneShot(Clip(5));
        Assert.Equal(2, device.VoicesOnDevice);

        host.Dispose();
        _host.Engine.MakeCurrent();
        Assert.Equal(0, device.VoicesOnDevice);
        Assert.True(device.IsDisposed);
    }

    [Fact]
    public void A_new_device_takes_over_the_voices_that_play()
    {
        var source = Source(Clip(5));
        source.Play();
        var next = new SilentAudioDevice();

        _audio.SetDevice(next);
        Assert.True(_device.IsDisposed);
        // SetDevice disposes the old device but moves the playing voice and the master volume to
        // the new one, so the source notices no break.
        Assert.Equal(1, next.VoicesOnDevice);
        Assert.Equal(1f, next.MasterVolume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Voices_are_reused_once_warm()
    {
        var source = Source(Clip(0.1));
        var clip = Clip(0.1);
        source.Play();
        source.PlayOneShot(clip);
        _host.Step(3);
        // Both 0.1 s voices have ended after 0.15 s, yet the source keeps its voice object; Play
        // must start that same object again instead of allocating another.
        var voice = source.Voice;
        source.Play();
        source.PlayOneShot(clip);
        Assert.Same(voice, source.Voice);
        Assert.Equal(2, _audio.ActiveVoices.Count);
    }
}
