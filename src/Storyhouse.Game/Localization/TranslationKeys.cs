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

    // The level flow: the HUD's title (Common.asset), the result screen, the loading window, the countdowns'
    // day unit (Common.asset) and the HUD's tip for each kind of puzzle, 3000 + its number (Flow.asset).
    public const string LevelTitle = "2004";
    public const string DayUnit = "2087";
    public const string ResultWinTitle = "2101";
    public const string ResultLoseTitle = "2102";
    public const string ResultContinue = "2103";
    public const string ResultTryAgain = "2104";
    public const string ResultCountDown = "2105";
    public const string ResultHint = "2106";
    public const string ResultSkip = "2107";
    public const string Loading = "2120";
    public const string TipDrag = "3001";
    public const string TipMask = "3002";
    public const string TipRecognize = "3003";
    public const string TipErase = "3004";
    public const string TipLineLink = "3005";
    public const string TipPhysicsLine = "3006";
    public const string TipDig = "3007";
    public const string TipMultiTouch = "3008";
    public const string TipDragRotate = "3009";
    public const string TipSlingShot = "3010";
    public const string TipLinkPoint = "3011";
    public const string TipBranchChoice = "3012";
    public const string TipSlotCode = "3013";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(TranslationKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
