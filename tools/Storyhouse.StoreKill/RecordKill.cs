using System.Globalization;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.StoreKill;

/// <summary>
/// The kill test of a player record kept by a game manager: a child (<see cref="RecordWriter"/>) makes
/// changes through the manager and is killed at a random moment, while it opens and loads the record or
/// between and inside its writes; then the store is opened again as the game opens it. The record must be
/// exactly the one after the last acknowledged change, or after the change that was under way, never a mix,
/// and the manager must read it whole (nothing moved aside as damaged, nothing logged). What each change
/// should leave comes from the same changes run on a model in memory.
/// </summary>
internal static class RecordKill
{
    public static KillTestResult Run(int kills, ulong seed, string folder, string content, TextWriter log,
        string writer, int mostChangesPerKill, Func<string, ISettingsStore, RecordGame> open)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(kills);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "settings.db");
        var random = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        using var model = open(content, new MemorySettingsStore());
        var expected = new List<string?> { null }; // the record after k changes; none is written before the first
        string? After(long changes)
        {
            model.Engine.MakeCurrent();
            while (expected.Count <= changes)
            {
                model.Apply(seed, expected.Count - 1);
                expected.Add(model.Record);
            }
            return expected[(int)changes];
        }

        long next = 0;
        long acknowledged = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            var atOpening = random.Next(5) == 0;
            var acksWanted = random.Next(1, mostChangesPerKill + 1);
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 2.0);
            var first = next;
            var acked = first - 1;
            long? running = null;
            var problem = KillTest.RunChild(
                [writer, file, content, seed.ToString(CultureInfo.InvariantCulture), first.ToString(CultureInfo.InvariantCulture)], delay,
                (line, _) =>
                {
                    if (line.StartsWith("begin ", StringComparison.Ordinal))
                        running = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    else if (line.StartsWith("ack ", StringComparison.Ordinal))
                    {
                        acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                        running = null;
                        return acked - first + 1 >= acksWanted;
                    }
                    return atOpening && line == "opening";
                });
            var what = $"kill {kill} of {kills} (seed {seed}, {(atOpening ? "while the record loads" : $"after {acksWanted} changes")})";
            var inFlight = running is { } r ? $"change {r} ({model.Describe(seed, r)}) was under way" : "no change was under way";
            if (problem is null)
            {
                problem = Check(file, content, open, After(acked + 1), running is { } f ? After(f + 1) : null, out var tookInFlight);
                acknowledged += acked - first + 1;
                next = tookInFlight ? running!.Value + 1 : acked + 1;
            }
            if (problem is not null)
                return new KillTestResult(kill - 1, 0, acknowledged, $"{what}: {problem}; {inFlight}\nThe files are kept in {folder}");
            log.WriteLine($"{what}: record sound; {inFlight}");
        }
        return new KillTestResult(kills, 0, acknowledged, null);
    }

    private static string? Check(string file, string content, Func<string, ISettingsStore, RecordGame> open, string? before, string? after, out bool tookInFlight)
    {
        tookInFlight = false;
        using var capture = new LogCapture();
        using var store = SettingsStore.Open(file);
        using var game = open(content, store);
        if (capture.Lines.FirstOrDefault(l => l.Level != LogLevel.Info) is { Message: { } message })
            return $"opening the store and loading the record logged \"{message}\"";
        if (game.MovedAsideKey is { } aside)
            return $"the record was kept aside as damaged ({aside})";
        var stored = game.Record;
        if (stored == before)
            return null;
        if (after is not null && stored == after)
        {
            tookInFlight = true;
            return null;
        }
        return $"the record holds {Describe(stored)}, but the last acknowledged change left {Describe(before)}"
            + (after is null ? "" : $" and the one under way {Describe(after)}");
    }

    private static string Describe(string? record) => record is null ? "nothing" : $"\"{record}\"";
}
