/*
 * Plays through the privacy consent windows as a player would and checks what each answer changes.
 * Launch starts a ServiceRig for a chosen country, the test steps its host and taps buttons by
 * scene path, and the outcome is read from the static GameData, UIManager, AdsManager and
 * TelemetryServices. Rigs launched within a test share one data folder, so a second launch sees
 * what the first one stored. Time has to be stepped after a tap that closes a window, because the
 * window goes only when its closing clip has played.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Game.Compliance;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.Tests.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Telemetry;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Compliance;

/// <summary>The two consents of a player in the Union: asked at the first start, reachable again from the settings, and what declining does.</summary>
public sealed class ConsentTests : IDisposable
{
    private const string Window = "UIRoot/Root/GDPR/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test begins with an empty
    /// profile, while relaunches inside a test keep theirs.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private ServiceRig Launch(string country) => new(_data.Path, new GameOptions { Country = country });

    /// <summary>
    /// Searches the manager's list of open windows. Null therefore means "not listed", which is not
    /// the same as destroyed: after CloseAllWindow the window is alive on screen and this still
    /// gives null.
    /// </summary>
    private static UIGDPR? Consent => UIManager.Instance?.GetOpenWindow<UIGDPR>(EUIName.GDPR);

    [Fact]
    public void Outside_the_union_a_fresh_profile_holds_both_consents_and_nothing_asks()
    {
        using var rig = Launch("US");
        // A second of play gives the window its chance to open, so the null check below means
        // something.
        rig.Host.StepSeconds(1f);
        Assert.True(ConsentCheck.IsFinished);
        Assert.True(GameData.GetGDPR_Analytics() && GameData.GetGDPR_ADS());
        Assert.False(GameData.GetGDPR_EUUser());
        Assert.Null(Consent);
        Assert.False(UIManager.Instance!.GDPRTipsCheckShow());
    }

    [Fact]
    public void A_union_player_who_declines_analytics_has_attribution_off_for_good_and_interstitials_unpaced()
    {
        // The inner scope disposes this rig before the second launch on the same folder.
        using (var rig = Launch("DE"))
        {
            Assert.True(rig.Host.RunUntil(() => Consent is not null, 60), "the consent window did not open");
            // The open window holds the game at time scale 0, while taps and the window itself go
            // on working.
            Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
            Assert.Equal(UIGDPR.PageWelcome, Consent!.CurrentPage);
            rig.Host.TapOn(Window + "Frame/Page0/Btn_Next0");
            rig.Host.TapOn(Window + "Frame/Page1/Btn_Next1");
            Assert.Equal(UIGDPR.PageChoices, Consent!.CurrentPage);
            // Both switches start on, so a single tap declines.
            rig.Host.TapOn(Window + "Frame/Page2/Analytics/Toggle");
            Assert.True(rig.Host.Find(Window + "Frame/Page2/Analytics/Toggle/Off").ActiveSelf);
            // With a switch off, accepting leads to a confirmation page; nothing closes until that
            // page is answered.
            rig.Host.TapOn(Window + "Frame/Page2/Btn_Accept2");
            Assert.Equal(UIGDPR.PageConfirm, Consent!.CurrentPage);
            rig.Host.TapOn(Window + "Frame/Page3/Btn_Next3"); // keep the declined choice
            rig.Host.StepSeconds(0.5f); // its closing clip

            Assert.Null(Consent);
            Assert.Equal(1f, rig.Host.Engine.Time.TimeScale);
            // Having answered is stored apart from the answer itself: Verify is true although
            // analytics was refused.
            Assert.True(GameData.GetGDPR_Verify() && GameData.GetGDPR_EUUser());
            Assert.False(GameData.GetGDPR_Analytics());
            Assert.True(GameData.GetGDPR_ADS());
            Assert.False(TelemetryServices.Attribution!.IsEnabled);
            Assert.NotNull(UIManager.Instance!.GetOpenWindow<UIGDPRTips>(EUIName.GDPRTips));

            // Attribution has to be up first, otherwise the missing event below could just mean
            // that the service had not started.
            rig.WaitForAttribution();
            GameData.SetLevelIndex(6);
            Assert.DoesNotContain("level_achieved_5", rig.EventNames("adjust"));

            // A declined consent lets interstitials ignore their gap: two in a row both show.
            var closes = 0;
            rig.Host.StepSeconds(0.5f);
            AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWin, null, () => closes++);
            rig.Host.Step(3);
            AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWin, null, () => closes++);
            // Each close callback adds one, so a count of 2 shows that the second request, a few
            // frames after the first, was not dropped. The log check then rules out the "too
            // frequent" refusal.
            rig.Host.Step(3);
            Assert.Equal(2, closes);
            Assert.DoesNotContain("<color=red>Playback interruptions - ads are too frequent</color>", rig.Host.Log.Messages);
        }

        using var again = Launch("DE");
        again.WaitForAttribution();
        // Checked before anyone answers in this run, so the value can come only from what the
        // first run stored.
        Assert.False(TelemetryServices.Attribution!.IsEnabled); // kept off across starts
        Assert.True(again.Host.RunUntil(() => Consent is not null, 60), "a declined consent asks again at the next start");
    }

    [Fact]
    public void Closing_every_window_leaves_the_consent_window_up_and_the_game_paused_but_out_of_the_list()
    {
        using var rig = Launch("DE");
        Assert.True(rig.Host.RunUntil(() => Consent is not null, 60));
        // The reference is kept because Consent stops finding the window once the list is cleared.
        var window = Consent!;
        UIManager.Instance!.CloseAllWindow();
        rig.Host.Step(2);
        Assert.True(window.IsAlive() && window.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
        Assert.Null(Consent);
        // Accepting on the first page grants both consents at once and skips the choice and
        // confirmation pages.
        rig.Host.TapOn(Window + "Frame/Page0/Btn_Accept0");
        rig.Host.StepSeconds(0.5f);
        Assert.False(window.IsAlive());
        Assert.Equal(1f, rig.Host.Engine.Time.TimeScale);
        Assert.True(GameData.GetGDPR_Analytics() && GameData.GetGDPR_ADS() && GameData.GetGDPR_Verify());
        Assert.False(UIManager.Instance.GDPRTipsCheckShow());
    }

    [Fact]
    public void The_settings_reopen_the_switches_with_the_stored_choices_and_the_reminder_hides_during_a_level()
    {
        using var rig = Launch("DE");
        Assert.True(rig.Host.RunUntil(() => Consent is not null, 60));
        // Jumps straight to the switches; the welcome pages are tapped through in the declining
        // test.
        Consent!.ShowPage(UIGDPR.PageChoices);
        rig.Host.TapOn(Window + "Frame/Page2/Ads/Toggle");
        rig.Host.TapOn(Window + "Frame/Page2/Btn_Accept2");
        rig.Host.TapOn(Window + "Frame/Page3/Btn_Next3");
        rig.Host.StepSeconds(0.5f);
        Assert.False(GameData.GetGDPR_ADS());

        var manager = UIManager.Instance!;
        manager.OpenWindow<UISetting>(EUIName.Setting);
        rig.Host.Step(2);
        rig.Host.TapOn("UIRoot/Root/Setting/Frame/Btn_PrivacyChoices");
        rig.Host.StepSeconds(0.5f);
        Assert.Null(rig.Host.Engine.Scenes.Find("UIRoot/Root/Setting")); // not left frozen in its closing clip
        Assert.Equal(UIGDPR.PageChoices, Consent!.CurrentPage);
        // The switches reflect the stored answers, ads off and analytics on; a window reset to its
        // defaults would show both on.
        Assert.True(rig.Host.Find(Window + "Frame/Page2/Ads/Toggle/Off").ActiveSelf);
        Assert.True(rig.Host.Find(Window + "Frame/Page2/Analytics/Toggle/On").ActiveSelf);
        // The reminder gives way while the consent window itself is open.
        Assert.Null(manager.GetOpenWindow<UIGDPRTips>(EUIName.GDPRTips));

        // Once the launch has handed over to the first level, the reminder's button keeps out of the level.
        rig.Host.TapOn(Window + "Frame/Page2/Btn_Accept2");
        rig.Host.TapOn(Window + "Frame/Page3/Btn_Next3");
        Assert.True(rig.Host.RunUntil(() => manager.GetOpenWindow<UIWindowBase>(EUIName.GamePlay) is not null, 400));
        rig.Host.Step(2);
        var tips = manager.GetOpenWindow<UIGDPRTips>(EUIName.GDPRTips);
        // Two outcomes are accepted during a level: no reminder window, or one whose button is
        // hidden.
        Assert.True(tips is null || !tips.Btn_Click!.GameObject.ActiveSelf);
    }
}
