/*
 * Draws a rewarded video as a small animation computed from the clock, on its own canvas. The
 * constructor builds the fixed parts; LocalAdNetwork then calls Tick once a frame with the playing
 * time and whether the reward has been earned. Tick derives the balloon, bar and text afresh from
 * those arguments, so no playing position is stored here. The network decides on reward and
 * closing; the close button only runs the callback.
 */
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// A rewarded video: a little film of a balloon drifting over hills, a bar filling as it plays, a countdown
/// to the reward, and a close button that is there from the start (closing early forgoes the reward).
/// </summary>
internal sealed class RewardedOverlay
{
    public const string RootName = "AdRewardedVideo";

    private const float TrackWidth = 1000f;

    private readonly AdOverlayTexts _texts;
    private readonly CanvasGroup _group;
    private readonly RectTransform _balloon;
    private readonly RectTransform _fill;
    private readonly Text _countdown;
    private readonly GameObject _hint;

    public RewardedOverlay(AdOverlayTexts texts, Action onClose)
    {
        _texts = texts;
        Root = OverlayKit.Canvas(RootName, OverlayKit.OverlaySortingOrder);
        var root = Root.Transform;
        _group = Root.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        OverlayKit.Flat(OverlayKit.Stretched(root, "Backdrop"), OverlayKit.Outline);

        var title = OverlayKit.Centered(root, "Title", new Vector2(0f, 520f), new Vector2(900f, 110f));
        OverlayKit.Label(title, texts.VideoTitle, 66, OverlayKit.Cream, texts.Font, style: FontStyle.Bold);

        var video = OverlayKit.Centered(root, "Video", new Vector2(0f, 120f), new Vector2(1000f, 562f));
        OverlayKit.Picture(video, "video", OverlayKit.Sky).RaycastTarget = false;
        _balloon = OverlayKit.Centered(video.Transform, "Balloon", Vector2.Zero, new Vector2(150f, 210f));
        OverlayKit.Picture(_balloon, "balloon", OverlayKit.Coral).RaycastTarget = false;

        var track = OverlayKit.Centered(root, "Progress", new Vector2(0f, -230f), new Vector2(TrackWidth, 28f));
        OverlayKit.Flat(track, OverlayKit.Cream.WithAlpha(0.3f)).RaycastTarget = false;
        _fill = OverlayKit.Rect(track.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 28f));
        // Pivot and anchor both sit on the track's left edge, so widening the bar extends it to
        // the right only; a centred pivot would push it out past the left end.
        _fill.Pivot = new Vector2(0f, 0.5f);
        _fill.AnchoredPosition = Vector2.Zero;
        OverlayKit.Flat(_fill, OverlayKit.Butter).RaycastTarget = false;

        var countdown = OverlayKit.Centered(root, "Countdown", new Vector2(0f, -330f), new Vector2(1000f, 90f));
        _countdown = OverlayKit.Label(countdown, "", 54, OverlayKit.Cream, texts.Font, style: FontStyle.Bold);
        var hint = OverlayKit.Centered(root, "Hint", new Vector2(0f, -420f), new Vector2(1000f, 70f));
        OverlayKit.Label(hint, texts.CloseLosesReward, 38, OverlayKit.Paper, texts.Font);
        _hint = hint.GameObject;

        AdBadge.Add(root, texts);

        var close = OverlayKit.Rect(root, "Close", Vector2.One, Vector2.One, new Vector2(-90f, -90f), new Vector2(110f, 110f));
        OverlayKit.Button(OverlayKit.Picture(close, "close", OverlayKit.Cream), onClose);
    }

    public GameObject Root { get; }

    /// <summary>Moves the film and the countdown to <paramref name="elapsed"/> seconds of playing.</summary>
    public void Tick(double elapsed, bool rewarded, AdNetworkTimings timings)
    {
        _group.Alpha = InterstitialOverlay.Ease(elapsed, timings.AppearSeconds);
        // The floor of a millisecond keeps the division below valid when the video's duration is
        // set to zero.
        var length = Math.Max(timings.RewardedVideoSeconds, 0.001f);
        // Clamped so the balloon stops at x = 380 once the film is over; with half its width, 75,
        // it reaches 455, inside the film's edge at 500. The bobbing uses the raw time and goes on
        // through the end card.
        var progress = (float)Math.Clamp(elapsed / length, 0, 1);
        // The balloon drifts left to right across the film, bobbing gently.
        _balloon.AnchoredPosition = new Vector2(-380f + 760f * progress, 60f * MathF.Sin((float)elapsed * 2.2f));
        // Full as soon as the reward is earned, even if rounding leaves progress just short of 1;
        // halfway through, the bar is 500 wide.
        _fill.SizeDelta = new Vector2(TrackWidth * (rewarded ? 1f : progress), 28f);
        if (rewarded)
        {
            _countdown.Value = _texts.RewardEarned;
            if (_hint.ActiveSelf)
                _hint.SetActive(false);
        }
        else
        {
            // Rounded up, so 4.2 seconds left reads 5, and held at 0 if the time runs over.
            var left = (int)Math.Ceiling(Math.Max(0, length - elapsed));
            // The wording must be a valid format string with {0} for the seconds; a stray brace
            // makes Format throw.
            _countdown.Value = string.Format(CultureInfo.InvariantCulture, _texts.RewardIn, left);
        }
    }

    public void Destroy() => EngineObject.Destroy(Root);
}
