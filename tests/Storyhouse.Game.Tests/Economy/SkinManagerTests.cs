/*
 * Follows the skin record through progress, ownership, the worn skin, the search for the next skin
 * to earn, and recovery from damage. The constructor launches a game and adds a SkinManager to it,
 * and Relaunch closes that game and starts another on the same folder, so what is seen afterwards
 * came from the store. Values in memory and values in the file can differ, and several tests
 * relaunch to tell them apart. A raw record, or errors that are expected, must be in place before
 * the manager is created.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Economy;

/// <summary>The skin record on the real catalogue and a real store: progress, ownership, the search for the next skin, damage and restarts.</summary>
public sealed class SkinManagerTests : IDisposable
{
    private readonly TempFolder _data = new();
    private GameTestHost _game;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a fresh folder and a
    /// running game.
    /// </summary>
    public SkinManagerTests() => _game = Launch();

    /// <summary>
    /// The game goes first, because its settings file lies in the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Read from the static instance each time, since a relaunch replaces the component.
    /// </summary>
    private SkinManager Manager => SkinManager.Instance!;

    private static List<SkinConfig> Skins => SkinSetting.Instance.Skins;

    /// <summary>
    /// The order matters: the record is stored and the before step has run when the component is
    /// added, so that the manager finds the text, and an expected error is announced, by the time
    /// it loads.
    /// </summary>
    private GameTestHost Launch(string? stored = null, Action<GameTestHost>? before = null)
    {
        var game = new GameTestHost(_data.Path);
        game.Host.Engine.MakeCurrent();
        if (stored is not null)
        {
            Prefs.SetString(SkinManager.RecordKey, stored);
            Prefs.Save();
        }
        before?.Invoke(game);
        new GameObject("SkinManager").AddComponent<SkinManager>();
        return game;
    }

    /// <summary>
    /// The old game is closed before the new one opens the same folder. Without a stored text the
    /// record left by the old game is read again.
    /// </summary>
    private void Relaunch(string? stored = null, Action<GameTestHost>? before = null)
    {
        _game.Dispose();
        _game = Launch(stored, before);
    }

    [Fact]
    public void A_fresh_player_owns_and_wears_the_default_skin_only()
    {
        var first = SkinSetting.Instance.DefaultSkin!.Key;
        Assert.Equal("cloth01", first);
        Assert.True(Manager.CheckSkinOwn(first));
        Assert.False(Manager.CheckSkinOwn("cloth10"));
        // The default skin is counted although nothing has been stored for it.
        Assert.Equal(1, Manager.GetOwnSkinCount());
        Assert.Equal(first, Manager.UseSkin);
        Assert.Equal(0, Manager.CurrentProgressValue);
        Assert.False(Prefs.HasKey(SkinManager.RecordKey)); // nothing is written before the first change
    }

    /// <summary>
    /// Overshoot is dropped and not carried over: 90 + 25 gives 100 and leaves 0, not 15. The last
    /// row would overflow an int if the sum were made without care, and has to count as a full bar.
    /// </summary>
    [Theory]
    [InlineData(90, 10, 100, 0)]
    [InlineData(90, 25, 100, 0)]
    [InlineData(10, -20, 0, 0)]
    [InlineData(30, 20, 50, 50)]
    [InlineData(99, int.MaxValue, 100, 0)]
    public void Progress_is_held_to_0_and_a_full_bar_starts_again_from_0(int start, int add, int returned, int stored)
    {
        Manager.AddProgress(start);
        // The caller gets 100 to see that the bar is full, while the stored value has already gone
        // back to 0.
        Assert.Equal(returned, Manager.AddProgress(add));
        Assert.Equal(stored, Manager.CurrentProgressValue);
        Relaunch();
        Assert.Equal(stored, Manager.CurrentProgressValue);
    }

    [Fact]
    public void The_search_index_past_the_catalogue_wraps_to_0_and_resetting_progress_writes_nothing()
    {
        Manager.SetShowSkinIndex(2);
        Assert.Equal(2, Manager.ShowIndexValue);
        // The catalogue's size is the first index past its end, and a negative index is brought to
        // 0 as well.
        Manager.SetShowSkinIndex(Skins.Count);
        Assert.Equal(0, Manager.ShowIndexValue);
        Manager.SetShowSkinIndex(-1);
        Assert.Equal(0, Manager.ShowIndexValue);

        Manager.AddProgress(40);
        // The reset changes the value in memory alone, so the 40 saved by AddProgress is back
        // after the relaunch.
        Manager.ResetSkinProgress();
        Assert.Equal(0, Manager.CurrentProgressValue);
        Relaunch();
        Assert.Equal(40, Manager.CurrentProgressValue);
    }

    [Fact]
    public void Adding_a_skin_marks_a_new_unlock_once_and_an_owned_one_changes_nothing()
    {
        Manager.AddSkin("cloth10");
        // Reading the flag clears it, so the second read is false without any other call between
        // them.
        Assert.True(Manager.IsNewUnlock);
        Assert.False(Manager.IsNewUnlock);
        var stored = Prefs.GetString(SkinManager.RecordKey);

        Manager.AddSkin("cloth10");
        Manager.AddSkin("cloth01"); // the default skin is owned already: it is not listed a second time
        Assert.False(Manager.IsNewUnlock);
        Assert.Equal(stored, Prefs.GetString(SkinManager.RecordKey));
        // Two skins count as owned, the default and cloth10, while OwnedSkins lists just the added
        // one.
        Assert.Equal(2, Manager.GetOwnSkinCount());

        Relaunch();
        Assert.True(Manager.CheckSkinOwn("cloth10"));
        Assert.Equal(["cloth10"], Manager.OwnedSkins);
    }

    [Fact]
    public void Wearing_a_skin_is_saved_before_the_listeners_hear_of_it_and_a_broken_listener_stops_no_other()
    {
        var heard = new List<string>();
        // Subscribed first so that it runs first: the second listener is reached only if the
        // exception is caught and logged for each listener separately.
        Manager.OnUseSkinChange += () => throw new InvalidOperationException("a broken listener");
        // Takes the stored text during the call, which shows that the save came before the event.
        Manager.OnUseSkinChange += () => heard.Add(Prefs.GetString(SkinManager.RecordKey));
        _game.Host.ExpectError("a broken listener");

        Manager.SetUseSkin("cloth16");

        Assert.Single(heard);
        Assert.Contains("\"UseSkin\":\"cloth16\"", heard[0], StringComparison.Ordinal);
        Relaunch();
        Assert.Equal("cloth16", Manager.UseSkin);
    }

    [Fact]
    public void The_skin_to_earn_is_searched_from_the_stored_index_then_from_the_start()
    {
        // The index starts at 0, where the default skin is, so the search moves on to the next
        // skin that is not owned.
        Assert.Equal(Skins[1], Manager.GetProgressTarget()); // the default skin is owned
        Manager.SetShowSkinIndex(3);
        Assert.Equal(Skins[3], Manager.GetProgressTarget());
        // With the skins from index 3 onward owned, the search runs off the end and goes on from
        // the start, passing the default skin to reach index 1.
        foreach (var skin in Skins.Skip(3))
            Manager.AddSkin(skin.Key);
        Assert.Equal(Skins[1], Manager.GetProgressTarget());
        foreach (var skin in Skins)
            Manager.AddSkin(skin.Key);
        // With the whole catalogue owned there is nothing left to earn, and the answer is null, so
        // callers have to allow for it.
        Assert.Null(Manager.GetProgressTarget());
        Assert.Equal(Skins.Count, Manager.GetOwnSkinCount());
    }

    [Fact]
    public void A_damaged_record_is_kept_under_a_dated_key_and_the_player_goes_on_with_what_could_be_read()
    {
        // The text breaks off inside the third owned skin, before any worn skin is named. The
        // numbers and the two complete keys can be recovered, and the worn skin falls back to the
        // default.
        const string damaged = """{"ShowIndex":2,"ProgressValue":40,"Own":["cloth10","cloth16","clo""";
        Relaunch(damaged, game => game.Host.ExpectError("the skin record \"PlayerSkinData\" cannot be read"));

        var aside = Manager.MovedAsideKey!;
        Assert.StartsWith(SkinManager.RecordKey + ".damaged-", aside, StringComparison.Ordinal);
        Assert.Equal(damaged, Prefs.GetString(aside));
        Assert.Equal(["cloth10", "cloth16"], Manager.OwnedSkins);
        Assert.Equal(40, Manager.CurrentProgressValue);
        Assert.Equal(2, Manager.ShowIndexValue);
        Assert.True(Manager.CheckSkinOwn("cloth01"));
        Assert.Equal("cloth01", Manager.UseSkin);
        Assert.Contains(_game.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside, StringComparison.Ordinal));

        // What was recovered is the record now: the next start reads it without moving anything aside.
        Relaunch();
        Assert.Equal(["cloth10", "cloth16"], Manager.OwnedSkins);
        // Null means that this start moved nothing aside; the copy made by the earlier start is
        // still under its own key.
        Assert.Null(Manager.MovedAsideKey);
        Assert.Equal(damaged, Prefs.GetString(aside));
    }

    /// <summary>
    /// In the first row Own is not a list, so cloth10 is not owned and cannot be worn. In the last
    /// row the good entry of a mixed list is kept, which is enough to go on wearing cloth10.
    /// </summary>
    [Theory]
    [InlineData("""{"Own":"cloth10","UseSkin":"cloth10"}""", "cloth01")]
    [InlineData("""[1, 2, 3]""", "cloth01")]
    [InlineData("""{"Own":["cloth10", 7, "nonsense"],"UseSkin":"cloth10","ProgressValue":"a lot"}""", "cloth10")]
    public void A_record_of_the_wrong_shape_is_kept_aside_too(string stored, string wearing)
    {
        Relaunch(stored, game => game.Host.ExpectError("cannot be read"));
        Assert.Equal(stored, Prefs.GetString(Manager.MovedAsideKey!));
        Assert.Equal(wearing, Manager.UseSkin);
        Assert.True(Manager.CheckSkinOwn("cloth01"));
    }

    [Fact]
    public void A_number_where_the_record_belongs_is_kept_aside_not_written_over()
    {
        // The number is written in the before step because the stored argument can hold text
        // alone.
        Relaunch(before: game =>
        {
            Prefs.SetInt(SkinManager.RecordKey, 7);
            Prefs.Save();
            game.Host.ExpectError("it holds a number");
        });
        Assert.Equal("7", Prefs.GetString(Manager.MovedAsideKey!));
        Assert.Equal("cloth01", Manager.UseSkin);
    }

    [Fact]
    public void Values_out_of_range_are_read_back_into_range_with_a_warning()
    {
        // Index 40 lies past the catalogue and becomes 0. Progress 250 becomes 99, since a full
        // bar is not a state that is stored. The default skin and the repeated key drop out of the
        // list, and a worn skin that is not owned gives way to the default.
        Relaunch("""{"ShowIndex":40,"ProgressValue":250,"Own":["cloth01","cloth10","cloth10"],"UseSkin":"cloth99"}""");
        Assert.Equal(0, Manager.ShowIndexValue);
        Assert.Equal(99, Manager.CurrentProgressValue);
        Assert.Equal(["cloth10"], Manager.OwnedSkins);
        Assert.Equal("cloth01", Manager.UseSkin);
        Assert.Contains(_game.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("UseSkin \"cloth99\"", StringComparison.Ordinal));
        // Values out of range are corrected in place; they do not count as damage, so no copy is
        // made.
        Assert.Null(Manager.MovedAsideKey);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = Manager;
        var second = new GameObject("SkinManager").AddComponent<SkinManager>();
        // Gives the engine a frame in which to carry out the removal before it is checked.
        _game.Host.Step();
        Assert.Same(first, SkinManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
