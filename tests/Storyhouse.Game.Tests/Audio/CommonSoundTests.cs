/*
 * Exercises playing sounds by table key through Common, on a headless engine whose temporary
 * content folder holds only the clips a test names. Each test first builds a SoundRig, which
 * writes the clips, seeds the store and, unless told otherwise, creates the player. It then calls
 * Common, steps frames to let time pass, and inspects the outcome in the audio sources, the log
 * and the store. Common.s_soundIds maps a key to the id it last started, and that map links the
 * calls by key to the player's calls by id.
 */
using Storyhouse.Game.Core;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Audio;
using Storyhouse.Platform;

namespace Storyhouse.Game.Tests.Audio;

/// <summary>Sound by key: the table, the switches, the exclusions and the clip folders.</summary>
public sealed class CommonSoundTests
{
    /// <summary>
    /// Clip paths carry no extension, and the rig keeps its English default, so a clip given as
    /// Audio/x is reached only after Audio/English/x is not found.
    /// </summary>
    private static SoundRig Rig(params (string, double)[] clips) => new(clips: clips);

    [Fact]
    public void Erase_excludes_itself_while_it_still_plays()
    {
        // The row for erase names its own key as its exclusion, so a playing erase blocks the next
        // one.
        using var rig = Rig(("Audio/erase", 0.5));

        var first = Common.PlaySoundEffect("Common:erase");
        Assert.True(first > 0);
        // Six frames reach 0.3 s, inside the 0.5 s clip; the six further below reach 0.6 s, past
        // its end.
        rig.Seconds(0.3);
        Assert.Equal(-1, Common.PlaySoundEffect("Common:erase"));
        Assert.Single(rig.Host.Engine.GetSystem<AudioSystem>().ActiveVoices);

        rig.Seconds(0.3); // the first has ended
        var second = Common.PlaySoundEffect("Common:erase");
        Assert.True(second > first);
        Assert.Equal(second, Common.s_soundIds["Common:erase"]);
    }

    [Fact]
    public void An_exclusion_naming_a_key_that_is_not_in_the_table_never_blocks()
    {
        using var rig = Rig(("Audio/001_dizzy", 1.0));
        // The row for 001_dizzy excludes Common:dizzy. This null confirms that no such row exists,
        // which is the premise of the test.
        Assert.Null(SoundTemplate.GetTemplate("Common:dizzy"));

        var first = Common.PlaySoundEffect("Common:001_dizzy");
        var second = Common.PlaySoundEffect("Common:001_dizzy");

        Assert.True(first > 0);
        Assert.True(second > first);
        Assert.True(Common.IsPlaySoundEffect(first));
        Assert.True(Common.IsPlaySoundEffect(second));
    }

    /// <summary>
    /// Both clips exist in both cases. No Audio/German/button is written, so German falls back to
    /// the plain folder.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Audio/English/button")]
    [InlineData(SystemLanguage.German, "Audio/button")]
    public void A_clip_in_the_device_language_folder_wins(SystemLanguage language, string expected)
    {
        using var rig = new SoundRig(language, clips: [("Audio/English/button", 0.7), ("Audio/button", 0.2)]);

        var id = Common.PlaySoundEffect("Common:button");

        Assert.Equal(expected, SoundPlayer2D.QueryEffect(id)!.Source.Clip!.ResourcePath);
        // The prefix follows the device language even when, as for German, the clip itself came
        // from the fallback folder.
        Assert.Equal("Audio/" + language + "/", Common.s_localization_audio_path);
    }

    [Fact]
    public void Music_asked_for_twice_is_not_restarted()
    {
        using var rig = Rig(("Audio/BG", 2.0));

        Common.PlayBackground("Common:BG");
        Assert.True(rig.Background.IsPlaying);
        Assert.True(rig.Background.Loop);
        rig.Seconds(0.5);
        Common.PlayBackground("Common:BG");

        // Ten frames have passed since the first request; a restart would have put the position
        // back to 0.
        Assert.Equal(0.5f, rig.Background.Time, 0.01f);
        Assert.Equal(1, rig.Host.Log.Messages.Count(m => m == "PlayBackgroundMusic Audio/BG"));
        Assert.Equal("BG", SoundPlayer2D.s_lastPlayingBgMusicName);
    }

    [Fact]
    public void A_missing_background_clip_keeps_the_current_music()
    {
        using var rig = Rig(("Audio/BG", 2.0));
        Common.PlayBackground("Common:BG");
        rig.Seconds(0.5);

        SoundPlayer2D.PlayBackgroundMusic("060_bg", 1f);

        // The message is logged although the clip is missing, so it records a request and does not
        // prove that music started.
        Assert.Contains("PlayBackgroundMusic Audio/060_bg", rig.Host.Log.Messages);
        Assert.True(rig.Background.IsPlaying);
        Assert.Equal("BG", rig.Background.Clip!.Name);
        Assert.Equal("BG", SoundPlayer2D.s_lastPlayingBgMusicName);
    }

    [Fact]
    public void Missing_rows_and_clips_warn_and_return_minus_one()
    {
        // With no clips written, "nothing" fails for want of a row, while "win" has a row and
        // fails for want of a file.
        using var rig = Rig();

        Assert.Equal(-1, Common.PlaySoundEffect("Common:nothing"));
        Assert.Equal(-1, Common.PlaySoundEffect("Common:win"));
        Common.PlaySoundEffectOneShot("Common:nothing");
        Common.PlayBackground("Common:BG");

        var warnings = rig.Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains("not found SoundEffect key:Common:nothing", warnings);
        // The warning lists both paths tried, the language folder first and then the plain one.
        Assert.Contains("未找到  Audio Clip :Audio/English/win 和 Audio/win", warnings);
        // One warning comes from the normal call and one from the one-shot, so both report a
        // missing row alike.
        Assert.Equal(2, warnings.Count(w => w == "not found SoundEffect key:Common:nothing"));
        Assert.Null(rig.Background.Clip);
    }

    [Fact]
    public void An_unreadable_clip_is_reported_by_file_once_and_treated_as_missing()
    {
        using var rig = Rig(("Audio/fail", 0.3));
        // The file exists in the preferred folder but holds junk after its header words, so the
        // search has to move on to the good Audio/fail.
        rig.WriteFile("Audio/English/fail.wav", "RIFF????WAVEjunk"u8.ToArray());
        rig.WriteFile("Audio/win.wav", [1, 2, 3]);

        var fallback = Common.PlaySoundEffect("Common:fail");
        Assert.True(fallback > 0);
        Assert.Equal("Audio/fail", SoundPlayer2D.QueryEffect(fallback)!.Source.Clip!.ResourcePath);

        Assert.Equal(-1, Common.PlaySoundEffect("Common:win"));
        // The repeat separates two kinds of message: the unreadable file is reported once, the
        // failed search on each of the two calls.
        Assert.Equal(-1, Common.PlaySoundEffect("Common:win"));
        var lines = rig.Host.Log.Messages.ToList();
        Assert.Single(lines, l => l.StartsWith("Audio clip 'Audio/win' cannot be used: ") && l.Contains("Audio/win.wav"));
        Assert.Single(lines, l => l.StartsWith("Audio clip 'Audio/English/fail' cannot be used: "));
        Assert.Equal(2, lines.Count(l => l == "未找到  Audio Clip :Audio/English/win 和 Audio/win"));
    }

    [Fact]
    public void The_stored_switches_gate_sound_and_music()
    {
        using var rig = new SoundRig(store: s =>
        {
            // The callback runs before the player is created, so the switches are already off when
            // it starts. They are stored as the strings "0" and "1".
            s.SetString("GameSetting_voice", "0");
            s.SetString("GameSetting_music", "0");
        }, clips: [("Audio/button", 0.3), ("Audio/BG", 1.0)]);

        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        Common.PlaySoundEffectOneShot("Common:button");
        Common.PlayBackground("Common:BG");

        Assert.Empty(rig.Host.Engine.GetSystem<AudioSystem>().ActiveVoices);
        Assert.False(Voice.IsVoiceOn);
        // The setter writes through to the store and takes effect on the next call, with no need
        // to recreate the player.
        Voice.IsVoiceOn = true;
        Assert.Equal("1", rig.Store.GetString("GameSetting_voice"));
        Assert.True(Common.PlaySoundEffect("Common:button") > 0);
    }

    [Fact]
    public void Switches_read_on_while_absent()
    {
        // Nothing is stored and there is no player, so the four values are the defaults, read
        // without a player's help.
        using var rig = new SoundRig(withPlayer: false);
        Assert.True(Voice.IsVoiceOn);
        Assert.True(Voice.IsMusicOn);
        Assert.True(Voice.IsVibratorOn);
        Assert.True(Voice.IsTouchFeedbackOn);
    }

    [Fact]
    public void A_one_shot_overlays_the_music_on_the_background_channel_and_has_no_id()
    {
        using var rig = Rig(("Audio/get", 0.3), ("Audio/BG", 2.0));
        Common.PlayBackground("Common:BG");

        // A one-shot returns -1 even when it sounds, so here -1 does not mean failure.
        Assert.Equal(-1, Common.PlaySoundEffect("Common:get", 0f, false, 0.5f, bOneShot: true));
        Common.PlaySoundEffectOneShot("Common:get");

        // The flag and the dedicated method both end on the background source, giving two
        // one-shots, no effect channel and no entry for the key.
        Assert.Equal(2, rig.Background.OneShotCount);
        Assert.True(rig.Background.IsPlaying);
        Assert.Empty(rig.Player!.m_allEffectDict);
        Assert.False(Common.s_soundIds.ContainsKey("Common:get"));
    }

    [Fact]
    public void Key_operations_act_on_the_last_id_the_key_started()
    {
        using var rig = Rig(("Audio/win", 1.0));
        Assert.False(Common.IsPlaySoundEffect("Common:win")); // never played
        // With no id recorded for the key, stop, pause and resume must all do nothing and must not
        // throw.
        Common.StopSoundEffect("Common:win");
        Common.PauseEffect("Common:win");
        Common.ResumeEffect("Common:win");

        var first = Common.PlaySoundEffect("Common:win");
        var second = Common.PlaySoundEffect("Common:win");
        // The second start overwrites the recorded id, so from here the first effect can be
        // reached only through its own id.
        Assert.Equal(second, Common.s_soundIds["Common:win"]);

        Common.PauseEffect("Common:win");
        Assert.False(Common.IsPlaySoundEffect("Common:win"));
        Assert.True(Common.IsPlaySoundEffect(first));
        rig.Seconds(2); // paused: neither ends nor is reused
        Common.ResumeEffect("Common:win");
        Assert.True(Common.IsPlaySoundEffect("Common:win"));

        Common.StopSoundEffect("Common:win");
        Assert.False(Common.IsPlaySoundEffect("Common:win"));
        // The first effect was not paused and ran out during the 2 s above, so this stops an id
        // that has already ended.
        Common.StopSoundEffect(first);
        Assert.False(Common.IsPlaySoundEffect(first));
    }

    [Fact]
    public void A_template_given_by_the_caller_skips_the_table()
    {
        using var rig = Rig(("Audio/custom", 0.5));
        var template = new SoundTemplate { key = "Common:custom", Name = "custom", IsLoop = true };

        // The call supplies the 0.2 s delay, the loop and the volume of 0.4; the template supplies
        // the clip name.
        var id = Common.PlaySoundEffect("Common:custom", 0.2f, true, 0.4f, false, template);

        var source = SoundPlayer2D.QueryEffect(id)!.Source;
        Assert.True(source.Loop);
        Assert.Equal(0.4f, source.Volume);
        Assert.Equal(0f, source.Time); // still in its delay
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void An_empty_clip_name_warns_and_plays_nothing()
    {
        using var rig = Rig();
        // An empty name is reported under the template's key, with a message of its own instead of
        // the one for a failed search.
        var template = new SoundTemplate { key = "Common:empty", Name = "" };

        Assert.Equal(-1, Common.PlaySoundEffect("Common:empty", 0f, false, 1f, false, template));
        Assert.Contains("没有指定的音效资源-播放失败:Common:empty", rig.Host.Log.Messages);
    }

    [Fact]
    public void Without_a_player_every_call_is_harmless()
    {
        // The clip is present, so each -1, false or null below comes from the absent player and
        // not from missing content.
        using var rig = new SoundRig(withPlayer: false, clips: [("Audio/win", 0.5)]);

        Assert.Equal(-1, Common.PlaySoundEffect("Common:win"));
        Common.PlaySoundEffectOneShot("Common:win");
        Common.PlayBackground("Common:BG");
        Common.StopSoundEffect(3);
        Common.PauseEffect(3);
        Common.ResumeEffect(3);
        SoundPlayer2D.StopAllEffect();
        SoundPlayer2D.PauseBackgroundMusic();
        SoundPlayer2D.ResumeBackgroundMusic();
        Assert.False(SoundPlayer2D.IsPlaying(1));
        Assert.Null(SoundPlayer2D.QueryEffect(1));
        Assert.Null(SoundPlayer2D.Instance);
        Assert.Empty(rig.Host.Engine.GetSystem<AudioSystem>().ActiveVoices);
    }
}
