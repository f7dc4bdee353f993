/*
 * Starts the application scene as the real launch does and follows the loading bar until it hands
 * over to a level or to the house. Launch creates the window root, loads the scene and returns the
 * launch screen. The data folder belongs to the test object, not to the rig, so two rigs in one
 * test share their stored values like two launches on the same device.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tests.UI;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class UILaunchLoadingTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Starts as the game does after its bootstrap: the window manager, then "ApplicationScene".</summary>
    private static UILaunchLoading Launch(UIRig rig)
    {
        rig.CreateRoot();
        rig.Host.Engine.Scenes.LoadScene(UIManager.ApplicationSceneName);
        // Fails here with a clear message, so a missing screen doesn't show up later as a null
        // reference.
        return rig.Manager.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) ?? throw new InvalidOperationException("no launch screen");
    }

    [Fact]
    public void The_first_launch_fills_the_bar_then_plays_the_first_level_and_later_launches_go_home()
    {
        // The first rig is disposed before the second one opens the same folder.
        using (var first = new UIRig(SystemLanguage.German, _data.Path))
        {
            var launch = Launch(first);
            Assert.Equal("Das Geschichtenbuch wird aufgeschlagen …", launch.Label_Loading!.Value);
            Assert.Equal("Kleine Geschichten, ein Rätsel nach dem anderen", launch.Label_Tagline!.Value);
            first.Host.StepSeconds(1.6f);
            // Compared to one decimal place, so the bar only has to be near its middle at 1.6 s.
            // It is full within the 3.3 s reached below.
            Assert.Equal(0.5f, launch.m_Slider!.Value, 1);
            Assert.Equal(UIManager.ApplicationSceneName, first.Host.Engine.Scenes.ActiveScene.Name);

            first.Host.StepSeconds(1.7f);
            Assert.Equal("Level_Test", first.Host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal("Level_Test", GameManager.CurrentLevel?.Name);
            // This stored flag is what sends the second launch to the house.
            Assert.Equal(1, Prefs.GetInt(UILaunchLoading.FirstPlayKey));
            Assert.Equal(["GamePlay"], first.Manager.List_Window.Select(w => w.Name)); // the load closed the launch screen
            Assert.True(launch.IsDestroyed);
            Assert.Contains(first.Host.Log.Lines, l => l.Message == "===Wait FB Init");
        }

        using var second = new UIRig(SystemLanguage.German, _data.Path);
        Launch(second);
        second.Host.StepSeconds(3.3f);
        Assert.Equal(UIManager.HouseSceneName, second.Host.Engine.Scenes.ActiveScene.Name);
        // The house scene is active already, but its own window needs one more frame to replace
        // the earlier ones.
        second.Host.Step();
        Assert.Equal(["MainMenu"], second.Manager.List_Window.Select(w => w.Name)); // the house swapped in its own
    }

    [Fact]
    public void The_bar_runs_on_game_time()
    {
        using var rig = new UIRig(dataFolder: _data.Path);
        var launch = Launch(rig);
        rig.Host.Engine.Time.TimeScale = 0f;
        // 5 s would be more than enough to fill the bar, but with the time scale at 0 it must not
        // move.
        rig.Host.StepSeconds(5f);
        Assert.Equal(0f, launch.m_Slider!.Value);
        Assert.False(launch.HandedOver);
        rig.Host.Engine.Time.TimeScale = 1f;
        rig.Host.StepSeconds(3.3f);
        Assert.True(launch.HandedOver);
    }
}
