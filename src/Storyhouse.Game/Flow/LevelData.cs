namespace Storyhouse.Game.Flow;

/// <summary>The statistics of one level, as stored (members in this order).</summary>
public sealed class LevelData
{
    /// <summary>The level's index.</summary>
    public int Key;

    /// <summary>Plays counted, cleared or not.</summary>
    public int TotalTimes;

    /// <summary>Plays counted until the first clear, that clear included.</summary>
    public int FirstClearTimes;

    /// <summary>Revives used before the first clear.</summary>
    public int FirstClearReviveTimes;

    /// <summary>Hints used before the first clear.</summary>
    public int FirstClearHintTimes;

    public bool IsClear;
}
