namespace Storyhouse.Fuzz;

/// <summary>
/// How a fuzz run ended: the inputs per target, those read and those refused with the reader's documented
/// exception, and, if one failed, what and why.
/// </summary>
public sealed record FuzzResult(int Inputs, IReadOnlyDictionary<string, (int Read, int Refused)> PerTarget, string? Failure)
{
    public string Summary =>
        $"{Inputs} inputs answered as documented: " +
        string.Join(", ", PerTarget.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value.Read + p.Value.Refused} ({p.Value.Read} read, {p.Value.Refused} refused)"));
}
