/*
 * Runs two games one after the other on the same temporary data folder, to show that what is
 * earned and bought in the first is found by the second. The first game gets its starting progress
 * through saved preferences and then plays one long script, where each step relies on the state
 * the step before it left. The second game sets up nothing and only looks at the house.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.House;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>
/// The game from a later launch, headless: from the main menu into a level, won by its solution script,
/// home to the house, into the house screen (its first visit, welcome sweep and all), a piece of furniture
/// bought with the coins the level paid, which then stands in the house; back to the menu, a new outfit put
/// on in the wardrobe, and the next level, where the heroine wears it. A second launch on the same data
/// finds the furniture in the house.
/// </summary>
public sealed class HousePlaythroughTests : IDisposable
{
    /// <summary>
    /// The folder outlives each single game; it is the only thing the two launches share.
    /// </summary>
    private readonly TempFolder _data = new();

    /// <summary>
    /// Runs after the test method has ended, when both games have already been disposed and the
    /// folder is no longer in use.
    /// </summary>
    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Each call gives a new host on the same folder. Instant ads keep the interstitial and the
    /// rewarded video from costing the script much time.
    /// </summary>
    private GameTestHost Launch() => new(_data.Path, new HostOptions { FixedDelta = 1f / 30f },
        new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });

    [Fact]
    public void A_won_level_pays_for_furniture_in_the_house_and_a_new_outfit_is_worn_in_the_next_level()
    {
        // The block disposes the first game before the second one opens the folder, so the second
        // can only know what was saved there.
        using (var game = Launch())
        {
            // Prefs takes no engine argument, so this game's engine must be the current one before
            // the values are written, and they must be written before Start for the launch to find
            // them.
            game.Host.Engine.MakeCurrent();
            // A player past level 5, back for another day, with a few coins left.
            Prefs.SetInt(UILaunchLoading.FirstPlayKey, 1);
            // The index counts from 0, so 5 is the sixth level, the one that GetLevelByIndex(5)
            // returns below.
            Prefs.SetInt(GameData.KeyLevelIndex, 5);
            Prefs.SetInt(GameData.KeyCoin, 40);
            Prefs.Save();
            game.Start();
            var level = LevelSetting.Instance.GetLevelByIndex(5); // the next level of a player past level 5
            var win = SolutionScripts.ToTestScript(game.Host.Engine, SolutionScripts.Load(game.Host.Engine, level.SceneName).Branch(SolutionOutcome.Win)!);
            // Filled by a step in the middle of the script, because the house scene does not exist
            // while the script is being built. The later steps read the captured variable when
            // they run, so they must stay behind that one.
            RoomItemUnit? rug = null;
            // The coins are followed exactly: 40 at the start, plus the level's Money, less 80 for
            // the rug, so the 40 alone would not cover it. The rug's card is looked up by key at
            // the moment of the tap. The camera check allows for rounding to one decimal. Both
            // levels begin as MainStart, so before the second one it is UIGamePlay.Instance, not
            // the start type, that shows the level has begun.
            var script = new TestScript()
                .WaitUntil("the house opens under the main menu", () => UIManager.Instance?.GetOpenWindow<UIMainMenu>(EUIName.MainMenu) is not null, seconds: 6f)
                .Check("the menu offers the house", () => Assert.True(UIMainMenu.Instance!.Btn_Room!.GameObject.ActiveSelf))
                .Tap("play the next level", "UIRoot/Root/MainMenu/Bottom/Btn_Play")
                .WaitUntil("the level starts", () => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.MainStart)
                .Then(win)
                .WaitUntil("the level's coins are paid", () => GameData.GetCoin() == 40 + level.Money)
                .WaitUntil("time runs again after the interstitial", () => game.Host.Engine.Time.TimeScale == 1f)
                .Tap("go home", "UIRoot/Root/GameOver/Btn_Main")
                .WaitUntil("the house is back under the main menu", () => RoomSceneManager.Instance is not null && UIMainMenu.Instance is not null)
                .Tap("enter the house", "UIRoot/Root/MainMenu/Bottom/Buttons/Btn_Room")
                .Check("the first visit starts with the welcome sweep", () => Assert.True(RoomSceneManager.Instance!.RootFirstShow!.ActiveSelf))
                .WaitUntil("the house screen opens after the sweep", () => UIRoom.Instance is not null, seconds: 12f)
                .Act("find the rug's card", () => rug = RoomSceneManager.Instance!.Units.Single(u => u.Key == "1_Living_rug"))
                .Check("the rug is not in the house yet", () => Assert.False(rug!.GameObject.ActiveSelf))
                .Tap("buy the rug", () => UIRoom.Instance!.Cards.Single(c => c.Config?.Key == "1_Living_rug").GameObject)
                .Check("it cost its price", () => Assert.Equal(40 + level.Money - 80, GameData.GetCoin()))
                .WaitUntil("the rug appears in the living room", () => rug!.GameObject.ActiveSelf)
                .WaitUntil("the camera has gone to it", () => !RoomSceneManager.Instance!.IsMove)
                .Check("the camera looks at the rug", () => Assert.Equal(rug!.Transform.Position.X, RoomSceneManager.Instance!.HouseCamera!.Transform.Position.X, 1))
                .WaitUntil("the house screen takes taps again", () => UIRoom.Instance!.IsAddOver)
                .Tap("back to the menu", "UIRoot/Root/Room/Btn_Main")
                .WaitUntil("the main menu again", () => UIMainMenu.Instance is not null && UIRoom.Instance is null)
                .Tap("the wardrobe", "UIRoot/Root/MainMenu/Bottom/Buttons/Btn_Skin")
                .WaitUntil("the wardrobe shows her", () => UISkin.Instance is { SkinItems.Count: > 0 })
                .Tap("the party dress, for a video", "UIRoot/Root/Skin/TabCanvas/Panel/Viewport/Tab_Root0/Floor0/Skin_cloth16")
                .WaitUntil("she has it on", () => SkinManager.Instance!.UseSkin == "cloth16", seconds: 3f)
                .Tap("back", "UIRoot/Root/Skin/Btn_Close")
                .WaitUntil("the main menu once more", () => UIMainMenu.Instance is not null && UISkin.Instance is null)
                .Tap("play the next level", "UIRoot/Root/MainMenu/Bottom/Btn_Play")
                .WaitUntil("the level starts", () => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.MainStart, seconds: 5f)
                .Check("the heroine wears the party dress", () =>
                {
                    // Looked up inside the check, so this is the heroine of the level now running.
                    var heroine = game.Host.Find("Mia").GetComponent<SkeletonAnimation>()!.Skeleton!;
                    // Region names join the outfit's key and the slot, so "cloth16_top" shows
                    // which outfit is really drawn, not just which one is selected.
                    Assert.Equal("cloth16_top", heroine.FindSlot("top")!.Attachment!.Region.Name);
                    Assert.Equal("cloth16_accessory", heroine.FindSlot("accessory")!.Attachment!.Region.Name);
                });
            game.Host.Play(script);
        }

        // No preferences are set this time: the launch goes to the house because the first game's
        // values are still in the folder.
        using var again = Launch();
        again.Host.Engine.MakeCurrent();
        again.Start();
        // Units are found by key again, since the objects of the first game are gone.
        again.Host.Play(new TestScript()
            .WaitUntil("the house opens", () => RoomSceneManager.Instance is not null && UIMainMenu.Instance is not null, seconds: 6f)
            .Check("the rug is still there", () => Assert.True(RoomSceneManager.Instance!.Units.Single(u => u.Key == "1_Living_rug").GameObject.ActiveSelf)));
    }
}
