/*
 * Pins down the rules of the player's stored profile: login days, coins, counters, the level
 * cursor, defaults, and what happens when a stored value is damaged. Most tests open a
 * ProfileHost, which makes an in-memory store and a settable calendar current, then write through
 * GameData or straight through Prefs and read back. Writing through Prefs is how a wrong type or a
 * broken date gets past GameData's setters. The last test uses a real folder instead, because it
 * has to look at the file itself.
 */
using System.Numerics;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Economy;

public sealed class GameDataTests
{
    [Fact]
    public void A_first_start_counts_one_login_day_and_a_second_start_that_day_changes_nothing()
    {
        using var profile = new ProfileHost(new DateTime(2024, 3, 7, 8, 0, 0));
        // The award is marked as taken before the first login, so the False below can come from
        // SetLogin alone.
        GameData.SetLoginAwardGet(true);

        GameData.SetLogin();
        Assert.Equal("2024-3-7", Prefs.GetString(GameData.KeyFirstLoginDate));
        Assert.Equal("2024-3-7", Prefs.GetString(GameData.KeyLoginDate));
        Assert.Equal(1, GameData.GetLoginDays());
        Assert.False(GameData.GetLoginAwardGet());

        // Marked again so that a second login on the same date can be seen to leave the award as
        // it was.
        GameData.SetLoginAwardGet(true);
        GameData.SetLogin();
        Assert.Equal(1, GameData.GetLoginDays());
        Assert.True(GameData.GetLoginAwardGet());
    }

    /// <summary>
    /// Days are compared by calendar date and not by how many have passed: nine days away still
    /// takes the count from 1 to 2. The other rows cross the end of a month and of a year.
    /// </summary>
    [Theory]
    [InlineData("2024-3-7", 1, "2024-3-8")]
    [InlineData("2024-3-7", 9, "2024-3-16")]
    [InlineData("2024-1-31", 1, "2024-2-1")]
    [InlineData("2023-12-31", 1, "2024-1-1")]
    public void A_start_on_a_later_day_counts_exactly_one_more_day_and_clears_the_daily_award(string first, int daysLater, string expectedDate)
    {
        // The first login is at 20:00, and shifting by whole days keeps that hour.
        var start = GameData.ParseDate(first, "test").AddHours(20);
        using var profile = new ProfileHost(start);
        GameData.SetLogin();
        GameData.SetLoginAwardGet(true);

        profile.PassDays(daysLater);
        GameData.SetLogin();

        Assert.Equal(2, GameData.GetLoginDays());
        Assert.False(GameData.GetLoginAwardGet());
        Assert.Equal(expectedDate, Prefs.GetString(GameData.KeyLoginDate));
        Assert.Equal(first, Prefs.GetString(GameData.KeyFirstLoginDate));
    }

    [Fact]
    public void Coins_are_stored_before_listeners_hear_of_them_and_the_store_never_refuses_a_negative_balance()
    {
        using var profile = new ProfileHost();
        var heard = new List<(int Balance, Vector3? From, int Stored)>();
        // The listener reads the store while it is being called, so the third value shows whether
        // the balance was written before the event was raised.
        GameData.OnCoinUpdate += (balance, from) => heard.Add((balance, from, GameData.GetCoin()));

        GameData.SetCoin(50, null, isAdd: false);
        // With isAdd true the amount is added, 50 - 100 = -50, where the call before replaced the
        // balance. The position is handed on to the listener unchanged.
        GameData.SetCoin(-100, new Vector3(1, 2, 0), isAdd: true);

        Assert.Equal(-50, GameData.GetCoin());
        Assert.Equal([(50, null, 50), (-50, new Vector3(1, 2, 0), -50)], heard);
    }

    [Fact]
    public void Balances_and_counters_stop_at_the_limits_of_an_int_instead_of_wrapping_round()
    {
        using var profile = new ProfileHost();
        // Five below the limit plus 1000 would wrap to a negative balance in plain int arithmetic.
        // The sum has to stay at int.MaxValue, and the same holds at the lower end.
        GameData.SetCoin(int.MaxValue - 5, null, isAdd: false);
        GameData.SetCoin(1000);
        Assert.Equal(int.MaxValue, GameData.GetCoin());

        GameData.SetCoin(int.MinValue + 5, null, isAdd: false);
        GameData.SetCoin(-1000);
        Assert.Equal(int.MinValue, GameData.GetCoin());

        // Called without an argument, SetDataVersion raises the version by one, and at the limit
        // it has to stay where it is.
        GameData.SetDataVersion(int.MaxValue);
        GameData.SetDataVersion();
        Assert.Equal(int.MaxValue, GameData.GetDataVersion());
    }

    [Fact]
    public void The_level_cursor_only_rises_and_a_lower_or_equal_index_writes_nothing()
    {
        using var profile = new ProfileHost();
        var store = (MemorySettingsStore)profile.Host.Engine.Settings;
        GameData.SetLevelIndex(4);
        // The count is taken after the first write, so even a save that stores the same 4 again
        // would show up as a difference.
        var saves = store.SaveCount;

        GameData.SetLevelIndex(4);
        GameData.SetLevelIndex(2);

        Assert.Equal(4, GameData.GetLevelIndex());
        Assert.Equal(saves, store.SaveCount);
    }

    [Fact]
    public void A_fresh_profile_reads_its_defaults()
    {
        using var profile = new ProfileHost();
        Assert.True(GameData.GetVibrate());
        Assert.False(GameData.GetNoAds());
        Assert.False(GameData.GetBuyBundle());
        Assert.Equal("", GameData.GetLevelData());
        Assert.Equal(new DateTime(1970, 1, 1), GameData.GetLoginDate());

        // A missing version counts as 0, so the first raise gives 1.
        GameData.SetDataVersion();
        Assert.Equal(1, GameData.GetDataVersion());
        // The key count has an upper limit: 5 is stored or read back as 3.
        GameData.SetOwnKey(5);
        Assert.Equal(3, GameData.GetOwnKey());
        // A value of 2 does not read as played.
        GameData.SetTurntablePlayed(2);
        Assert.False(GameData.GetTurntablePlayed());
        // A missing key is a normal state and not damage, so none of these reads may log a
        // warning.
        Assert.Empty(profile.Warnings);
    }

    /// <summary>
    /// Chinese and ChineseSimplified share the Chinese name, while ChineseTraditional gets the same
    /// name as English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "玩家")]
    [InlineData(SystemLanguage.ChineseSimplified, "玩家")]
    [InlineData(SystemLanguage.ChineseTraditional, "Player")]
    [InlineData(SystemLanguage.English, "Player")]
    public void The_default_player_name_follows_the_device_language(SystemLanguage language, string name)
    {
        using var profile = new ProfileHost();
        DeviceInfo.Current.SystemLanguage = language;
        Assert.Equal(name, GameData.GetPlayerName());
    }

    [Fact]
    public void A_key_holding_the_wrong_type_reads_as_its_default_with_one_warning_and_the_next_write_repairs_it()
    {
        using var profile = new ProfileHost();
        // Each key is filled through the setter of another type: text for a number, a number for a
        // date, and a fraction for a flag.
        Prefs.SetString(GameData.KeyCoin, "lots");
        Prefs.SetInt(GameData.KeyLoginDate, 20240307);
        Prefs.SetFloat(GameData.KeyVibrate, 0.5f);

        Assert.Equal(0, GameData.GetCoin());
        // The second read of the same bad value must not warn again: four reads below and above
        // give three warnings, one for each key.
        Assert.Equal(0, GameData.GetCoin());
        Assert.Equal(new DateTime(1970, 1, 1), GameData.GetLoginDate());
        Assert.True(GameData.GetVibrate());
        var warnings = profile.Warnings.ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Coin\" holds the text 'lots', not a whole number: read as 0"));
        Assert.Contains(warnings, w => w.Contains("\"LoginDate\" holds a number, not text"));
        Assert.Contains(warnings, w => w.Contains("\"Vibrate\" holds the fraction 0.5"));

        GameData.SetCoin(7);
        Assert.Equal(7, GameData.GetCoin());
        // The unreadable date counts as 1970, so this login is a new day, and its write replaces
        // the number with text.
        GameData.SetLogin();
        Assert.Equal(1, GameData.GetLoginDays());
        Assert.Equal("2024-3-7", Prefs.GetString(GameData.KeyLoginDate));
    }

    /// <summary>
    /// The rows cover a month and day out of range, plain words, a missing part and an empty part.
    /// </summary>
    [Theory]
    [InlineData("2024-13-40")]
    [InlineData("yesterday")]
    [InlineData("2024-3")]
    [InlineData("2024--7")]
    public void A_damaged_login_date_reads_as_1970_with_one_warning_and_counts_as_a_new_day(string damaged)
    {
        using var profile = new ProfileHost();
        Prefs.SetString(GameData.KeyLoginDate, damaged);
        // With a first login date present this is not a first start, yet the day counter was not
        // written and so goes from 0 to 1.
        Prefs.SetString(GameData.KeyFirstLoginDate, "2024-3-1");

        Assert.Equal(new DateTime(1970, 1, 1), GameData.GetLoginDate());
        GameData.SetLogin();

        // GetLoginDate and SetLogin both meet the damaged text, but one warning is all that may be
        // logged for it.
        Assert.Single(profile.Warnings, w => w.Contains($"\"LoginDate\" holds '{damaged}', not a date"));
        Assert.Equal("2024-3-7", Prefs.GetString(GameData.KeyLoginDate));
        Assert.Equal(1, GameData.GetLoginDays());
    }

    [Fact]
    public void Every_write_is_in_the_file_when_it_returns()
    {
        using var folder = new TempFolder();
        using var game = new GameTestHost(folder.Path);
        game.Host.Engine.MakeCurrent();

        GameData.SetCoin(120);
        GameData.SetLevelData("{\"a\":1}");

        // A second store is opened on the same file while the game is still running. Its values
        // can come from the disk alone, so a write held back until shutdown would fail here.
        using var other = SettingsStore.Open(DataFolder.SettingsFile(folder.Path));
        Assert.Equal(120, other.GetInt(GameData.KeyCoin));
        Assert.Equal("{\"a\":1}", other.GetString(GameData.KeyLevelData));
    }
}
