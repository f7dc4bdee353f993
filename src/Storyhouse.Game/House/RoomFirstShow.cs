using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.House;

/// <summary>
/// The first-visit presentation's timeline, on the house's first-show object: when the house activates it,
/// a welcome banner shows, the camera sweeps the whole house (<see cref="RoomSceneManager.FirstShowCameraMotion"/>),
/// the banner goes, and <see cref="RoomSceneManager.FinishFirstShow"/> opens the house screen. The object
/// switches itself off at the end.
/// </summary>
public sealed class RoomFirstShow : Behaviour
{
    /// <summary>Seconds the banner shows before the sweep.</summary>
    public float LeadIn = 0.6f;

    /// <summary>Seconds after the sweep before the house screen opens.</summary>
    public float LeadOut = 0.4f;

    /// <summary>The welcome banner (shown for the presentation).</summary>
    public GameObject? Banner;

    public Text? Label_Welcome;

    protected override void OnEnable() => StartSequence(Play());

    private IEnumerator Play()
    {
        UIText.SetKey(Label_Welcome, HouseTextKeys.WelcomeHome);
        Banner?.SetActive(true);
        yield return new WaitSeconds(LeadIn);
        if (RoomSceneManager.Instance is not { } house)
            yield break;
        var sweep = house.FirstShowCameraMotion();
        while (sweep.IsRunning)
            yield return null;
        Banner?.SetActive(false);
        yield return new WaitSeconds(LeadOut);
        house.FinishFirstShow();
        GameObject.SetActive(false);
    }
}
