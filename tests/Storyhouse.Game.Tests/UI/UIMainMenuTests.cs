using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.House;
using Storyhouse.Game.Tests.House;
using Storyhouse.Game.UI;
using Storyhouse.Testing;
using static Storyhouse.Game.House.RoomSceneManager;

namespace Storyhouse.Game.Tests.UI;

/// <summary>The main menu over the house: its buttons by progress, its red dots, its chapter road, and where its buttons go.</summary>
public sealed class UIMainMenuTests
{
    private static (HouseRig Rig, UIMainMenu Menu) Menu(int levelIndex, int coins = 0, Action? before = null)
    {
        var rig = new HouseRig(levelIndex, coins);
        rig.SkipFirstShow();
        before?.Invoke();
        rig.Load();
        rig.Host.Step();
        return (rig, rig.Window<UIMainMenu>(EUIName.MainMenu));
    }

    private static bool Shown(Storyhouse.Engine.UI.Button? button) => button!.GameObject.ActiveSelf;

    [Theory]
    // level cursor, house button, visitor button
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, false)]
    [InlineData(7, true, true)]
    public void The_house_button_shows_after_level_five_and_the_visitor_button_after_level_seven(int cursor, bool room, bool visitor)
    {
        var (rig, menu) = Menu(cursor);
        using (rig)
        {
            Assert.Equal(room, Shown(menu.Btn_Room));
            Assert.Equal(visitor, Shown(menu.Btn_Visitor));
            // A fresh player owns neither the ad removal nor the bundle; the test panel is off in the shipped game.
            Assert.True(Shown(menu.Btn_Shop) && Shown(menu.Btn_NoAds));
            Assert.False(Shown(menu.Btn_OppoMore) || Shown(menu.Btn_Debug));
            Assert.Equal("Level 1", menu.Label_Play!.Value); // the catalogue has one level, played again
        }
    }

    [Fact]
    public void Red_dots_show_what_is_affordable_or_waiting()
    {
        var (poor, poorMenu) = Menu(7, coins: 10);
        using (poor)
        {
            Assert.False(poorMenu.RedPoint_Room!.ActiveSelf);
            Assert.True(poorMenu.RedPoint_Skin!.ActiveSelf, "a skin that comes for a video costs nothing");
            Assert.True(poorMenu.RedPoint_Visitor!.ActiveSelf, "a visitor can move in");
        }
        static void AllSkins()
        {
            foreach (var skin in SkinSetting.Instance.Skins)
                SkinManager.Instance!.AddSkin(skin.Key);
        }
        var (dressed, dressedMenu) = Menu(7, coins: 10, before: AllSkins);
        using (dressed)
            Assert.False(dressedMenu.RedPoint_Skin!.ActiveSelf);
        // 80 coins buy the rug; no pet costs so little, and skins start above it.
        var (some, someMenu) = Menu(7, coins: 80);
        using (some)
        {
            Assert.True(someMenu.RedPoint_Room!.ActiveSelf);
            Assert.Equal(UIMainMenu.SkinDotShown(), someMenu.RedPoint_Skin!.ActiveSelf);
        }
        // Enough for the cat: the wardrobe's dot shows for its pets too.
        var (rich, richMenu) = Menu(5, coins: 500, before: AllSkins);
        using (rich)
            Assert.True(richMenu.RedPoint_Skin!.ActiveSelf);
        // A full house: no visitor dot.
        var (full, fullMenu) = Menu(7, before: () =>
        {
            foreach (var key in new[] { "Visitor11", "Visitor12", "Visitor13", "Visitor14" })
                RoomDataManager.Instance.AddVisitor(key);
        });
        using (full)
            Assert.False(fullMenu.RedPoint_Visitor!.ActiveSelf);
    }

    [Fact]
    public void The_chapter_road_marks_the_levels_already_passed()
    {
        var (fresh, freshMenu) = Menu(0);
        using (fresh)
        {
            Assert.Equal(["1", "2"], freshMenu.Label_ChapterIndex.Select(l => l.Value));
            var point = Assert.Single(freshMenu.LevelPoints);
            Assert.Same(freshMenu.MainAtlas!.GetSprite(UIMainMenu.PointOpen), point.Sprite);
        }
        var (done, doneMenu) = Menu(5);
        using (done)
            Assert.Same(doneMenu.MainAtlas!.GetSprite(UIMainMenu.PointPassed), Assert.Single(doneMenu.LevelPoints).Sprite);
    }

    [Fact]
    public void The_house_button_enters_the_house_screen_and_the_visitor_button_opens_the_visitors()
    {
        var (rig, menu) = Menu(7);
        using (rig)
        {
            rig.Host.TapOn(menu.Btn_Room!.GameObject);
            Assert.Empty(rig.Open);
            Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 240));
            Assert.Equal(EOpenMode.Normal, CurrentOpenMode);
            rig.Window<UIRoom>(EUIName.Room).ButtonEvent_Main();
            Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["MainMenu"]), 240));

            rig.Host.TapOn(rig.Window<UIMainMenu>(EUIName.MainMenu).Btn_Visitor!.GameObject);
            Assert.Equal(["RoomVisitor"], rig.Open);
            rig.Host.Step();
            Assert.True(rig.Window<UIRoomVisitor>(EUIName.RoomVisitor).IsMainOpen);
        }
    }

    [Fact]
    public void Play_starts_the_next_level_from_the_menu()
    {
        var (rig, menu) = Menu(0);
        using (rig)
        {
            rig.Host.TapOn(menu.Btn_Play!.GameObject);
            Assert.Equal(Common.LevelStartType.MainStart, UIGamePlay.GameLevelStartType);
            Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null, 120));
            Assert.Same(LevelSetting.Instance.GetLevelByIndex(0), GameManager.CurrentLevel);
        }
    }
}
