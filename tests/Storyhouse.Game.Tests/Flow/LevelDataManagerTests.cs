/*
 * Checks the counters LevelDataManager keeps for each level and the JSON it stores through
 * GameData. The constructor makes a content-free engine current, because the manager is reached
 * through a static Instance. Tests about stored data write it before they first touch Instance, so
 * that the manager finds it when it loads.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class LevelDataManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    public LevelDataManagerTests() => _host.Engine.MakeCurrent();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_clear_counters_stop_at_the_clear_and_read_zero_before_it()
    {
        var stats = LevelDataManager.Instance;
        for (var i = 0; i < 3; i++)
            stats.AddPlayTimes(4);
        stats.AddReviveTimes(4);
        stats.AddHintTimes(4);
        stats.AddHintTimes(4);
        // The three plays are already counted, yet the first-clear figure reads 0 until the level
        // is cleared.
        Assert.Equal(0, stats.GetFirstClearTimes(4));
        Assert.Equal(3, stats.GetTotalTimes(4));

        stats.SetLevelClear(4);
        stats.AddPlayTimes(4);
        stats.AddHintTimes(4);
        stats.AddReviveTimes(4);

        // The total goes on to 3 + 1 = 4, while plays, revives and hints stay at the 3, 1 and 2
        // reached when the level was cleared.
        Assert.Equal((4, 3, 1, 2), (stats.GetTotalTimes(4), stats.GetFirstClearTimes(4), stats.GetFirstClearReviveTimes(4), stats.GetFirstClearHintTimes(4)));
        Assert.Contains("\"IsClear\":true", GameData.GetLevelData());
    }

    [Fact]
    public void Marking_a_level_never_counted_as_cleared_leaves_it_without_a_record()
    {
        var stats = LevelDataManager.Instance;
        stats.SetLevelClear(9);
        stats.AddPlayTimes(1);
        // The one record belongs to level 1; clearing level 9 without a counted play created none.
        Assert.Equal(1, stats.Data.Count);
        Assert.Equal(0, stats.GetTotalTimes(9));
    }

    [Fact]
    public void A_stored_record_loads_with_the_later_of_two_equal_keys_and_keeps_its_bonus_levels()
    {
        // Both entries have key 2. The later one replaces the earlier and the two are not added
        // up, so the result is 7 and 5.
        GameData.SetLevelData("""
            {"List_Data":[{"Key":2,"TotalTimes":1,"FirstClearTimes":1,"FirstClearReviveTimes":0,"FirstClearHintTimes":0,"IsClear":false},
                          {"Key":2,"TotalTimes":7,"FirstClearTimes":5,"FirstClearReviveTimes":2,"FirstClearHintTimes":1,"IsClear":true}],
             "List_BonusLevel":["Bonus1"]}
            """);
        var stats = LevelDataManager.Instance;
        Assert.Equal(1, stats.Data.Count);
        Assert.Equal((7, 5), (stats.GetTotalTimes(2), stats.GetFirstClearTimes(2)));
        Assert.True(stats.GetBonusLevelPlayed("Bonus1"));

        stats.AddBonusLevelPlayed("Bonus2");
        var stored = GameData.GetLevelData();
        stats.AddBonusLevelPlayed("Bonus1");
        // Bonus1 is in the list already, so adding it again must leave the stored text unchanged.
        Assert.Equal(stored, GameData.GetLevelData());
        Assert.Equal(
            """{"List_Data":[{"Key":2,"TotalTimes":7,"FirstClearTimes":5,"FirstClearReviveTimes":2,"FirstClearHintTimes":1,"IsClear":true}],"List_BonusLevel":["Bonus1","Bonus2"]}""",
            stored);
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_kept_aside_and_the_statistics_start_afresh()
    {
        GameData.SetLevelData("{ \"List_Data\": [ { \"Key\": ");
        // Expected before Instance is touched, because reading the cut-off JSON is what logs the
        // error.
        _host.ExpectError("Level statistics cannot be read");
        var stats = LevelDataManager.Instance;
        stats.AddPlayTimes(0);

        // The unreadable text must be kept word for word under its own key, since counting a play
        // starts a new record.
        Assert.Equal("{ \"List_Data\": [ { \"Key\": ", Prefs.GetString(LevelDataManager.DamagedKey));
        Assert.Equal(1, stats.GetTotalTimes(0));
    }

    [Fact]
    public void The_manager_is_one_per_engine_and_outlives_scene_loads()
    {
        _host.Engine.Scenes.Register("Other", _ => { });
        var first = LevelDataManager.Instance;
        _host.Engine.Scenes.LoadScene("Other");
        _host.Step();
        // A manager lost with the old scene would come back as a different object and fail this
        // comparison.
        Assert.Same(first, LevelDataManager.Instance);
    }
}
