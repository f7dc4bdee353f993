using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Economy;

/// <summary>A bare engine on an in-memory store with its calendar set to a given day, current on the test's thread.</summary>
internal sealed class ProfileHost : IDisposable
{
    public ProfileHost(DateTime? today = null)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None, FixedDelta = 1f / 60f, WallClockStart = today ?? new DateTime(2024, 3, 7, 9, 0, 0) });
        Host.Engine.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Warnings => Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Moves the calendar on by whole days.</summary>
    public void PassDays(int days) => Host.Engine.WallClock.Shift(TimeSpan.FromDays(days));

    public void Dispose() => Host.Dispose();
}
