using System.Collections;
using System.Numerics;
using Storyhouse.Testing;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Anim = Storyhouse.Engine.Animations.Animation;

namespace Storyhouse.Engine.Tests.UI;

/// <summary>
/// What a full-screen advertisement needs while it holds the game's time scale at 0: real-time waits,
/// unscaled animations and fades, and taps. Game-time waits elsewhere must stand still meanwhile.
/// </summary>
public sealed class PausedOverlayTests : UiScene
{
    public PausedOverlayTests() => Host.FrameDelta = 0.1f;

    /// <summary>An interstitial as the ad network shows one: fades in, spins, offers its close button after 3 s.</summary>
    private sealed class Interstitial : Behaviour
    {
        public const float FadeSeconds = 0.45f;
        public const float CloseAfterSeconds = 3f;

        public CanvasGroup Group = null!;
        public Button CloseButton = null!;
        public Image Countdown = null!;
        public Action OnClosed = () => { };

        public void Show()
        {
            CloseButton.GameObject.SetActive(false);
            CloseButton.OnClick.AddListener(Close);
            Countdown.CrossFadeAlpha(0f, CloseAfterSeconds, ignoreTimeScale: true);
            StartSequence(FadeIn());
            StartSequence(OfferClose());
        }

        private IEnumerator FadeIn()
        {
            for (var t = 0f; t < FadeSeconds; t += Time.UnscaledDeltaTime)
            {
                Group.Alpha = t / FadeSeconds;
                yield return null;
            }
            Group.Alpha = 1f;
        }

        private IEnumerator OfferClose()
        {
            yield return new WaitRealSeconds(CloseAfterSeconds);
            CloseButton.GameObject.SetActive(true);
        }

        private void Close()
        {
            Destroy(GameObject);
            OnClosed();
        }
    }

    /// <summary>The level under the advertisement: a countdown, a wait and a delayed call, all in game time.</summary>
    private sealed class LevelClock : Behaviour
    {
        public float Remaining = 10f;
        public double? WaitEndedAt;
        public bool Ticked;

        protected override void Start()
        {
            StartSequence(WaitASecond());
            Invoke(nameof(Tick), 0.45f);
        }

        protected override void Update() => Remaining -= Time.DeltaTime;

        private IEnumerator WaitASecond()
        {
            yield return new WaitSeconds(1f);
            WaitEndedAt = Engine.Time.GameTime;
        }

        private void Tick() => Ticked = true;
    }

    private static AnimationClip Turn(float degreesPerSecond)
    {
        var clip = new AnimationClip { Name = "Turn", WrapMode = WrapMode.Loop };
        clip.SetCurve("", "rotation.z", AnimationCurve.Linear(0f, 0f, 1f, degreesPerSecond));
        return clip;
    }

    private static Anim Play(GameObject on, AnimationClip clip, AnimationUpdateMode mode)
    {
        var player = on.AddComponent<Anim>();
        player.updateMode = mode;
        player.clip = clip;
        player.Play();
        return player;
    }

    private Interstitial ShowInterstitial()
    {
        var canvas = MakeCanvas("AdOverlay", sortingOrder: 100);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var backdrop = MakeRect("Backdrop", canvas, Vector2.Zero, Vector2.Zero);
        (backdrop.AnchorMin, backdrop.AnchorMax) = (Vector2.Zero, Vector2.One);
        backdrop.GameObject.AddComponent<Image>();
        var spinner = MakeRect("Spinner", canvas, new Vector2(0f, 400f), new Vector2(100f, 100f));
        spinner.GameObject.AddComponent<Image>();
        Play(spinner.GameObject, Turn(90f), AnimationUpdateMode.UnscaledTime);
        var countdown = MakeRect("Countdown", canvas, new Vector2(0f, -400f), new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        var (close, _) = MakeButton("Btn_Close", canvas, new Vector2(400f, 800f), new Vector2(120f, 120f));
        var ad = canvas.GameObject.AddComponent<Interstitial>();
        (ad.Group, ad.CloseButton, ad.Countdown) = (group, close, countdown);
        group.Alpha = 0f;
        return ad;
    }

    [Fact]
    public void An_interstitial_fades_in_spins_offers_its_close_button_and_takes_a_tap_while_game_time_stands_still()
    {
        var game = MakeCanvas("Game");
        var (_, hintClicks) = MakeButton("Btn_Hint", game, Vector2.Zero, new Vector2(300f, 300f));
        var level = new GameObject("Level").AddComponent<LevelClock>();
        var needle = Play(level.GameObject, Turn(100f), AnimationUpdateMode.Normal);
        Host.Step(2); // the level runs for two frames of 0.1 s (the needle shows its start in the first)
        var needleAngle = level.Transform.LocalEulerAngles.Z;
        Assert.Equal(10f, needleAngle, 3);

        // The interstitial starts: the result screen stops game time, the ad network shows its overlay.
        Host.Engine.Time.TimeScale = 0f;
        var ad = ShowInterstitial();
        ad.OnClosed = () => Host.Engine.Time.TimeScale = 1f;
        ad.Show();
        var spinner = Host.Find("AdOverlay/Spinner").Transform;

        Host.Step(5);
        Assert.Equal(1f, ad.Group.Alpha); // faded in on unscaled time
        Assert.Equal(36f, spinner.LocalEulerAngles.Z, 2); // the first pass shows the start, then 0.4 s at 90 degrees a second

        Host.Tap(Screen(0f, 0f)); // on the hint button, but the overlay covers it
        Assert.Equal(0, hintClicks());
        Assert.Equal(1f - 0.7f / 3f, ad.Countdown.RendererColor.A, 3); // a graphic fade on unscaled time: 0.7 s of 3 s

        Host.Step(22); // 2.9 s of real time since the overlay showed
        Assert.False(ad.CloseButton.GameObject.ActiveSelf);
        Host.Step();
        Assert.True(ad.CloseButton.GameObject.ActiveSelf);
        Assert.Equal(0f, ad.Countdown.RendererColor.A, 3);

        // Nothing of the level moved meanwhile.
        Assert.Equal(9.8f, level.Remaining, 4);
        Assert.Null(level.WaitEndedAt);
        Assert.False(level.Ticked);
        Assert.Equal(needleAngle, level.Transform.LocalEulerAngles.Z, 3);
        Assert.True(needle.IsPlaying());

        Host.TapOn("AdOverlay/Btn_Close");
        Assert.True(ad.IsDestroyed);
        Assert.Equal(1f, Host.Engine.Time.TimeScale);

        // Game time goes on from where it stopped: the wait ends one game second after it began.
        Assert.True(Host.RunUntil(() => level.WaitEndedAt is not null, maxFrames: 12));
        Assert.Equal(1.1, level.WaitEndedAt!.Value, 3);
        Assert.True(level.Ticked);
        Assert.True(Host.Engine.Time.RealtimeSinceStartup > 4.0);
        Host.Tap(Screen(0f, 0f));
        Assert.Equal(1, hintClicks());
    }
}
