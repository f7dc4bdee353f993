/*
 * Tests how GameManager takes a level through its stages and how levels are loaded as scenes. The
 * first class builds levels with LevelRig in a bare host, records the manager's events as strings
 * with Record, and compares the whole sequence, so a surplus or misplaced event fails too. The
 * HoldNode in each stage's graph counts how often that stage was started. The second class
 * registers scenes by name on the host and follows GameManager.CurrentLevel and
 * GameManager.Instance across loads.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Tests.Audio;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    public GameManagerTests() => _host.Engine.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>What the HUD sees: each event with the stage it saw and whether that stage was the last.</summary>
    private static List<string> Record(GameManager manager)
    {
        // Subscribe before GameStart, or the first start is missed. NowIndex and IsEnd are read
        // while the event fires, so the strings show the state handlers see, not the state after
        // the call.
        var seen = new List<string>();
        manager.OnLevelStart += () => seen.Add($"start {manager.NowIndex}");
        manager.OnGameOver += win => seen.Add($"{(win ? "win" : "lose")} {manager.NowIndex}{(manager.IsEnd ? " end" : "")}");
        manager.OnLevelModeOver += () => seen.Add("mode over");
        return seen;
    }

    [Fact]
    public void A_one_stage_level_reports_its_win_and_does_nothing_more()
    {
        var manager = LevelRig.Level(1);
        _host.Step();
        var seen = Record(manager);

        manager.GameStart();
        manager.GameOver(true);
        // The extra frames give a wrongly scheduled follow-up, such as a restart, the time to show
        // up in the list.
        _host.Step(3);

        Assert.Equal(["start 0", "win 0 end"], seen);
        Assert.Equal(0, manager.NowIndex);
        Assert.Equal(1, LevelRig.Executions(manager.Trees[0]));
        Assert.Same(manager, GameManager.Instance);
    }

    [Fact]
    public void Wins_start_the_next_stage_right_after_the_event_and_the_last_win_ends_the_level()
    {
        var manager = LevelRig.Level(3);
        _host.Step();
        var seen = Record(manager);

        manager.GameStart();
        manager.GameOver(true);
        // No frame is stepped between the win and this check: GameOver(true) advances the index
        // and starts the next graph within the call.
        Assert.Equal(1, manager.NowIndex);
        Assert.True(manager.Trees[1].IsRunning);
        manager.GameOver(true);
        manager.GameOver(true);

        Assert.Equal(["start 0", "win 0", "start 1", "win 1", "start 2", "win 2 end"], seen);
        // The last win leaves the index on the final stage, 2 of 0 to 2, and does not move it to
        // 3.
        Assert.Equal(2, manager.NowIndex);
        Assert.Equal(3, manager.TotalIndex);
        Assert.All(manager.Trees, t => Assert.Equal(1, LevelRig.Executions(t)));
    }

    [Fact]
    public void A_loss_on_the_second_of_three_stages_ends_the_level_there()
    {
        var manager = LevelRig.Level(3);
        _host.Step();
        var seen = Record(manager);

        manager.GameStart();
        manager.GameOver(true);
        manager.GameOver(false);

        Assert.Equal(["start 0", "win 0", "start 1", "lose 1"], seen);
        Assert.Equal(1, manager.NowIndex);
        // A loss does not advance, so the third graph was never reached.
        Assert.Equal(0, LevelRig.Executions(manager.Trees[2]));
    }

    [Fact]
    public void Graphs_the_scene_started_by_themselves_are_stopped_before_the_first_stage_starts()
    {
        // With OnEnable both graphs begin running as soon as the rig activates the level. The next
        // assertion confirms that starting point, without which the later check on stage 1 would
        // prove nothing.
        var manager = LevelRig.Level(2, startMode: GraphStartMode.OnEnable);
        Assert.True(manager.Trees[1].IsRunning);

        manager.GameStart(); // the HUD may come first in the first frame
        _host.Step(2);

        Assert.True(manager.Trees[0].IsRunning);
        Assert.False(manager.Trees[1].IsRunning);
        Assert.Equal(2, LevelRig.Executions(manager.Trees[0])); // once on its own, once as stage 0
    }

    [Fact]
    public void The_hint_overlay_shows_when_granted_and_a_level_without_one_ignores_it()
    {
        var hint = new GameObject("Hint");
        hint.SetActive(false);
        var withHint = LevelRig.Level(1, hint);
        withHint.ActiveHint();
        Assert.True(hint.ActiveSelf);
        withHint.HideHint();
        Assert.False(hint.ActiveSelf);

        // Built with a null HintRoot. There is nothing to assert: the two calls only have to
        // return without throwing.
        var without = LevelRig.Level(1);
        without.ActiveHint();
        without.HideHint();
    }

    [Fact]
    public void The_test_hook_jumps_to_the_last_stage_and_reports_without_starting_it()
    {
        var manager = LevelRig.Level(3);
        _host.Step();
        var seen = Record(manager);

        // Jumps from stage 0 to stage 2 of three. No start event is recorded and no graph runs,
        // because the stage is reported as won without being played.
        manager.TestForceGameWin(true);

        Assert.Equal(["win 2 end"], seen);
        Assert.All(manager.Trees, t => Assert.False(t.IsRunning));
    }
}

/// <summary>
/// These tests need scene loads, so each builds its own host instead of sharing a fixture.
/// </summary>
public sealed class GameManagerSceneTests
{
    [Fact]
    public void Leaving_a_level_scene_stops_its_effects_but_not_the_music()
    {
        using var rig = new SoundRig(clips: [("Audio/BG", 4.0), ("Audio/win", 3.0)]);
        // The level is built inside the scene's builder, so its GameManager belongs to that scene
        // and goes away with it.
        rig.Host.Engine.Scenes.Register("Level", _ => LevelRig.Level(1));
        rig.Host.Engine.Scenes.Register("Elsewhere", _ => { });
        rig.Host.Engine.Scenes.LoadScene("Level");
        rig.Host.Step();
        SoundPlayer2D.PlayBackgroundMusic("BG", 1f);
        var effect = Common.PlaySoundEffect("Common:win");
        rig.Host.Step();
        Assert.True(SoundPlayer2D.IsPlaying(effect));

        // The load is followed by a frame before checking. Only the effect stops: the background
        // music has to play on across scenes.
        rig.Host.Engine.Scenes.LoadScene("Elsewhere");
        rig.Host.Step();

        Assert.False(SoundPlayer2D.IsPlaying(effect));
        Assert.True(rig.Background.IsPlaying);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void Loading_a_level_remembers_it_across_the_load_and_honours_a_forced_scene()
    {
        using var host = new HeadlessHost(TestContent.None);
        host.Engine.MakeCurrent();
        var loaded = new List<string>();
        host.Engine.Scenes.Register("L1", _ => loaded.Add("L1"));
        host.Engine.Scenes.Register("Shared", _ => loaded.Add("Shared"));
        var first = new LevelConfig { Name = "L1", Index = 0 };
        var second = new LevelConfig { Name = "L2", Index = 1, ForceSceneName = "Shared" };

        // A synchronous load returns null and only the asynchronous one returns an operation to
        // wait on. CurrentLevel is already set when the call returns, before any frame is stepped.
        Assert.Null(GameManager.SetConfigToLoadScene(first, isAsync: false));
        Assert.Same(first, GameManager.CurrentLevel);
        var op = GameManager.SetConfigToLoadScene(second, isAsync: true);
        Assert.NotNull(op);
        host.Step(2);

        Assert.True(op!.IsDone);
        // The second config is named L2, but its ForceSceneName wins, so the scene loaded is
        // Shared.
        Assert.Equal(["L1", "Shared"], loaded);
        Assert.Same(second, GameManager.CurrentLevel);
    }

    [Fact]
    public void A_level_whose_scene_is_missing_is_logged_and_the_game_goes_back_to_the_house()
    {
        using var host = new HeadlessHost(TestContent.None);
        host.Engine.MakeCurrent();
        host.Engine.Scenes.Register(GameManager.HouseSceneName, _ => { });
        // A successful load first, so that CurrentLevel holds a known record. The failed load
        // below must leave that record in place and not store the level that could not be opened.
        var played = new LevelConfig { Name = "Played" };
        host.Engine.Scenes.Register("Played", _ => { });
        GameManager.SetConfigToLoadScene(played, false);

        host.ExpectError("there is no scene named 'Nowhere'; back to the house");
        GameManager.SetConfigToLoadScene(new LevelConfig { Name = "Gone", Index = 7, ForceSceneName = "Nowhere" }, false);
        host.Step();

        Assert.Equal(GameManager.HouseSceneName, host.Engine.Scenes.ActiveScene.Name);
        Assert.Same(played, GameManager.CurrentLevel);
    }
}
