namespace Storyhouse.Game.Tools;

/// <summary>What one step of a solution script does.</summary>
public enum SolutionStepKind
{
    /// <summary>Tap the object at <see cref="SolutionStep.path"/>.</summary>
    Tap,

    /// <summary>Press the object at <see cref="SolutionStep.path"/> and drag it onto the object at <see cref="SolutionStep.to"/>.</summary>
    Drag,

    /// <summary>Press the object at <see cref="SolutionStep.path"/> and hold for <see cref="SolutionStep.seconds"/>.</summary>
    Hold,

    /// <summary>Let <see cref="SolutionStep.seconds"/> pass.</summary>
    Wait,

    /// <summary>Wait until the object at <see cref="SolutionStep.path"/> is as <see cref="SolutionStep.until"/> says.</summary>
    WaitUntil,

    /// <summary>Pick picture choice number <see cref="SolutionStep.choice"/> (from 0) once the choice bubble offers it.</summary>
    Choose,

    /// <summary>Rub the object at <see cref="SolutionStep.path"/> all over with a finger, row by row, for <see cref="SolutionStep.seconds"/>.</summary>
    Rub,
}
