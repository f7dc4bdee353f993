/*
 * Tests how LevelSetting turns a tree of chapter and level records into one numbered list, and how
 * it finds a level's chapter again. The constructor writes a small catalogue of asset files and
 * makes that content's engine current, so LevelSetting.Instance and the Level helper load from it.
 * Three chapters hold the levels A, B and C, two of them name a bonus level, and one level belongs
 * to no chapter.
 */
using Storyhouse.Game.Core;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class LevelSettingTests : IDisposable
{
    private readonly TestContent _content = new();

    public LevelSettingTests()
    {
        // The value is discarded. The read is made for its effect, before any asset that names a
        // game type is loaded.
        _ = GameAssembly.Assembly;
        // Two chapters: the first with a bonus level, the second empty but for a bonus level of its own.
        _content.Write("Level/A.asset", """{ "type": "LevelConfig", "Index": 0 }""");
        _content.Write("Level/B.asset", """{ "type": "LevelConfig", "Index": 1, "ForceSceneName": "Shared" }""");
        _content.Write("Level/C.asset", """{ "type": "LevelConfig", "Index": 2 }""");
        _content.Write("Level/Bonus1.asset", """{ "type": "LevelConfig" }""");
        _content.Write("Level/Bonus3.asset", """{ "type": "LevelConfig" }""");
        // Listed by no chapter, so it must neither appear in the numbered list nor be matched to a
        // chapter.
        _content.Write("Level/Stray.asset", """{ "type": "LevelConfig" }""");
        _content.Write("Level/Chapter1.asset", """{ "type": "LevelChapterConfig", "ChapterIndex": 0, "Levels": ["Level/A", "Level/B"], "BonusLevel": "Level/Bonus1" }""");
        _content.Write("Level/Chapter2.asset", """{ "type": "LevelChapterConfig", "ChapterIndex": 1, "Levels": ["Level/C"] }""");
        // Has a bonus level but no numbered ones. It adds nothing to the list, and even its own
        // bonus level is not matched to it.
        _content.Write("Level/Chapter3.asset", """{ "type": "LevelChapterConfig", "ChapterIndex": 2, "Levels": [], "BonusLevel": "Level/Bonus3" }""");
        _content.Write("Level Setting_B.asset", """{ "type": "LevelSetting", "Chapters": ["Level/Chapter1", "Level/Chapter2", "Level/Chapter3"] }""");
        _content.Host.Engine.MakeCurrent();
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The chapter lookup compares records by identity, so these tests rely on this load giving the
    /// same object that the chapters refer to.
    /// </summary>
    private static LevelConfig Level(string name) => Storyhouse.Engine.Resources.Resources.Load<LevelConfig>("Level/" + name)!;

    [Fact]
    public void The_numbered_levels_are_the_chapters_levels_in_order_without_the_bonus_levels()
    {
        var levels = LevelSetting.Instance.Levels;
        Assert.Equal(["A", "B", "C"], levels.Select(l => l.Name));
        // The list is built once and handed out again, so callers share one instance and a change
        // made to it is seen by the others.
        Assert.Same(levels, LevelSetting.Instance.Levels);
    }

    /// <summary>
    /// The list has three entries, so 0 to 2 are valid. Anything else, negative or too large, falls
    /// back to position 0 without throwing or wrapping round.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(2, "C")]
    [InlineData(3, "A")]  // one past the end: what a player who finished every level has stored
    [InlineData(-1, "A")]
    [InlineData(int.MaxValue, "A")]
    public void A_position_outside_the_list_gives_the_first_level(int index, string expected) =>
        Assert.Equal(expected, LevelSetting.Instance.GetLevelByIndex(index).Name);

    [Fact]
    public void A_level_s_scene_is_named_after_its_record_unless_it_forces_another()
    {
        Assert.Equal("A", Level("A").SceneName);
        Assert.Equal("Shared", Level("B").SceneName);
    }

    [Fact]
    public void The_chapter_of_a_record_is_found_by_identity_and_an_empty_chapter_matches_nothing()
    {
        var setting = LevelSetting.Instance;
        Assert.Equal(0, setting.GetLevelChapter(Level("B"))!.ChapterIndex);
        Assert.Equal(1, setting.GetLevelChapter(Level("C"))!.ChapterIndex);
        Assert.Equal(0, setting.GetLevelChapter(Level("Bonus1"))!.ChapterIndex);
        // Bonus1 is found through a chapter that has levels, while Bonus3 gives null because its
        // chapter has none.
        Assert.Null(setting.GetLevelChapter(Level("Bonus3")));
        Assert.Null(setting.GetLevelChapter(Level("Stray")));
        // Carries the name of a real level but is a new object, so a comparison by name would
        // wrongly match it to the first chapter.
        Assert.Null(setting.GetLevelChapter(new LevelConfig { Name = "A" }));
        Assert.Null(setting.GetLevelChapter(null));
    }

    [Fact]
    public void A_list_cached_in_the_file_is_ignored_and_rebuilt()
    {
        var setting = LevelSetting.Instance;
        // Puts a foreign entry into the cached list. After Reload the list is derived from the
        // chapters again, so the entry has to be gone.
        setting.List_Level.Add(Level("Stray"));
        LevelSetting.Reload();
        Assert.Equal(["A", "B", "C"], LevelSetting.Instance.Levels.Select(l => l.Name));
    }
}
