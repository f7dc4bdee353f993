using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class GameStartTests
{
    [Fact]
    public void The_game_starts_on_the_player_s_store_and_a_second_launch_reads_what_the_first_wrote()
    {
        using var folder = new TempFolder();
        using (var first = new GameTestHost(folder.Path, game: new GameOptions { Language = SystemLanguage.German }))
        {
            first.Start();
            first.Host.Step(3);
            Assert.Equal(GameStart.FirstScene, first.Host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(SystemLanguage.German, first.Host.Engine.Slots.GetOrCreate<DeviceInfo>().SystemLanguage);
            Prefs.SetInt("LaunchTimes", 1);
        }

        using var second = new GameTestHost(folder.Path);
        second.Start();
        second.Host.Step();
        Assert.Equal(1, second.Store.GetInt("LaunchTimes"));
    }
}
