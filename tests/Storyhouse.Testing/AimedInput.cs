using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;

namespace Storyhouse.Testing;

/// <summary>
/// Input aimed at things rather than at magic screen points: tap a button by its hierarchy path, drag an
/// object onto another or to a world point. The pointer goes through the engine's pointer system as a
/// player's finger would, so whatever covers the target takes the tap, as it would on the phone.
/// </summary>
public static class AimedInput
{
    /// <summary>The active object at a hierarchy path ("UIRoot/Root/MainMenu/Btn_Play"); a clear failure when there is none.</summary>
    public static GameObject Find(this HeadlessHost host, string path)
    {
        host.Engine.MakeCurrent();
        return host.Engine.Scenes.Find(path)
            ?? throw new InvalidOperationException($"no active object at '{path}'; the scene's roots are: "
                + string.Join(", ", host.Engine.Scenes.AllObjects(includeInactive: false).Where(g => g.Transform.Parent is null).Select(g => g.Name)));
    }

    /// <summary>
    /// The screen point a finger would press for an object: the centre of its rectangle on its canvas, or its
    /// position through the main camera.
    /// </summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, GameObject target)
    {
        host.Engine.MakeCurrent();
        return PointOf(target);
    }

    /// <summary>The screen point of an object in its own engine (which must be the thread's current one).</summary>
    internal static Vector2 PointOf(GameObject target)
    {
        if (!target.ActiveInHierarchy)
            throw new InvalidOperationException($"'{target.Transform.GetPath()}' is not active: a finger cannot reach it");
        if (target.GetComponent<RectTransform>() is { } rect)
            return RectTransformUtility.ScreenPointOf(rect);
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera: scene objects need one to be pointed at");
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public static void TapOn(this HeadlessHost host, string path) => host.TapOn(host.Find(path));

    public static void TapOn(this HeadlessHost host, GameObject target) => host.Tap(host.ScreenPointOf(target));

    /// <summary>Presses on the object and keeps the finger down for <paramref name="seconds"/> before lifting it.</summary>
    public static void HoldOn(this HeadlessHost host, GameObject target, float seconds)
    {
        var at = host.ScreenPointOf(target);
        host.PointerDown(at);
        host.StepSeconds(seconds);
        host.PointerUp(at);
        host.Step();
    }

    /// <summary>Drags an object (by where it is drawn) onto another object.</summary>
    public static void DragTo(this HeadlessHost host, GameObject from, GameObject to, int steps = 12) =>
        host.Drag(host.ScreenPointOf(from), host.ScreenPointOf(to), steps);

    /// <summary>Drags an object to a point of the world, through the main camera.</summary>
    public static void DragTo(this HeadlessHost host, GameObject from, Vector2 world, int steps = 12) =>
        host.Drag(host.ScreenPointOf(from), host.ScreenOf(world), steps);
}
