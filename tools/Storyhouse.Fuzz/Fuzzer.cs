/*
 * Run first feeds each undamaged seed to its target, and goes on to damaged inputs only if all of
 * them are read. It then deals the input numbers out to lane threads and waits for them. RunLane
 * makes an input, keeps it on disk, has RunOne judge it and counts the answer or reports the
 * failure. The lanes share one RunState, which guards its counts and running inputs with a lock
 * and tells the lanes to stop after a failure.
 */
using System.Text;

namespace Storyhouse.Fuzz;

/// <summary>
/// Runs damaged inputs through the game's readers (content, records, clips, pictures), each input from a
/// fixed seed and its number alone, each on a thread of its own under a time and an allocation limit,
/// and stops at the first one whose reader hung, ran out of its memory, threw what it does not document
/// or answered wrongly, printing that input and how to run it again. Inputs run in a few lanes at once;
/// each lane has its own copy of the corpus as a content folder, and keeps the input it is running in its
/// folder, so even an input that kills the process is left behind to be found.
/// </summary>
public static class Fuzzer
{
    public static FuzzResult Run(FuzzOptions options, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        _ = Storyhouse.Game.Core.GameAssembly.Assembly; // the game's types, by name, before content is read
        var corpus = new Corpus(options.Corpus);
        List<IFuzzTarget> all =
        [
            new ContentFuzzTarget(corpus), new RecordFuzzTarget(), new OggFuzzTarget(corpus), new WavFuzzTarget(corpus),
            new PictureFuzzTarget(corpus, svg: false), new PictureFuzzTarget(corpus, svg: true),
        ];
        // An empty target list means all targets; names must match exactly, and a target without
        // seeds is left out.
        var targets = all.Where(t => t.HasSeeds && (options.Targets.Count == 0 || options.Targets.Contains(t.Name))).ToList();
        if (targets.Count == 0)
            return new FuzzResult(0, new Dictionary<string, (int, int)>(), "no target has seeds to work from: check the corpus folders");

        var output = options.OutputFolder ?? Path.Combine(Path.GetTempPath(), "storyhouse-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(output);
        // A single number is enough to rebuild an input, because no input depends on those before
        // it.
        var indices = options.Only is { } only ? [only] : Enumerable.Range(0, options.Count).ToArray();
        // No more lanes than inputs, and at least one: a run of a single input uses one lane even
        // if four are allowed.
        var lanes = Math.Clamp(options.Parallel, 1, Math.Max(1, indices.Length));
        log.WriteLine($"fuzz: seed {options.Seed}, {indices.Length} inputs over {string.Join(", ", targets.Select(t => t.Name))}, {lanes} at once; inputs in progress are kept in {output}");

        var check = Path.Combine(output, "seeds");
        corpus.WriteTo(check);
        foreach (var target in targets)
        {
            foreach (var seed in target.Seeds())
            {
                var problem = RunOne(target, seed, check, options, out var refused);
                // Even a documented refusal counts as a failure here, since an undamaged seed has
                // to be read.
                if (problem is not null || refused is not null)
                    return new FuzzResult(0, new Dictionary<string, (int, int)>(), $"the {target.Name} seed {seed.Name} is not read as it is: {problem ?? refused!.Message}");
            }
        }
        Directory.Delete(check, recursive: true);

        var run = new RunState();
        var threads = new Thread[lanes];
        for (var lane = 0; lane < lanes; lane++)
        {
            var laneFolder = Path.Combine(output, $"lane{lane}");
            var workspace = Path.Combine(laneFolder, "content");
            Directory.CreateDirectory(workspace);
            corpus.WriteTo(workspace);
            // Numbers are dealt in turn: with three lanes, lane 1 gets positions 1, 4, 7 and so
            // on. These variables are declared inside the loop, so each thread captures its own. A
            // lane needs its own content folder because the content target overwrites a file there
            // while it runs.
            var mine = indices.Where((_, i) => i % lanes == lane).ToArray();
            threads[lane] = new Thread(() => RunLane(mine, targets, options, laneFolder, workspace, run, log)) { IsBackground = true, Name = $"fuzz lane {lane}" };
            threads[lane].Start();
        }
        // After a failure the other lanes still finish the input they are on, so this can wait up
        // to about one more time limit.
        foreach (var t in threads)
            t.Join();

        var failure = run.Failure;
        // After a failure the folder stays, because the report names the kept input inside it.
        if (failure is null)
            Directory.Delete(output, recursive: true);
        return new FuzzResult(run.Done, run.PerTarget, failure);
    }

    private static void RunLane(int[] indices, List<IFuzzTarget> targets, FuzzOptions options, string laneFolder, string workspace, RunState run, TextWriter log)
    {
        foreach (var index in indices)
        {
            if (run.Stopped)
                return;
            FuzzInput input;
            IFuzzTarget target;
            try
            {
                (target, input) = Make(targets, options.Seed, index);
            }
            catch (Exception e)
            {
                // Caught here because an exception that escapes a thread ends the whole process.
                run.Fail($"fuzz input {index} of seed {options.Seed} could not be made: {e}");
                return;
            }
            var kept = Path.Combine(laneFolder, "input" + Path.GetExtension(input.Name));
            File.WriteAllBytes(kept, input.Data);
            File.WriteAllText(Path.Combine(laneFolder, "input.txt"), Describe(input, options));

            run.Started(laneFolder, input);
            var problem = RunOne(target, input, workspace, options, out var refused);
            if (problem is not null)
            {
                var others = run.Others(laneFolder);
                // Relies on the word RunOne starts its time limit message with, so change the two
                // together.
                if (problem.StartsWith("hung", StringComparison.Ordinal) && others.Count > 0)
                    problem += "\n(other inputs were running at the time, and one that hangs can hold up another at a shared lock: " + string.Join("; ", others.Select(o => Describe(o, options))) + ")";
                run.Fail(Report(input, options, problem, kept));
                return;
            }
            // Removed once answered, so an input file left in a lane's folder is one that failed
            // or was still running.
            File.Delete(kept);
            run.Finished(laneFolder);
            // The total covers all lanes and each value is returned once, so each thousand is
            // logged by one lane.
            var done = run.Count(input.Target, refused is not null);
            if (done % 1000 == 0)
            {
                lock (log)
                    log.WriteLine($"fuzz: {done} inputs answered as documented");
            }
        }
    }

    /// <summary>Input <paramref name="index"/> of a seed: the same whatever else runs.</summary>
    private static (IFuzzTarget, FuzzInput) Make(List<IFuzzTarget> targets, ulong seed, int index)
    {
        // Mixing turns neighbouring numbers into unrelated Random seeds; the cast keeps the low 32
        // bits.
        var random = new Random(unchecked((int)Mix(seed * 0x9E3779B97F4A7C15UL + (ulong)index)));
        // A weighted pick: with weights 45 and 10, draws 0 to 44 take the first target, and 45
        // becomes 0 and takes the second. Changing a weight, the order or the set of targets
        // changes which input a number stands for.
        var pick = random.Next(targets.Sum(t => t.Weight));
        foreach (var target in targets)
        {
            if (pick < target.Weight)
                return (target, target.Make(random, index));
            pick -= target.Weight;
        }
        throw new InvalidOperationException("no target picked");
    }

    /// <summary>Runs one input on a thread of its own; the reason it failed, or null.</summary>
    private static string? RunOne(IFuzzTarget target, FuzzInput input, string workspace, FuzzOptions options, out Exception? refused)
    {
        refused = null;
        Exception? thrown = null;
        long allocated = 0;
        // A thread can be given up on after the time limit, which a direct call cannot. As a
        // background thread it does not keep the process alive if it never ends.
        var worker = new Thread(() =>
        {
            // Counts what this thread allocates, including memory already collected, so other
            // lanes do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                target.Run(input, workspace);
            }
            catch (Exception e)
            {
                thrown = e;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        })
        { IsBackground = true, Name = $"fuzz input {input.Index}" };
        worker.Start();
        // On this path the thread may still be running, so thrown and allocated are not looked at.
        if (!worker.Join(options.TimeLimit))
            return $"hung: no answer within {options.TimeLimit.TotalSeconds:0.#} s";
        if (thrown is FuzzFailureException wrong)
            return "answered wrongly: " + wrong.Message;
        if (thrown is not null && !target.IsDocumented(thrown))
            return $"threw an undocumented {thrown.GetType().Name}: {thrown}";
        // Measured after the reader ends, and applied to refused inputs too; it reports a large
        // allocation but does not interrupt one.
        if (allocated > options.MemoryLimit)
            return $"allocated {allocated >> 20} MB, more than its limit of {options.MemoryLimit >> 20} MB";
        // A null result with refused set means a documented refusal; with both null the input was
        // read.
        refused = thrown;
        return null;
    }

    private static string Describe(FuzzInput input, FuzzOptions options) =>
        $"fuzz input {input.Index} of seed {options.Seed}: {input.Target}, made from {input.Name} by: {input.Mutations}";

    private static string Report(FuzzInput input, FuzzOptions options, string problem, string kept)
    {
        var text = new StringBuilder();
        text.AppendLine($"{Describe(input, options)}");
        text.AppendLine($"It {problem}");
        text.AppendLine($"The input ({input.Data.Length} bytes) is kept in {kept}; run it alone with:");
        // The targets are repeated in the command because the weighted pick depends on which of
        // them take part.
        text.AppendLine($"  dotnet run --project tools/Storyhouse.Fuzz -- --seed {options.Seed} --only {input.Index}{(options.Targets.Count > 0 ? " --targets " + string.Join(",", options.Targets) : "")}");
        text.AppendLine("--- input ---");
        text.Append(Show(input.Data));
        return text.ToString();
    }

    /// <summary>The input as text when it is text, else as base64; long inputs shortened.</summary>
    private static string Show(byte[] data)
    {
        const int Most = 6000;
        string shown;
        try
        {
            shown = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data);
            // Bytes can be valid UTF-8 and still not be readable text, such as a zero byte;
            // throwing the decoder's exception sends them to the same base64 branch.
            if (shown.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
                throw new DecoderFallbackException();
        }
        catch (DecoderFallbackException)
        {
            shown = "(base64) " + Convert.ToBase64String(data);
        }
        return shown.Length > Most ? shown[..Most] + $"\n... ({shown.Length - Most} more characters)" : shown;
    }

    /// <summary>
    /// The finishing steps of SplitMix64: a change in one input bit spreads over the whole result.
    /// </summary>
    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private sealed class RunState
    {
        private readonly object _gate = new();
        private readonly Dictionary<string, (int Read, int Refused)> _perTarget = [];
        private readonly Dictionary<string, FuzzInput> _running = new(StringComparer.Ordinal);
        private int _done;

        public bool Stopped { get; private set; }

        public string? Failure { get; private set; }

        public int Done
        {
            get
            {
                lock (_gate)
                    return _done;
            }
        }

        public IReadOnlyDictionary<string, (int Read, int Refused)> PerTarget
        {
            get
            {
                // A copy, so the result handed out does not change with later counts.
                lock (_gate)
                    return new Dictionary<string, (int, int)>(_perTarget);
            }
        }

        public int Count(string target, bool refused)
        {
            lock (_gate)
            {
                // A target not counted yet starts from zero read and zero refused.
                var (read, no) = _perTarget.GetValueOrDefault(target);
                _perTarget[target] = refused ? (read, no + 1) : (read + 1, no);
                return ++_done;
            }
        }

        public void Started(string lane, FuzzInput input)
        {
            lock (_gate)
                _running[lane] = input;
        }

        public void Finished(string lane)
        {
            lock (_gate)
                _running.Remove(lane);
        }

        public List<FuzzInput> Others(string lane)
        {
            lock (_gate)
                return [.. _running.Where(r => r.Key != lane).Select(r => r.Value)];
        }

        public void Fail(string failure)
        {
            lock (_gate)
            {
                // The first failure is kept and later ones are dropped, as several lanes can fail
                // before they see the stop.
                Failure ??= failure;
                Stopped = true;
            }
        }
    }
}
