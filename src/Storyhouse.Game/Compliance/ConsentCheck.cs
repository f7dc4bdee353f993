using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The start-up's consent check, on an object of the first scene. It learns whether the player is in a region
/// whose privacy law asks for consent from the country the ad network reports once it has started, and keeps
/// the answer as the profile's Union flag; when the network has not started within
/// <see cref="WaitSeconds"/> (no network) the flag stored by an earlier start stands. Then it reports the
/// check finished (<see cref="IsFinished"/>, which <see cref="UIManager.GDPRWaitOpen"/> waits for). It asks
/// the window manager to open the consent window as soon as it is known to be needed. Nothing else waits for it.
/// </summary>
public sealed class ConsentCheck : Behaviour
{
    /// <summary>Real seconds the check waits for the ad network.</summary>
    public const float WaitSeconds = 6f;

    /// <summary>True once this start's consent check has finished.</summary>
    public static bool IsFinished => EngineState<State>.CurrentOrNull?.Finished ?? false;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        UIManager.Instance?.GDPRWaitOpen(null);
        StartSequence(Check());
    }

    private IEnumerator Check()
    {
        var started = Engine.Time.RealtimeSinceStartup;
        while (AdNetwork.Current is { IsInitialized: false } && Engine.Time.RealtimeSinceStartup - started < WaitSeconds)
            yield return null;
        if (AdNetwork.Current?.Configuration is { } configuration)
        {
            var union = PrivacyRegions.AsksForConsent(configuration.CountryCode);
            if (union != GameData.GetGDPR_EUUser())
                GameData.SetGDPR_EUUser(union ? 1 : 0);
        }
        else
        {
            Log.Info("Consent check: the ad network has not started; the stored region stands");
        }
        Engine.Slots.GetOrCreate<State>().Finished = true;
    }

    private sealed class State
    {
        public bool Finished;
    }
}
