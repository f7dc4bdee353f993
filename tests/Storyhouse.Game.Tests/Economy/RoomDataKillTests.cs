using System.Diagnostics;
using System.Globalization;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Economy;
using Storyhouse.Testing;
using Xunit.Abstractions;

namespace Storyhouse.Game.Tests.Economy;

/// <summary>
/// The house record against a kill at any moment: a child process (<see cref="ChildProcess"/>) adds items one
/// durable write at a time and is killed after a random number of them, at a random moment; the next launch
/// must read the record whole (nothing moved aside, nothing logged) with every acknowledged item, and at most
/// the one whose write was under way.
/// </summary>
public sealed class RoomDataKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_house_record_survives_kills_in_the_middle_of_its_writes()
    {
        var random = new Random(20260302);
        long next = 0;
        for (var kill = 1; kill <= 8; kill++)
        {
            var wanted = random.Next(1, 120);
            var acknowledged = RunAndKill(next, wanted, TimeSpan.FromMilliseconds(random.Next(0, 4)));

            using var game = new GameTestHost(_data.Path);
            game.Host.Engine.MakeCurrent();
            var owned = RoomDataManager.Instance.Data.OwnItem;
            game.Host.Step(); // fails the test if reading the record logged an error
            Assert.DoesNotContain(game.Host.Log.Lines, l => l.Level >= LogLevel.Warning);
            var expected = Enumerable.Range(0, (int)(acknowledged + 1)).Select(n => ChildProcess.ItemKey(n)).ToList();
            Assert.Equal(expected, owned.Take(expected.Count));
            Assert.InRange(owned.Count, expected.Count, expected.Count + 1);
            output.WriteLine($"kill {kill}: {acknowledged - next + 1} writes acknowledged in this run, {owned.Count} items stored");
            next = owned.Count;
        }
    }

    /// <summary>Starts the writer at item <paramref name="first"/>, kills it after <paramref name="acks"/> acknowledged writes and a short delay; returns the last acknowledged item.</summary>
    private long RunAndKill(long first, int acks, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", typeof(ChildProcess).Assembly.Location, ChildProcess.RoomWriter, _data.Path, first.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        var last = first - 1;
        var count = 0;
        try
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("ack ", StringComparison.Ordinal))
                    continue;
                last = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                if (++count >= acks)
                    break;
            }
            if (count < acks)
                throw new InvalidOperationException($"the writer stopped after {count} writes: {child.StandardError.ReadToEnd()}");
            if (delay > TimeSpan.Zero)
                Thread.Sleep(delay);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        // Lines written before the kill may still be in the pipe: they were acknowledged too.
        while (child.StandardOutput.ReadLine() is { } rest)
        {
            if (rest.StartsWith("ack ", StringComparison.Ordinal))
                last = long.Parse(rest.AsSpan(4), CultureInfo.InvariantCulture);
        }
        return last;
    }
}
