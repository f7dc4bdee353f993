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
/// The game from its first launch, headless: level one won, then the wardrobe, where the player puts on a new
/// outfit, and the next level, where the heroine wears it. The wardrobe is opened and the next level started
/// the way the main menu's buttons do it (close every window and open the wardrobe; the loading window with
/// the next level).
/// </summary>
public sealed class WardrobePlaythroughTests : IDisposable
{
    private readonly GameTestHost _game = new(options: new HostOptions { FixedDelta = 1f / 30f },
        game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });

    public void Dispose() => _game.Dispose();

    private static LevelConfig First => LevelSetting.Instance.GetLevelByIndex(0);

    private string Wears(string slot) =>
        _game.Host.Find("Heroine").GetComponent<SkeletonAnimation>()!.Skeleton!.FindSlot(slot)!.Attachment!.Region.Name;

    [Fact]
    public void An_outfit_put_on_in_the_wardrobe_is_what_the_heroine_wears_in_the_next_level()
    {
        _game.Start();
        var solution = SolutionScripts.ToTestScript(_game.Host.Engine,
            SolutionScripts.Load(_game.Host.Engine, First.SceneName).Branch(SolutionOutcome.Win)!);
        var script = new TestScript()
            .WaitUntil("the first level starts", () => UIGamePlay.Instance is not null, seconds: 6f)
            .Check("she wears her everyday clothes", () =>
            {
                Assert.Equal("cloth01", SkinManager.Instance!.UseSkin);
                Assert.Equal("cloth01_top", Wears("top"));
            })
            .Then(solution)
            .WaitUntil("the level's coins are paid", () => GameData.GetCoin() == First.Money)
            .Act("the main menu's wardrobe button", () =>
            {
                UIManager.Instance!.CloseAllWindow();
                UIManager.Instance.OpenWindow<UISkin>(EUIName.Skin);
            })
            .WaitUntil("the wardrobe shows her", () => UISkin.Instance is { SkinItems.Count: > 0 })
            .Tap("the party dress, for a video", "UIRoot/Root/Skin/TabCanvas/Panel/Viewport/Tab_Root0/Floor0/Skin_cloth16")
            .WaitUntil("the video gives it", () => SkinManager.Instance!.CheckSkinOwn("cloth16"), seconds: 3f)
            .Check("she wears it in the wardrobe and waves", () =>
            {
                var preview = UISkin.Instance!.m_Spine!;
                Assert.Equal("cloth16_top", preview.Skeleton!.FindSlot("top")!.Attachment!.Region.Name);
                Assert.Equal("wave", preview.AnimationState!.GetCurrent(0)!.Animation.Name);
                Assert.Equal("cloth16", SkinManager.Instance!.UseSkin);
            })
            .Act("the main menu's play button", () =>
            {
                UIGamePlay.GameLevelStartType = Common.LevelStartType.MainStart;
                UIManager.Instance!.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(null));
            })
            .WaitUntil("the next level starts", () => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.MainStart, seconds: 4f)
            .Check("she wears the party dress there", () =>
            {
                Assert.Null(UIManager.Instance!.GetOpenWindow<UISkin>(EUIName.Skin));
                Assert.Equal("cloth16_top", Wears("top"));
                Assert.Equal("cloth16_accessory", Wears("accessory"));
                Assert.Equal("cloth16_shoeL", Wears("shoeL"));
            });
        _game.Host.Play(script);
    }
}
