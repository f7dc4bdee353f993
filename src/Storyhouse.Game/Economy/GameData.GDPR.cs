using Storyhouse.Platform.Telemetry;

#pragma warning disable IDE1006 // the design's names: SetGDPR_EUUser, GetGDPR_ADS, ...

namespace Storyhouse.Game.Economy;

/// <summary>
/// The player's privacy answers: whether they are in the European Union, whether they have closed the consent
/// window once, and their two consents (analytics, personalised advertising), both given until declined.
/// Every setter writes and flushes at once.
/// </summary>
public static partial class GameData
{
    public const string KeyGDPREUUser = "GDPR_EUUser";
    public const string KeyGDPRVerify = "GDPR_Verify";
    public const string KeyGDPRAnalytics = "GDPR_ANALYTICS";
    public const string KeyGDPRAds = "GDPR_ADS";

    public static void SetGDPR_EUUser(int value) => Write(KeyGDPREUUser, value);

    public static bool GetGDPR_EUUser() => ReadInt(KeyGDPREUUser) == 1;

    public static void SetGDPR_Verify(int value) => Write(KeyGDPRVerify, value);

    public static bool GetGDPR_Verify() => ReadInt(KeyGDPRVerify) == 1;

    public static void SetGDPR_Analytics(int value) => Write(KeyGDPRAnalytics, value);

    public static bool GetGDPR_Analytics() => ReadInt(KeyGDPRAnalytics, 1) == 1;

    public static void SetGDPR_ADS(int value) => Write(KeyGDPRAds, value);

    public static bool GetGDPR_ADS() => ReadInt(KeyGDPRAds, 1) == 1;

    /// <summary>A player in the Union who declined analytics has the attribution service switched off; nothing here switches it back on.</summary>
    public static void InitGDPRState()
    {
        if (GetGDPR_EUUser() && !GetGDPR_Analytics())
            TelemetryServices.Attribution?.SetEnabled(false);
    }
}
