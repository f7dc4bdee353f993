namespace Storyhouse.Fuzz;

/// <summary>What a fuzz run does: how many inputs from which seed, with which limits, from which corpus.</summary>
public sealed record FuzzOptions
{
    public ulong Seed { get; init; } = 1;

    public int Count { get; init; } = 3000;

    /// <summary>Run only this input (as numbered in a run of the same seed), to reproduce a failure.</summary>
    public int? Only { get; init; }

    /// <summary>Targets to run ("content", "records", "ogg", "wav", "png", "svg"); empty means all.</summary>
    public IReadOnlyList<string> Targets { get; init; } = [];

    /// <summary>Folders of seed files: the content folder, test fixtures.</summary>
    public IReadOnlyList<string> Corpus { get; init; } = [];

    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Bytes one input may allocate, all of its allocations counted.</summary>
    public long MemoryLimit { get; init; } = 512L << 20;

    public int Parallel { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Where the failing input and the inputs in progress are written; a temporary folder if null.</summary>
    public string? OutputFolder { get; init; }
}
