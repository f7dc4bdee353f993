/*
 * Exercises the record of owned items and visitors together with the locks that depend on the
 * level cursor, the bundle and other items. Each test launches a game on its own temporary folder,
 * with the cursor and, if wanted, a raw record stored beforehand, and then works through
 * RoomDataManager and RoomSetting. Both are reached through static instances that follow the
 * current game, so MakeCurrent has to come before any use of them. Restart tests open a second
 * game on the same folder, and damage tests check that unreadable text is copied aside before the
 * record is rewritten.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Economy;

/// <summary>The house record and its locks, on the game's own catalogue ("Room Setting").</summary>
public sealed class RoomDataManagerTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Opens a game on the test's folder and stores the starting state before the manager is first
    /// used. The cursor is written on each call, 0 by default, so a restart that must keep its
    /// cursor cannot go through here. Without a record, whatever the folder holds stays in place.
    /// </summary>
    private GameTestHost Launch(int levelIndex = 0, string? record = null)
    {
        var game = new GameTestHost(_data.Path);
        game.Host.Engine.MakeCurrent();
        Prefs.SetInt(GameData.KeyLevelIndex, levelIndex);
        if (record is not null)
            Prefs.SetString(RoomDataManager.RecordKey, record);
        Prefs.Save();
        return game;
    }

    /// <summary>
    /// Looked up at each use and not kept in a field, so after a restart the tests reach the record
    /// of the game that is current.
    /// </summary>
    private static RoomDataManager Manager => RoomDataManager.Instance;

    private static RoomSetting Setting => RoomSetting.Instance;

    [Fact]
    public void A_fresh_record_owns_the_default_items_and_no_visitors()
    {
        using var game = Launch();
        // Default items count as owned without being listed, which is why OwnItem can be empty
        // just below.
        Assert.All(Setting.DefaultItems, item => Assert.True(Manager.CheckItemOwn(item.Key)));
        Assert.False(Manager.CheckItemOwn("3_Living_sofa"));
        Assert.Empty(Manager.Data.OwnItem);
        Assert.Empty(Manager.Data.Visitors);
        Assert.Equal("", Manager.GetRandomVisitor());
        Assert.False(Prefs.HasKey(RoomDataManager.RecordKey)); // nothing written until something changes
    }

    [Fact]
    public void Adding_an_item_saves_once_and_a_default_item_can_be_listed_too()
    {
        using var game = Launch();
        Manager.AddItem("3_Living_sofa");
        Assert.Contains("\"3_Living_sofa\"", Prefs.GetString(RoomDataManager.RecordKey));

        // Listed already: nothing is written (the stored text stays as something else left it).
        Prefs.SetString(RoomDataManager.RecordKey, "{\"OwnItem\":[\"3_Living_sofa\"],\"List_Visitor\":[],\"marker\":1}");
        // The extra "marker" field is not part of the record, so it would be lost if the record
        // were written out again.
        Manager.AddItem("3_Living_sofa");
        Assert.Contains("marker", Prefs.GetString(RoomDataManager.RecordKey));

        // Ownership alone does not stop an item from being listed: the bench is owned by default,
        // yet it is added after the sofa, in order of purchase.
        Manager.AddItem("0_Living_bench");
        Assert.Equal(["3_Living_sofa", "0_Living_bench"], Manager.Data.OwnItem);
        Assert.True(Manager.CheckItemOwn("0_Living_bench"));
    }

    [Fact]
    public void Visitors_fill_the_unlocked_visitor_rooms_in_house_order_four_to_a_room()
    {
        // Level cursor 9: both visitor rooms (the guest room, then the garden) are open.
        using var game = Launch(levelIndex: 9);
        // Nine guests for two rooms of four: the first eight get a room, and the ninth gets the
        // empty string, which stands for no room.
        var keys = Enumerable.Range(0, 9).Select(i => "Guest" + i).ToList();
        var rooms = keys.Select(Manager.AddVisitor).ToList();

        Assert.Equal(Enumerable.Repeat("Area_Guest", 4).Concat(Enumerable.Repeat("Area_Garden", 4)).Append(""), rooms);
        Assert.True(Manager.CheckVisitorFull());
        Assert.Equal(keys.Take(4), Manager.GetRoomVisitor("Area_Guest"));
        Assert.False(Manager.CheckVisitorOwn("Guest8"));
        Assert.Equal("", Manager.AddVisitor("Guest0")); // living here already
        Assert.Contains(Manager.GetRandomVisitor(), keys.Take(8));
    }

    [Theory]
    // cursor, visitor rooms open, capacity
    [InlineData(6, 0)] // the guest room opens after level 7 (index 6): at cursor 6 it is still locked
    [InlineData(7, 4)]
    [InlineData(9, 8)]
    public void The_house_is_full_at_four_visitors_per_unlocked_visitor_room(int cursor, int capacity)
    {
        using var game = Launch(levelIndex: cursor);
        // Before anyone has moved in, the house counts as full just when no visitor room is open,
        // as no places means no free places.
        Assert.Equal(capacity == 0, Manager.CheckVisitorFull());
        // Tries one visitor more than should fit and counts the answers that name a room. At
        // cursor 7 that is five attempts and four rooms; at cursor 0 rooms open, the single
        // attempt has to fail.
        Assert.Equal(capacity, Enumerable.Range(0, capacity + 1).Count(i => Manager.AddVisitor("V" + i).Length > 0));
        Assert.True(Manager.CheckVisitorFull());
    }

    [Fact]
    public void Locks_follow_the_level_cursor_and_a_bundle_opens_areas_but_not_items()
    {
        using var game = Launch(levelIndex: 5);
        var bedroom = Setting.GetArea("Area_Bedroom")!; // unlocks after level 6 (index 5)
        var kitchen = Setting.GetArea("Area_Kitchen")!;
        var bed = Setting.NormalConfigs.Single(i => i.Key == "8_Sleeping_bed");
        Assert.True(bedroom.IsLocked); // the level about to be played does not open it
        Assert.True(bed.IsLocked);

        // A lock opens when the cursor has passed its level index: 5 is not past 5, but 6 is. The
        // same area and item objects now answer differently, so the lock is worked out at each
        // read.
        GameData.SetLevelIndex(6);
        Assert.False(bedroom.IsLocked);
        Assert.False(bed.IsLocked);
        Assert.True(kitchen.IsLocked);

        GameData.SetBuyBundle();
        Assert.False(kitchen.IsLocked);
        // The bundle opens the kitchen, but the stove in it still waits for its own level.
        Assert.True(Setting.NormalConfigs.Single(i => i.Key == "15_Kitchen_stove").IsLocked);
        Assert.False(Setting.GetArea("Area_Living")!.IsLocked);
    }

    [Fact]
    public void An_item_that_needs_another_stays_locked_until_that_one_is_owned()
    {
        using var game = Launch(levelIndex: 9);
        // Cursor 9 is already past this item's level, so the missing sofa is the one thing that
        // keeps it locked.
        var velvet = Setting.NormalConfigs.Single(i => i.Key == "12_Living_sofa_velvet");
        Assert.True(velvet.IsLocked);
        Manager.AddItem("3_Living_sofa");
        Assert.False(velvet.IsLocked);
    }

    [Fact]
    public void The_catalogue_checks_report_when_every_unlocked_item_is_owned()
    {
        using var game = Launch(levelIndex: 5);
        Assert.False(Setting.CheckNormalItemOwnAll());
        // ToList fixes the set before the first purchase. A lazy filter would ask IsLocked again
        // between purchases, and owning one item can unlock another.
        foreach (var item in Setting.NormalConfigs.Where(i => !i.IsLocked).ToList())
            Manager.AddItem(item.Key);
        // The velvet sofa opens once the coral one is owned, but only after level 7: still locked here.
        Assert.True(Setting.CheckNormalItemOwnAll());
        Assert.False(Setting.CheckRandomItemOwnAll());
        Manager.AddItem("Pet_1_Cat");
        Assert.True(Setting.CheckRandomItemOwnAll()); // the other pets are locked at cursor 5
    }

    [Fact]
    public void What_was_bought_and_who_moved_in_is_there_after_a_restart()
    {
        // The first game is disposed before the second opens the same folder, so what is read
        // later has been through the file.
        using (var first = Launch(levelIndex: 7))
        {
            Manager.AddItem("1_Living_rug");
            Assert.Equal("Area_Guest", Manager.AddVisitor("Visitor11"));
        }
        // Opened directly and not through Launch, which would set the level cursor back to 0.
        using var second = new GameTestHost(_data.Path);
        second.Host.Engine.MakeCurrent();
        Assert.True(Manager.CheckItemOwn("1_Living_rug"));
        Assert.True(Manager.CheckVisitorOwn("Visitor11"));
        Assert.Equal(["Visitor11"], Manager.GetRoomVisitor("Area_Guest"));
    }

    [Fact]
    public void A_stored_visitor_listed_twice_loads_once_with_the_later_room()
    {
        using var game = Launch(levelIndex: 9, record: """
            {"OwnItem":["1_Living_rug"],"List_Visitor":[{"Key":"Visitor11","RoomKey":"Area_Guest"},{"Key":"Visitor12","RoomKey":"Area_Guest"},{"Key":"Visitor11","RoomKey":"Area_Garden"}]}
            """);
        // The repeated visitor keeps its first place in the list but takes the room of its last
        // entry: Visitor11 still comes before Visitor12, and now lives in Area_Garden.
        Assert.Equal(2, Manager.Data.Visitors.Count);
        Assert.Equal(["Visitor11", "Visitor12"], Manager.Data.VisitorList.Select(v => v.Key));
        Assert.Equal(["Visitor11"], Manager.GetRoomVisitor("Area_Garden"));
    }

    /// <summary>
    /// The rows are a text cut off inside its second visitor, null entries, entries with empty
    /// keys, and text that is not JSON. Complete entries before a cut or around a bad one are kept,
    /// so the cut row still yields both items and Visitor11.
    /// </summary>
    public static TheoryData<string, string[], string[]> DamagedRecords => new()
    {
        // The stored text, what can still be read of it, and the visitors that survive.
        { "{\"OwnItem\":[\"1_Living_rug\",\"3_Living_sofa\"],\"List_Visitor\":[{\"Key\":\"Visitor11\",\"RoomKey\":\"Area_Guest\"},{\"Key\":\"Visi", ["1_Living_rug", "3_Living_sofa"], ["Visitor11"] },
        { "{\"OwnItem\":[\"1_Living_rug\", null, \"2_Living_lamp\"],\"List_Visitor\":[null]}", ["1_Living_rug", "2_Living_lamp"], [] },
        { "{\"OwnItem\":[\"1_Living_rug\",\"\"],\"List_Visitor\":[{\"Key\":\"\",\"RoomKey\":\"Area_Guest\"},{\"Key\":\"Visitor12\",\"RoomKey\":\"Area_Guest\"}]}", ["1_Living_rug"], ["Visitor12"] },
        { "\u0000\u0013garbage", [], [] },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_kept_aside_under_a_dated_key_and_the_house_goes_on_with_what_could_be_read(string stored, string[] items, string[] visitors)
    {
        using var game = Launch(levelIndex: 9, record: stored);
        // Has to be announced before Manager.Data is first read, since that read loads the record
        // and logs the error. An error that was not announced fails the test at the next Step.
        game.Host.ExpectError("the house record \"PlayerRoomData\" cannot be read whole");

        var data = Manager.Data;
        Assert.Equal(items, data.OwnItem);
        Assert.Equal(visitors, data.VisitorList.Select(v => v.Key));
        // The key carries the game's own clock to the second, so it is built from WallClock and
        // not from the system time.
        var aside = $"{RoomDataManager.RecordKey}.damaged-{game.Host.Engine.WallClock.Now:yyyyMMdd-HHmmss}";
        Assert.Equal(stored, Prefs.GetString(aside)); // the whole text, never deleted
        var rewritten = Prefs.GetString(RoomDataManager.RecordKey);
        Assert.NotEqual(stored, rewritten);
        game.Host.Step();

        // The next start reads the rewritten record whole: no second copy, no error.
        using var next = new GameTestHost(_data.Path);
        // The earlier game is still open here, so the new one must be made current for Manager and
        // Prefs to act on it.
        next.Host.Engine.MakeCurrent();
        Assert.Equal(items, Manager.Data.OwnItem);
        // A second copy under the same stamp would get the suffix "-2".
        Assert.False(Prefs.HasKey(aside + "-2"));
        next.Host.Step();
    }

    [Fact]
    public void A_record_that_holds_a_number_is_kept_aside_and_an_earlier_copy_is_never_overwritten()
    {
        using var game = Launch();
        var stamp = $"{RoomDataManager.RecordKey}.damaged-{game.Host.Engine.WallClock.Now:yyyyMMdd-HHmmss}";
        // Takes the very key that the manager would pick for this second, which forces it to find
        // another name.
        Prefs.SetString(stamp, "an earlier copy");
        Prefs.SetInt(RoomDataManager.RecordKey, 7);
        Prefs.Save();
        game.Host.ExpectError("it holds a number");

        Assert.Empty(Manager.Data.OwnItem);
        Assert.Equal("an earlier copy", Prefs.GetString(stamp));
        // The number is kept as the text "7", under the next free name.
        Assert.Equal("7", Prefs.GetString(stamp + "-2"));
        game.Host.Step();
    }
}
