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
            Assert.Equal($"Level {cursor + 1}", menu.Label_Play!.Value); // the next level to play
        }
    }

    [Theory]
    // edition, ad removal owned, bundle owned, shop button, ad-removal button
    [InlineData(PlatformVersion.International, true, false, true, false)]
    [InlineData(PlatformVersion.International, true, true, false, false)]
    [InlineData(PlatformVersion.International, false, true, true, true)]
    [InlineData(PlatformVersion.ChineseAndroid, false, false, false, false)]
    [InlineData(PlatformVersion.AppstoreCN, false, false, false, false)]
    public void The_purchase_buttons_show_by_edition_and_by_what_was_bought(PlatformVersion edition, bool noAds, bool bundle, bool shop, bool removeAds)
    {
        using var rig = new HouseRig(levelIndex: 5, edition: edition);
        rig.SkipFirstShow();
        GameData.SetNoAds(noAds);
        if (bundle)
            GameData.SetBuyBundle();
        rig.Load();
        rig.Host.Step();
        var menu = rig.Window<UIMainMenu>(EUIName.MainMenu);
        Assert.Equal(shop, Shown(menu.Btn_Shop));
        Assert.Equal(removeAds, Shown(menu.Btn_NoAds));
    }

    [Fact]
    public void Red_dots_show_what_is_affordable_or_waiting()
    {
        var (poor, poorMenu) = Menu(7, coins: 10);
        using (poor)
        {
            Assert.False(poorMenu.RedPoint_Room!.ActiveSelf);
            Assert.True(poorMenu.RedPoint_Skin!.ActiveSelf, "an outfit had for a video waits too");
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
            Assert.Equal(LevelSetting.Instance.Chapters[0].Levels.Length, freshMenu.LevelPoints.Count);
            Assert.All(freshMenu.LevelPoints, p => Assert.Same(freshMenu.MainAtlas!.GetSprite(UIMainMenu.PointOpen), p.Sprite));
        }
        var (done, doneMenu) = Menu(5);
        using (done)
        {
            var passed = doneMenu.MainAtlas!.GetSprite(UIMainMenu.PointPassed);
            Assert.Equal(5, doneMenu.LevelPoints.Count(p => ReferenceEquals(p.Sprite, passed)));
            Assert.Same(doneMenu.MainAtlas!.GetSprite(UIMainMenu.PointOpen), doneMenu.LevelPoints[5].Sprite);
        }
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
