/*
 * Checks the four house pop-ups from opening to the follow-up after closing: who or what is
 * offered, what a tap or video gives, and which window comes next. Each test prepares the saved
 * state first, then loads the house, because the windows take their content from that state as
 * they open. Taps go through the host and the results are read from the saved coins, the owned
 * items and visitors, and the list of open windows. The ad mode given to the rig decides whether a
 * video succeeds.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;
using static Storyhouse.Game.House.RoomSceneManager;

namespace Storyhouse.Game.Tests.House;

/// <summary>The visitor window, the income view, the random draw and the furniture upgrade.</summary>
public sealed class PopupTests
{
    /// <summary>
    /// Opens the visitor window in one of two ways: as part of loading the house in the given mode,
    /// or by hand from the main menu when the mode is None. The opening count is saved before
    /// either, so the window already finds it when it opens.
    /// </summary>
    private static HouseRig Visiting(int levelIndex = 7, int openedBefore = 0, AdNetworkMode ads = AdNetworkMode.Instant, EOpenMode mode = EOpenMode.Visitor)
    {
        var rig = new HouseRig(levelIndex, ads: ads);
        rig.SkipFirstShow();
        Prefs.SetInt(UIRoomVisitor.OpenTimesKey, openedBefore);
        rig.Load(mode);
        if (mode == EOpenMode.None)
        {
            // Loading with None brings up the main menu, so it is cleared away and the visitor
            // window opened alone. That is the route on which IsMainOpen is true.
            rig.Windows.CloseAllWindow();
            rig.Windows.OpenWindow<UIRoomVisitor>(EUIName.RoomVisitor);
            rig.Host.Step();
        }
        return rig;
    }

    private static UIRoomVisitor Visitors(HouseRig rig) => rig.Window<UIRoomVisitor>(EUIName.RoomVisitor);

    /// <summary>
    /// Joins the video cards and the free card, and drops hidden ones, so an empty result means
    /// nobody is on offer. The free card comes last.
    /// </summary>
    private static IEnumerable<PartRoomVisitorItem> Cards(UIRoomVisitor window) =>
        window.m_VisitorVideo.Append(window.m_VisitorFree!).Where(c => c.GameObject.ActiveSelf);

    [Fact]
    public void The_first_visitor_window_offers_the_first_visitors_moves_the_free_one_in_at_once_and_has_no_close_button()
    {
        using var rig = Visiting(openedBefore: 0);
        var window = Visitors(rig);
        Assert.True(window.IsAutoGetCoinVisitor);
        Assert.False(window.IsMainOpen);
        // Sorted because the free card, here Visitor11, is appended after the video cards and
        // would otherwise come second.
        Assert.Equal(["Visitor11", "Visitor12"], Cards(window).Select(c => c.Config!.Key).Order());
        Assert.True(RoomDataManager.Instance.CheckVisitorOwn("Visitor11"), "the free visitor moved in at once");
        Assert.False(RoomDataManager.Instance.CheckVisitorOwn("Visitor12"));
        Assert.Equal(0, GameData.GetCoin()); // paid only on the tap
        Assert.Equal("A quiet room and a cup of tea, that's all I need. I'll pay 300 coins!", window.m_VisitorFree!.Label_Dialog!.Value);
        // Two seconds is longer than the 1.3 s by which the close button shows on a later opening,
        // so a hidden button here is withheld and not just late.
        rig.Host.StepSeconds(2f);
        Assert.True(window.Root_Role!.ActiveSelf);
        Assert.False(window.Btn_Close!.GameObject.ActiveSelf);

        rig.Host.TapOn(window.m_VisitorFree.GameObject);
        // The balance was 0 after moving in, so 300 is the whole payment and it came from the tap.
        Assert.Equal(300, GameData.GetCoin());
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 300));
        Assert.Equal(EOpenMode.Normal, CurrentOpenMode);
        Assert.Single(rig.Area("Area_Guest").VisitorFigures); // tapped after moving in: no second figure
    }

    [Fact]
    public void A_video_visitor_moves_in_after_the_video_pays_and_the_camera_goes_to_their_room()
    {
        using var rig = Visiting(openedBefore: 3);
        var window = Visitors(rig);
        var video = window.m_VisitorVideo.First(c => c.GameObject.ActiveSelf);
        // The key is kept before the tap, so the checks below follow this visitor whatever the
        // card does next.
        var key = video.Config!.Key;
        rig.Host.TapOn(video.GameObject);
        Assert.True(rig.Host.RunUntil(() => RoomDataManager.Instance.CheckVisitorOwn(key), 120));
        // The rig starts with 0 coins, so the balance must equal the price exactly.
        Assert.Equal(video.Config.Price, GameData.GetCoin());
        Assert.Contains(rig.Area("Area_Guest").VisitorFigures, f => f.Name == key);
        Assert.True(rig.House.IsMove);
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 300));
    }

    [Fact]
    public void A_full_house_offers_nobody_and_from_the_second_opening_shows_a_close_button_that_goes_back_to_the_menu()
    {
        // Built by hand, not with Visiting, because the four visitors must own their places before
        // the scene loads.
        using var rig = new HouseRig(levelIndex: 7);
        rig.SkipFirstShow();
        foreach (var key in new[] { "Visitor11", "Visitor12", "Visitor13", "Visitor14" })
            RoomDataManager.Instance.AddVisitor(key);
        // One earlier opening makes this the second, the first that may show a close button.
        Prefs.SetInt(UIRoomVisitor.OpenTimesKey, 1);
        rig.Load(EOpenMode.Visitor);
        var window = Visitors(rig);
        Assert.Empty(Cards(window));
        Assert.True(window.Root_None!.ActiveSelf);
        Assert.False(window.Root_Visitor!.ActiveSelf);
        // The two steps bracket the delay: still hidden after 1.1 s, visible by 1.3 s.
        rig.Host.StepSeconds(1.1f);
        Assert.False(window.Btn_Close!.GameObject.ActiveSelf);
        rig.Host.StepSeconds(0.2f);
        Assert.True(window.Btn_Close.GameObject.ActiveSelf);

        rig.Host.TapOn(window.Btn_Close.GameObject);
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["MainMenu"]), 300));
        Assert.Equal(EOpenMode.None, CurrentOpenMode);
    }

    [Fact]
    public void The_visitor_window_of_the_main_menu_asks_for_its_own_video_and_a_failed_video_changes_nothing()
    {
        using var rig = Visiting(openedBefore: 2, ads: AdNetworkMode.Offline, mode: EOpenMode.None);
        var window = Visitors(rig);
        Assert.True(window.IsMainOpen);
        var video = window.m_VisitorVideo.First(c => c.GameObject.ActiveSelf);
        rig.Host.TapOn(video.GameObject);
        // Gives the failed request a second to come back, so the checks below would catch a late
        // reward.
        rig.Host.StepSeconds(1f);
        Assert.False(RoomDataManager.Instance.CheckVisitorOwn(video.Config!.Key));
        Assert.Equal(0, GameData.GetCoin());
        Assert.Contains("RoomVisitor", rig.Open);
        // The request type is recorded although no video was shown, which tells this window's
        // route apart from the one inside the house.
        Assert.Equal(AdsManager.ERewardVideoType.RoomVisitorMain, AdsManager.m_RewardVideoType);
    }

    [Fact]
    public void The_income_view_pays_four_hundred_for_a_video_even_with_nobody_to_collect_from()
    {
        using var rig = new HouseRig(levelIndex: 7);
        rig.SkipFirstShow();
        rig.Load(EOpenMode.Money);
        var income = rig.Window<UIRoomMoney>(EUIName.RoomMoney);
        // Past the 2.1 s by which the bubble shows when there is a resident, so its absence here
        // comes from the empty house.
        rig.Host.StepSeconds(2.2f);
        Assert.Null(income.VisitorFigure);
        Assert.False(income.Dialog!.GameObject.ActiveSelf);

        rig.Host.TapOn(income.Btn_Video!.GameObject);
        Assert.True(rig.Host.RunUntil(() => GameData.GetCoin() == UIRoomMoney.Income, 120));
        Assert.False(income.Btn_NoThanks!.GameObject.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 600));
        Assert.False(rig.House.RootMoney!.ActiveSelf);
        // Read again after the window has gone, so a second payment during closing would fail the
        // test.
        Assert.Equal(UIRoomMoney.Income, GameData.GetCoin());
    }

    [Fact]
    public void The_income_view_shows_a_resident_with_a_bubble_and_a_failed_video_pays_nothing()
    {
        using var rig = new HouseRig(levelIndex: 7, ads: AdNetworkMode.NoFill);
        rig.SkipFirstShow();
        // The resident must be saved before loading, since the view looks for somebody to show as
        // it opens.
        RoomDataManager.Instance.AddVisitor("Visitor13");
        rig.Load(EOpenMode.Money);
        var income = rig.Window<UIRoomMoney>(EUIName.RoomMoney);
        Assert.Equal("Visitor13", income.VisitorFigure!.Name);
        Assert.Same(rig.House.RootMoney!.Transform.Find("Visitor"), income.VisitorFigure.Transform.Parent);
        rig.Host.StepSeconds(2.1f);
        Assert.True(income.Dialog!.GameObject.ActiveSelf);
        rig.Host.TapOn(income.Btn_Video!.GameObject);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(0, GameData.GetCoin());
        // The window stays open after a failed video, so the player can still choose.
        Assert.Contains("RoomMoney", rig.Open);
    }

    [Fact]
    public void The_random_draw_reveals_the_prize_drawn_at_opening_and_a_video_takes_it_home()
    {
        using var rig = new HouseRig(levelIndex: 9);
        rig.Load();
        // Counts how often the opener's callback runs; the test ends by requiring exactly one run.
        var ran = 0;
        var draw = rig.Windows.OpenWindow<UIRoomRandom>(EUIName.RoomRandom, w => w.OnCloseOpen = () => ran++)!;
        rig.Host.Step();
        // Kept before any ball is tapped, so it can be compared with the prize revealed later.
        var award = draw.Award!;
        Assert.Contains(award, RoomSetting.Instance.RandomConfigs);
        Assert.Equal(3, draw.SelectBall.Count(b => b.GetComponentsInChildren<Storyhouse.Engine.UI.Image>().Length > 0));
        Assert.Equal(1, Prefs.GetInt(UIRoomRandom.GuideKey));
        Assert.False(draw.Btn_Video!.GameObject.ActiveSelf);

        // The choice of ball has no effect on the prize: the same award object must still be there
        // after the reveal.
        rig.Host.TapOn(draw.SelectBall[2].GameObject);
        Assert.True(rig.Host.RunUntil(() => draw.IsRevealed, 300));
        Assert.Same(award, draw.Award);
        Assert.True(draw.Root_Award!.ActiveSelf && !draw.Root_Ball!.ActiveSelf);
        rig.Host.TapOn(draw.Btn_Video.GameObject);
        Assert.True(rig.Host.RunUntil(() => RoomDataManager.Instance.CheckItemOwn(award.Key), 120));
        rig.Host.Step();
        Assert.True(rig.Open.Contains("NewAward") && !rig.Open.Contains("RoomRandom"), "the award window shows the prize");
        // Ownership is already granted at this point, yet the callback has not run: it is tied to
        // the award window closing, not to the video ending.
        Assert.Equal(0, ran); // the opener's follow-up waits for the award...
        Assert.True(rig.Host.RunUntil(() => ran == 1, 240)); // ...and runs once it has gone
        Assert.DoesNotContain("NewAward", rig.Open);
    }

    [Fact]
    public void The_upgrade_window_offers_unlocked_furniture_for_a_video_and_closes_at_once_when_nothing_is_left()
    {
        // Offline ads make the first half a refusal; the second half needs no video.
        using var rig = new HouseRig(levelIndex: 5, ads: AdNetworkMode.Offline);
        rig.Load();
        var upgrade = rig.Windows.OpenWindow<UIRoomUpgrade>(EUIName.RoomUpgrade)!;
        rig.Host.Step();
        var item = upgrade.Item!;
        Assert.False(item.IsLocked);
        Assert.Equal(item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), upgrade.Label_Price!.Value);
        rig.Host.TapOn(upgrade.Btn_Video!.GameObject);
        rig.Host.StepSeconds(1f);
        Assert.False(RoomDataManager.Instance.CheckItemOwn(item.Key)); // no video, no furniture
        // The first window is dismissed and given half a second to go, so that the next opening
        // starts afresh.
        upgrade.ButtonEvent_NoThanks();
        rig.Host.StepSeconds(0.5f);

        // Locked furniture can be left unowned, because the window offers unlocked pieces only.
        // The keys are copied to a list before the loop, so adding items does not disturb the
        // query being walked.
        foreach (var key in RoomSetting.Instance.NormalConfigs.Where(i => !i.IsLocked).Select(i => i.Key).ToList())
            RoomDataManager.Instance.AddItem(key);
        var ran = 0;
        var empty = rig.Windows.OpenWindow<UIRoomUpgrade>(EUIName.RoomUpgrade, w => w.OnCloseOpen = () => ran++)!;
        rig.Host.StepSeconds(0.5f);
        // The reference outlives the window, so the test can still ask whether it was destroyed.
        Assert.True(empty.IsDestroyed);
        Assert.Null(empty.Item);
        // Closing for lack of an offer must still run the opener's callback, or whatever waits on
        // it would never go on.
        Assert.Equal(1, ran);
    }
}
