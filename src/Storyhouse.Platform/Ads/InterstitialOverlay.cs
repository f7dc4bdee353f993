/*
 * Draws one interstitial on its own canvas and leaves the decision to close it to LocalAdNetwork.
 * The constructor builds the whole tree once, with the close button inactive; the network then
 * calls Tick once a frame with the seconds since the ad appeared, which drives the fade, the
 * card's growth and the swap from countdown to button. Taps only run the two callbacks passed in,
 * so the overlay stays up until Destroy. RewardedOverlay borrows Ease for its own fade.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// A full-screen interstitial: a dimmed screen, the advertiser's card (tapping it counts as a click), the
/// "Ad" label, and in the corner a countdown that turns into a close button after a few seconds.
/// </summary>
internal sealed class InterstitialOverlay
{
    public const string RootName = "AdInterstitial";

    private readonly CanvasGroup _group;
    private readonly RectTransform _card;
    private readonly GameObject _countdown;
    private readonly Text _countdownText;
    /// <summary>
    /// Its active state doubles as the permission to close: CanClose reads it, and before the
    /// timeout the network acts on a close request only when it is true.
    /// </summary>
    private readonly GameObject _close;

    public InterstitialOverlay(AdOverlayTexts texts, Action onClose, Action onClick)
    {
        Root = OverlayKit.Canvas(RootName, OverlayKit.OverlaySortingOrder);
        var root = Root.Transform;
        _group = Root.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        OverlayKit.Flat(OverlayKit.Stretched(root, "Backdrop"), OverlayKit.Outline.WithAlpha(0.88f));

        _card = OverlayKit.Centered(root, "Card", new Vector2(0f, -20f), new Vector2(900f, 1300f));
        OverlayKit.Button(OverlayKit.Picture(_card, "interstitial", OverlayKit.Cream), onClick);
        var title = OverlayKit.Rect(_card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 130f));
        OverlayKit.Label(title, texts.InterstitialTitle, 76, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var line = OverlayKit.Rect(_card.Transform, "Line", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(800f, 120f));
        OverlayKit.Label(line, texts.InterstitialLine, 46, OverlayKit.Outline, texts.Font);
        var action = OverlayKit.Rect(_card.Transform, "Action", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(520f, 130f));
        var actionImage = OverlayKit.Picture(action, "action", OverlayKit.Coral);
        // The action picture covers part of the card, so it lets raycasts through; a tap there
        // still reaches the card's button and counts as a click.
        actionImage.RaycastTarget = false;
        OverlayKit.Label(OverlayKit.Stretched(action.Transform, "Label"), texts.InterstitialAction, 54, OverlayKit.Cream, texts.Font, style: FontStyle.Bold);

        AdBadge.Add(root, texts);

        // Measured from the top-right anchor, so negative values move inwards. Countdown and close
        // button share this place and size, so one replaces the other on the spot.
        var corner = new Vector2(-90f, -90f);
        var cornerSize = new Vector2(110f, 110f);
        var countdown = OverlayKit.Rect(root, "Countdown", Vector2.One, Vector2.One, corner, cornerSize);
        OverlayKit.Picture(countdown, "countdown", OverlayKit.Cream);
        _countdownText = OverlayKit.Label(OverlayKit.Stretched(countdown.Transform, "Seconds"), "", 50, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        _countdown = countdown.GameObject;

        var close = OverlayKit.Rect(root, "Close", Vector2.One, Vector2.One, corner, cornerSize);
        OverlayKit.Button(OverlayKit.Picture(close, "close", OverlayKit.Cream), onClose);
        _close = close.GameObject;
        _close.SetActive(false);
    }

    public GameObject Root { get; }

    /// <summary>True once the close button shows.</summary>
    public bool CanClose => _close.ActiveSelf;

    /// <summary>Moves the overlay to <paramref name="elapsed"/> seconds after it appeared.</summary>
    public void Tick(double elapsed, AdNetworkTimings timings)
    {
        var appear = Ease(elapsed, timings.AppearSeconds);
        _group.Alpha = appear;
        _card.Transform.LocalScale = new Vector3(0.9f + 0.1f * appear);
        var left = timings.InterstitialCloseAfterSeconds - elapsed;
        if (left > 0)
        {
            // Rounded up, so 2.1 seconds left reads 3 and the last second reads 1.
            _countdownText.Value = ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (!_close.ActiveSelf)
        {
            _countdown.SetActive(false);
            _close.SetActive(true);
        }
    }

    public void Destroy() => EngineObject.Destroy(Root);

    /// <summary>0 to 1 over <paramref name="seconds"/>, easing out.</summary>
    internal static float Ease(double elapsed, float seconds)
    {
        // Also keeps a zero duration out of the division: the overlay is then fully shown at once.
        if (seconds <= 0f || elapsed >= seconds)
            return 1f;
        var t = (float)Math.Clamp(elapsed / seconds, 0, 1);
        // Halfway through, t = 0.5 gives 1 - 0.5 * 0.5 = 0.75, which puts the card at scale 0.975.
        return 1f - (1f - t) * (1f - t);
    }
}
