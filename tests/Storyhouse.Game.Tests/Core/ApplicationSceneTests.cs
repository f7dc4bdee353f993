/*
 * Drives the ApplicationScene bootstrap through whole launches and looks at what it leaves in
 * GameData, Prefs and AdsManager. Launch writes a minimal content folder, configures the game on
 * this test's store and data folder, lets the caller seed values, then begins the game and steps
 * one frame. Since _store and _data outlive a single launch, a second Launch in the same test acts
 * as a restart. Remote values come from a file in the data folder, which StoreRemoteValues has to
 * write before Launch if the bootstrap is to find it.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class ApplicationSceneTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly MemorySettingsStore _store = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A launch of a content folder that holds only the bootstrap's scene, a bare "UI/UIRoot" and a catalogue of
    /// two levels, on this test's store and data folder; the first frame has run when it returns.
    /// </summary>
    private TestContent Launch(Action? before = null)
    {
        // The remote file and the launch share this folder. The fixed step of 1/60 s makes the
        // timings below depend on counted frames, not on the machine.
        var content = new TestContent(new HostOptions { DataFolder = _data.Path, FixedDelta = 1f / 60f });
        content.Write("Scenes/ApplicationScene.scene", """{ "objects": [ { "name": "ApplicationScene", "components": [ { "type": "ApplicationScene" } ] } ] }""");
        content.Write("UI/UIRoot.prefab", """{ "name": "UIRoot" }""");
        content.Write("Level/L1.asset", """{ "type": "LevelConfig", "Index": 0 }""");
        content.Write("Level/L2.asset", """{ "type": "LevelConfig", "Index": 1 }""");
        content.Write("Level/Chapter.asset", """{ "type": "LevelChapterConfig", "Levels": ["Level/L1", "Level/L2"] }""");
        content.Write("Level Setting_B.asset", """{ "type": "LevelSetting", "Chapters": ["Level/Chapter"] }""");
        GameStart.Configure(content.Host.Engine, new GameOptions { Store = _store, Ads = AdNetworkMode.Instant, Language = SystemLanguage.English });
        content.Host.Engine.MakeCurrent();
        // Runs once the store is configured and the engine is current, so GameData and Prefs calls
        // reach this launch, but before Begin, so the bootstrap sees the seeded values.
        before?.Invoke();
        GameStart.Begin(content.Host.Engine);
        content.Host.Step();
        return content;
    }

    private static ApplicationScene Bootstrap(TestContent content) =>
        content.Host.Find("ApplicationScene").GetComponent<ApplicationScene>()!;

    private void StoreRemoteValues(string json) => File.WriteAllText(Path.Combine(_data.Path, RemoteConfigFile.FileName), json);

    [Fact]
    public void Without_stored_remote_values_the_remote_step_runs_once_three_seconds_of_game_time_later()
    {
        // SetLevelClearTimes(false) raises the count by one. The count serves as a probe: the
        // remote step resets it to 0, so a 1 means the step has not run since the last raise.
        using var content = Launch(() => GameData.SetLevelClearTimes(false));
        var bootstrap = Bootstrap(content);
        Assert.Contains("Remote Config Not Inited. Delay Init.", content.Host.Log.Messages);

        // Five seconds at time scale 0 must not count towards the delay. The 2.9 s that follow
        // stay just short of three seconds, and the further 0.15 s make 3.05 and cross it.
        content.Host.Engine.Time.TimeScale = 0f;
        content.Host.StepSeconds(5f);
        content.Host.Engine.Time.TimeScale = 1f;
        content.Host.StepSeconds(2.9f);
        Assert.False(bootstrap.RemoteStepDone);
        Assert.Equal(1, GameData.GetLevelClearTimes());

        content.Host.StepSeconds(0.15f);
        Assert.True(bootstrap.RemoteStepDone);
        Assert.Equal(0, GameData.GetLevelClearTimes());
        // Raises the probe again. A second run of the step within the next ten seconds would bring
        // it back to 0.
        GameData.SetLevelClearTimes(false);
        content.Host.StepSeconds(10f);
        Assert.Equal(1, GameData.GetLevelClearTimes());
        Assert.False(bootstrap.IsInvoking(nameof(ApplicationScene.InitRemoteAB)));
    }

    /// <summary>
    /// The catalogue holds two levels, at positions 0 and 1, so a stored index of 2 means the whole
    /// list is done and the count of 3 is kept. At 1 or 0 levels remain, and the launch clears the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_full_clear_count_survives_a_launch_only_once_the_whole_list_is_done(int levelIndex, int expected)
    {
        // With a stored file the remote step runs during the launch itself, so nothing has to be
        // stepped before the assertions.
        StoreRemoteValues("""{ "confversion": 1140 }""");
        using var content = Launch(() =>
        {
            Prefs.SetInt(GameData.KeyLevelIndex, levelIndex);
            Prefs.SetInt(GameData.KeyLevelClearTimes, 3);
        });

        Assert.Contains("Remote Config Inited. Go Ahead.", content.Host.Log.Messages);
        Assert.True(Bootstrap(content).RemoteStepDone);
        Assert.Equal(expected, GameData.GetLevelClearTimes());
    }

    [Fact]
    public void Every_launch_takes_the_player_out_of_the_remote_test_records_the_day_and_counts_the_launch()
    {
        var today = GameData.DateString(HeadlessHost.DefaultStart);
        using (var first = Launch(() =>
        {
            // Puts the player into the test group before the bootstrap runs, so that the
            // assertions below show the launch undoing it.
            GameData.SetUserABTest(true);
            GameData.SetTestModeABType(1);
        }))
        {
            Assert.False(GameData.GetUserABTest());
            Assert.Equal(GameData.GameModeType.Mode_Default, GameData.ABGameType);
            Assert.Equal("1200", Common.GetConfVersion());
            Assert.Equal(1, GameData.GetLaunchTimes());
            Assert.Equal(1, GameData.GetLoginDays());
            Assert.Equal(today, Prefs.GetString(GameData.KeyFirstLoginDate));
            Assert.False(first.Host.Engine.Input.MultiTouchEnabled);
        }

        // Same store, with the first host already disposed. The calendar date has not changed, so
        // the launch count rises to 2 while the login days stay at 1.
        using var second = Launch();
        Assert.Equal(2, GameData.GetLaunchTimes());
        Assert.Equal(1, GameData.GetLoginDays());
        Assert.Equal(today, Prefs.GetString(GameData.KeyFirstLoginDate));
    }

    /// <summary>
    /// The second and third rows differ only in lastconfversion, 1140 against 1201, and that alone
    /// moves the player from the default group to the old users. An empty object also gives the old
    /// users. Only the first row carries interstitial_timer, so the others expect the default gap.
    /// </summary>
    [Theory]
    [InlineData("""{ "confversion": 1140, "interstitial_timer": 30 }""", GameData.GameModeType.Mode_Default, 30)]
    [InlineData("""{ "confversion": 1200, "lastconfversion": 1140 }""", GameData.GameModeType.Mode_Default, AdsManager.DefaultInterstitialGapTime)]
    [InlineData("""{ "confversion": 1200, "lastconfversion": 1201 }""", GameData.GameModeType.Mode_OldUser, AdsManager.DefaultInterstitialGapTime)]
    [InlineData("""{ }""", GameData.GameModeType.Mode_OldUser, AdsManager.DefaultInterstitialGapTime)]
    public void For_a_player_in_the_remote_test_the_remote_values_set_the_gap_and_the_group(string json, GameData.GameModeType group, int gap)
    {
        StoreRemoteValues(json);
        using var content = Launch();
        // Has to come after Launch, which takes the player out of the test. The values are then
        // applied by a direct call.
        GameData.SetUserABTest(true);

        ApplicationScene.ApplyRemoteValues();

        Assert.Equal(group, GameData.ABGameType);
        Assert.Equal(gap, AdsManager.InterstitialGapTime);
    }
}
