/*
 * Checks how a figure's clothing slots follow the skin chosen through SkinManager, a forced skin,
 * or neither, by reading the name of the region attached to a slot. The constructor writes a
 * fixture outfit into a content overlay, starts a headless engine on it and configures the game. A
 * test then normally creates the manager through Skins() before it loads the figure through
 * Heroine(), and reads the result through Shown(). xUnit builds a new instance of the class for
 * each test, so the host and its folders are not shared between tests.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Effects;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Effects;

/// <summary>The heroine dressed by her outfits: the real figure and skin atlases, and one fixture outfit that names a slot she lacks.</summary>
public sealed class SkeletonAutoAttachTests : IDisposable
{
    private readonly ContentOverlay _content = new();
    private readonly TempFolder _data = new();
    private readonly HeadlessHost _host;

    public SkeletonAutoAttachTests()
    {
        // An outfit with a top and a tail: the heroine has no tail.
        _content.Write("Skin/Parts/clothT/clothT_top.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="136"><rect width="120" height="136" fill="#7BC47F"/></svg>""");
        _content.Write("Skin/Parts/clothT/clothT_tail.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#7BC47F"/></svg>""");
        _content.Write("Skin/clothT_Atlas.atlas", """{ "regions": [ "Skin/Parts/clothes000", "Skin/Parts/clothT/" ] }""");
        _content.Write("Skin/Configs/clothT.asset", """{ "type": "SkinConfig", "IndexUI": 99 }""");
        _host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, DataFolder = _data.Path });
        // SkinManager.Instance and Resources.Load take no engine argument, so this host's engine
        // has to be current before the game is configured or a test uses them.
        _host.Engine.MakeCurrent();
        GameStart.Configure(_host.Engine, new GameOptions { Language = SystemLanguage.English });
    }

    public void Dispose()
    {
        // The host goes first because its content root and data folder are the two folders removed
        // after it.
        _host.Dispose();
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The first call in a test creates the manager and later calls return the same one. That is
    /// why several tests open with a bare Skins(): a test that never calls it runs without a
    /// manager.
    /// </summary>
    private static SkinManager Skins() => SkinManager.Instance ?? new GameObject("SkinManager").AddComponent<SkinManager>();

    /// <summary>
    /// The step after instantiating gives the figure's components a frame to set up before a slot
    /// is read.
    /// </summary>
    private SkeletonAnimation Heroine()
    {
        var figure = EngineObject.Instantiate(Resources.Load<Prefab>("Figures/Heroine/Heroine")!).GetComponent<SkeletonAnimation>()!;
        _host.Step();
        return figure;
    }

    /// <summary>
    /// Throws when the slot is missing or has no attachment at all. A slot that a skin leaves bare
    /// still works here, since it holds the blank region and not null.
    /// </summary>
    private static string Shown(SkeletonRenderer figure, string slot) => figure.Skeleton!.FindSlot(slot)!.Attachment!.Region.Name;

    [Fact]
    public void The_heroine_wears_the_player_s_skin_and_changes_with_it()
    {
        Skins().SetUseSkin("cloth10");
        var heroine = Heroine();
        Assert.Equal("cloth10_top", Shown(heroine, "top"));
        Assert.Equal("cloth10_shoeR", Shown(heroine, "shoeR"));
        Assert.Equal("head", Shown(heroine, "head")); // her body is not clothing

        // No step follows the change, so the new clothes must be attached before SetUseSkin
        // returns.
        Skins().SetUseSkin("cloth16");
        Assert.Equal("cloth16_top", Shown(heroine, "top"));
    }

    [Fact]
    public void A_slot_the_new_skin_leaves_bare_shows_the_blank_and_keeps_its_place_for_the_next_skin()
    {
        Skins();
        var heroine = Heroine(); // the default skin: a bow on her head
        var bow = (RegionAttachment)heroine.Skeleton!.FindSlot("accessory")!.Attachment!;
        Assert.Equal("cloth01_accessory", bow.Region.Name);

        Skins().SetUseSkin("cloth02"); // the raincoat's hood: no accessory
        Assert.Equal(SkeletonAutoAttach.BlankRegionName, Shown(heroine, "accessory"));

        Skins().SetUseSkin("cloth05"); // the gardener's daisy goes where the bow was
        var daisy = (RegionAttachment)heroine.Skeleton.FindSlot("accessory")!.Attachment!;
        Assert.Equal("cloth05_accessory", daisy.Region.Name);
        // Position and size must come through unchanged although the blank stood in the slot
        // between the two accessories.
        Assert.Equal((bow.X, bow.Y, bow.Width, bow.Height), (daisy.X, daisy.Y, daisy.Width, daisy.Height));
    }

    [Fact]
    public void A_forced_skin_ignores_the_player_s_changes_until_it_is_lifted()
    {
        Skins();
        var heroine = Heroine();
        heroine.GetComponent<SkeletonAutoAttach>()!.SetForceSkin(SkinSetting.Instance.GetSkinData("cloth12"));
        Assert.Equal("cloth12_top", Shown(heroine, "top"));

        // The choice made while cloth12 is forced must be remembered: lifting the force dresses
        // her in cloth07, not in what she wore before it.
        Skins().SetUseSkin("cloth07");
        Assert.Equal("cloth12_top", Shown(heroine, "top"));

        heroine.GetComponent<SkeletonAutoAttach>()!.SetForceSkin(null);
        Assert.Equal("cloth07_top", Shown(heroine, "top"));
        Skins().SetUseSkin("cloth10");
        Assert.Equal("cloth10_top", Shown(heroine, "top"));
    }

    [Fact]
    public void A_region_for_a_slot_the_figure_lacks_is_logged_and_skipped_and_the_blank_never_is()
    {
        Skins();
        var heroine = Heroine();
        // Announced before the outfit is forced, since that call sets off the error. The message
        // names the region, clothT_tail, and then the slot it looked for, tail.
        _host.ExpectError("No Slot: clothT_tail===tail");
        heroine.GetComponent<SkeletonAutoAttach>()!.SetForceSkin(Resources.Load<SkinConfig>("Skin/Configs/clothT"));
        _host.Step();

        Assert.Equal("clothT_top", Shown(heroine, "top"));
        Assert.Equal(SkeletonAutoAttach.BlankRegionName, Shown(heroine, "bottom"));
        // The whole list of errors is compared, so a second message, for instance one about the
        // blank region, would fail the test too.
        var errors = _host.Log.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Equal(["No Slot: clothT_tail===tail"], errors);
    }

    [Fact]
    public void A_figure_whose_clothing_slots_are_still_empty_is_left_alone_until_its_next_rebuild()
    {
        Skins();
        var heroine = Heroine();
        // Emptying this one slot is enough to hold back the whole figure: the bottom, which still
        // has its attachment, also stays at cloth01 after the skin changes.
        heroine.Skeleton!.FindSlot("top")!.Attachment = null;

        Skins().SetUseSkin("cloth10");
        Assert.Equal("cloth01_bottom", Shown(heroine, "bottom"));

        // The rebuild fills the slots again and applies the player's current skin within the same
        // call, so both the emptied top and the untouched bottom show cloth10.
        heroine.Initialize(overwrite: true);
        Assert.Equal("cloth10_bottom", Shown(heroine, "bottom"));
        Assert.Equal("cloth10_top", Shown(heroine, "top"));
    }

    [Fact]
    public void Without_a_skin_manager_the_figure_keeps_its_setup_clothes()
    {
        // Skins() is not called first, so cloth01_top can only come from the figure's own setup.
        var heroine = Heroine();
        Assert.Equal("cloth01_top", Shown(heroine, "top"));
        Assert.Empty(heroine.GetComponent<SkeletonAutoAttach>()!.List_ColorSlots);
    }

    [Fact]
    public void A_destroyed_figure_stops_following_the_player()
    {
        Skins();
        var heroine = Heroine();
        EngineObject.Destroy(heroine.GameObject);
        // Gives the destruction a frame to take effect before the skin changes. The second step
        // below gives a late error a frame to appear.
        _host.Step();
        Skins().SetUseSkin("cloth10"); // nothing left to dress: no fault
        _host.Step();
        Assert.True(heroine.IsDestroyed);
    }
}
