/*
 * Starts the full game through GameTestHost twice on one data folder. The first launch is followed
 * through its opening seconds: services present, ad network up, remote step run, banner visible.
 * It is then disposed before the second host opens the folder, so the second launch reads what was
 * really stored.
 */
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class GameStartTests
{
    [Fact]
    public void The_game_starts_in_the_application_scene_with_its_services_and_a_second_launch_reads_what_the_first_wrote()
    {
        using var folder = new TempFolder();
        using (var first = new GameTestHost(folder.Path, game: new GameOptions { Language = SystemLanguage.German }))
        {
            first.Start();
            first.Host.Step(3);
            Assert.Equal(ApplicationScene.SceneName, first.Host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(SystemLanguage.German, DeviceInfo.Current.SystemLanguage);

            Assert.NotNull(UIManager.Instance!.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading));
            Assert.NotNull(SoundPlayer2D.Instance);
            Assert.NotNull(AdsManager.Instance);
            Assert.NotNull(CrossPromoView.instance);
            Assert.Contains("Remote Config Not Inited. Delay Init.", first.Host.Log.Messages);
            Assert.Equal(1, GameData.GetLaunchTimes());
            Assert.Equal(1, GameData.GetLoginDays());
            Assert.Equal("1200", Common.GetConfVersion());

            // The network starts on its own while the launch screen runs; nothing waited for it.
            var bootstrap = first.Host.Find(ApplicationScene.SceneName).GetComponent<ApplicationScene>()!;
            // Three frames and 2.5 s lie short of the three-second remote delay, yet the ad
            // network is already up, so it does not depend on the remote step. Another 0.6 s
            // brings the total past three seconds.
            first.Host.StepSeconds(2.5f);
            Assert.True(Common.IsAdsSdkInitialized());
            Assert.False(bootstrap.RemoteStepDone);
            first.Host.StepSeconds(0.6f);
            Assert.True(bootstrap.RemoteStepDone);
            Assert.True(((LocalAdNetwork)AdNetwork.Current!).IsBannerVisible(AdsManager.BannerId));
            Assert.Equal(ApplicationScene.SceneName, first.Host.Engine.Scenes.ActiveScene.Name);
        }

        using var second = new GameTestHost(folder.Path);
        second.Start();
        second.Host.Step();
        // Read from the second host's own store. Both launches fall on the same calendar day, so
        // only the launch count rises.
        Assert.Equal(2, second.Store.GetInt(GameData.KeyLaunchTimes));
        Assert.Equal(1, second.Store.GetInt(GameData.KeyLoginDays));
        Assert.Single(second.Host.Engine.Scenes.AllObjects(includeInactive: true), g => g.Name == "UIRoot");
        // This host sets no language and gets English: the German of the first launch was an
        // option of that host and is not carried over in the folder.
        Assert.Equal(SystemLanguage.English, DeviceInfo.Current.SystemLanguage);
    }
}
