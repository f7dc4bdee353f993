using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Testing;

internal sealed class ScriptStep(string name, ScriptStepKind kind)
{
    public string Name { get; } = name;

    public ScriptStepKind Kind { get; } = kind;

    public Action? Action { get; init; }

    public Func<bool>? Condition { get; init; }

    /// <summary>How many of the following steps a <see cref="ScriptStepKind.SkipUnless"/> step passes over when its condition is false.</summary>
    public int Count { get; init; }

    public float Seconds { get; init; }

    public string? Path { get; init; }

    public string? ToPath { get; init; }

    public Vector2? ToWorld { get; init; }

    public Func<GameObject>? Target { get; init; }

    public IReadOnlyList<Vector2>? Points { get; init; }

    /// <summary>Points worked out when the step runs (the object they follow may not exist before).</summary>
    public Func<IReadOnlyList<Vector2>>? PointsOf { get; init; }
}
