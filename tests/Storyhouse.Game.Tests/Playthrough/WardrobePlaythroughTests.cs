/*
 * Follows one outfit from the wardrobe to the next level and checks it in three places: the
 * selected skin, the wardrobe's preview and the heroine in the level. One script carries the whole
 * run, so each step needs the window or scene that the step before it opened. Wears reads the name
 * of the picture attached to a slot of the heroine's skeleton, which proves what is drawn rather
 * than what is stored.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>
/// The game from its first launch, headless: level one won, home to the main menu, the wardrobe, where the
/// player puts on a new outfit, back to the menu and on to the next level, where the heroine wears it.
/// </summary>
public sealed class WardrobePlaythroughTests : IDisposable
{
    /// <summary>
    /// No data folder is given and no preference set, so the game begins as a first launch and goes
    /// straight into level one.
    /// </summary>
    private readonly GameTestHost _game = new(options: new HostOptions { FixedDelta = 1f / 30f },
        game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });

    public void Dispose() => _game.Dispose();

    private static LevelConfig First => LevelSetting.Instance.GetLevelByIndex(0);

    /// <summary>
    /// Read anew at each use. The manager exists only once the game runs, so this belongs inside
    /// script steps.
    /// </summary>
    private static UIManager Windows => UIManager.Instance!;

    // Every level of chapter one names its heroine "Mia".
    private string Wears(string slot) =>
        _game.Host.Find("Mia").GetComponent<SkeletonAnimation>()!.Skeleton!.FindSlot(slot)!.Attachment!.Region.Name;

    [Fact]
    public void An_outfit_put_on_in_the_wardrobe_is_what_the_heroine_wears_in_the_next_level()
    {
        _game.Start();
        // Built after Start and before Play: the winning moves are loaded now but carried out only
        // when the script reaches them.
        var solution = SolutionScripts.ToTestScript(_game.Host.Engine,
            SolutionScripts.Load(_game.Host.Engine, First.SceneName).Branch(SolutionOutcome.Win)!);
        var script = new TestScript()
            .WaitUntil("the first level starts", () => UIGamePlay.Instance is not null, seconds: 6f)
            .Check("she wears her everyday clothes", () =>
            {
                // The starting outfit is checked first; without it, the later change to cloth16
                // would prove nothing.
                Assert.Equal("cloth01", SkinManager.Instance!.UseSkin);
                Assert.Equal("cloth01_top", Wears("top"));
            })
            .Then(solution)
            .WaitUntil("the level's coins are paid and time runs", () => GameData.GetCoin() == First.Money && _game.Host.Engine.Time.TimeScale == 1f)
            .Tap("home", "UIRoot/Root/GameOver/Btn_Main")
            .WaitUntil("the main menu shows over the house", () => Windows.GetOpenWindow<UIMainMenu>(EUIName.MainMenu) is not null, seconds: 5f)
            .Tap("the wardrobe button", "UIRoot/Root/MainMenu/Bottom/Buttons/Btn_Skin")
            .WaitUntil("the wardrobe shows her", () => UISkin.Instance is { SkinItems.Count: > 0 })
            .Tap("the party dress, for a video", "UIRoot/Root/Skin/TabCanvas/Panel/Viewport/Tab_Root0/Floor0/Skin_cloth16")
            .WaitUntil("the video gives it", () => SkinManager.Instance!.CheckSkinOwn("cloth16"), seconds: 3f)
            .Check("she wears it in the wardrobe and waves", () =>
            {
                // The preview is a skeleton of its own, apart from the level's heroine, so it
                // needs its own check.
                var preview = UISkin.Instance!.m_Spine!;
                Assert.Equal("cloth16_top", preview.Skeleton!.FindSlot("top")!.Attachment!.Region.Name);
                // Track 0 holds the preview's current animation, here the wave that answers the
                // new outfit.
                Assert.Equal("wave", preview.AnimationState!.GetCurrent(0)!.Animation.Name);
                Assert.Equal("cloth16", SkinManager.Instance!.UseSkin);
            })
            .Tap("back", "UIRoot/Root/Skin/Btn_Close")
            .WaitUntil("the main menu again", () => Windows.GetOpenWindow<UIMainMenu>(EUIName.MainMenu) is not null
                && Windows.GetOpenWindow<UISkin>(EUIName.Skin) is null)
            .Tap("play", "UIRoot/Root/MainMenu/Bottom/Btn_Play")
            .WaitUntil("the next level starts", () => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.MainStart, seconds: 5f)
            .Check("she wears the party dress there", () =>
            {
                // Wears finds "Mia" again on each call, so these lines see the new level's
                // heroine. Three slots are compared, so an outfit applied only in part is noticed.
                Assert.Equal("cloth16_top", Wears("top"));
                Assert.Equal("cloth16_accessory", Wears("accessory"));
                Assert.Equal("cloth16_shoeL", Wears("shoeL"));
            });
        // All the steps run here; a wait that is never met or a failed check ends the test.
        _game.Host.Play(script);
    }
}
