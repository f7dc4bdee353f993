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

    // The shop, the sale offer, the settings and their notices, and the store's purchase sheet (Localization/Shop.asset).
    public const string RestoreSuccess = "1053";
    public const string ProductNoAds = "6001";
    public const string ProductBundle = "6002";
    public const string BundleContents = "6003";
    public const string NoAdsLine = "6004";
    public const string ShopTitle = "6005";
    public const string SaleTitle = "6006";
    public const string SaleLine = "6007";
    public const string SaleRegularPrice = "6008";
    public const string StoreUnavailable = "6010";
    public const string PurchasePending = "6011";
    public const string PurchaseFailed = "6012";
    public const string PurchaseDone = "6013";
    public const string StoreName = "6020";
    public const string StoreBuy = "6021";
    public const string StoreCancel = "6022";
    public const string StoreOk = "6023";
    public const string StoreProcessing = "6024";
    public const string StoreDeclined = "6025";
    public const string StoreAlreadyOwned = "6026";
    public const string StoreOneTime = "6027";
    public const string SettingTitle = "6030";
    public const string SettingSound = "6031";
    public const string SettingMusic = "6032";
    public const string SettingVibration = "6033";
    public const string SettingAdPrivacy = "6034";
    public const string SettingRestore = "6035";
    public const string SettingPrivacyChoices = "6036";
    public const string SettingPrivacyPolicy = "6037";
    public const string SettingTerms = "6038";
    public const string SettingContact = "6039";
    public const string SettingCertification = "6040";
    public const string SettingLogout = "6041";
    public const string SettingVersion = "6042";
    public const string ContactTitle = "6045";
    public const string ContactBody = "6046";
    public const string NetWarningTitle = "6050";
    public const string NetWarningBody = "6051";
    public const string AdConsentTitle = "6060";
    public const string AdConsentBody = "6061";
    public const string AdConsentAgree = "6062";
    public const string AdConsentDisagree = "6063";

    // Privacy consent and real-name verification (Localization/Compliance.asset); 6130 to 6137 are the
    // Chinese edition's own words.
    public const string GdprTitle = "6101";
    public const string GdprWelcome = "6102";
    public const string GdprPartners = "6103";
    public const string GdprChoicesTitle = "6104";
    public const string GdprAnalytics = "6105";
    public const string GdprAnalyticsLine = "6106";
    public const string GdprAds = "6107";
    public const string GdprAdsLine = "6108";
    public const string GdprConfirmDeclined = "6109";
    public const string GdprAcceptAll = "6110";
    public const string GdprMoreOptions = "6111";
    public const string GdprBack = "6112";
    public const string GdprSaveChoices = "6113";
    public const string GdprPrivacyPolicy = "6114";
    public const string GdprTerms = "6115";
    public const string GdprTipsButton = "6116";
    public const string GdprKeepDeclined = "6117";
    public const string CertAlreadyVerified = "6130";
    public const string CertMinorNotice = "6131";
    public const string CertRealNameTitle = "6132";
    public const string CertLogoutTitle = "6133";
    public const string CertTimeoutTitle = "6134";
    public const string CertMissingInput = "6135";
    public const string CertSuccess = "6136";
    public const string CertFailed = "6137";
    public const string CertNameHint = "6140";
    public const string CertNumberHint = "6141";
    public const string CertConfirm = "6142";
    public const string CertLogoutBody = "6143";
    public const string CertLogoutConfirm = "6144";
    public const string CertTimeoutBody = "6145";
    public const string CertQuit = "6146";
    public const string CertRealNameBody = "6147";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(TranslationKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
