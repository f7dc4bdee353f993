/*
 * Drives the game through a ServiceRig and reads back the events its local services recorded, told
 * apart by service name: adjust for attribution, facebook for social, tavick for the publisher.
 * Tests that expect attribution events call WaitForAttribution first, because a milestone raised
 * earlier is dropped. Flags and counters in Prefs decide whether a milestone is still due. They
 * live in the data folder, so a second launch in the same test continues the first one's profile.
 */
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform.Ads;
using Storyhouse.Platform.Telemetry;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Services;

/// <summary>The analytics, social and attribution events: when each is sent, what it carries, and when it is dropped.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A null date leaves the clock at the host's default start, which the retention test counts
    /// its days from.
    /// </summary>
    private ServiceRig Launch(Action<ServiceRig>? beforeStart = null, DateTime? today = null) =>
        new(_data.Path, host: new Engine.Hosting.HostOptions { WallClockStart = today }, beforeStart: beforeStart);

    [Fact]
    public void Raising_the_level_cursor_sends_each_level_milestone_below_it_once_in_order()
    {
        using var rig = Launch();
        rig.WaitForAttribution();
        // Writing the preference directly moves the cursor without passing through SetLevelIndex,
        // so the jump to 12 below starts from a known 3.
        Prefs.SetInt(GameData.KeyLevelIndex, 3);

        // The number in an event's name is not the cursor value that triggers it: with the cursor
        // at no more than 13, level_achieved_20 is already sent and level_achieved_40 is not.
        // Repeating 13 sends nothing new.
        GameData.SetLevelIndex(12);
        GameData.SetLevelIndex(13);
        GameData.SetLevelIndex(13);

        Assert.Equal(["level_achieved_5", "level_achieved_20"], rig.EventNames("adjust").Where(n => n.StartsWith("level_", StringComparison.Ordinal)));
        Assert.Equal(1, Prefs.GetInt("level_achieved_20"));
        Assert.Equal(0, Prefs.GetInt("level_achieved_40"));
    }

    [Fact]
    public void The_fifth_and_the_fifteenth_rewarded_video_send_their_milestones_and_no_other_does()
    {
        using var rig = Launch();
        rig.WaitForAttribution();
        var sent = new List<int>();
        for (var shown = 1; shown <= 16; shown++)
        {
            // Counting the watch_ events before and after each call shows which call sent one,
            // without relying on the events' names.
            var before = rig.EventNames("adjust").Count(n => n.StartsWith("watch_", StringComparison.Ordinal));
            GameData.Track_AF_WatchVideoTimes();
            if (rig.EventNames("adjust").Count(n => n.StartsWith("watch_", StringComparison.Ordinal)) > before)
                sent.Add(shown);
        }
        Assert.Equal([5, 15], sent);
        Assert.Equal(16, Prefs.GetInt(GameData.KeyWatchVideoTimes));
    }

    /// <summary>
    /// A null milestone means that nothing may be sent: day 4 lies between the two and does not
    /// make up for a missed day 3.
    /// </summary>
    [Theory]
    [InlineData(3, "d3_retained")]
    [InlineData(4, null)]
    [InlineData(7, "d7_retained")]
    public void A_login_exactly_three_or_seven_days_after_the_first_start_sends_its_milestone_once(int days, string? milestone)
    {
        // The first launch stores the date of the first start in the profile, and the second reads
        // it back with its clock moved on by the given days.
        using (var first = Launch())
            first.Host.Step();
        using var later = Launch(today: Engine.Hosting.HeadlessHost.DefaultStart.AddDays(days));
        later.WaitForAttribution();
        GameData.Track_AF_Login();
        // The repeated login on the same day finds the flag set and sends nothing.
        GameData.Track_AF_Login();
        var sent = later.EventNames("adjust").Where(n => n.StartsWith('d')).ToList();
        Assert.Equal(milestone is null ? [] : [milestone], sent);
    }

    [Fact]
    public void Before_the_attribution_facade_has_started_a_milestone_still_sets_its_flag_and_is_dropped()
    {
        // The ad network cannot start, so the facade's start-up waits on it and nothing can be sent.
        using var rig = new ServiceRig(_data.Path, new GameOptions { Ads = AdNetworkMode.Offline });
        rig.Host.StepSeconds(2f);
        GameData.SetLevelIndex(6);
        // The flag is set although the event was dropped, so this milestone counts as done from
        // here on.
        Assert.Equal(1, Prefs.GetInt("level_achieved_5"));
        Assert.Contains("Track Custom Event Before Adjust SDK Initialization.", rig.Host.Log.Messages);
        Assert.Contains("Max SDK Not Initialized. Delay Adjust Initialization.", rig.Host.Log.Messages);
        Assert.Empty(rig.EventNames("adjust"));
    }

    [Fact]
    public void Social_events_carry_the_configuration_version_and_never_a_rank()
    {
        using var rig = Launch();
        // The social service becomes ready on its own schedule, so this test waits for it and not
        // for attribution.
        Assert.True(rig.Host.RunUntil(() => FacebookEventHelper.IsSdkInitialized, 200));
        // The -1 is passed as the rank, and the events below must come out without a rank
        // parameter.
        FacebookEventHelper.TrackLevelStart(1001, -1);
        FacebookEventHelper.TrackLevelComplete(1001, -1);
        FacebookEventHelper.TrackRewardedVideoStart("GamePlayHint", 1004);

        // The activation event is left out so that the three tracked calls remain, in order.
        var social = rig.Events().Where(e => e.Service == "facebook" && e.Name != LocalSocialSdk.ActivateAppEvent).ToList();
        Assert.Equal(["level_started", "level_complete", "rv_start"], social.Select(e => e.Name));
        Assert.All(social, e => Assert.Equal("1200", e.Params.GetProperty("confversion").GetString()));
        Assert.All(social, e => Assert.False(e.Params.TryGetProperty("rank", out _)));
        Assert.Equal("1001", social[0].Params.GetProperty("level").GetString());
        Assert.Equal("GamePlayHint", social[2].Params.GetProperty("placement").GetString());
    }

    [Fact]
    public void The_publisher_sdk_hears_the_games_start_once_and_the_ad_events()
    {
        using var rig = Launch();
        rig.WaitForAttribution();
        AnalyticsManager.Instance!.FireGameStart();
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlaySkip, null, _ => { });
        // One second has to cover the whole video, since rv_reward_received and rv_end are both
        // expected afterwards.
        rig.Host.StepSeconds(1f);

        var tavick = rig.Events().Where(e => e.Service == "tavick").ToList();
        Assert.Single(tavick, e => e.Name == "game_started");
        var shown = Assert.Single(tavick, e => e.Name == "rv_start");
        Assert.Equal(LocalAdNetwork.NetworkName, shown.Params.GetProperty("network").GetString());
        Assert.Single(tavick, e => e.Name == "rv_reward_received");
        Assert.Equal(["rv_start", "rv_reward_received", "rv_end"], rig.EventNames("facebook").Where(n => n.StartsWith("rv_", StringComparison.Ordinal)));
        Assert.Equal("P2", ((LocalPublisherAnalytics)TelemetryServices.Publisher!).WhitelistPriorityLevel);
    }

    [Fact]
    public void Every_line_of_the_event_file_is_one_json_object_with_service_name_parameters_and_time()
    {
        using var rig = Launch();
        rig.WaitForAttribution();
        GameData.SetLevelIndex(5);
        rig.Host.StepSeconds(1f);
        // Read while the rig is still running, so the lines must already be on disk and not wait
        // for Dispose.
        var lines = File.ReadAllLines(rig.EventsPath);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Object, root.GetProperty("params").ValueKind);
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
            Assert.NotEmpty(root.GetProperty("service").GetString()!);
            Assert.NotEmpty(root.GetProperty("name").GetString()!);
        }
        // The same events can also be read from memory through Recent.
        Assert.Contains(EventFile.Current!.Recent, e => e.Name == "level_achieved_5");
    }

    [Fact]
    public void Playing_the_first_level_to_a_win_reports_its_start_and_its_completion()
    {
        using var rig = Launch();
        var first = LevelSetting.Instance.GetLevelByIndex(0);
        Assert.True(rig.Host.RunUntil(() => Storyhouse.Game.Flow.UIGamePlay.Instance is not null, 400), "the first level never started");
        // Takes the winning branch of the level's own solution script and turns it into test
        // input. A level without such a branch fails here, at the conversion.
        var solution = SolutionScripts.ToTestScript(rig.Host.Engine, SolutionScripts.Load(rig.Host.Engine, first.SceneName).Branch(Storyhouse.Game.Tools.SolutionOutcome.Win)!);
        // The script gets one more wait at its end, because the completion is reported around the
        // result screen and not at the last tap.
        rig.Host.Play(solution.WaitUntil("the result screen opens", () => Storyhouse.Game.UI.UIManager.Instance!.GetOpenWindow<Storyhouse.Game.Flow.UIGameOver>(Storyhouse.Game.UI.EUIName.GameOver) is not null));
        rig.Host.StepSeconds(1f);

        var social = rig.EventNames("facebook");
        Assert.Equal(["level_started", "level_complete"], social.Where(n => n.StartsWith("level_", StringComparison.Ordinal)));
        var started = rig.Events().First(e => e.Service == "facebook" && e.Name == "level_started");
        Assert.Equal("1001", started.Params.GetProperty("level").GetString());
        var completed = rig.Events().Single(e => e.Service == "tavick" && e.Name == "level_complete");
        // The two services name the level differently: the publisher gets the index 0 as a number,
        // the social service gets the id 1001 as a string.
        Assert.Equal(0, completed.Params.GetProperty("level").GetInt32());
        Assert.Equal("in_game", completed.Params.GetProperty("event_type").GetString());
    }
}
