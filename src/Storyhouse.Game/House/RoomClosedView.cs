using Storyhouse.Engine.Core;

namespace Storyhouse.Game.House;

/// <summary>
/// What the house shows while it is still closed (the level that opens it not yet won): the moving-day
/// boxes over the room the pre view looks at. It takes itself away once the house is open.
/// </summary>
public sealed class RoomClosedView : Behaviour
{
    protected override void Awake() => GameObject.SetActive(!RoomSceneManager.IsHouseOpen);
}
