/*
 * Pins the contents of the static sound table: its size and order, sample rows, and how many rows
 * differ from the defaults. A deliberate change to the table therefore needs the matching numbers
 * here changed too. The last test covers the lookup, which returns the row itself or null.
 */
using Storyhouse.Game.Audio;

namespace Storyhouse.Game.Tests.Audio;

public sealed class SoundTemplateTests
{
    [Fact]
    public void The_table_holds_176_distinct_keys_all_under_Common()
    {
        var rows = SoundTemplate.All;
        Assert.Equal(176, rows.Count);
        Assert.Equal(176, rows.Select(r => r.key).Distinct().Count());
        Assert.All(rows, r => Assert.StartsWith("Common:", r.key));
        Assert.Equal("Common:button", rows[0].key);
        Assert.Equal("Common:0149_jump", rows[^1].key);
        // No row carries a delay or a stop exclusion, so a delay heard in play comes from the
        // caller.
        Assert.All(rows, r => Assert.Equal("", r.MutexAndStopSoundID));
        Assert.All(rows, r => Assert.Equal(0f, r.Delay));
    }

    /// <summary>
    /// The columns after the key are clip name, loop, volume and excluded key. The clip name need
    /// not match the key: 011_door plays wooddoor.
    /// </summary>
    [Theory]
    [InlineData("Common:win", "win", false, 1f, "")]
    [InlineData("Common:BG", "BG", true, 1f, "")]
    [InlineData("Common:close", "close", false, 0.5f, "")]
    [InlineData("Common:scan", "scan", true, 0.2f, "")]
    [InlineData("Common:erase", "erase", false, 0.3f, "Common:erase")]
    [InlineData("Common:goldfly", "goldfly", false, 0.3f, "Common:goldfly")]
    [InlineData("Common:004_kneeling", "004_kneeling", false, 0.8f, "")]
    [InlineData("Common:001_dizzy", "001_dizzy", false, 1f, "Common:dizzy")]
    [InlineData("Common:023_wipe", "020_draw", false, 1f, "Common:wipe_23")]
    [InlineData("Common:0133_stoneorgan", "0133_stoneorgan", true, 1f, "")]
    [InlineData("Common:011_door", "wooddoor", false, 1f, "")]
    [InlineData("Common:089_chainsaw", "090_chainsaw", false, 1f, "")]
    [InlineData("Common:085_cloth", "005_cloth", false, 1f, "")]
    public void Rows_carry_the_listed_differences(string key, string name, bool loop, float volume, string mutex)
    {
        var row = SoundTemplate.GetTemplate(key);
        Assert.NotNull(row);
        Assert.Equal(name, row.Name);
        Assert.Equal(loop, row.IsLoop);
        Assert.Equal(volume, row.Volume);
        Assert.Equal(mutex, row.MutexSoundID);
    }

    [Fact]
    public void Counts_of_differing_rows_match_the_table()
    {
        var rows = SoundTemplate.All;
        Assert.Equal(15, rows.Count(r => r.IsLoop));
        Assert.Equal(10, rows.Count(r => r.Volume != 1f));
        Assert.Equal(10, rows.Count(r => r.MutexSoundID != ""));
        // Cuts the seven characters of "Common:" from the key, so "Common:011_door" is compared as
        // "011_door" with "wooddoor" and counts as differing.
        Assert.Equal(11, rows.Count(r => r.Name != r.key["Common:".Length..]));
    }

    [Fact]
    public void Several_keys_join_with_a_colon_into_one_composite_key()
    {
        // "Common" and "button" join to "Common:button", and both lookups give the same row
        // object.
        Assert.Same(SoundTemplate.GetTemplate("Common:button"), SoundTemplate.GetTemplate("Common", "button"));
        Assert.Null(SoundTemplate.GetTemplate("Common", "nothing"));
        Assert.Null(SoundTemplate.GetTemplate("button"));
        // The cast makes null a single key, which must give null and not throw.
        Assert.Null(SoundTemplate.GetTemplate((string)null!));
    }
}
