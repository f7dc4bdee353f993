/*
 * Tests the random draws, ranges, clock and countdown texts of TUtility, and the reward tables of
 * AwardSetting. The first class works on small hand-made tables in a bare host. Draws are random,
 * so it repeats them many times and checks either a rule that holds for each draw or a frequency
 * within wide bounds. The second class needs the game's own content and therefore runs on a
 * GameTestHost.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Economy;

public sealed class AwardDrawTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    public AwardDrawTests() => _host.Engine.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private static AwardConfig Award(string name, int weight) => new() { Name = name, Weight = weight };

    [Fact]
    public void A_table_of_one_always_yields_it_and_an_empty_table_yields_nothing()
    {
        var weightless = Award("weightless", 0);
        var weighted = Award("weighted", 2);
        for (var i = 0; i < 20; i++)
        {
            // A single entry is returned even at weight 0, so this draw does not treat zero as
            // excluded. The multiplicity draw below does.
            Assert.Same(weightless, TUtility.GetAwardConfigByWeight([weightless]));
            Assert.Same(weighted, TUtility.GetRandomAwardByMulti([weighted]));
        }
        Assert.Equal(-1, TUtility.GetAwardIndexByWeight([]));
        Assert.Null(TUtility.GetAwardConfigByWeight([]));
    }

    [Fact]
    public void The_weighted_order_is_a_shuffle_of_every_entry_that_favours_heavy_ones()
    {
        // Includes a zero and a negative weight on purpose: the order must still hold all five
        // entries, each once.
        var table = new[] { Award("light", 1), Award("none", 0), Award("heavy", 50), Award("mid", 10), Award("below", -4) };
        var wins = new Dictionary<string, int>();
        for (var i = 0; i < 2000; i++)
        {
            var order = TUtility.GetSortAwardByWeight(table);
            Assert.Equal(table.Length, order.Distinct().Count());
            Assert.Equal(table.Length, order.Count);
            var winner = order[0]!.Name;
            wins[winner] = wins.GetValueOrDefault(winner) + 1;
        }
        // The light entry may never come first in 2000 rounds, so its count is read with a
        // default. Heavy and mid are expected to win at least once, and a missing key would throw.
        Assert.True(wins["heavy"] > wins["mid"] && wins["mid"] > wins.GetValueOrDefault("light"), string.Join(", ", wins));
        Assert.Equal(2, TUtility.GetRandomAwardByWeight(table, 2).Count);
        // Asking for 99 out of five gives five: the request is capped at the table's size and
        // nothing is repeated.
        Assert.Equal(table.Length, TUtility.GetRandomAwardByWeight(table, 99).Count);
    }

    [Fact]
    public void A_draw_by_multiplicity_follows_the_weights_skips_ignored_entries_and_never_loops_forever()
    {
        var a = Award("a", 3);
        var b = Award("b", 1);
        var zero = Award("zero", 0);
        var table = new[] { a, b, zero };
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 4000; i++)
        {
            var drawn = TUtility.GetRandomAwardByMulti(table)!;
            counts[drawn.Name] = counts.GetValueOrDefault(drawn.Name) + 1;
        }
        Assert.False(counts.ContainsKey("zero"));
        // Weights 3 and 1 give about 3000 and 1000 of the 4000 draws, a ratio near 3. The bounds
        // leave room for chance.
        Assert.InRange(counts["a"] / (double)counts["b"], 2.5, 3.6);

        for (var i = 0; i < 50; i++)
            Assert.Same(b, TUtility.GetRandomAwardByMulti(table, [a]));
        // With both weighted entries ignored only the zero one is left, so the draw must give up
        // with null and not keep looking for a candidate.
        Assert.Null(TUtility.GetRandomAwardByMulti(table, [a, b]));
    }

    [Fact]
    public void Ranges_include_both_ends()
    {
        var seen = new HashSet<int>();
        // With three possible values, 300 draws make it practically certain that each turns up, so
        // a missing end means the range excludes it.
        for (var i = 0; i < 300; i++)
            seen.Add(new MinMaxInt(2, 4).GetRandom());
        Assert.Equal([2, 3, 4], seen.Order());
        Assert.Equal(7, new MinMaxInt(7, 7).GetRandom());
        // The top of the int range: computing an exclusive upper bound as maximum plus one would
        // overflow here.
        Assert.InRange(new MinMaxInt(int.MaxValue - 1, int.MaxValue).GetRandom(), int.MaxValue - 1, int.MaxValue);
        Assert.InRange(new MinMax(1.5f, 2f).GetRandom(), 1.5f, 2f);
    }

    [Fact]
    public void The_timestamp_is_the_engine_calendar_s_whole_seconds()
    {
        // No frame has been stepped, so the engine's clock still stands at its start time.
        var expected = (long)(HeadlessHost.DefaultStart.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal(expected, TUtility.TimestampNow);
    }
}

public sealed class AwardContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public AwardContentTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// 3725 s is 62 min 5 s, and the minute form does not roll over into hours, while the hour form
    /// gives 01:02:05. 90061 s is one day plus 3661 s. Negative times show as zero. The dayToHour
    /// form switches from a clock to whole days at exactly 86400.
    /// </summary>
    [Theory]
    [InlineData("min", 3725, "62:05")]
    [InlineData("hour", 3725, "01:02:05")]
    [InlineData("day", 90061, "1d 01:01:01")]
    [InlineData("day", -5, "0d 00:00:00")]
    [InlineData("dayToHour", 86399, "23:59:59")]
    [InlineData("dayToHour", 86400, "1d")]
    [InlineData("min", -3, "00:00")]
    public void Countdown_texts(string form, long seconds, string expected)
    {
        // The last arm takes dayToHour and also any misspelt form name, so a typing error in a row
        // would test that format.
        var text = form switch
        {
            "min" => TUtility.GetTimeLED_Min(seconds),
            "hour" => TUtility.GetTimeLED_Hour(seconds),
            "day" => TUtility.GetTimeLED_Day(seconds),
            _ => TUtility.GetTimeLED_DayToHour(seconds),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void The_reward_tables_load_and_a_skin_no_prize_holds_is_not_found()
    {
        var tables = AwardSetting.Instance;
        Assert.Equal(7, tables.LoginAward.Count);
        Assert.All(tables.Turntable_Coin, a => Assert.True(a.Weight > 0 && a.Value > 0 && a.Icon is not null));
        Assert.Null(tables.FindAwardSkin("cloth01"));
        // The part after # names a record inside the asset. Loading it by that path must give the
        // very object the table refers to, not a second copy.
        Assert.Same(tables.BonusGacha_First, Storyhouse.Engine.Resources.Resources.Load<AwardConfig>("Award Setting#Gacha_First"));
    }
}
