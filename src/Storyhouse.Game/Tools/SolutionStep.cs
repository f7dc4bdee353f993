#pragma warning disable IDE1006 // content keys: step, path, to, seconds, until, choice

namespace Storyhouse.Game.Tools;

/// <summary>One step of a solution script; objects are named by their hierarchy path in the level scene.</summary>
public sealed class SolutionStep
{
    public SolutionStepKind step;

    /// <summary>The object the step aims at ("Umbrella", "Level/Stage0/Door").</summary>
    public string path = "";

    /// <summary>Where a drag ends: another object's path.</summary>
    public string to = "";

    /// <summary>
    /// How long a hold, a drag, a rub (2 s when 0) or a wait lasts; how long a wait-until or a choice may take
    /// at most (10 s when 0).
    /// </summary>
    public float seconds;

    /// <summary>What a wait-until waits for.</summary>
    public SolutionCondition until = SolutionCondition.Running;

    /// <summary>Which picture choice a choose step picks, counted from 0 in the order the node lists them.</summary>
    public int choice;

    public override string ToString() => step switch
    {
        SolutionStepKind.Drag => $"drag {path} onto {to}",
        SolutionStepKind.Hold => $"hold {path} for {seconds} s",
        SolutionStepKind.Wait => $"wait {seconds} s",
        SolutionStepKind.WaitUntil => $"wait until {path} is {until.ToString().ToLowerInvariant()}",
        SolutionStepKind.Choose => $"choose picture {choice}",
        SolutionStepKind.Rub => $"rub {path}",
        _ => $"tap {path}",
    };
}
