namespace Storyhouse.Platform;

/// <summary>
/// The countries whose privacy law asks players for consent before their data is used for analytics or
/// personalised advertising: the European Economic Area, the United Kingdom and Switzerland.
/// </summary>
public static class PrivacyRegions
{
    private static readonly HashSet<string> s_consentCountries = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>True for a two-letter country code of that region.</summary>
    public static bool AsksForConsent(string? countryCode) => countryCode is not null && s_consentCountries.Contains(countryCode.Trim());
}
