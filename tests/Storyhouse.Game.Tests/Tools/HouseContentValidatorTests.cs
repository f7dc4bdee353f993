/*
 * Runs HouseContentValidator over a ContentOverlay in which a test writes or deletes files to
 * plant a fault, then looks for the message it should give. xUnit builds a new instance for each
 * test, so the overlay is made afresh and dropped in Dispose. Edits must come before Faults(),
 * which checks the folder as it then stands and returns the faults as text. The fault tests search
 * by substring and let other faults stand beside the expected ones.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Tools;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Tools;

/// <summary>The house catalogue's whole-content checks, on the real content with a file or two replaced.</summary>
public sealed class HouseContentValidatorTests : IDisposable
{
    private readonly ContentOverlay _content = new();

    /// <summary>
    /// The value is thrown away: reading it loads the assembly that holds GameAssembly before
    /// content naming game types, such as RoomItemConfig, is checked.
    /// </summary>
    public HouseContentValidatorTests() => _ = GameAssembly.Assembly;

    public void Dispose() => _content.Dispose();

    private string[] Faults() => HouseContentValidator.Validate(_content.Root).Select(f => f.ToString()).ToArray();

    [Fact]
    public void The_game_s_house_passes()
    {
        Assert.Empty(Faults());
    }

    [Fact]
    public void A_picture_or_figure_named_by_a_key_that_is_missing_is_a_fault()
    {
        // A pet without its icon, and a visitor without icon or figure.
        _content.Write("Room/Items/Pet_3_Bird.asset", """{ "type": "RoomItemConfig", "Index": 32, "Type": "Random", "Price": 300 }""");
        // File.Delete is silent when the file is not there, so a mistyped name here would show
        // only as a missing fault in the asserts below.
        File.Delete(Path.Combine(_content.Root, "Texture/RoomIcon/Pet_3_Bird.svg"));
        File.Delete(Path.Combine(_content.Root, "Texture/VisitorIcon/Visitor13.svg"));
        File.Delete(Path.Combine(_content.Root, "Room/Visitor/Visitor13.prefab"));

        var faults = Faults();
        // The asset written above names no icon, yet the fault quotes a key built from the asset's
        // own file name, without the extension.
        Assert.Contains(faults, f => f.Contains("Room/Items/Pet_3_Bird.asset") && f.Contains("has no picture \"Texture/RoomIcon/Pet_3_Bird\""));
        Assert.Contains(faults, f => f.Contains("Room/Visitors/Visitor13.asset") && f.Contains("has no picture \"Texture/VisitorIcon/Visitor13\""));
        Assert.Contains(faults, f => f.Contains("visitor 'Visitor13' has no figure \"Room/Visitor/Visitor13\""));
    }

    [Fact]
    public void A_stand_in_unlock_level_must_be_pointed_at_the_real_level_once_the_catalogue_has_it()
    {
        // The living room's furniture opening with a stand-in for level 1, which the catalogue has.
        _content.Write("Room/UnlockLevels/Level01.asset", """{ "type": "LevelConfig", "Index": 0 }""");
        _content.Write("Room/Items/1_Living_rug.asset", """{ "type": "RoomItemConfig", "Index": 1, "Price": 80, "UnlockLevel": "Room/UnlockLevels/Level01" }""");
        var first = LevelCatalogueFirst();

        Assert.Contains(Faults(), f => f.Contains("Room/Items/1_Living_rug.asset: at $.UnlockLevel")
            && f.Contains($"stands in for level 1, which the level catalogue now has: point it at \"{first}\""));
    }

    [Fact]
    public void Furniture_that_opens_before_its_room_or_has_no_place_in_the_house_is_a_fault()
    {
        // With no UnlockLevel the stove counts as open from the start, ahead of its kitchen, which
        // opens after level 8.
        _content.Write("Room/Items/15_Kitchen_stove.asset", """{ "type": "RoomItemConfig", "Index": 15, "Price": 300 }""");
        _content.Write("Room/Items/22_Living_piano.asset", """{ "type": "RoomItemConfig", "Index": 22, "Price": 900 }""");
        // The piano must join the setting's list to count as obtainable. Replace returns the text
        // unchanged if the lantern entry is not found, and then the second assert fails.
        var setting = File.ReadAllText(Path.Combine(ContentLocator.Find(), "Room Setting.asset"))
            .Replace("\"Room/Items/21_Garden_lantern\"", "\"Room/Items/21_Garden_lantern\", \"Room/Items/22_Living_piano\"", StringComparison.Ordinal);
        _content.Write("Room Setting.asset", setting);

        var faults = Faults();
        Assert.Contains(faults, f => f.Contains("Area_Kitchen.asset") && f.Contains("item '15_Kitchen_stove' opens from the start, before its area does (after level 8)"));
        Assert.Contains(faults, f => f.Contains("HouseScene.scene") && f.Contains("item '22_Living_piano' can be had but has no place in the house"));
    }

    [Fact]
    public void An_item_in_a_list_of_another_kind_is_a_fault()
    {
        // The rug goes in straight after the cat, which is why the fault is expected at
        // RandomConfigs[1].
        var setting = File.ReadAllText(Path.Combine(ContentLocator.Find(), "Room Setting.asset"))
            .Replace("\"Room/Items/Pet_1_Cat\",", "\"Room/Items/Pet_1_Cat\", \"Room/Items/1_Living_rug\",", StringComparison.Ordinal);
        _content.Write("Room Setting.asset", setting);
        Assert.Contains(Faults(), f => f.Contains("$.RandomConfigs[1]") && f.Contains("item '1_Living_rug' is of the kind Normal, but this list holds Random items"));
    }

    private static string LevelCatalogueFirst()
    {
        // The engine must be current before LevelSetting.Instance is read, and the path is taken
        // before the host is disposed.
        using var game = new GameTestHost();
        game.Host.Engine.MakeCurrent();
        return LevelSetting.Instance.GetLevelByIndex(0).ResourcePath;
    }
}
