/*
 * Tests that the settings store survives the death of the process writing it. For each kill, Run
 * draws a Plan, and KillLaunches or KillWriter hands RunChild a callback that follows the child's
 * output lines and says when to kill. The files left behind are then judged: WholeOrAbsent looks
 * at a new store untouched, and Check or CheckLaunch opens it through Reopen. The expected
 * contents and the next operation number carry over from kill to kill, while Timing learns from
 * the child's lines how long to make later delays.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.StoreKill;

/// <summary>
/// Kills a writing child process at random moments of the store's life (a first launch in a cold
/// process, first launches in a row in a warm one, reopening what the last kill left, writes and
/// checkpoints), then reopens the store as the game would and checks that it opens without a fault and
/// holds every acknowledged write. Stops at the first failure and says what was running when the child
/// died. The operations and kill plans follow the seed; the exact moment of each kill is the machine's.
/// </summary>
public static class KillTest
{
    /// <summary>
    /// Longest silence allowed between two lines of the child before it counts as hung.
    /// </summary>
    private static readonly TimeSpan s_lineTimeout = TimeSpan.FromSeconds(60);

    public static KillTestResult Run(int kills, ulong seed, string folder, TextWriter log)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(kills);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "settings.db");
        // Folds both halves of the seed into the 32 bits Random takes, so seeds that differ only
        // in the high half still differ here; seed 1 stays 1.
        var random = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        // What the store was last seen to hold; each writer run starts from it.
        var model = new Dictionary<string, (StoreOperationKind Kind, string Value)>(StringComparer.Ordinal);
        var timing = new Timing();
        // Number of the next operation to run. It keeps rising when the store is wiped for a first
        // launch, so no operation number is used twice.
        long next = 0;
        var firstLaunches = 0;
        var acknowledged = 0L;

        for (var kill = 1; kill <= kills; kill++)
        {
            var plan = Plan.Choose(random, File.Exists(file), timing);
            var what = $"kill {kill} of {kills} (seed {seed}, {plan})";
            string? problem;
            string progress;
            if (plan.Kind == PlanKind.LaunchesInARow)
            {
                var launches = Path.Combine(folder, "launches");
                problem = KillLaunches(launches, plan, timing, out var launch, out var done);
                progress = $"killed in first launch {launch}{(done ? " after its write returned" : "")}";
                // Has to come before CheckLaunch, because opening the store there may recover or
                // change the very files this looks at.
                problem ??= WholeOrAbsent(StoreWriter.LaunchFile(launches, launch));
                // Only a write the child reported as done is demanded; otherwise the store may be
                // empty or already hold it.
                problem ??= CheckLaunch(StoreWriter.LaunchFile(launches, launch), done ? launch : null);
                // The next row of launches must start without old stores. After a failure the
                // folder stays for inspection.
                if (problem is null)
                    Directory.Delete(launches, recursive: true);
                firstLaunches++;
            }
            else
            {
                if (plan.Kind == PlanKind.FirstLaunch)
                {
                    // Removes the store together with any files SQLite left beside it, since a
                    // leftover log or journal would make this something other than a first launch.
                    foreach (var entry in Directory.GetFileSystemEntries(folder))
                        File.Delete(entry);
                    model.Clear();
                    firstLaunches++;
                }
                problem = KillWriter(file, seed, next, plan, timing, out var lastAcknowledged, out var inFlight);
                if (plan.Kind == PlanKind.FirstLaunch)
                    problem ??= WholeOrAbsent(file);
                // An operation that began but was not acknowledged may or may not have reached the
                // store. Since operations follow from seed and number, it can be rebuilt here
                // without asking the child.
                var running = inFlight is { } i ? $"operation {i} ({StoreOperation.For(seed, i)}) was running" : "no operation was running";
                progress = $"{lastAcknowledged - next + 1} operations acknowledged in this run, {running}";
                if (problem is null)
                {
                    // Two outcomes are allowed: the old contents plus each acknowledged operation,
                    // or that plus the one in flight. Both are copies, so the model stays as it
                    // was until Check picks the one the store really holds.
                    var before = new Dictionary<string, (StoreOperationKind, string)>(model, StringComparer.Ordinal);
                    for (var n = next; n <= lastAcknowledged; n++)
                        StoreOperation.For(seed, n).ApplyTo(before);
                    var after = new Dictionary<string, (StoreOperationKind, string)>(before, StringComparer.Ordinal);
                    if (inFlight is { } f)
                        StoreOperation.For(seed, f).ApplyTo(after);
                    problem = Check(file, before, after, out model);
                    acknowledged += lastAcknowledged - next + 1;
                    // Steps past the in-flight operation too, whether or not it took effect: with
                    // 12 acknowledged and 13 running, the next run starts at 14. With nothing
                    // running it starts at 13.
                    next = Math.Max(lastAcknowledged, inFlight ?? -1) + 1;
                }
            }
            // The failing kill is not counted as survived, hence kill - 1.
            if (problem is not null)
                return new KillTestResult(kill - 1, firstLaunches, acknowledged, $"{what}: {problem}; {progress}\nThe files are kept in {folder}");
            log.WriteLine($"{what}: store sound; {progress}");
        }
        return new KillTestResult(kills, firstLaunches, acknowledged, null);
    }

    /// <summary>
    /// Runs the writer from operation first and kills it by plan. The child announces "opening",
    /// "opened", "begin N" and "ack N", and the callback turns these into the last acknowledged
    /// operation and the one left running, null if none.
    /// </summary>
    private static string? KillWriter(string file, ulong seed, long first, Plan plan, Timing timing, out long lastAcknowledged, out long? inFlight)
    {
        // One below first, so a run without any acknowledgement counts as zero operations.
        long acked = first - 1;
        long? running = null;
        long openingAt = 0;
        long lastAt = 0;
        // The operation count is far above the at most 149 acknowledgements a plan waits for, so
        // the child should still be writing when it is killed.
        var failure = RunChild(["writer", file, Text(seed), Text(first), "100000000"], plan.Delay, (line, now) =>
        {
            if (line.StartsWith("begin ", StringComparison.Ordinal))
            {
                running = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                return false;
            }
            if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                running = null;
                // Measured from the previous acknowledgement, or from "opened" for the first one,
                // so it covers the whole cycle of an operation.
                timing.Operation(Stopwatch.GetElapsedTime(lastAt, now));
                lastAt = now;
                // With first = 10 and Count = 5, the acknowledgement of operation 14 starts the
                // kill delay.
                return plan.Kind == PlanKind.Writes && acked - first + 1 >= plan.Count;
            }
            if (line == "opening")
            {
                openingAt = now;
                // Plans that die while opening start their delay here; a Writes plan waits for its
                // acknowledgements instead.
                return plan.Kind != PlanKind.Writes;
            }
            if (line == "opened")
            {
                timing.Opened(plan.Kind == PlanKind.FirstLaunch, Stopwatch.GetElapsedTime(openingAt, now));
                lastAt = now;
            }
            return false;
        });
        lastAcknowledged = acked;
        inFlight = running;
        return failure;
    }

    /// <summary>
    /// Kills a child that makes one new store after another. The launch returned is the last one
    /// announced, which can be later than plan.Count if the child got further during the delay;
    /// done tells whether that launch's write had returned.
    /// </summary>
    private static string? KillLaunches(string folder, Plan plan, Timing timing, out long launch, out bool done)
    {
        long current = 0;
        var finished = false;
        long startedAt = 0;
        var failure = RunChild(["launches", folder], plan.Delay, (line, now) =>
        {
            if (line.StartsWith("launch ", StringComparison.Ordinal))
            {
                current = long.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                finished = false;
                startedAt = now;
                return current >= plan.Count;
            }
            if (line.StartsWith("launched ", StringComparison.Ordinal))
            {
                finished = true;
                // A "launched" line that no numbered launch came before has no start time to
                // measure from.
                if (current > 0)
                    timing.Launched(Stopwatch.GetElapsedTime(startedAt, now));
            }
            return false;
        });
        launch = current;
        done = finished;
        return failure;
    }

    /// <summary>
    /// Runs the child until <paramref name="killAfter"/> says so for a line, waits <paramref name="delay"/>
    /// and kills it, then reads what it wrote before it died. Returns the reason when it failed or hung.
    /// </summary>
    internal static string? RunChild(string[] args, TimeSpan delay, Func<string, long, bool> killAfter)
    {
        using var child = Process.Start(ChildStart(args)) ?? throw new InvalidOperationException("the writer process did not start");
        var errors = new System.Text.StringBuilder();
        // Standard error is drained in the background, so a full pipe cannot block the child. The
        // handler runs on another thread, hence the lock around the builder.
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                    errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();

        var killed = false;
        while (true)
        {
            var read = child.StandardOutput.ReadLineAsync();
            if (!read.Wait(s_lineTimeout))
            {
                child.Kill(entireProcessTree: true);
                return $"the writer hung: no output for {s_lineTimeout.TotalSeconds} s";
            }
            // A null line means the output has closed, which is how the loop ends after a kill.
            if (read.Result is not { } line)
                break;
            var now = Stopwatch.GetTimestamp();
            if (line == "failed")
            {
                // Waiting without a timeout also waits for the redirected error stream to end, so
                // the message is complete.
                child.WaitForExit();
                lock (errors)
                    return "the writer failed: " + errors.ToString().Trim();
            }
            // Lines read after the kill still count: they were written before the child died.
            if (killAfter(line, now) && !killed)
            {
                Kill(child, delay);
                killed = true;
            }
        }
        child.WaitForExit();
        // A child that ends unasked is a failure, even with exit code 0, since no kill was tested.
        if (!killed)
        {
            lock (errors)
                return $"the writer ended by itself (exit code {child.ExitCode}) before it was killed: {errors.ToString().Trim()}";
        }
        return null;
    }

    /// <summary>Opens the store as the game would and compares it with both states the kill allows.</summary>
    private static string? Check(
        string file,
        Dictionary<string, (StoreOperationKind Kind, string Value)> before,
        Dictionary<string, (StoreOperationKind Kind, string Value)> after,
        out Dictionary<string, (StoreOperationKind Kind, string Value)> holds)
    {
        // Becomes the model for the next kill. If key a was 1 and the in-flight operation sets it
        // to 2, a store with 1 yields before, one with 2 yields after, and one with 3 is a failure
        // described against before.
        var found = before;
        var problem = Reopen(file, store =>
        {
            var withoutInFlight = Difference(store, before);
            if (withoutInFlight is null)
                return null;
            if (Difference(store, after) is not null)
                return "lost or wrong write: " + withoutInFlight;
            found = after;
            return null;
        });
        holds = found;
        return problem;
    }

    /// <summary>
    /// Looks at what a kill in a first launch left, before anything recovers it: no file, or a complete
    /// store in WAL mode with its table, never a half-made one with a journal to roll back.
    /// </summary>
    private static string? WholeOrAbsent(string file)
    {
        if (!File.Exists(file))
            return null;
        if (File.Exists(file + "-journal"))
            return "the new store has a rollback journal beside it: it was being made in place";
        var bytes = File.ReadAllBytes(file);
        // The SQLite header takes 100 bytes, and its bytes 18 and 19 are the write and read format
        // versions, where 2 means WAL.
        if (bytes.Length < 100 || bytes[18] != 2 || bytes[19] != 2)
            return $"the new store is not a whole WAL-mode database ({bytes.Length} bytes)";
        // Read-only, so the check does not write to the database, and without pooling, so that no
        // connection keeps the file open once this returns.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'settings'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 1 ? null : "the new store has no settings table";
    }

    private static string? CheckLaunch(string file, long? written) => Reopen(file, store =>
    {
        var keys = store.Keys.ToList();
        if (written is { } n)
        {
            // The list pattern demands exactly one key, so a stray second key fails as well as a
            // missing one.
            if (keys is not ["launch"] || store.GetInt("launch", -1) != n)
                return $"the acknowledged first write (launch = {n}) is not in the store (keys: {string.Join(", ", keys)})";
        }
        else if (keys.Count > 1 || (keys.Count == 1 && keys[0] != "launch"))
        {
            return $"a new store holds keys nobody wrote: {string.Join(", ", keys)}";
        }
        return null;
    });

    /// <summary>
    /// Opens the store and runs check on it, returning the first problem or null. Opening without
    /// an exception is not enough: a logged line or a file set aside as damaged also counts as a
    /// failure, and both are looked at before the contents.
    /// </summary>
    private static string? Reopen(string file, Func<SettingsStore, string?> check)
    {
        // Must exist before the store opens, to catch what opening logs.
        using var capture = new LogCapture();
        SettingsStore store;
        try
        {
            store = SettingsStore.Open(file);
        }
        catch (IOException e)
        {
            return $"the store does not open again: {e.Message}";
        }
        using (store)
        {
            if (capture.Lines.Count > 0)
                return $"reopening the store logged \"{capture.Lines[0].Message}\"";
            var kept = Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!, "*.damaged-*");
            if (kept.Length > 0)
                return $"the store was kept aside as damaged ({kept[0]})";
            return check(store);
        }
    }

    /// <summary>
    /// Compares in both directions, first for keys that should not be there, then for missing keys
    /// and wrong values. Returns the first difference, or null when the store matches.
    /// </summary>
    private static string? Difference(SettingsStore store, Dictionary<string, (StoreOperationKind Kind, string Value)> expected)
    {
        var keys = store.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (!expected.ContainsKey(key))
                return $"the store holds \"{key}\", which was deleted or never written";
        }
        foreach (var (key, (kind, value)) in expected)
        {
            if (!keys.Contains(key))
                return $"\"{key}\" is missing; it should hold {kind} {Short(value)}";
            // Each kind is read with its own getter and compared as text. A getter that falls back
            // to its default gives int.MinValue, NaN or a NUL character, which shows up as a
            // difference unless that very value was expected.
            var actual = kind switch
            {
                StoreOperationKind.SetInt => Text(store.GetInt(key, int.MinValue)),
                StoreOperationKind.SetFloat => store.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture),
                _ => store.GetString(key, "\0"),
            };
            // Parsed and formatted again so that only the float value counts: "0.50" and "0.5"
            // compare equal.
            var wanted = kind == StoreOperationKind.SetFloat
                ? float.Parse(value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture)
                : value;
            if (actual != wanted)
                return $"\"{key}\" holds {Short(actual)}; it should hold {kind} {Short(wanted)}";
        }
        return null;
    }

    /// <summary>
    /// Keeps messages readable: a 40-character value shows its first 32 and "(40 chars)".
    /// </summary>
    private static string Short(string value) => value.Length > 32 ? $"\"{value[..32]}...\" ({value.Length} chars)" : $"\"{value}\"";

    /// <summary>
    /// Culture-independent, because the child parses its arguments with the invariant culture.
    /// </summary>
    private static string Text<T>(T value) where T : IFormattable => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>Waits the planned moment by spinning (a sleep is far coarser than a write), then SIGKILL.</summary>
    private static void Kill(Process child, TimeSpan delay)
    {
        // Converts the delay to stopwatch ticks: 0.5 ms at 10,000,000 ticks a second is 5,000.
        var until = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
            Thread.SpinWait(16);
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own just now; what it left is checked all the same.
        }
    }

    private static ProcessStartInfo ChildStart(string[] args)
    {
        // Picks the dotnet host to run the child: the one named by the environment, else this
        // process's own if it is dotnet, else whichever the system finds by that name.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child is this same program; the assembly path comes first for the host, and the
        // arguments after it select the child's role.
        start.ArgumentList.Add(typeof(KillTest).Assembly.Location);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>How long things take on this machine, so kill moments land inside them.</summary>
    private sealed class Timing
    {
        /// <summary>
        /// The starting values are only guesses, used until the first measurements pull them
        /// towards this machine's speed.
        /// </summary>
        public TimeSpan FirstOpen { get; private set; } = TimeSpan.FromMilliseconds(30);

        public TimeSpan Reopen { get; private set; } = TimeSpan.FromMilliseconds(20);

        public TimeSpan Launch { get; private set; } = TimeSpan.FromMilliseconds(5);

        public TimeSpan OneOperation { get; private set; } = TimeSpan.FromMilliseconds(1);

        public void Opened(bool firstLaunch, TimeSpan took)
        {
            if (firstLaunch)
                FirstOpen = Average(FirstOpen, took);
            else
                Reopen = Average(Reopen, took);
        }

        public void Launched(TimeSpan took) => Launch = Average(Launch, took);

        public void Operation(TimeSpan took) => OneOperation = Average(OneOperation, took);

        /// <summary>
        /// A moving average in which a new sample weighs one eighth, so one slow run shifts later
        /// kills only a little: 30 ms and a sample of 70 ms give 35 ms.
        /// </summary>
        private static TimeSpan Average(TimeSpan old, TimeSpan sample) => (old * 7 + sample) / 8;
    }

    private enum PlanKind
    {
        FirstLaunch,
        LaunchesInARow,
        Reopen,
        Writes,
    }

    /// <summary>One kill: what the child does, and when it dies (Count: acknowledged operations before the
    /// kill, or for launches in a row the launch it dies in; Delay: the wait after that moment).</summary>
    private readonly record struct Plan(PlanKind Kind, int Count, TimeSpan Delay)
    {
        /// <summary>
        /// Draws the kind of kill and its delay. With a store present, a quarter of the kills hit
        /// launches in a row, 15% a first launch, 10% a reopening and half the writes.
        /// </summary>
        public static Plan Choose(Random random, bool storeExists, Timing timing)
        {
            var roll = random.NextDouble();
            // The upper bound of Next is exclusive, so the child dies in launch 1, 2 or 3. Delays
            // reach 1.2 times the average, so that some kills land just after the step has
            // finished.
            if (roll < 0.25)
                return new Plan(PlanKind.LaunchesInARow, random.Next(1, 4), timing.Launch * (1.2 * random.NextDouble()));
            // Without a store there is nothing to reopen or write on to, so each remaining roll
            // becomes a first launch.
            if (!storeExists || roll < 0.4)
                return new Plan(PlanKind.FirstLaunch, 0, timing.FirstOpen * (1.2 * random.NextDouble()));
            if (roll < 0.5)
                return new Plan(PlanKind.Reopen, 0, timing.Reopen * (1.2 * random.NextDouble()));
            // Between 1 and 149 acknowledgements, then up to two average operations more, so the
            // kill may fall inside an operation, between two, or in the one after.
            return new Plan(PlanKind.Writes, random.Next(1, 150), timing.OneOperation * (2 * random.NextDouble()));
        }

        public override string ToString()
        {
            var delay = $"{Delay.TotalMicroseconds:0} µs";
            return Kind switch
            {
                PlanKind.FirstLaunch => $"first launch, killed {delay} after it began to open",
                PlanKind.LaunchesInARow => $"first launches in a row, killed {delay} after launch {Count} began",
                PlanKind.Reopen => $"killed {delay} after it began to reopen",
                _ => $"killed {delay} after {Count} acknowledged operations",
            };
        }
    }
}
