#pragma warning disable IDE1006 // content keys: name, outcome, steps

namespace Storyhouse.Game.Tools;

/// <summary>One way through a level: its steps, and whether they win or lose it.</summary>
public sealed class SolutionBranch
{
    public string name = "";

    public SolutionOutcome outcome = SolutionOutcome.Win;

    public List<SolutionStep> steps = [];
}
