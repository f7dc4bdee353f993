using Storyhouse.Engine.Core;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: CaculatWeight

namespace Storyhouse.Game.Core;

/// <summary>Weighted draws over reward tables, with the engine's seeded generator.</summary>
public static partial class TUtility
{
    /// <summary>
    /// The weighted order of a table: every entry (weight 0 too) draws r uniformly from 0 to the table's
    /// total weight (1 + the sum of the weights) and scores r × (weight + 1); the pairs come highest score
    /// first (equal scores keep table order). A negative weight counts as 0.
    /// </summary>
    public static List<(int Index, long Score)> CaculatWeight(IReadOnlyList<AwardConfig?> awards)
    {
        ArgumentNullException.ThrowIfNull(awards);
        long total = 1;
        foreach (var award in awards)
            total += WeightOf(award);
        var span = (int)Math.Min(total, int.MaxValue);
        var pairs = new List<(int Index, long Score)>(awards.Count);
        for (var i = 0; i < awards.Count; i++)
            pairs.Add((i, EngineRandom.Range(0, span) * (WeightOf(awards[i]) + 1L)));
        // A stable sort: equal scores stay in table order, so a seeded run repeats exactly.
        return [.. pairs.OrderByDescending(p => p.Score)];
    }

    /// <summary>The winner of a weighted draw: its index, or -1 for an empty table.</summary>
    public static int GetAwardIndexByWeight(IReadOnlyList<AwardConfig?> awards)
    {
        var order = CaculatWeight(awards);
        return order.Count == 0 ? -1 : order[0].Index;
    }

    /// <summary>The winner of a weighted draw, or null for an empty table.</summary>
    public static AwardConfig? GetAwardConfigByWeight(IReadOnlyList<AwardConfig?> awards)
    {
        var index = GetAwardIndexByWeight(awards);
        return index < 0 ? null : awards[index];
    }

    /// <summary>Every entry once, in a weighted order: a shuffle that favours heavy entries.</summary>
    public static List<AwardConfig?> GetSortAwardByWeight(IReadOnlyList<AwardConfig?> awards) =>
        [.. CaculatWeight(awards).Select(p => awards[p.Index])];

    /// <summary>The first <paramref name="count"/> entries of a weighted order (the whole table when it has fewer).</summary>
    public static List<AwardConfig?> GetRandomAwardByWeight(IReadOnlyList<AwardConfig?> awards, int count) =>
        [.. GetSortAwardByWeight(awards).Take(Math.Max(0, count))];

    /// <summary>
    /// One entry drawn by multiplicity: entry i is weight_i times in the pool (never with a weight of 0 or
    /// less), skipping entries of <paramref name="ignore"/>. Null when no entry can be drawn, where a draw
    /// that only retried would never end.
    /// </summary>
    public static AwardConfig? GetRandomAwardByMulti(IReadOnlyList<AwardConfig?> awards, IReadOnlyCollection<AwardConfig?>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(awards);
        long pool = 0;
        foreach (var award in awards)
        {
            if (award is not null && ignore?.Contains(award) != true)
                pool += WeightOf(award);
        }
        if (pool == 0)
            return null;
        // Drawing within the entries that may win is the same as drawing from the whole pool and drawing
        // again while an ignored entry comes up.
        long pick = EngineRandom.Range(0, (int)Math.Min(pool, int.MaxValue));
        foreach (var award in awards)
        {
            if (award is null || ignore?.Contains(award) == true)
                continue;
            pick -= WeightOf(award);
            if (pick < 0)
                return award;
        }
        return null;
    }

    private static long WeightOf(AwardConfig? award) => award is null ? 0 : Math.Max(0, award.Weight);
}
