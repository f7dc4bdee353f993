/*
 * Checks the house content through RoomSetting.Instance, read by way of the Setting property, and
 * through LocalizationSetting.Instance for the texts. The constructor makes the host's engine
 * current before a test body runs, because those static accessors take no engine argument. xUnit
 * builds a new instance of the class per test, so each test gets its own GameTestHost, which
 * Dispose closes. The counts are mostly lower bounds, so content may grow without touching the
 * tests, while the named keys and lock levels are exact.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Localization;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Content;

/// <summary>What the house's content promises: its size, the keys code names, the locks by level, and its texts in every language.</summary>
public sealed class HouseContentTests : IDisposable
{
    private static readonly SystemLanguage[] s_languages = [SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseTraditional,
        SystemLanguage.Korean, SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.Portuguese];

    private readonly GameTestHost _game = new();

    public HouseContentTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    private static RoomSetting Setting => RoomSetting.Instance;

    [Fact]
    public void The_house_has_its_rooms_furniture_pets_and_visitors()
    {
        Assert.True(Setting.RoomAreas.Count >= 4);
        Assert.Contains(Setting.RoomAreas, a => a.IsVisitorRoom);
        Assert.True(Setting.NormalConfigs.Count >= 16);
        Assert.True(Setting.RandomConfigs.Count >= 2);
        Assert.True(Setting.VisitorConfigs.Count >= 6);
        foreach (var visitor in Setting.VisitorConfigs)
        {
            // Reads the component list of the prefab's root only, so a skeleton placed on a child
            // would not count. A wrong FigurePath loads null and ends the test with an exception
            // here.
            var figure = Resources.Load<Prefab>(visitor.FigurePath)!.Root;
            Assert.Contains(figure.Components, c => c.Type == typeof(SkeletonAnimation));
        }
    }

    [Theory]
    // The keys the bundle grants and the code names.
    [InlineData("Pet_1_Cat")]
    [InlineData("Pet_2_Dog")]
    [InlineData("3_Living_sofa")]
    [InlineData("4_Living_table")]
    [InlineData("7_Sleeping_table")]
    public void Every_item_the_code_names_is_in_the_catalogue(string key) =>
        Assert.Contains(Setting.RoomAreas.SelectMany(a => a.Items), i => i.Key == key);

    [Theory]
    [InlineData("Visitor11")]
    [InlineData("Visitor13")]
    public void Every_visitor_the_code_names_is_in_the_catalogue(string key) => Assert.NotNull(Setting.GetVisitor(key));

    [Fact]
    public void The_house_opens_after_level_five_and_its_visitors_after_level_seven()
    {
        Assert.Equal(4, RoomSceneManager.LevelOpenRoom);
        Assert.Contains(Setting.RoomAreas, a => a.UnlockLevel is null); // the first room opens with the house
        // Level indices start at zero, so 6 is the seventh level. A visitor room without an unlock
        // level counts as -1, which becomes the minimum and fails the test instead of being
        // skipped.
        Assert.Equal(6, Setting.RoomAreas.Where(a => a.IsVisitorRoom).Min(a => a.UnlockLevel?.Index ?? -1));
        Assert.All(Setting.RoomAreas.Where(a => a.UnlockLevel is not null), a => Assert.InRange(a.UnlockLevel!.Index, 5, 9));
        Assert.All(Setting.VisitorFirstConfigs, v => Assert.Null(v.UnlockLevel));
    }

    [Fact]
    public void Every_text_of_the_house_is_written_in_all_seven_languages()
    {
        var registry = LocalizationSetting.Instance;
        var faults = new List<string>();
        // Collects faults instead of asserting, so that one run lists the missing texts together
        // in the final assertion.
        void Check(string what, LocalizatoinConfig? entry)
        {
            if (entry is null)
            {
                faults.Add($"{what}: no text");
                return;
            }
            var empty = s_languages.Where(l => string.IsNullOrWhiteSpace(entry.GetTranslation(l))).ToList();
            if (empty.Count > 0)
                faults.Add($"{what}: no text in {string.Join(", ", empty)}");
        }
        // An absent key comes back as null, which Check reports as having no text at all.
        foreach (var key in HouseTextKeys.All)
            Check($"key \"{key}\"", registry.Dic_Config.GetValueOrDefault(key));
        foreach (var item in Setting.NormalConfigs.Concat(Setting.RandomConfigs))
            Check($"the title of {item.Key}", item.Title);
        foreach (var visitor in Setting.VisitorConfigs)
        {
            Check($"the name of {visitor.Key}", visitor.VisitorName);
            Check($"the line of {visitor.Key}", visitor.Dialog);
            // A missing dialog is already recorded by Check and is skipped here. A dialog without
            // its {0} placeholder in some language fails at once, before the collected faults are
            // printed.
            if (visitor.Dialog is { } line)
                Assert.All(s_languages, l => Assert.Contains("{0}", line.GetTranslation(l), StringComparison.Ordinal));
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }
}
