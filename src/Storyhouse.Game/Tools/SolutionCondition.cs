namespace Storyhouse.Game.Tools;

/// <summary>What a solution script's <see cref="SolutionStepKind.WaitUntil"/> step waits for.</summary>
public enum SolutionCondition
{
    /// <summary>The object is active (shown).</summary>
    Active,

    /// <summary>The object is inactive, or gone.</summary>
    Inactive,

    /// <summary>The object's puzzle mode runs (its node has begun it).</summary>
    Running,

    /// <summary>The object's puzzle mode does not run.</summary>
    Stopped,
}
