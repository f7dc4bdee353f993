using System.Numerics;

namespace Storyhouse.Engine.Core;

/// <summary>Static access to the current engine's <see cref="RandomGenerator"/>.</summary>
public static class EngineRandom
{
    private static RandomGenerator Generator => EngineContext.Current.Random;

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="maxExclusive"/> excluded.</summary>
    public static int Range(int min, int maxExclusive) => Generator.Range(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    public static float Value => Generator.Value;

    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

    public static void InitState(int seed) => Generator.InitState(seed);
}
