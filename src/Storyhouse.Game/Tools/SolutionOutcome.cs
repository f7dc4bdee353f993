namespace Storyhouse.Game.Tools;

/// <summary>How a branch of a solution script ends the level.</summary>
public enum SolutionOutcome
{
    Win,
    Lose,
}
