using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Testing;

/// <summary>
/// Plays a <see cref="TestScript"/> inside the engine, one step after another, on a persistent object that
/// survives scene loads. Waits count unscaled frame time, so a script keeps going while the game's time
/// stands still (an advertisement over the result screen). Pointer steps write the finger into the
/// engine's input, which the next frame reads, exactly as the host's own input would. The first failing
/// step ends the script and is kept in <see cref="Failure"/>.
/// </summary>
public sealed class ScriptPlayer : Behaviour
{
    private TestScript _script = new();

    /// <summary>The step being played, or the last one played.</summary>
    public string CurrentStep { get; private set; } = "";

    public bool Finished { get; private set; }

    /// <summary>Why the script stopped early; null while it runs and when it succeeded.</summary>
    public ScriptFailedException? Failure { get; private set; }

    /// <summary>Runs once when the script ends, failed or not.</summary>
    public event Action<ScriptPlayer>? Ended;

    /// <summary>Starts <paramref name="script"/> in <paramref name="engine"/> on an object of its own.</summary>
    public static ScriptPlayer Start(EngineContext engine, TestScript script)
    {
        engine.MakeCurrent();
        var holder = new GameObject("[TestScript]");
        DontDestroyOnLoad(holder);
        var player = holder.AddComponent<ScriptPlayer>();
        player._script = script;
        player.StartSequence(player.Play());
        return player;
    }

    private IEnumerator Play()
    {
        for (var i = 0; i < _script.Steps.Count; i++)
        {
            var step = _script.Steps[i];
            CurrentStep = step.Name;
            if (step.Kind == ScriptStepKind.SkipUnless)
            {
                bool holds;
                try
                {
                    holds = step.Condition!();
                }
                catch (Exception e)
                {
                    Fail(step, e);
                    yield break;
                }
                if (!holds)
                    i += step.Count;
                continue;
            }
            var run = Run(step);
            while (true)
            {
                bool more;
                try
                {
                    more = run.MoveNext();
                }
                catch (Exception e)
                {
                    Fail(step, e);
                    yield break;
                }
                if (!more)
                    break;
                yield return run.Current;
            }
        }
        Finish();
    }

    private IEnumerator Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Act:
                step.Action!();
                yield break;
            case ScriptStepKind.Wait:
                foreach (var _ in Frames(step.Seconds))
                    yield return null;
                yield break;
            case ScriptStepKind.WaitUntil:
                var waited = 0f;
                while (!step.Condition!())
                {
                    if (waited > step.Seconds)
                        throw new TimeoutException($"still not true after {step.Seconds} s");
                    yield return null;
                    waited += Engine.Time.UnscaledDeltaTime;
                }
                yield break;
            case ScriptStepKind.Tap:
            {
                var at = AimedInput.PointOf(Target(step));
                Engine.Input.SetPointer(0, at, down: true);
                yield return null;
                Engine.Input.SetPointer(0, at, down: false);
                yield return null;
                yield break;
            }
            case ScriptStepKind.Hold:
            {
                var at = AimedInput.PointOf(Target(step));
                Engine.Input.SetPointer(0, at, down: true);
                foreach (var _ in Frames(step.Seconds))
                    yield return null;
                Engine.Input.SetPointer(0, at, down: false);
                yield return null;
                yield break;
            }
            case ScriptStepKind.Drag:
            {
                var from = AimedInput.PointOf(Target(step));
                var to = step.ToPath is { } toPath ? AimedInput.PointOf(Find(toPath)) : ScreenOfWorld(step.ToWorld!.Value);
                foreach (var e in Move([from, to], step.Seconds))
                    yield return e;
                yield break;
            }
            case ScriptStepKind.Stroke:
            {
                var world = step.PointsOf?.Invoke() ?? step.Points!;
                if (world.Count == 0)
                    throw new InvalidOperationException("a stroke needs at least one point");
                var points = world.Select(ScreenOfWorld).ToArray();
                foreach (var e in Move(points, step.Seconds))
                    yield return e;
                yield break;
            }
        }
    }

    // The finger goes down on the first point, follows the polyline at an even speed, and lifts on the last.
    private IEnumerable<object?> Move(Vector2[] points, float seconds)
    {
        Engine.Input.SetPointer(0, points[0], down: true);
        yield return null;
        var lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
            lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        var total = Math.Max(lengths[^1], 1e-3f);
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += Math.Max(Engine.Time.UnscaledDeltaTime, 1e-4f);
            var along = Math.Clamp(elapsed / seconds, 0f, 1f) * total;
            var k = 1;
            while (k < points.Length - 1 && lengths[k] < along)
                k++;
            var span = Math.Max(lengths[k] - lengths[k - 1], 1e-6f);
            Engine.Input.SetPointer(0, Vector2.Lerp(points[k - 1], points[k], Math.Clamp((along - lengths[k - 1]) / span, 0f, 1f)), down: true);
            yield return null;
        }
        Engine.Input.SetPointer(0, points[^1], down: false);
        yield return null;
    }

    private IEnumerable<object?> Frames(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += Math.Max(Engine.Time.UnscaledDeltaTime, 1e-4f))
            yield return null;
    }

    private GameObject Target(ScriptStep step) => step.Target?.Invoke() ?? Find(step.Path!);

    private GameObject Find(string path) =>
        Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"no active object at '{path}'");

    private Vector2 ScreenOfWorld(Vector2 world)
    {
        var camera = Engine.GetSystem<Storyhouse.Engine.Rendering.RenderSystem>().MainCamera ?? throw new InvalidOperationException("no main camera: world points need one");
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    private void Fail(ScriptStep step, Exception e)
    {
        Failure = new ScriptFailedException(step.Name, e);
        Log.Warning($"Script step '{step.Name}' failed: {e.Message}");
        Finish();
    }

    private void Finish()
    {
        Finished = true;
        Ended?.Invoke(this);
    }
}
