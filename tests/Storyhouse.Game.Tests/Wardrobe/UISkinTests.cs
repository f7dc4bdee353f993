/*
 * Drives the wardrobe window through a headless host and checks both what the player would see and
 * what is stored. A test sets owned outfits, coins or the level index where it needs them, opens
 * the window through the rig, presses a card or tab, steps the host and reads back the window's
 * parts together with SkinManager, GameData and RoomDataManager. That state is set before opening,
 * so the first layout already has to reflect it. xUnit builds a new instance for each test, so
 * each starts from a fresh rig and data folder.
 */
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Wardrobe;

public sealed class UISkinTests : IDisposable
{
    private readonly WardrobeRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The region attached to a slot tells which outfit the heroine has on: "cloth16_top" on slot
    /// "top" means cloth16. A missing or empty slot throws, which fails the test.
    /// </summary>
    private static string Wears(UISkin window, string slot) => window.m_Spine!.Skeleton!.FindSlot(slot)!.Attachment!.Region.Name;

    private static string Playing(UISkin window) => window.m_Spine!.AnimationState!.GetCurrent(0)!.Animation.Name;

    [Fact]
    public void Every_outfit_is_listed_by_its_place_three_a_row_with_the_worn_one_selected_and_on_the_heroine()
    {
        var skins = SkinSetting.Instance;
        skins.GetSkinData("cloth02")!.IndexUI = skins.GetSkinData("cloth10")!.IndexUI; // two outfits in one place: both listed
        _rig.Skins.AddSkin("cloth16");
        _rig.Skins.SetUseSkin("cloth16");

        var window = _rig.OpenWardrobe();

        Assert.Equal(skins.Skins.Count, window.SkinItems.Count);
        // OrderBy is stable, so the two outfits that share a place are expected in catalogue
        // order, and the window has to keep that order too.
        Assert.Equal(skins.Skins.OrderBy(s => s.IndexUI).Select(s => s.Key), window.SkinItems.Select(c => c.Config!.Key));
        // The row is index / 3: cards 0 to 2 on Floor0, 3 to 5 on Floor1 and card 6 on Floor2.
        // Being written out, the list also fixes the catalogue at seven outfits.
        Assert.Equal(["Floor0", "Floor0", "Floor0", "Floor1", "Floor1", "Floor1", "Floor2"], window.SkinItems.Select(c => c.Transform.Parent!.Name));
        Assert.Same(_rig.Card(window, "cloth16"), window.SelectedItem);
        Assert.Single(window.SkinItems, c => c.IsSelect);
        Assert.Equal("cloth16_top", Wears(window, "top"));
        Assert.Equal("idle", Playing(window));
        // The figure sorts one step above the window's canvas and the tabs one above the figure,
        // so she never covers them.
        Assert.Equal(window.Depth + 1, window.m_Spine!.SortingOrder);
        Assert.Equal(window.Depth + 2, window.TabCanvas!.SortingOrder);
        Assert.False(WardrobeRig.Shown(window.Btn_Shop));
        Assert.False(WardrobeRig.Shown(window.Btn_NoAds));
    }

    [Fact]
    public void An_owned_outfit_goes_on_with_a_wave_and_the_worn_one_does_nothing()
    {
        _rig.Skins.AddSkin("cloth10");
        var window = _rig.OpenWardrobe();
        // The saved record before the tap on the worn card; finding the same text afterwards shows
        // that the tap changed nothing.
        var stored = Prefs.GetString(SkinManager.RecordKey);

        _rig.Host.TapOn(_rig.Card(window, "cloth01").GameObject);
        _rig.Host.Step();
        Assert.Equal(stored, Prefs.GetString(SkinManager.RecordKey));
        Assert.Equal("idle", Playing(window));

        _rig.Host.TapOn(_rig.Card(window, "cloth10").GameObject);
        _rig.Host.Step();
        Assert.Equal("cloth10", _rig.Skins.UseSkin);
        Assert.Equal("cloth10_top", Wears(window, "top"));
        Assert.Equal("wave", Playing(window));
        Assert.True(_rig.Card(window, "cloth10").IsSelect);
        Assert.False(_rig.Card(window, "cloth01").IsSelect);
    }

    [Fact]
    public void An_outfit_bought_with_exactly_its_price_leaves_no_coins_and_a_dearer_one_is_refused()
    {
        var sporty = SkinSetting.Instance.GetSkinData("cloth10")!;
        // The balance equals the price, the edge where a strict comparison would refuse the
        // purchase; paying then leaves 0.
        GameData.SetCoin(sporty.Price);
        var window = _rig.OpenWardrobe();
        var card = _rig.Card(window, "cloth10");
        Assert.True(WardrobeRig.Shown(card.Root_Price));
        Assert.False(WardrobeRig.Shown(card.Root_Video));
        Assert.True(WardrobeRig.Shown(card.RedPoint));
        Assert.True(WardrobeRig.Shown(window.RedPoint_Tab[0]));

        _rig.Host.TapOn(card.GameObject);
        _rig.Host.Step();

        Assert.Equal(0, GameData.GetCoin());
        Assert.True(_rig.Skins.CheckSkinOwn("cloth10"));
        Assert.Equal("cloth10", _rig.Skins.UseSkin);
        Assert.False(WardrobeRig.Shown(card.Root_Price));
        Assert.False(WardrobeRig.Shown(card.RedPoint));
        Assert.False(WardrobeRig.Shown(_rig.Card(window, "cloth05").RedPoint)); // no coins left for the gardener
        Assert.True(WardrobeRig.Shown(window.RedPoint_Tab[0])); // the outfits had for a video still wait

        // Calling the handler directly keeps the refusal from depending on where the card is
        // drawn.
        _rig.Card(window, "cloth05").ButtonEvent_Item();
        _rig.Host.Step();
        Assert.False(_rig.Skins.CheckSkinOwn("cloth05"));
        Assert.Contains("Not enough coins!", _rig.Tips());
    }

    [Fact]
    public void A_video_outfit_is_had_for_the_video_alone_whatever_the_balance()
    {
        // With a large balance a wrongly taken price would show, as the coins must still read
        // 100,000 at the end.
        GameData.SetCoin(100_000);
        var window = _rig.OpenWardrobe();
        var card = _rig.Card(window, "cloth02");
        Assert.True(WardrobeRig.Shown(card.Root_Video));
        Assert.True(WardrobeRig.Shown(card.RedPoint)); // it costs no coins: waiting to be had, as the main menu's dot says

        card.ButtonEvent_Item();
        Assert.False(_rig.Skins.CheckSkinOwn("cloth02")); // not before the video has played
        Assert.True(_rig.Host.RunUntil(() => _rig.Skins.CheckSkinOwn("cloth02"), 120));

        Assert.Equal(100_000, GameData.GetCoin());
        Assert.Equal("cloth02", _rig.Skins.UseSkin);
        Assert.False(WardrobeRig.Shown(card.Root_Video));
        Assert.False(WardrobeRig.Shown(card.RedPoint));
    }

    [Fact]
    public void Without_a_video_nothing_is_given_and_the_player_is_told_why()
    {
        // The rig built last makes its engine the current one, so the window opens on the offline
        // host; the using disposes it before the class's own rig.
        using var offline = new WardrobeRig(AdNetworkMode.Offline, offline: true);
        var window = offline.OpenWardrobe();
        offline.Card(window, "cloth16").ButtonEvent_Item();
        // At 1/30 s a frame, 30 frames leave a full second for a wrongly given outfit to turn up.
        offline.Host.Step(30);
        Assert.False(offline.Skins.CheckSkinOwn("cloth16"));
        Assert.Equal("cloth01", offline.Skins.UseSkin);
        Assert.Single(offline.Tips());
    }

    [Fact]
    public void A_locked_pet_shows_its_lock_and_names_its_level_and_an_open_one_is_bought_into_the_house()
    {
        GameData.SetCoin(WardrobeRig.CatPrice);
        var window = _rig.OpenWardrobe();
        window.ButtonEvent_Tab(1);
        Assert.True(WardrobeRig.Shown(window.Tab_Root[1]));
        Assert.False(WardrobeRig.Shown(window.Tab_Root[0]));
        // One scroll view serves both tabs, so a change of tab must also swap its content, or the
        // hidden list would be the one that scrolls.
        Assert.Same(window.Tab_Root[1], window.m_Scroll!.Content);
        Assert.False(window.Btn_Tab[1].Interactable);
        Assert.True(window.Btn_Tab[0].Interactable);

        var dog = _rig.Pet(window, "Pet_2_Dog");
        Assert.True(WardrobeRig.Shown(dog.Im_Lock));
        Assert.Equal(PartPetItem.LockedTint, dog.Im_Icon!.Color);
        Assert.True(WardrobeRig.Shown(dog.Root_Video));
        // The dog opens with the first level, which a fresh data folder has not done, so the tap
        // must end in a tip and no ownership.
        _rig.Host.TapOn(dog.GameObject);
        _rig.Host.Step();
        Assert.Contains("Unlocks after level 1", _rig.Tips());
        Assert.False(RoomDataManager.Instance.CheckItemOwn("Pet_2_Dog"));

        var cat = _rig.Pet(window, "Pet_1_Cat");
        Assert.True(WardrobeRig.Shown(cat.RedPoint));
        Assert.True(WardrobeRig.Shown(window.RedPoint_Tab[1]));
        _rig.Host.TapOn(cat.GameObject);
        _rig.Host.Step();
        Assert.True(RoomDataManager.Instance.CheckItemOwn("Pet_1_Cat"));
        Assert.Equal(0, GameData.GetCoin());
        Assert.False(WardrobeRig.Shown(cat.Root_Price));
        // The dog is still not owned, but a locked pet does not light the tab's dot.
        Assert.False(WardrobeRig.Shown(window.RedPoint_Tab[1]));
    }

    [Fact]
    public void A_pet_for_a_video_is_had_once_its_level_is_done()
    {
        // Index 1 means that the first level, index 0, is done, which is what the dog's
        // UnlockLevel asks for.
        GameData.SetLevelIndex(1);
        var window = _rig.OpenWardrobe();
        var dog = _rig.Pet(window, "Pet_2_Dog");
        Assert.False(WardrobeRig.Shown(dog.Im_Lock));
        dog.ButtonEvent_Item();
        Assert.True(_rig.Host.RunUntil(() => RoomDataManager.Instance.CheckItemOwn("Pet_2_Dog"), 120));
        Assert.False(WardrobeRig.Shown(dog.Root_Video));
    }

    [Fact]
    public void Closing_goes_back_to_the_main_menu_and_the_closing_window_takes_no_touches()
    {
        var window = _rig.OpenWardrobe();
        var dear = _rig.Card(window, "cloth05").GameObject;
        Assert.Same(window, UISkin.Instance);
        _rig.Host.TapOn(window.Btn_Close!.GameObject);
        // A refused purchase would raise a tip, so an empty list of tips is the sign that the tap
        // did not get through.
        _rig.Host.TapOn(dear); // the closing window still shows for a moment, but takes no touches
        Assert.Empty(_rig.Tips());
        _rig.Host.StepSeconds(0.5f);
        Assert.Null(UISkin.Instance);
        Assert.NotNull(_rig.Manager.GetOpenWindow<UIWindowBase>(EUIName.MainMenu));
    }
}
