/*
 * Walks the outfit catalogue, the text tables and the atlases, and fails with a message that names
 * the incomplete outfit or key. The checks loop over what the content lists, so an added outfit or
 * key is covered without a change here. Each test gets its own host, made current in the
 * constructor before the static instances and Resources.Load are used.
 */
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Effects;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Wardrobe;

/// <summary>The wardrobe's content: the catalogue's outfits, their names in every language, and the figures they dress.</summary>
public sealed class WardrobeContentTests : IDisposable
{
    /// <summary>
    /// The languages a text must exist in; one that is not listed here goes unchecked.
    /// </summary>
    private static readonly SystemLanguage[] s_languages = [SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseTraditional,
        SystemLanguage.Korean, SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.Portuguese];

    private readonly GameTestHost _game = new();

    public WardrobeContentTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_catalogue_holds_the_skins_code_names_and_six_or_more_each_named_in_every_language()
    {
        var catalogue = SkinSetting.Instance;
        Assert.True(catalogue.Skins.Count >= 6, $"{catalogue.Skins.Count} skins");
        foreach (var key in new[] { "cloth01", "cloth10", "cloth16" })
            Assert.NotNull(catalogue.GetSkinData(key));
        Assert.Equal("cloth01", catalogue.DefaultSkin?.Key);
        foreach (var skin in catalogue.Skins)
        {
            Assert.NotNull(skin.Name);
            Assert.All(s_languages, l => Assert.False(string.IsNullOrWhiteSpace(skin.Name!.GetTranslation(l)), $"{skin.Key} has no name in {l}"));
            // An outfit needs the video flag or a price above 0; only the default one is let off.
            Assert.True(skin.IsVideoGet || skin.Price > 0 || skin == catalogue.DefaultSkin, $"{skin.Key} is neither sold nor for a video");
        }
    }

    [Fact]
    public void Every_key_the_wardrobe_names_has_a_text_in_all_seven_languages()
    {
        var registry = LocalizationSetting.Instance;
        foreach (var key in WardrobeTextKeys.All)
        {
            Assert.True(registry.Dic_Config.TryGetValue(key, out var entry), $"key \"{key}\" is in no table");
            Assert.All(s_languages, l => Assert.False(string.IsNullOrWhiteSpace(entry!.GetTranslation(l)), $"key \"{key}\" has no text in {l}"));
        }
    }

    [Fact]
    public void Every_outfit_dresses_six_or_more_of_the_heroine_s_slots()
    {
        var heroine = Resources.Load<SkeletonData>("Figures/Heroine/Heroine")!;
        foreach (var skin in SkinSetting.Instance.Skins)
        {
            var atlas = Resources.Load<TextureAtlas>(skin.AtlasPath);
            Assert.True(atlas is not null, $"no atlas for {skin.Key}");
            // Blank regions dress nothing, so they are left out before the six are counted.
            var dressed = atlas!.Regions.Where(r => r.Name != SkeletonAutoAttach.BlankRegionName).ToArray();
            Assert.True(dressed.Length >= 6, $"{skin.Key} dresses only {dressed.Length} slots");
            // A region's name carries its slot, as cloth16_top goes on slot top; a region whose
            // slot the heroine lacks fails here.
            Assert.All(dressed, r => Assert.NotNull(heroine.FindSlot(SkeletonAutoAttach.SlotNameOf(r.Name))));
        }
    }
}
