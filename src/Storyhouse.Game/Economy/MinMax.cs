using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Economy;

/// <summary>A designer-set range of floats.</summary>
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform value from <see cref="Min"/> to <see cref="Max"/>, both included (the engine's seeded generator).</summary>
    public readonly float GetRandom() => EngineRandom.Range(Min, Max);
}
