/*
 * Runs the fuzzer from the command line. Arguments are folded into an immutable FuzzOptions, with
 * corpus folders gathered in a list beside it and attached once parsing is done, and then
 * Fuzzer.Run does the work. The exit code is 0 for a clean run, 1 for a reported failure and 2 for
 * arguments that could not be parsed.
 */
using System.Globalization;
using Storyhouse.Fuzz;

// Storyhouse.Fuzz [--seed S] [--count N] [--only I] [--targets a,b] [--time-limit SECONDS] [--memory-limit MB]
//                 [--parallel N] [--corpus DIR]... [--out DIR]
var options = new FuzzOptions();
var corpus = new List<string>();
try
{
    for (var i = 0; i < args.Length; i++)
    {
        var name = args[i];
        // Each option takes a value, so ++i consumes two arguments per round, and a trailing
        // --seed throws.
        var value = i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
        // A repeated option overrides the earlier one, except --corpus, which adds a folder. The
        // memory limit is shifted from megabytes to bytes: 512 becomes 536870912.
        options = name switch
        {
            "--seed" => options with { Seed = ulong.Parse(value, CultureInfo.InvariantCulture) },
            "--count" => options with { Count = int.Parse(value, CultureInfo.InvariantCulture) },
            "--only" => options with { Only = int.Parse(value, CultureInfo.InvariantCulture) },
            "--targets" => options with { Targets = value.Split(',', StringSplitOptions.RemoveEmptyEntries) },
            "--time-limit" => options with { TimeLimit = TimeSpan.FromSeconds(double.Parse(value, CultureInfo.InvariantCulture)) },
            "--memory-limit" => options with { MemoryLimit = long.Parse(value, CultureInfo.InvariantCulture) << 20 },
            "--parallel" => options with { Parallel = int.Parse(value, CultureInfo.InvariantCulture) },
            "--out" => options with { OutputFolder = value },
            "--corpus" => Add(corpus, value, options),
            _ => throw new ArgumentException($"unknown option {name}"),
        };
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"storyhouse-fuzz: {e.Message}");
    Console.Error.WriteLine("usage: Storyhouse.Fuzz [--seed S (1)] [--count N (3000)] [--only I] [--targets content,records,ogg,wav,png,svg]");
    Console.Error.WriteLine("       [--time-limit SECONDS (5)] [--memory-limit MB (512)] [--parallel N] [--corpus DIR]... [--out DIR]");
    Console.Error.WriteLine("The corpus defaults to the checkout's content/ and the engine tests' fixtures.");
    return 2;
}

// Folders named on the command line replace the default ones instead of adding to them.
options = options with { Corpus = corpus.Count > 0 ? corpus : DefaultCorpus() };
var result = Fuzzer.Run(options, Console.Out);
if (result.Failure is not null)
{
    Console.Error.WriteLine(result.Failure);
    return 1;
}
Console.WriteLine(result.Summary);
return 0;

// Returns the options unchanged so that adding a folder can stand as an arm of the switch.
static FuzzOptions Add(List<string> corpus, string folder, FuzzOptions options)
{
    corpus.Add(folder);
    return options;
}

// content/ and the engine tests' fixture folders of the checkout this tool was built in.
static List<string> DefaultCorpus()
{
    // Climbs from the program's own folder towards the root, and the nearest folder with the
    // solution file wins.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Storyhouse.slnx")))
            return FuzzCorpus.Folders(dir.FullName);
    }
    throw new ArgumentException($"no checkout above {AppContext.BaseDirectory}: name the corpus with --corpus");
}
