using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Economy;

/// <summary>A designer-set range of whole numbers.</summary>
public struct MinMaxInt
{
    public int Min;
    public int Max;

    public MinMaxInt(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform whole number from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    public readonly int GetRandom()
    {
        if (Max <= Min)
            return Min;
        if (Max == int.MaxValue)
            return Min == int.MinValue ? EngineRandom.Range(int.MinValue, int.MaxValue) : EngineRandom.Range(Min - 1, Max) + 1;
        return EngineRandom.Range(Min, Max + 1);
    }
}
