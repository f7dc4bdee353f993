namespace Storyhouse.Game.Economy;

/// <summary>The screen a purchase request comes from.</summary>
public enum EIAPSource
{
    None = -1,
    MainUI = 1,
    Shop = 2,
    GameOver = 3,
    GameOverSaleBundle = 4,
    Room = 5,
    Skin = 6,
    LaunchSaleBundle = 7,
    RoomTimesWatchVideo = 8,
}
