namespace Storyhouse.Game.Localization;

/// <summary>
/// Every translation key the code names, in one place: code reads a key through these constants, and a
/// content test checks that each one is in the tables with a text in all seven languages. Keys that content
/// names ("Localization/UI#2004") are checked where the content is read. Add a key here when code starts
/// using it.
/// </summary>
public static class TranslationKeys
{
    // Shared feedback (Localization/Common.asset).
    public const string NoNetwork = "1030";
    public const string NoVideoReady = "1032";

    // The ad network's overlays (Localization/Services.asset).
    public const string AdLabel = "5101";
    public const string AdInterstitialTitle = "5102";
    public const string AdInterstitialLine = "5103";
    public const string AdInterstitialAction = "5104";
    public const string AdVideoTitle = "5105";
    public const string AdRewardIn = "5106";
    public const string AdRewardEarned = "5107";
    public const string AdCloseLosesReward = "5108";
    public const string AdBannerLine = "5109";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(TranslationKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
