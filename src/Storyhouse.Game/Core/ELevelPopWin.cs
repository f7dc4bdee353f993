namespace Storyhouse.Game.Core;

/// <summary>The house window that may follow a first win.</summary>
public enum ELevelPopWin
{
    None = 0,
    RoomRandom = 1,
    RoomVisitor = 2,
    RoomUpgrade = 3,
    RoomMoney = 4,
}
