using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Tests.House;

public sealed class RoomSceneManagerTests
{
    [Fact]
    public void Smoke_the_house_loads_under_the_main_menu()
    {
        using var rig = new HouseRig(levelIndex: 5);
        rig.Load();
        rig.Host.StepSeconds(1f);
        Assert.Equal(["MainMenu"], rig.Open);
    }
}
