/*
 * Plays the opening of the game on a host with no saved progress, which is what makes each test a
 * first launch. A test starts the game, builds a script of waits, checks and taps, and only then
 * hands it to the host, which steps frames while the script runs. ThroughTheLaunchScreen and
 * Solution supply the shared pieces: the way into level one, and its winning or losing moves.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Services;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>The game from its first launch, headless: the launch screen, the first level played by its solution script, the result screen, and on.</summary>
public sealed class FirstLaunchPlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the coins or progress
    /// of another.
    /// </summary>
    private readonly GameTestHost _game = new(options: new HostOptions { FixedDelta = 1f / 30f },
        game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });

    public void Dispose() => _game.Dispose();

    private static LevelConfig First => LevelSetting.Instance.GetLevelByIndex(0);

    /// <summary>
    /// Loads the level's solution at once, while the script is being put together, so the tests
    /// call it after Start. The conditions and checks inside a script run later, during Play.
    /// </summary>
    private TestScript Solution(SolutionOutcome outcome) =>
        SolutionScripts.ToTestScript(_game.Host.Engine, SolutionScripts.Load(_game.Host.Engine, First.SceneName).Branch(outcome)!);

    /// <summary>
    /// Ends with level one on screen and its start type checked, so that a test can append its
    /// moves directly.
    /// </summary>
    private static TestScript ThroughTheLaunchScreen() => new TestScript()
        .WaitUntil("the launch screen shows", () => UIManager.Instance?.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) is not null)
        .WaitUntil("the first level starts with its HUD", () => UIGamePlay.Instance is not null, seconds: 6f)
        .Check("it is level 1, started from the launch", () =>
        {
            Assert.Same(First, GameManager.CurrentLevel);
            Assert.Equal(Common.LevelStartType.MainStart, UIGamePlay.lastStartType);
            Assert.Equal("Level 1", UIGamePlay.Instance!.Label_Level!.Value);
        });

    [Fact]
    public void The_first_launch_goes_straight_to_level_one_s_first_puzzle_with_a_pointing_hand_and_a_line_or_two_to_read()
    {
        _game.Start();
        var windows = new HashSet<Type>();
        var lines = new HashSet<string>();
        var script = new TestScript()
            .WaitUntil("the doormat can be pulled", () =>
            {
                // The condition doubles as a recorder: it is evaluated again and again until the
                // mat can be dragged, so the sets gather the windows and lines met on the way. The
                // manager may not exist at first, hence the null checks.
                windows.UnionWith(UIManager.Instance?.List_Window.Select(w => w.GetType()) ?? []);
                if (UIBranchChoice.Instance?.Label_DialogNormal is { } label && label.GameObject.ActiveInHierarchy)
                    lines.Add(label.Value);
                return _game.Host.Engine.Scenes.Find("Doormat")?.GetComponent<Storyhouse.Game.Modes.GModeDragAway>() is { Enabled: true };
            }, seconds: 12f)
            .Check("nothing came between the launch screen and the level, and the hand points at the mat", () =>
            {
                // The whole set is compared, so any further window seen during the launch fails
                // the test. Ordinal order puts UIGamePlay before UILaunchLoading.
                Assert.Equal([typeof(UIGamePlay), typeof(UILaunchLoading)], windows.OrderBy(w => w.Name, StringComparer.Ordinal));
                Assert.True(_game.Host.Find("Hint/Mat").ActiveInHierarchy);
                // Max throws on an empty set, so this also demands that at least one line was
                // shown; the longest may have 60 characters.
                Assert.InRange(lines.Max(l => l.Length), 1, 60);
            });
        _game.Host.Play(script);
    }

    /// <summary>
    /// The purse starts at 0, so the payment is complete when it equals the level's Money exactly.
    /// The tap on Btn_Continue waits until the interstitial is over and the time scale is back at
    /// 1. The next start is recognised by WinContinue, which the first level's MainStart cannot
    /// satisfy.
    /// </summary>
    [Fact]
    public void The_first_launch_plays_level_one_to_a_win_pays_its_coins_and_goes_on_to_level_two()
    {
        _game.Start();
        var script = ThroughTheLaunchScreen()
            .Then(Solution(SolutionOutcome.Win))
            .WaitUntil("the level's coins are paid", () => GameData.GetCoin() == First.Money)
            .Check("the level counts as done, and level 2 is next", () =>
            {
                // Level indexes count from 0, so 1 stands for level 2.
                Assert.Equal(1, GameData.GetLevelIndex());
                Assert.Equal(1, GameData.GetLevelLastPlay());
            })
            .WaitUntil("the interstitial is over and time runs again", () => !AdsManager.IsPlayingInterstitial && _game.Host.Engine.Time.TimeScale == 1f)
            .Tap("press Next level", "UIRoot/Root/GameOver/Root_Win/Btn_Continue")
            .WaitUntil("the loading window shows", () => UIManager.Instance!.GetOpenWindow<UIPreloading>(EUIName.Preloading) is not null)
            .WaitUntil("the next level starts", () => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.WinContinue)
            .Check("it is level 2", () =>
            {
                Assert.Same(LevelSetting.Instance.GetLevelByIndex(1), GameManager.CurrentLevel);
                Assert.Equal("Level 2", UIGamePlay.Instance!.Label_Level!.Value);
                // The result screen must be closed by now, not left open over the new level.
                Assert.Null(UIManager.Instance!.GetOpenWindow<UIGameOver>(EUIName.GameOver));
            });
        _game.Host.Play(script);
    }

    /// <summary>
    /// After the losing moves the script taps nothing, so the new start can only come from the
    /// countdown. FailAutoReplay tells it apart from the MainStart that began the level.
    /// </summary>
    [Fact]
    public void The_losing_branch_ends_on_the_lose_layout_which_replays_the_level_by_itself()
    {
        _game.Start();
        var script = ThroughTheLaunchScreen()
            .Then(Solution(SolutionOutcome.Lose))
            .Check("no coins for a loss, and the level is still to do", () =>
            {
                // Both values are still those of a new player, so a loss neither pays nor moves
                // the progress on.
                Assert.Equal(0, GameData.GetCoin());
                Assert.Equal(0, GameData.GetLevelIndex());
            })
            .WaitUntil("the countdown replays the level", () => UIGamePlay.lastStartType == Common.LevelStartType.FailAutoReplay && UIGamePlay.Instance is not null, seconds: 14f);
        _game.Host.Play(script);
    }
}
