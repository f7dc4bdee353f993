using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Modes;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;

namespace Storyhouse.Testing;

/// <summary>
/// Turns a level's solution script (content beside its scene) into a <see cref="TestScript"/>, so one script
/// plays the level headlessly and in the real window. The steps aim at objects by hierarchy path as the
/// content names them; the script ends by waiting for the result screen with the branch's outcome.
/// </summary>
public static class SolutionScripts
{
    /// <summary>How long a wait-until step waits when its script names no time.</summary>
    public const float DefaultWaitSeconds = 10f;

    /// <summary>How long a rub takes when its script names no time.</summary>
    public const float DefaultRubSeconds = 2f;

    /// <summary>How long the level may take, after the last step, to reach its result screen.</summary>
    public const float OutcomeSeconds = 20f;

    /// <summary>The solution script beside a level scene, loaded in <paramref name="engine"/>; a clear failure when there is none.</summary>
    public static SolutionScript Load(EngineContext engine, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Resources.Load<SolutionScript>(SolutionScript.PathFor(sceneName))
            ?? throw new InvalidOperationException($"there is no solution script {SolutionScript.PathFor(sceneName)} beside the scene '{sceneName}'");
    }

    /// <summary>
    /// The steps of one branch, then (unless told not to) a wait for the result screen showing the branch's
    /// outcome. <paramref name="beforeEachMove"/>, when given, supplies steps to play just before each move
    /// of the finger (a tap, hold, drag or rub, or a choice once it is offered): a screenshot of every
    /// puzzle as the player meets it.
    /// </summary>
    public static TestScript ToTestScript(EngineContext engine, SolutionBranch branch, bool waitForResult = true, Func<SolutionStep, TestScript>? beforeEachMove = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(branch);
        var script = new TestScript();
        var label = branch.name.Length > 0 ? branch.name : branch.outcome.ToString().ToLowerInvariant();
        foreach (var step in branch.steps)
        {
            var name = $"{label}: {step}";
            if (beforeEachMove is not null && step.step is SolutionStepKind.Tap or SolutionStepKind.Hold or SolutionStepKind.Drag or SolutionStepKind.Rub)
                script.Then(beforeEachMove(step));
            switch (step.step)
            {
                case SolutionStepKind.Tap:
                    script.Tap(name, step.path);
                    break;
                case SolutionStepKind.Drag:
                    script.Drag(name, step.path, step.to, step.seconds > 0f ? step.seconds : 0.4f);
                    break;
                case SolutionStepKind.Hold:
                    script.Hold(name, step.path, step.seconds);
                    break;
                case SolutionStepKind.Wait:
                    script.Wait(step.seconds);
                    break;
                case SolutionStepKind.WaitUntil:
                    var path = step.path;
                    var until = step.until;
                    script.WaitUntil(name, () => Holds(engine, path, until), step.seconds > 0f ? step.seconds : DefaultWaitSeconds);
                    break;
                case SolutionStepKind.Choose:
                    var index = step.choice;
                    script.WaitUntil(name + ": it is offered", () => ChoiceButton(index) is not null, step.seconds > 0f ? step.seconds : DefaultWaitSeconds);
                    if (beforeEachMove is not null)
                        script.Then(beforeEachMove(step));
                    script.Tap(name, () => ChoiceButton(index)!.GameObject);
                    break;
                case SolutionStepKind.Rub:
                    var rubbed = step.path;
                    script.Stroke(name, () => RubPath(engine, rubbed), step.seconds > 0f ? step.seconds : DefaultRubSeconds);
                    break;
            }
        }
        if (!waitForResult)
            return script;
        var win = branch.outcome == SolutionOutcome.Win;
        if (win)
        {
            // A level that awards an outfit the player lacks offers it before the result screen: no, thanks.
            script.WaitUntil($"{label}: the level is won", () => ResultShows(true) || OutfitOffer() is not null, OutcomeSeconds)
                .If($"{label}: an outfit is on offer", () => OutfitOffer() is not null, new TestScript()
                    .Tap($"{label}: no, thanks, to the outfit", () => OutfitOffer()!.Btn_NoThanks!.GameObject));
        }
        return script.WaitUntil($"{label}: the level is {(win ? "won" : "lost")}", () => ResultShows(win), OutcomeSeconds);
    }

    /// <summary>The outfit offer a won level opens before its result screen, while it shows; else null.</summary>
    public static UISkinUnlock? OutfitOffer() =>
        UIManager.Instance?.GetOpenWindow<UISkinUnlock>(EUIName.SkinUnlock) is { IsClosing: false } offer ? offer : null;

    /// <summary>True when the result screen is open with the layout of a win (or of a loss).</summary>
    public static bool ResultShows(bool win) =>
        UIManager.Instance?.GetOpenWindow<UIGameOver>(EUIName.GameOver) is { b_IsWin: var shown } window
        && !window.IsClosing && shown == win;

    /// <summary>Option button <paramref name="index"/> of the choice bubble, while the bubble shows it; else null.</summary>
    public static Button? ChoiceButton(int index) =>
        UIBranchChoice.Instance is { } box && box.List_Choice.Count > index && box.List_Choice[index] is { } button
        && button.IsAlive() && button.GameObject.ActiveInHierarchy ? button : null;

    /// <summary>
    /// The zigzag a finger rubs over an object: across what it draws (its renderer's bounds, else its box
    /// collider), row by row from the top, the rows close enough that the object's erase brush (or a finger's
    /// width) leaves no stripe between them.
    /// </summary>
    public static IReadOnlyList<Vector2> RubPath(EngineContext engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var target = engine.Scenes.Find(path) ?? throw new InvalidOperationException($"no active object at '{path}' to rub");
        Vector3 min, max;
        if (target.GetComponent<Renderer>() is { } renderer)
        {
            (min, max) = renderer.Bounds;
        }
        else if (target.GetComponent<BoxCollider2D>() is { } box)
        {
            var half = box.Size / 2f;
            var a = target.Transform.TransformPoint(new Vector3(box.Offset - half, 0f));
            var b = target.Transform.TransformPoint(new Vector3(box.Offset + half, 0f));
            (min, max) = (Vector3.Min(a, b), Vector3.Max(a, b));
        }
        else
        {
            throw new InvalidOperationException($"'{path}' draws nothing and has no box collider: there is nothing to rub");
        }
        var width = Math.Max(max.X - min.X, 1e-3f);
        var brush = target.GetComponent<GModeEraseBase>() is { texWidth: > 0 } erase ? erase.m_BrushSize * width / erase.texWidth : 0.4f;
        brush = Math.Max(brush, 0.1f);
        var inset = brush * 0.5f;
        var points = new List<Vector2>();
        var row = 0;
        for (var y = max.Y - inset; y >= min.Y + inset - brush; y -= brush * 1.4f, row++)
        {
            var rowY = Math.Max(y, min.Y + inset);
            var (from, to) = row % 2 == 0 ? (min.X + inset, max.X - inset) : (max.X - inset, min.X + inset);
            points.Add(new Vector2(from, rowY));
            points.Add(new Vector2(to, rowY));
        }
        return points;
    }

    private static bool Holds(EngineContext engine, string path, SolutionCondition until)
    {
        var target = SolutionTargets.Find(engine, path, includeInactive: true);
        var active = target is { ActiveInHierarchy: true };
        var running = active && target!.GetComponents<GModeBase>().Any(m => m.Enabled);
        return until switch
        {
            SolutionCondition.Active => active,
            SolutionCondition.Inactive => !active,
            SolutionCondition.Running => running,
            _ => !running,
        };
    }
}
