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
public sealed class SmokeTests
{
    [Theory]
    [InlineData(Storyhouse.Game.House.RoomSceneManager.EOpenMode.Normal, "Room")]
    [InlineData(Storyhouse.Game.House.RoomSceneManager.EOpenMode.Visitor, "RoomVisitor")]
    [InlineData(Storyhouse.Game.House.RoomSceneManager.EOpenMode.Money, "RoomMoney")]
    public void Smoke_modes(Storyhouse.Game.House.RoomSceneManager.EOpenMode mode, string window)
    {
        using var rig = new HouseRig(levelIndex: 9);
        rig.SkipFirstShow();
        rig.Load(mode);
        rig.Host.StepSeconds(2f);
        Assert.Equal([window], rig.Open);
    }
}
