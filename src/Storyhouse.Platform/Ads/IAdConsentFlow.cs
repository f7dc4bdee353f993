namespace Storyhouse.Platform.Ads;

/// <summary>
/// The ad network's own consent flow (its consent-management form), where a network offers one. The game
/// offers it from its settings when the flow is of its detailed kind, that is for players in a region whose
/// privacy law asks for consent.
/// </summary>
public interface IAdConsentFlow
{
    /// <summary>True when this player's consent flow is the detailed one (known once the network has started).</summary>
    bool IsDetailedConsentFlow { get; }

    /// <summary>The player's answer to personalised advertising; null before they gave one.</summary>
    bool? HasUserConsent { get; }

    /// <summary>Shows the flow; <paramref name="onCompleted"/> runs on a later frame with an error message, or null when it went through.</summary>
    void ShowConsentFlow(Action<string?> onCompleted);
}
