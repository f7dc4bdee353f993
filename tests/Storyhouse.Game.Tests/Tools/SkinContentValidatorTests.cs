/*
 * Checks the skin catalogue with SkinContentValidator, first on the game's real content, which
 * must give no fault, then on an overlay whose rewritten catalogue lists three broken skins. The
 * second test writes configs, atlases and pictures before it validates once. Faults of a skin are
 * placed by its position in "Skins", so the order of that list and the expected texts must change
 * together.
 */
using Storyhouse.Game.Tools;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Tools;

public sealed class SkinContentValidatorTests
{
    [Fact]
    public void The_game_s_skins_have_every_picture_and_region_they_name()
    {
        var faults = SkinContentValidator.Validate(Engine.Hosting.ContentLocator.Find());
        // Joining the faults into the message makes a failure show all of them.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void A_catalogue_naming_a_missing_picture_atlas_or_region_or_a_wrong_canvas_is_a_fault_at_its_place()
    {
        using var content = new ContentOverlay();
        // clothA: no card picture; clothB: no atlas; clothC: no blank, a slot the heroine lacks, a wrong-size top, a stray name.
        content.Write("Skin/Configs/clothA.asset", """{ "type": "SkinConfig" }""");
        // The configs name neither picture nor atlas, so both keys come from the skin's name:
        // clothB gives Texture/SkinIcon/clothB and Skin/clothB_Atlas.
        content.Write("Skin/Configs/clothB.asset", """{ "type": "SkinConfig" }""");
        content.Write("Skin/Configs/clothC.asset", """{ "type": "SkinConfig" }""");
        // This atlas has the blank clothes000, so its planted fault is the region cloth10_top,
        // which does not start with "clothA_".
        content.Write("Skin/clothA_Atlas.atlas", """{ "regions": [ "Skin/Parts/clothes000", "Skin/Parts/cloth10/cloth10_top" ] }""");
        content.Write("Texture/SkinIcon/clothB.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""");
        content.Write("Texture/SkinIcon/clothC.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""");
        content.Write("Skin/Parts/clothC/clothC_tail.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""");
        content.Write("Skin/Parts/clothC/clothC_top.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"/>""");
        // The size equals the canvas of the top slot, which leaves the name as what is wrong with
        // this picture.
        content.Write("Skin/Parts/clothC/hat_top.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="136"/>""");
        // The entry ending in a slash takes in the pictures of that folder, so tail, top and
        // hat_top become regions, and clothes000 is not among them.
        content.Write("Skin/clothC_Atlas.atlas", """{ "regions": [ "Skin/Parts/clothC/" ] }""");
        // Listing clothB at positions 1 and 3 plants the duplicate, which is reported at the later
        // one.
        content.Write("Skin Setting.asset", """
            { "type": "SkinSetting", "DefaultSkin": "Skin/Configs/cloth01",
              "Skins": [ "Skin/Configs/clothA", "Skin/Configs/clothB", "Skin/Configs/clothC", "Skin/Configs/clothB" ] }
            """);

        var faults = SkinContentValidator.Validate(content.Root).Select(f => f.ToString()).ToArray();

        string[] expected =
        [
            "$.DefaultSkin: is \"cloth01\", which \"Skins\" does not list",
            "$.Skins[0]: the skin \"clothA\" names the card picture \"Texture/SkinIcon/clothA\", which content lacks",
            "$.Skins[0]: the atlas \"Skin/clothA_Atlas\" has the region \"cloth10_top\", which is not named \"clothA_<slot>\"",
            "$.Skins[1]: the skin \"clothB\" names the atlas \"Skin/clothB_Atlas\" is missing from content",
            "$.Skins[2]: the atlas \"Skin/clothC_Atlas\" has no region \"clothes000\"",
            "$.Skins[2]: the atlas \"Skin/clothC_Atlas\" dresses the slot \"tail\", which the heroine lacks",
            "$.Skins[2]: the picture of \"clothC_top\" is 100 x 100, but the slot's canvas is 120 x 136",
            "$.Skins[2]: the atlas \"Skin/clothC_Atlas\" has the region \"hat_top\"",
            "$.Skins[3]: lists \"clothB\" a second time",
        ];
        // There is no count check here, so faults beyond the expected ones do not fail the test.
        foreach (var fault in expected)
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal) && f.Contains("Skin Setting.asset", StringComparison.Ordinal));
    }
}
