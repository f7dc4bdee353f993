/*
 * Covers two groups of helpers in Common: prompts that answer true once per installation, and the
 * Unix time conversion. The once-only answers live in the data folder, so the first host is closed
 * and a second opened on the same folder to stand for a restart.
 */
using Storyhouse.Game.Core;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

public sealed class CommonTests
{
    [Fact]
    public void The_rating_prompt_and_the_notification_request_come_once_per_installation_also_after_a_restart()
    {
        using var folder = new TempFolder();
        using (var first = new GameTestHost(folder.Path))
        {
            first.Host.Engine.MakeCurrent();
            Assert.True(Common.ShowFirstTimeRate());
            Assert.False(Common.ShowFirstTimeRate());
            Assert.True(Common.RegisterNotification());
        }
        using var second = new GameTestHost(folder.Path);
        second.Host.Engine.MakeCurrent();
        Assert.False(Common.ShowFirstTimeRate());
        Assert.False(Common.RegisterNotification());
    }

    /// <summary>
    /// Rounding goes down, not towards zero: half a second before 1970 is -0.5 and gives -1, where
    /// a plain cast would give 0. After 1970 the fraction is dropped, so 1.9 gives 1.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.9Z", 1)]
    [InlineData("1969-12-31T23:59:59.5Z", -1)]
    [InlineData("2024-03-07T12:00:00Z", 1709812800)]
    public void A_unix_time_stamp_is_the_floor_of_the_seconds_since_1970(string date, long expected) =>
        Assert.Equal(expected, Common.ConvertToUnixTimestamp(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)));
}
