namespace Storyhouse.Game.House;

/// <summary>
/// The translation keys the house's code names (content/Localization/House.asset), in one place; a content
/// test checks each has a text in all seven languages. "2027" (unlocks after level N) and "1034" (not enough
/// coins) are the shared table's.
/// </summary>
public static class HouseTextKeys
{
    public const string NextLevel = "6001";
    public const string StayTuned = "6003";
    public const string NeedsItemFirst = "6004";
    public const string VisitorTitle = "6010";
    public const string VisitorNone = "6011";
    public const string VisitorFree = "6012";
    public const string VisitorHello = "6013";
    public const string MoneyBubble = "6020";
    public const string MoneyCollect = "6021";
    public const string NoThanks = "6022";
    public const string RandomTitle = "6030";
    public const string RandomPick = "6031";
    public const string RandomTake = "6032";
    public const string UpgradeTitle = "6040";
    public const string UpgradeLine = "6041";
    public const string UpgradeTake = "6042";
    public const string MenuChapter = "6051";
    public const string MenuHouse = "6052";
    public const string MenuVisitors = "6053";
    public const string MenuWardrobe = "6054";
    public const string WelcomeHome = "6060";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(HouseTextKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
