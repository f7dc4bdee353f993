namespace Storyhouse.Game.Story;

/// <summary>How a mode node turns its mode's result key into an out-connection.</summary>
public static class ModeBranches
{
    /// <summary>
    /// The out-connection a key takes: 0 for the empty key; else the first branch named exactly like the
    /// key (ordinal); else the first empty branch; else -1 (no branch: the stage would not go on).
    /// </summary>
    public static int Choose(IReadOnlyList<string?> branches, string? key)
    {
        ArgumentNullException.ThrowIfNull(branches);
        if (string.IsNullOrEmpty(key))
            return 0;
        for (var i = 0; i < branches.Count; i++)
        {
            if (string.Equals(branches[i], key, StringComparison.Ordinal))
                return i;
        }
        for (var i = 0; i < branches.Count; i++)
        {
            if (string.IsNullOrEmpty(branches[i]))
                return i;
        }
        return -1;
    }
}
