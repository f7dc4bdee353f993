namespace Storyhouse.Game.UI;

/// <summary>
/// Every window of the game. The member name is also the window's resource ("UI/" + name) and its object's
/// name; the values are fixed.
/// </summary>
public enum EUIName
{
    UIRoot = 0,
    Preloading = 1,
    MessageBox = 2,
    FloatingTips = 3,
    LaunchLoading = 4,
    Certification = 5,
    ContactUs = 6,
    MainMenu = 1001,
    Level = 1002,
    GamePlay = 1003,
    GameOver = 1004,
    Setting = 1005,
    Skin = 1006,
    SkinUnlock = 1007,
    Room = 1008,
    RoomUpgrade = 1009,
    RoomRandom = 1010,
    RoomVisitor = 1011,
    RoomMoney = 1012,
    NewAward = 1013,
    Shop = 1014,
    SaleBundle = 1015,
    GDPR = 2000,
    GDPRTips = 2001,
    NetWarning = 3000,
    Test = 30001,
}
