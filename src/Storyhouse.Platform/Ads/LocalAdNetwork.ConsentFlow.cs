using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// The stand-in's consent flow and the country it reports. The country is the one the network would find
/// from the player's connection (<c>--country</c>, "US" unless told); the flow is of its detailed kind for a
/// country of <see cref="PrivacyRegions"/>. Its form asks once and remembers the answer for the run; the
/// answer arrives on the frame after it was given, like every notification of the network.
/// </summary>
public sealed partial class LocalAdNetwork : IAdConsentFlow
{
    private readonly List<(Action<string?> Callback, string? Error)> _pendingConsentAnswers = [];
    private ConsentForm? _consentForm;
    private Action<string?>? _consentDone;
    private bool? _consentAnswered;

    /// <summary>The two-letter country the network reports once it has started.</summary>
    public string CountryCode { get; init; } = "US";

    /// <summary>The words of the consent form; the game hands over its translations.</summary>
    public ConsentFlowTexts ConsentTexts { get; set; } = new();

    public bool IsDetailedConsentFlow => IsInitialized && PrivacyRegions.AsksForConsent(CountryCode);

    public bool? HasUserConsent { get; private set; }

    /// <summary>True while the consent form is up.</summary>
    public bool IsConsentFlowShowing => _consentForm is not null;

    public void ShowConsentFlow(Action<string?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (!IsInitialized)
        {
            _pendingConsentAnswers.Add((onCompleted, "the network has not started"));
            return;
        }
        if (_consentForm is not null)
        {
            _pendingConsentAnswers.Add((onCompleted, "the consent flow is already showing"));
            return;
        }
        _consentDone = onCompleted;
        if (Mode == AdNetworkMode.Instant)
        {
            _consentAnswered = true;
            return;
        }
        _consentForm = new ConsentForm(ConsentTexts, answer =>
        {
            _consentForm?.Destroy();
            _consentForm = null;
            _consentAnswered = answer;
        });
    }

    /// <summary>Delivers the consent flow's outcome; called from the frame hook.</summary>
    private void AdvanceConsentFlow()
    {
        if (_consentAnswered is { } answer && _consentDone is { } done)
        {
            HasUserConsent = answer;
            _consentAnswered = null;
            _consentDone = null;
            _pendingConsentAnswers.Add((done, null));
        }
        if (_pendingConsentAnswers.Count == 0)
            return;
        var answers = _pendingConsentAnswers.ToArray();
        _pendingConsentAnswers.Clear();
        foreach (var (callback, error) in answers)
        {
            try
            {
                callback(error);
            }
            catch (Exception e)
            {
                Log.Exception(e, "ad network consent listener");
            }
        }
    }
}
