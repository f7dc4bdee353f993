using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Testing;

/// <summary>
/// A flow written as named steps (act, wait until, check), played frame by frame by a
/// <see cref="ScriptPlayer"/> inside the engine, so the same flow serves a headless test and a visible run
/// in the real window. A step that fails or times out names itself:
/// <code>
/// var script = new TestScript()
///     .WaitUntil("the main menu opens", () => UIMainMenu.Instance is not null)
///     .Tap("press play", "UIRoot/Root/MainMenu/Btn_Play")
///     .WaitUntil("level 1 runs", () => GameManager.Instance is not null, seconds: 10)
///     .Check("the coins are paid", () => Assert.Equal(50, GameData.GetCoin()));
/// host.Play(script);
/// </code>
/// Pointer steps aim at things by hierarchy path and press the finger through the engine's input, exactly
/// as a player's finger; they take a frame or more each.
/// </summary>
public sealed class TestScript
{
    internal readonly List<ScriptStep> Steps = [];

    /// <summary>Runs <paramref name="action"/> once, in a frame.</summary>
    public TestScript Act(string name, Action action) => Add(new ScriptStep(name, ScriptStepKind.Act) { Action = action });

    /// <summary>Waits until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of game frames.</summary>
    public TestScript WaitUntil(string name, Func<bool> condition, float seconds = 10f) =>
        Add(new ScriptStep(name, ScriptStepKind.WaitUntil) { Condition = condition, Seconds = seconds });

    /// <summary>Lets <paramref name="seconds"/> of frame time pass.</summary>
    public TestScript Wait(float seconds) => Add(new ScriptStep($"wait {seconds} s", ScriptStepKind.Wait) { Seconds = seconds });

    /// <summary>Runs an assertion; a failure stops the script and names the step.</summary>
    public TestScript Check(string name, Action assertion) => Add(new ScriptStep(name, ScriptStepKind.Act) { Action = assertion });

    /// <summary>Taps the active object at <paramref name="path"/>.</summary>
    public TestScript Tap(string name, string path) => Add(new ScriptStep(name, ScriptStepKind.Tap) { Path = path });

    /// <summary>Taps wherever <paramref name="target"/> says when the step runs.</summary>
    public TestScript Tap(string name, Func<GameObject> target) => Add(new ScriptStep(name, ScriptStepKind.Tap) { Target = target });

    /// <summary>Presses on <paramref name="path"/> and holds the finger down for <paramref name="seconds"/>.</summary>
    public TestScript Hold(string name, string path, float seconds) =>
        Add(new ScriptStep(name, ScriptStepKind.Hold) { Path = path, Seconds = seconds });

    /// <summary>Drags the object at <paramref name="from"/> onto the object at <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public TestScript Drag(string name, string from, string to, float seconds = 0.4f) =>
        Add(new ScriptStep(name, ScriptStepKind.Drag) { Path = from, ToPath = to, Seconds = seconds });

    /// <summary>Drags the object at <paramref name="from"/> to a world point over <paramref name="seconds"/>.</summary>
    public TestScript Drag(string name, string from, Vector2 toWorld, float seconds = 0.4f) =>
        Add(new ScriptStep(name, ScriptStepKind.Drag) { Path = from, ToWorld = toWorld, Seconds = seconds });

    /// <summary>Drags the finger along world points (a stroke of a brush, a path), over <paramref name="seconds"/>.</summary>
    public TestScript Stroke(string name, IReadOnlyList<Vector2> world, float seconds = 0.6f) =>
        Add(new ScriptStep(name, ScriptStepKind.Stroke) { Points = world, Seconds = seconds });

    /// <summary>A stroke along world points that <paramref name="world"/> works out when the step runs.</summary>
    public TestScript Stroke(string name, Func<IReadOnlyList<Vector2>> world, float seconds = 0.6f) =>
        Add(new ScriptStep(name, ScriptStepKind.Stroke) { PointsOf = world, Seconds = seconds });

    /// <summary>Plays <paramref name="then"/>'s steps only if <paramref name="condition"/> holds when this step is reached.</summary>
    public TestScript If(string name, Func<bool> condition, TestScript then)
    {
        ArgumentNullException.ThrowIfNull(then);
        Add(new ScriptStep(name, ScriptStepKind.SkipUnless) { Condition = condition, Count = then.Steps.Count });
        return Then(then);
    }

    /// <summary>Appends another script's steps.</summary>
    public TestScript Then(TestScript other)
    {
        Steps.AddRange(other.Steps);
        return this;
    }

    public IReadOnlyList<string> StepNames => Steps.Select(s => s.Name).ToList();

    private TestScript Add(ScriptStep step)
    {
        ArgumentException.ThrowIfNullOrEmpty(step.Name);
        Steps.Add(step);
        return this;
    }
}
