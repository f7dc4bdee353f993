/*
 * Checks how SoundPlayer2D hands out effect channels and ids, and how it treats its background
 * channel and stored mute flags. An effect gets a new id at each start, and m_allEffectDict maps
 * that id to the channel in use; a channel that has gone silent may be taken over under a later
 * id. Two effect channels form a lasting pool, and extra ones are removed by periodic
 * housekeeping. Tests advance time through the rig in frames of 0.05 s, and many timings depend on
 * that step.
 */
using Storyhouse.Game.Core;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Audio;

namespace Storyhouse.Game.Tests.Audio;

/// <summary>The player's channels, ids and stored flags.</summary>
public sealed class SoundPlayer2DTests
{
    private static SoundRig Rig(params (string, double)[] clips) => new(clips: clips);

    /// <summary>
    /// Loads a clip directly so that tests can call PlayEffect without the table. The name must be
    /// among the clips given to the rig.
    /// </summary>
    private static AudioClip Clip(SoundRig rig, string name) => rig.Host.Engine.Resources.Load<AudioClip>("Audio/" + name)!;

    /// <summary>
    /// Counts the background source too, so an idle player with a full pool has three.
    /// </summary>
    private static int SourcesOn(SoundPlayer2D player) => player.GameObject.GetComponents<AudioSource>().Length;

    [Fact]
    public void A_third_overlapping_effect_gets_a_channel_that_goes_about_a_second_after_silence()
    {
        using var rig = Rig(("Audio/win", 0.5), ("Audio/fail", 0.5), ("Audio/close", 0.5));
        var player = rig.Player!;

        var ids = new[] { Common.PlaySoundEffect("Common:win"), Common.PlaySoundEffect("Common:fail"), Common.PlaySoundEffect("Common:close") };
        Assert.Equal([1, 2, 3], ids);
        Assert.Equal(3, player.m_allEffectDict.Count);
        Assert.Equal(4, SourcesOn(player)); // the background channel and three effect channels
        // The first two channels belong to the pool; the third is the extra one that housekeeping
        // may remove.
        Assert.Equal([true, true, false], ids.Select(id => player.m_allEffectDict[id].IsInPool));

        rig.Seconds(0.55); // all three have ended
        Assert.All(ids, id => Assert.False(SoundPlayer2D.IsPlaying(id)));
        // Falling silent does not remove a channel by itself; the entry stays until housekeeping
        // comes round.
        Assert.Equal(3, player.m_allEffectDict.Count);

        var gone = rig.Host.RunUntil(() => player.m_allEffectDict.Count == 2, maxFrames: (int)(1.1 / SoundRig.Frame));
        Assert.True(gone, "the extra channel was still there 1.1 s after silence");
        // The extra frame lets the destroyed source leave the object before the sources are
        // counted: the background and the pool's two.
        rig.Host.Step();
        Assert.Equal(3, SourcesOn(player));
        Assert.All(player.m_allEffectDict.Values, info => Assert.True(info.IsInPool));

        rig.Seconds(3); // the pool's two stay
        Assert.Equal(2, player.m_allEffectDict.Count);
    }

    [Fact]
    public void An_id_whose_channel_was_reused_reads_as_not_playing()
    {
        using var rig = Rig(("Audio/win", 0.2), ("Audio/fail", 1.0), ("Audio/close", 1.0));
        var player = rig.Player!;
        var old = Common.PlaySoundEffect("Common:win");
        var busy = Common.PlaySoundEffect("Common:fail");
        // By 0.3 s "win" has ended and is old enough for reuse, while "fail" still has 0.7 s to
        // run.
        rig.Seconds(0.3);

        var reused = Common.PlaySoundEffect("Common:close");

        Assert.Equal(2, player.m_allEffectDict.Count); // the silent channel of "win" took it
        Assert.False(SoundPlayer2D.IsPlaying(old));
        Assert.Null(SoundPlayer2D.QueryEffect(old));
        Assert.True(SoundPlayer2D.IsPlaying(reused));
        Assert.True(SoundPlayer2D.IsPlaying(busy));
        // The channel now carries the new id, which is why the old one finds nothing and stopping
        // it cannot touch the new sound.
        Assert.Equal(reused, SoundPlayer2D.QueryEffect(reused)!.KeyEffectId);
        SoundPlayer2D.StopEffect(old); // refers to nothing now
        Assert.True(SoundPlayer2D.IsPlaying(reused));
    }

    [Fact]
    public void A_silent_channel_is_reused_only_once_it_started_more_than_a_tenth_of_a_second_ago()
    {
        // The clip is shorter than one frame, so after a single step only the age of the channel
        // can prevent its reuse.
        using var rig = Rig(("Audio/win", 0.01));
        var player = rig.Player!;
        var clip = Clip(rig, "win");

        SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        rig.Host.Step(); // 0.05 s: silent, but too recent
        SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        // Had the first channel been reused, there would be one entry, since channels are entered
        // only as effects need them.
        Assert.Equal(2, player.m_allEffectDict.Count);

        rig.Host.Step(2); // the first started 0.15 s ago
        SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        Assert.Equal(2, player.m_allEffectDict.Count);
        // Three starts gave three ids on two channels: ids count starts, not channels.
        Assert.Equal(3, player.m_lastEffectId);
    }

    [Fact]
    public void A_delayed_effect_counts_as_playing_and_keeps_its_channel()
    {
        using var rig = Rig(("Audio/win", 0.2));
        var clip = Clip(rig, "win");
        // The effect waits until 0.5 s and ends at 0.7 s, so it is still waiting at 0.3 s and over
        // at 0.8 s.
        var delayed = SoundPlayer2D.PlayEffect(clip, false, 1f, 0.5f);
        rig.Seconds(0.3);

        Assert.True(SoundPlayer2D.IsPlaying(delayed));
        var next = SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        // The waiting channel is silent and older than a tenth of a second, yet it must not be
        // given away, or the delayed sound would be lost.
        Assert.NotSame(SoundPlayer2D.QueryEffect(delayed), SoundPlayer2D.QueryEffect(next));
        rig.Seconds(0.5);
        Assert.False(SoundPlayer2D.IsPlaying(delayed));
    }

    [Fact]
    public void Stopping_all_effects_destroys_the_extra_channels_keeps_the_pool_and_leaves_the_music()
    {
        using var rig = Rig(("Audio/win", 2), ("Audio/BG", 2));
        var player = rig.Player!;
        var clip = Clip(rig, "win");
        Common.PlayBackground("Common:BG");
        // Four looping effects fill the pool's two channels and force two extra ones; none would
        // end by itself.
        var ids = Enumerable.Range(0, 4).Select(_ => SoundPlayer2D.PlayEffect(clip, true, 1f, 0f)).ToArray();
        // One pooled channel is paused so that the check below shows the stop clearing the flag; a
        // channel left marked as paused would be passed over for reuse.
        SoundPlayer2D.PauseEffect(ids[0]);

        SoundPlayer2D.StopAllEffect();
        rig.Host.Step();

        Assert.Equal(2, player.m_allEffectDict.Count);
        Assert.All(player.m_allEffectDict.Values, info =>
        {
            Assert.False(info.Source.IsPlaying);
            Assert.Null(info.Source.Clip);
            Assert.False(info.IsPause);
        });
        Assert.Equal(3, SourcesOn(player));
        Assert.True(rig.Background.IsPlaying);
        // The one voice left on the device is the music.
        Assert.Equal(1, rig.Device.VoicesOnDevice);
    }

    [Fact]
    public void Pausing_keeps_a_channel_out_of_reuse_and_resuming_does_not_restart_a_playing_effect()
    {
        using var rig = Rig(("Audio/win", 0.5));
        var clip = Clip(rig, "win");
        var paused = SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        var other = SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        rig.Seconds(0.2);
        SoundPlayer2D.PauseEffect(paused);
        Assert.True(SoundPlayer2D.QueryEffect(paused)!.IsPause);
        // The 0.5 s "other" has ended by now, so both channels are silent and only the pause flag
        // tells them apart.
        rig.Seconds(1);

        var third = SoundPlayer2D.PlayEffect(clip, false, 1f, 0f);
        Assert.NotNull(SoundPlayer2D.QueryEffect(paused)); // the paused channel was passed over
        Assert.Null(SoundPlayer2D.QueryEffect(other));

        SoundPlayer2D.ResumeEffect(paused);
        Assert.True(SoundPlayer2D.IsPlaying(paused));
        // Resuming continues from the 0.2 s at which the effect was paused.
        Assert.Equal(0.2f, SoundPlayer2D.QueryEffect(paused)!.Source.Time, 0.01f);
        rig.Seconds(0.1);
        SoundPlayer2D.ResumeEffect(third);
        // The third effect has played for 0.1 s; a restart by the resume call would read 0.
        Assert.Equal(0.1f, SoundPlayer2D.QueryEffect(third)!.Source.Time, 0.01f);
    }

    [Fact]
    public void Muting_the_background_mutes_its_channel_and_the_one_shots_at_once()
    {
        using var rig = Rig(("Audio/get", 1), ("Audio/BG", 2));
        Common.PlayBackground("Common:BG");
        Common.PlaySoundEffectOneShot("Common:get");
        var voices = rig.Host.Engine.GetSystem<AudioSystem>().ActiveVoices;
        Assert.All(voices, v => Assert.True(v.Gain > 0f));

        SoundPlayer2D.MuteBackground = true;

        Assert.True(rig.Background.Mute);
        // The music and the one-shot keep their voices while muted; only the gain drops to 0, so
        // unmuting can bring both back.
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.Equal(0f, v.Gain));
        Assert.Equal(1, rig.Store.GetInt("isSound2DMuteBackground"));
        Assert.True(rig.Store.SaveCount > 0);

        SoundPlayer2D.MuteBackground = false;
        Assert.All(voices, v => Assert.True(v.Gain > 0f));
        Assert.Equal(0, rig.Store.GetInt("isSound2DMuteBackground"));
    }

    [Fact]
    public void Muting_effects_stops_nothing_that_plays_and_refuses_new_ones()
    {
        using var rig = Rig(("Audio/win", 1), ("Audio/get", 1));
        var playing = Common.PlaySoundEffect("Common:win");
        // Taken as a baseline, so that the check below proves exactly one save for setting the
        // flag.
        var saves = rig.Store.SaveCount;

        SoundPlayer2D.MuteSoundEffect = true;

        Assert.Equal(1, rig.Store.GetInt("isSound2DMuteSoundEffect"));
        Assert.Equal(saves + 1, rig.Store.SaveCount);
        Assert.True(Common.IsPlaySoundEffect(playing));
        Assert.Equal(-1, Common.PlaySoundEffect("Common:get"));
        Common.PlaySoundEffectOneShot("Common:get");
        // One-shots sound on the background channel but still obey the effect flag.
        Assert.Equal(0, rig.Background.OneShotCount);
        Assert.Equal(playing, Common.s_soundIds["Common:win"]);
        // A refused call leaves no id under its key.
        Assert.False(Common.s_soundIds.ContainsKey("Common:get"));
    }

    [Fact]
    public void Stored_flags_are_read_once_and_cached()
    {
        using var rig = new SoundRig(store: s => s.SetInt("isSound2DMuteBackground", 1));
        Assert.True(rig.Background.Mute);
        Assert.True(SoundPlayer2D.MuteBackground);
        // This read caches the unmuted default, so it has to come before the store is changed
        // below.
        Assert.False(SoundPlayer2D.MuteSoundEffect);

        rig.Store.SetInt("isSound2DMuteBackground", 0);
        rig.Store.SetInt("isSound2DMuteSoundEffect", 1);
        // The store was changed behind the player's back; both properties keep the values they
        // read first.
        Assert.True(SoundPlayer2D.MuteBackground);
        Assert.False(SoundPlayer2D.MuteSoundEffect);
    }

    /// <summary>
    /// Only a stored 1 silences the listener; 0 and an unexpected 2 both leave full volume.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    public void The_global_mute_flag_sets_the_listener_volume_when_the_player_is_made(int stored, float volume)
    {
        using var rig = new SoundRig(store: s => s.SetInt("isSound2DMute", stored));
        Assert.Equal(volume, AudioListener.Volume);
        Assert.NotNull(rig.Player!.m_listener);
        Assert.Equal(volume, rig.Device.MasterVolume);
    }

    [Fact]
    public void A_second_player_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        using var rig = Rig(("Audio/BG", 2));
        var first = rig.Player!;
        var second = new GameObject("another").AddComponent<SoundPlayer2D>();
        // After this frame the duplicate's whole object is gone, not just its component.
        rig.Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, SoundPlayer2D.Instance);
        Assert.Single(first.GameObject.GetComponents<AudioListener>());

        Common.PlayBackground("Common:BG");
        rig.Host.Engine.Scenes.Register("Next", _ => { });
        // The scene change would take an ordinary object with it; the player and its music have to
        // outlive it.
        Engine.Scenes.SceneManager.LoadScene("Next");
        rig.Host.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(rig.Background.IsPlaying);
    }

    [Fact]
    public void The_background_channel_loops_and_waits_to_be_asked()
    {
        using var rig = Rig(("Audio/BG", 0.5));
        Assert.True(rig.Background.Loop);
        Assert.False(rig.Background.PlayOnAwake);
        Assert.False(rig.Background.IsPlaying);

        Common.PlayBackground("Common:BG");
        // 1.2 s is more than two passes of the 0.5 s clip, so only looping can keep it playing.
        rig.Seconds(1.2);
        Assert.True(rig.Background.IsPlaying);

        SoundPlayer2D.PauseBackgroundMusic();
        Assert.False(rig.Background.IsPlaying);
        SoundPlayer2D.ResumeBackgroundMusic();
        Assert.True(rig.Background.IsPlaying);
        // Noted before the second resume, because a restart would move the position back to 0.
        var at = rig.Background.Time;
        SoundPlayer2D.ResumeBackgroundMusic(); // playing already: left alone
        Assert.Equal(at, rig.Background.Time);
    }
}
