namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// The translation keys the wardrobe's code names (content/Localization/Wardrobe.asset), in one place; a
/// content test checks each has a text in all seven languages. "1034" (not enough coins) and "2027" (unlocks
/// after level N) are the shared table's. The outfits' names are named by the skin records.
/// </summary>
public static class WardrobeTextKeys
{
    /// <summary>The heroine's line when a won level offers its outfit.</summary>
    public const string LevelSkinOffer = "2008";

    /// <summary>The heroine's line once the outfit is hers.</summary>
    public const string SkinGranted = "2009";

    public const string Title = "2401";
    public const string TabOutfits = "2402";
    public const string TabPets = "2403";
    public const string Free = "2404";
    public const string Wearing = "2405";
    public const string NewOutfit = "2406";
    public const string GetIt = "2407";
    public const string NoThanks = "2408";
    public const string YouGotIt = "2409";
    public const string Owned = "2410";

    /// <summary>Shared: not enough coins.</summary>
    public const string NotEnoughCoins = "1034";

    /// <summary>Shared: unlocks after level {0}.</summary>
    public const string UnlocksAfterLevel = "2027";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(WardrobeTextKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
