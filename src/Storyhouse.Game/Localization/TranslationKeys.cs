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
    public const string ProductNoAds = "7001";
    public const string ProductBundle = "7002";
    public const string BundleContents = "7003";
    public const string NoAdsLine = "7004";
    public const string ShopTitle = "7005";
    public const string SaleTitle = "7006";
    public const string SaleLine = "7007";
    public const string SaleRegularPrice = "7008";
    public const string StoreUnavailable = "7010";
    public const string PurchasePending = "7011";
    public const string PurchaseFailed = "7012";
    public const string PurchaseDone = "7013";
    public const string StoreName = "7020";
    public const string StoreBuy = "7021";
    public const string StoreCancel = "7022";
    public const string StoreOk = "7023";
    public const string StoreProcessing = "7024";
    public const string StoreDeclined = "7025";
    public const string StoreAlreadyOwned = "7026";
    public const string StoreOneTime = "7027";
    public const string SettingTitle = "7030";
    public const string SettingSound = "7031";
    public const string SettingMusic = "7032";
    public const string SettingVibration = "7033";
    public const string SettingAdPrivacy = "7034";
    public const string SettingRestore = "7035";
    public const string SettingPrivacyChoices = "7036";
    public const string SettingPrivacyPolicy = "7037";
    public const string SettingTerms = "7038";
    public const string SettingContact = "7039";
    public const string SettingCertification = "7040";
    public const string SettingLogout = "7041";
    public const string SettingVersion = "7042";
    public const string ContactTitle = "7045";
    public const string ContactBody = "7046";
    public const string NetWarningTitle = "7050";
    public const string NetWarningBody = "7051";
    public const string AdConsentTitle = "7060";
    public const string AdConsentBody = "7061";
    public const string AdConsentAgree = "7062";
    public const string AdConsentDisagree = "7063";

    // Privacy consent and real-name verification (Localization/Compliance.asset); 7130 to 7137 are the
    // Chinese edition's own words.
    public const string GdprTitle = "7101";
    public const string GdprWelcome = "7102";
    public const string GdprPartners = "7103";
    public const string GdprChoicesTitle = "7104";
    public const string GdprAnalytics = "7105";
    public const string GdprAnalyticsLine = "7106";
    public const string GdprAds = "7107";
    public const string GdprAdsLine = "7108";
    public const string GdprConfirmDeclined = "7109";
    public const string GdprAcceptAll = "7110";
    public const string GdprMoreOptions = "7111";
    public const string GdprBack = "7112";
    public const string GdprSaveChoices = "7113";
    public const string GdprPrivacyPolicy = "7114";
    public const string GdprTerms = "7115";
    public const string GdprTipsButton = "7116";
    public const string GdprKeepDeclined = "7117";
    public const string CertAlreadyVerified = "7130";
    public const string CertMinorNotice = "7131";
    public const string CertRealNameTitle = "7132";
    public const string CertLogoutTitle = "7133";
    public const string CertTimeoutTitle = "7134";
    public const string CertMissingInput = "7135";
    public const string CertSuccess = "7136";
    public const string CertFailed = "7137";
    public const string CertNameHint = "7140";
    public const string CertNumberHint = "7141";
    public const string CertConfirm = "7142";
    public const string CertLogoutBody = "7143";
    public const string CertLogoutConfirm = "7144";
    public const string CertTimeoutBody = "7145";
    public const string CertQuit = "7146";
    public const string CertRealNameBody = "7147";

    /// <summary>Every key above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(TranslationKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
