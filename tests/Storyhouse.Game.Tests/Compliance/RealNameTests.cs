/*
 * Runs the Chinese Android edition through real-name verification and the play limits for minors.
 * Confirm fills in the game's form, AntiAddictSystem passes the request to LocalTeskHelper, and
 * the answer comes back as floating tips, stored state or a time-out window. Launch sets the wall
 * clock, so age, time of day and change of day are chosen by the test. Successive launches in a
 * test share one data folder, which is how used-up time and a cancelled account carry over.
 * Answers and notices take time to arrive, so the host is stepped before each check.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Compliance;
using Storyhouse.Game.Core;
using Storyhouse.Game.Tests.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Identity;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Compliance;

/// <summary>
/// Real-name verification and the play limits of the Chinese Android edition: the game's form, the identity
/// library's answers and its limits on a minor's play, on a calendar the test sets.
/// </summary>
public sealed class RealNameTests : IDisposable
{
    /// <summary>
    /// At eight in the evening a minor may still play, so tests starting here meet only the daily
    /// limit and not the night rule.
    /// </summary>
    private static readonly DateTime s_evening = new(2026, 3, 2, 20, 0, 0);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A valid identity-card number of someone born on <paramref name="birth"/>.</summary>
    internal static string Number(DateTime birth)
    {
        // Six fixed digits, the birth date as eight and three more fixed digits make 17
        // characters; the check character is computed from them and becomes the 18th. For 4 May
        // 1990 the first 17 are 11010519900504123.
        var first = "110105" + birth.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + "123";
        return first + IdentityCard.CheckCharacterFor(first);
    }

    /// <summary>
    /// Without arguments the clock starts at s_evening and no play-time rules are passed. The rig
    /// is kept in the start scene, so no level begins during a test.
    /// </summary>
    private ServiceRig Launch(DateTime? now = null, PlayTimeRules? rules = null) => new ServiceRig(_data.Path,
        new GameOptions { Language = SystemLanguage.ChineseSimplified, Edition = PlatformVersion.ChineseAndroid, PlayTimeRules = rules },
        new HostOptions { WallClockStart = now ?? s_evening }).StayInStartScene();

    /// <summary>
    /// Looked up again at each use, so after a relaunch it gives the library registered at that
    /// moment and not one from an earlier rig.
    /// </summary>
    private static LocalTeskHelper Library => (LocalTeskHelper)NativeClasses.Find(LocalTeskHelper.ClassName)!;

    /// <summary>
    /// Reads the tips on objects active right now. A tip that has already gone is missed, so
    /// callers look soon after the event that raises it.
    /// </summary>
    private static List<string> Tips(ServiceRig rig) => rig.Host.Engine.Scenes.AllObjects(includeInactive: false)
        .Select(g => g.GetComponent<UIFloatingTips>()?.Label_Info?.Value).Where(t => t is not null).Select(t => t!).ToList();

    /// <summary>The real-name form, filled in and confirmed.</summary>
    private static void Confirm(ServiceRig rig, string name, string number)
    {
        // Uses the form if it is already open and otherwise opens it on the real-name page, so
        // that repeated attempts can call this without caring how the last one ended.
        var form = UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification)
            ?? UIManager.Instance.OpenWindow<UICertification>(EUIName.Certification, w => w.Open(UICertification.EType.RealName))!;
        rig.Host.StepSeconds(0.4f);
        form.Input_Name!.Text = name;
        form.Input_Identity!.Text = number;
        rig.Host.TapOn("UIRoot/Root/Certification/Frame/Root_RealName/Btn_SureIdentity");
    }

    [Fact]
    public void The_form_asks_again_for_a_missing_input_and_says_whether_the_library_accepted_the_rest()
    {
        using var rig = Launch();
        Assert.NotNull(AntiAddictSystem.Inst);

        Confirm(rig, "", Number(new DateTime(1990, 5, 4)));
        rig.Host.Step(2);
        Assert.Contains("请输入真实姓名和身份证号", Tips(rig));
        Assert.NotNull(UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification));
        // The empty name is caught by the form itself: no identity line is logged and the form
        // stays open.
        Assert.DoesNotContain(rig.Host.Log.Messages, m => m.StartsWith("Identity:", StringComparison.Ordinal));

        // Three inputs the form lets through but the library refuses: a name containing a
        // quotation mark, a number one character short, and a number of full length with a wrong
        // check character. The standard weights give 6 for those 17 digits, and the number ends in
        // 0.
        foreach (var (name, number) in new[] { ("王\"小明", Number(new DateTime(1990, 5, 4))), ("王小明", "11010519900504123"), ("王小明", "110105199005041230") })
        {
            Confirm(rig, name, number);
            rig.Host.StepSeconds(1f);
            Assert.Contains("实名认证失败", Tips(rig));
            Assert.False(AntiAddictSystem.IsAuthentication());
        }

        Confirm(rig, "王小明", Number(new DateTime(1990, 5, 4)));
        rig.Host.StepSeconds(1f);
        Assert.True(AntiAddictSystem.IsAuthentication());
        Assert.Contains("实名认证成功", Tips(rig));
        Assert.False(Library.IsMinor);

        // Asking again from the settings only says so, and the settings stay open.
        var settings = UIManager.Instance.OpenWindow<UISetting>(EUIName.Setting)!;
        rig.Host.StepSeconds(0.4f);
        Assert.Equal("已实名认证", settings.Label_ButtonCertification!.Value);
        rig.Host.TapOn("UIRoot/Root/Setting/Frame/Root_Certification/Btn_Certification");
        rig.Host.Step(2);
        Assert.Contains("已实名认证", Tips(rig));
        Assert.False(settings.IsClosing);
        Assert.False(Library.IsFormShowing);

        var log = string.Join("\n", rig.Host.Log.Messages);
        // The birth date's digits are part of the identity number, so searching for them also
        // catches the whole number. Neither it nor the name may reach the log, and the digits may
        // not reach the library's state file.
        Assert.DoesNotContain("19900504", log);
        Assert.DoesNotContain("王小明", log);
        Assert.DoesNotContain("19900504", File.ReadAllText(Path.Combine(_data.Path, LocalTeskHelper.StateFileName)));
    }

    [Fact]
    public void The_request_is_json_built_from_the_inputs_and_a_stray_answer_is_ignored()
    {
        using var rig = Launch();
        // Quotation marks, a backslash, a line break and a closing brace would each break a JSON
        // text glued together from strings. Reading back the exact inputs proves that they are
        // escaped.
        var request = AntiAddictSystem.Request("a\"b\\c\n", "1\"}");
        Assert.True(LocalTeskHelper.TryRead(request, out var name, out var number));
        Assert.Equal(("a\"b\\c\n", "1\"}"), (name, number));
        // Both fields are required, so a request without the number is refused just like text that
        // is not JSON.
        Assert.False(LocalTeskHelper.TryRead("{\"name\":\"x\"}", out _, out _));
        Assert.False(LocalTeskHelper.TryRead("name=x", out _, out _));

        var failed = 0;
        AntiAddictSystem.DoAuthentication("王小明", "", null, () => failed++);
        // The empty number fails at once, inside the call: no frame has been stepped when the
        // callback is counted.
        Assert.Equal(1, failed);
        // The failure callback was used up by its own request, so a later answer does not run it a
        // second time.
        AntiAddictSystem.Inst!.IdAuthFailed("");
        AntiAddictSystem.Inst.IdAuthSuccess("");
        Assert.Equal(1, failed); // no request was pending
        Assert.True(AntiAddictSystem.IsAuthentication());
    }

    [Fact]
    public void A_minor_is_told_of_the_limit_and_stopped_once_the_days_time_is_up_until_the_next_day()
    {
        // A limit of 60 seconds lets the test use up a day's time in a few steps.
        var rules = new PlayTimeRules { DailyLimit = TimeSpan.FromSeconds(60) };
        using (var rig = Launch(rules: rules))
        {
            // Born in September 2014, the player is 11 on the test's date.
            Confirm(rig, "李小红", Number(new DateTime(2014, 9, 1)));
            // One second for the library's answer, then the delay that AntiAddictSystem waits
            // before its notice.
            rig.Host.StepSeconds(1f + AntiAddictSystem.NoticeDelay);
            Assert.True(Library.IsMinor);
            Assert.Contains("您是未成年人，已纳入防沉迷系统，每日时长不超过1.5小时", Tips(rig));
            Assert.Null(UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification));

            rig.Host.StepSeconds(60f);
            rig.Host.StepSeconds(1f + AntiAddictSystem.NoticeDelay);
            var limit = UIManager.Instance.GetOpenWindow<UICertification>(EUIName.Certification)!;
            Assert.Equal(UICertification.EType.Timeout, limit.OpenType);
            // With the close button hidden the player cannot dismiss the window and play on.
            Assert.False(limit.Btn_Close!.GameObject.ActiveSelf);
            Assert.Equal("防沉迷", limit.Label_Title!.Value);
        }

        // Five minutes later on the same day the used time is read back from the data folder, so
        // the limit applies within seconds although this run has hardly played.
        using (var sameDay = Launch(s_evening.AddMinutes(5), rules))
        {
            sameDay.Host.StepSeconds(5f);
            Assert.Equal(UICertification.EType.Timeout, UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification)?.OpenType);
            sameDay.Host.TapOn("UIRoot/Root/Certification/Frame/Root_Timeout/Btn_Timeout");
            Assert.True(sameDay.Host.Engine.App.QuitRequested);
        }

        using var nextDay = Launch(s_evening.AddDays(1), rules);
        nextDay.Host.StepSeconds(5f);
        Assert.Null(UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification));
        // The earlier runs had gone beyond 60 seconds. A value near the five stepped here shows
        // that the count began again with the new date.
        Assert.InRange(Library.TodayPlaySeconds, 1, 10);
    }

    [Fact]
    public void A_minor_may_not_play_in_the_night_and_an_adult_may()
    {
        using (var rig = Launch(new DateTime(2026, 3, 2, 22, 30, 0)))
        {
            // No rules are passed and little has been played, so it is the hour, 22:30, that stops
            // this fourteen-year-old.
            Confirm(rig, "李小红", Number(new DateTime(2012, 1, 1)));
            rig.Host.StepSeconds(2f + AntiAddictSystem.NoticeDelay);
            Assert.Equal(UICertification.EType.Timeout, UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification)?.OpenType);
        }
        // The account is cancelled: the library forgets the player, the profile goes and the game ends.
        using (var rig = Launch(new DateTime(2026, 3, 2, 22, 40, 0)))
        {
            AntiAddictSystem.ClearData();
            rig.Host.StepSeconds(1f);
            Assert.True(rig.Host.Engine.App.QuitRequested);
            Assert.False(Storyhouse.Engine.Storage.Prefs.HasKey(AntiAddictSystem.KeyAuthenticationName));
        }
        using var adult = Launch(new DateTime(2026, 3, 2, 23, 0, 0));
        // A third launch on the same folder: the library too has forgotten the cancelled player,
        // so the adult can register afresh.
        Assert.False(Library.IsVerified);
        Confirm(adult, "张伟", Number(new DateTime(2008, 3, 2))); // eighteen today
        adult.Host.StepSeconds(2f + AntiAddictSystem.NoticeDelay);
        // Majority counts from the birthday itself, and an adult plays on at an hour later than
        // the one that stopped the minor.
        Assert.False(Library.IsMinor);
        Assert.Null(UIManager.Instance!.GetOpenWindow<UICertification>(EUIName.Certification));
    }
}
