using Storyhouse.Game.Core;

namespace Storyhouse.Game.House;

/// <summary>
/// The house's hand-over values, one set per engine: how the house scene opens next, the level to start
/// from it and the area the won level opens (set before the scene loads, reset when it unloads), and what
/// the house screen keeps across its openings.
/// </summary>
internal sealed class HouseState
{
    public RoomSceneManager.EOpenMode CurrentOpenMode = RoomSceneManager.EOpenMode.None;
    public LevelConfig? NextLevelConfig;
    public string UnlockAreaKey = "";

    public int? VideoItemIndex;
    public int VideoGetItemTimes;
    public bool RoomGuideMT;
}
