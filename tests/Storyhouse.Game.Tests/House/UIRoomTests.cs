/*
 * Checks the row of three cards on the house screen: what it offers, how a card is paid for, and
 * how the row refills. Furnishing saves the owned items and coins and loads the house with this
 * screen open. Tests then tap cards and read the coins, the ownership and the new row. Purchases
 * take effect at once while the cards go on sliding, and taps during the slide are ignored, so a
 * test that buys again first waits for IsAddOver and for every card to stop.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;
using static Storyhouse.Game.House.RoomSceneManager;

namespace Storyhouse.Game.Tests.House;

/// <summary>The house screen's cards: buying for coins or a video, what the row does after, and what a card says when it cannot be bought.</summary>
public sealed class UIRoomTests
{
    /// <summary>
    /// Ownership is saved before the load because the row is chosen as the screen opens. The
    /// first-visit sweep is skipped, since it would keep the screen closed for seconds.
    /// </summary>
    private static HouseRig Furnishing(int levelIndex = 5, int coins = 1000, AdNetworkMode ads = AdNetworkMode.Instant, params string[] owned)
    {
        var rig = new HouseRig(levelIndex, coins, ads);
        rig.SkipFirstShow();
        foreach (var key in owned)
            RoomDataManager.Instance.AddItem(key);
        rig.Load(EOpenMode.Normal);
        return rig;
    }

    private static UIRoom Room(HouseRig rig) => rig.Window<UIRoom>(EUIName.Room);

    /// <summary>
    /// A card without a config is the placeholder shown when the furniture runs out; it is listed
    /// here as "stay tuned".
    /// </summary>
    private static string[] Offered(UIRoom room) => room.Cards.Select(c => c.Config?.Key ?? "stay tuned").ToArray();

    /// <summary>
    /// Gives null when no tip is open, so a missing message fails a comparison instead of throwing.
    /// </summary>
    private static string? Tip(HouseRig rig) => rig.Windows.GetOpenWindow<UIFloatingTips>(EUIName.FloatingTips)?.Label_Info?.Value;

    [Fact]
    public void The_cards_offer_the_unowned_furniture_in_rank_order_and_a_first_opening_points_at_the_first()
    {
        using var rig = Furnishing(owned: ["2_Living_lamp"]);
        var room = Room(rig);
        // Owning rank 2 leaves a gap that is skipped: 1, 3 and 4 are offered.
        Assert.Equal(["1_Living_rug", "3_Living_sofa", "4_Living_table"], Offered(room));
        Assert.Equal([-UIRoom.CELL_POS, 0f, UIRoom.CELL_POS], room.Cards.Select(c => c.Transform.LocalPosition.X));
        Assert.All(room.Cards, c => Assert.False(c.IsVideo));
        Assert.Contains(room.Cards[0].Transform.Children, t => t.Name.Contains("GuideHand", StringComparison.Ordinal));
        // The saved mark records that the pointing hand has been shown.
        Assert.Equal(1, Prefs.GetInt(UIRoom.GuideKey));
        Assert.True(room.Btn_Main!.GameObject.ActiveSelf);
        Assert.False(room.Btn_NextLevel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_card_for_coins_shows_the_item_with_its_sparkle_pans_to_it_and_brings_in_the_next_card()
    {
        using var rig = Furnishing(coins: 500);
        var room = Room(rig);
        var rug = room.Cards[0];
        rig.Host.TapOn(rug.GameObject);

        // The rug costs 80, and the coins are taken on the tap, before any animation.
        Assert.Equal(500 - 80, GameData.GetCoin());
        Assert.True(RoomDataManager.Instance.CheckItemOwn("1_Living_rug"));
        Assert.False(room.IsAddOver);
        // The row already names its new cards here, while they are still sliding: the rug has left
        // and rank 4 has joined at the end.
        Assert.Equal(["2_Living_lamp", "3_Living_sofa", "4_Living_table"], Offered(room));
        Assert.True(rig.House.IsMove, "the camera heads for the rug");
        Assert.Single(room.Cards, c => c.IsVideo); // a card is picked for a video
        var unit = rig.Unit("1_Living_rug");
        Assert.False(unit.GameObject.ActiveSelf, "the rug appears as the card finishes closing");

        // A tap while the cards slide does nothing.
        rig.Host.TapOn(room.Cards[1].GameObject);
        // Still 500 - 80, so the second tap bought nothing.
        Assert.Equal(420, GameData.GetCoin());

        rig.Host.StepSeconds(0.4f);
        Assert.True(unit.GameObject.ActiveSelf);
        Assert.Contains(rig.Host.Engine.Scenes.AllObjects(false), g => g.Name.StartsWith("RoomShow", StringComparison.Ordinal));
        // Waits for the row, the camera and each card to settle, because the positions below mean
        // nothing while they move.
        Assert.True(rig.Host.RunUntil(() => room.IsAddOver && !rig.House.IsMove && room.Cards.All(c => !c.IsMoving), 300));
        Assert.Equal(unit.Transform.Position.X, rig.Camera.Transform.Position.X, 1);
        // Rounded, as a slide may stop a fraction away from its slot.
        Assert.Equal([-UIRoom.CELL_POS, 0f, UIRoom.CELL_POS], room.Cards.Select(c => MathF.Round(c.Transform.LocalPosition.X)));
        Assert.Equal(1, Prefs.GetInt(UIRoom.GetTimesKey));
        Assert.Equal(1, room.ObtainedCount);
    }

    [Fact]
    public void The_video_card_gives_its_item_for_a_video_and_charges_nothing()
    {
        using var rig = Furnishing(coins: 0);
        rig.Host.Engine.MakeCurrent();
        // Counted from zero, so this marks the second card. The screen is already open, so it is
        // closed and opened again for the new row to take up the mark.
        UIRoom.VideoItemIndex = 1;
        var room = Room(rig);
        room.Close();
        rig.Host.Step();
        rig.Windows.OpenWindow<UIRoom>(EUIName.Room);
        rig.Host.Step();
        room = Room(rig);
        var video = room.Cards[1];
        Assert.True(video.IsVideo);
        // The price label's parent is hidden too, so nothing around the price remains on a video
        // card.
        Assert.False(video.Label_Price!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(video.Im_GrayBG!.GameObject.ActiveSelf, "no coins: the grey back shows, the video still works");

        rig.Host.TapOn(video.GameObject);
        Assert.True(rig.Host.RunUntil(() => RoomDataManager.Instance.CheckItemOwn("2_Living_lamp"), 120));
        Assert.Equal(0, GameData.GetCoin());
        Assert.Equal(1, UIRoom.VideoGetItemTimes);
        Assert.NotNull(UIRoom.VideoItemIndex); // cleared by the purchase, then picked again for the new row
    }

    [Fact]
    public void The_second_item_taken_for_a_video_in_one_opening_brings_the_sale_offer_once()
    {
        using var rig = Furnishing(coins: 0);
        var room = Room(rig);
        // Marks a card by hand, because a fresh row has no video card until something has been
        // bought.
        room.SetVideoItem(room.Cards[0]);
        for (var taken = 1; taken <= 3; taken++)
        {
            // A tap while the row is still sliding would be ignored and the count would fall
            // behind.
            Assert.True(rig.Host.RunUntil(() => room.IsAddOver && room.Cards.All(c => !c.IsMoving), 300));
            var video = room.Cards.Single(c => c.IsVideo);
            // Remembered before the tap, because the row is refilled afterwards and the card may
            // then hold another item.
            var key = video.Config!.Key;
            rig.Host.TapOn(video.GameObject);
            Assert.True(rig.Host.RunUntil(() => RoomDataManager.Instance.CheckItemOwn(key), 120));
            Assert.Equal(taken, UIRoom.VideoGetItemTimes);
            if (taken == 2)
            {
                // The item shows as its card closes; the offer comes 1.5 s after that.
                rig.Host.StepSeconds(0.3f + UIRoom.BottomPause - 0.2f);
                Assert.DoesNotContain("SaleBundle", rig.Open);
                // With a closing of 0.3 s and a pause of 1.5 s the offer is due at about 1.8 s.
                // The check above was made at 1.6 s, and this step brings the time to 2.0 s.
                rig.Host.StepSeconds(0.4f);
                Assert.Contains("SaleBundle", rig.Open);
                // Closed so that it does not lie over the card to be tapped for the third video.
                rig.Windows.CloseWindow<UIWindowBase>(EUIName.SaleBundle);
            }
        }
        // Beyond the 1.8 s at which an offer would come, so the third video is shown to bring
        // none.
        rig.Host.StepSeconds(2.5f);
        Assert.DoesNotContain("SaleBundle", rig.Open);
    }

    [Fact]
    public void A_card_the_player_cannot_afford_says_so_and_stays()
    {
        using var rig = Furnishing(coins: 50);
        var room = Room(rig);
        // The rug costs 80 and there are 50 coins, so its card is grey before it is tapped.
        Assert.True(room.Cards[0].Im_GrayBG!.GameObject.ActiveSelf);
        rig.Host.TapOn(room.Cards[0].GameObject);
        Assert.Equal("Not enough coins!", Tip(rig));
        Assert.Equal(50, GameData.GetCoin());
        Assert.False(RoomDataManager.Instance.CheckItemOwn("1_Living_rug"));
    }

    [Fact]
    public void A_locked_card_names_the_level_that_opens_it_and_never_carries_the_video_mark()
    {
        // Everything of the living room owned: the bedroom's furniture comes next, locked until level 6.
        using var rig = Furnishing(levelIndex: 5, owned: ["1_Living_rug", "2_Living_lamp", "3_Living_sofa", "4_Living_table", "5_Living_shelf", "6_Living_painting"]);
        var room = Room(rig);
        Assert.Equal(["7_Sleeping_table", "8_Sleeping_bed", "9_Sleeping_wardrobe"], Offered(room));
        Assert.All(room.Cards, c => Assert.True(c.Im_Lock!.GameObject.ActiveSelf));
        // Asks for the video mark on a locked card; the request must be refused, or a video would
        // give furniture ahead of its level.
        room.SetVideoItem(room.Cards[0]);
        Assert.False(room.Cards[0].IsVideo);
        rig.Host.TapOn(room.Cards[0].GameObject);
        Assert.Equal("Unlocks after level 6", Tip(rig));
        Assert.False(RoomDataManager.Instance.CheckItemOwn("7_Sleeping_table"));
    }

    [Fact]
    public void With_two_items_left_the_third_card_stays_tuned_and_after_the_last_all_three_do()
    {
        using var rig = Furnishing(levelIndex: 20, coins: 10_000);
        rig.Host.Engine.MakeCurrent();
        var normal = RoomSetting.Instance.NormalConfigs.Select(i => i.Key).ToList();
        // Owns everything but the last two pieces, leaving one card fewer than the row can hold
        // filled.
        foreach (var key in normal.Take(normal.Count - 2))
            RoomDataManager.Instance.AddItem(key);
        var room = Room(rig);
        // The items were added behind the open screen's back, so the row must be rebuilt by hand
        // to notice them.
        room.RecreatRoomItem();
        rig.Host.Step();
        Assert.Equal(normal.TakeLast(2).Append("stay tuned"), Offered(room));
        var tuned = room.Cards[2];
        Assert.False(tuned.Im_Lock!.GameObject.ActiveSelf || tuned.Im_Video!.GameObject.ActiveSelf || tuned.Label_Price!.Transform.Parent!.GameObject.ActiveSelf);
        rig.Host.TapOn(tuned.GameObject);
        // Tapping the placeholder must cost nothing.
        Assert.Equal(10_000, GameData.GetCoin());

        foreach (var key in normal.TakeLast(2))
        {
            Assert.True(rig.Host.RunUntil(() => room.IsAddOver && room.Cards.All(c => !c.IsMoving), 300));
            // The card is found by key, not by place, since the row has shifted after the first
            // purchase. Either piece may be paid for by coins or by a video; the ownership check
            // accepts both.
            rig.Host.TapOn(room.Cards.Single(c => c.Config?.Key == key).GameObject);
            Assert.True(rig.Host.RunUntil(() => RoomDataManager.Instance.CheckItemOwn(key), 120), key);
        }
        Assert.True(rig.Host.RunUntil(() => room.IsAddOver, 300));
        Assert.True(RoomSetting.Instance.CheckNormalItemOwnAll());
        Assert.Equal(["stay tuned", "stay tuned", "stay tuned"], Offered(room));
        Assert.All(room.Cards, c => Assert.False(c.IsVideo));
    }

    [Fact]
    public void Home_goes_back_to_the_menu_and_next_level_starts_the_level_the_house_was_entered_with()
    {
        // The braces dispose of the first rig before the second is made, so the two hosts do not
        // overlap.
        using (var rig = Furnishing())
        {
            Room(rig).ButtonEvent_Main();
            Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["MainMenu"]), 240));
            Assert.Equal(EOpenMode.None, CurrentOpenMode);
        }

        using var next = new HouseRig(levelIndex: 5);
        next.SkipFirstShow();
        var level = LevelSetting.Instance.GetLevelByIndex(0);
        next.Load(EOpenMode.Normal, level);
        var room = Room(next);
        // Entering with a next level swaps the buttons: home is hidden and the next-level button
        // takes the player on.
        Assert.False(room.Btn_Main!.GameObject.ActiveSelf);
        next.Host.TapOn(room.Btn_NextLevel!.GameObject);
        // Set by the tap itself, before the level has loaded, so it has to be read ahead of the
        // wait below.
        Assert.Equal(Common.LevelStartType.RoomNextLevel, UIGamePlay.GameLevelStartType);
        Assert.True(next.Host.RunUntil(() => UIGamePlay.Instance is not null, 120));
        next.Host.Step(); // the HUD takes the start type over in its first frame
        Assert.Same(level, GameManager.CurrentLevel);
        Assert.Equal(Common.LevelStartType.RoomNextLevel, UIGamePlay.lastStartType);
    }
}
