namespace Storyhouse.Game.Core;

/// <summary>A level's main puzzle kind (for the HUD's tip); the level's graph decides which modes run. No value 0.</summary>
public enum ELevelMode
{
    Drag = 1,
    Mask = 2,
    Recognize = 3,
    Erase = 4,
    LineLink = 5,
    PhysicsLine = 6,
    Dig = 7,
    MultiTouch = 8,
    DragRotate = 9,
    SlingShot = 10,
    LinkPoint = 11,
    BranchChoice = 12,
    SlotCode = 13,
}
