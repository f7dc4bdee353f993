/*
 * Checks that the headless host turns logged errors into test failures when a frame is stepped,
 * unless they were announced or the check is switched off.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void An_error_the_test_did_not_announce_fails_it_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(contentRoot: "none");
        host.Step();
        Log.Error("Coin record: not a number");

        var e = Assert.Throws<UnexpectedErrorException>(() => host.Step());
        Assert.Equal("Coin record: not a number", e.Line);
        // Would throw again if the reported error were still pending.
        host.Step(); // reported once

        // Part of the line is enough to match, and it must be announced before the frame ends.
        host.ExpectError("not a number");
        Log.Error("Skin record: not a number");
        Log.Warning("a warning never fails a test");
        host.Step();

        new GameObject("t").AddComponent<ThrowsInUpdate>();
        // The engine catches the fault in Update and logs it, so it surfaces as this type and not
        // as InvalidOperationException.
        Assert.Throws<UnexpectedErrorException>(() => host.Step());
    }

    [Fact]
    public void Tools_that_only_read_the_log_can_switch_the_check_off()
    {
        using var host = new HeadlessHost(contentRoot: "none") { FailOnUnexpectedErrors = false };
        Log.Error("tolerated");
        host.Step();
        Assert.True(host.Log.Contains("tolerated"));
    }

    private sealed class ThrowsInUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update fault");
    }
}
