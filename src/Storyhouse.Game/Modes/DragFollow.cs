using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

namespace Storyhouse.Game.Modes;

/// <summary>
/// How a dragged object keeps to the finger: the grip is taken where the finger went down (not where the
/// drag threshold was crossed, which would make the object jump toward the finger), and each drag event puts
/// the object at the finger plus the grip, in the same frame.
/// </summary>
internal struct DragFollow
{
    /// <summary>Glides closer than this to their goal arrive exactly, instead of creeping on for ever.</summary>
    public const float Settle = 1e-3f;

    public bool Dragging;

    public Vector3 Grip;

    public Vector3 Finger;

    public void Begin(Component mode, PointerEventData eventData)
    {
        Dragging = true;
        var press = ModeGeometry.ScreenToWorld(mode, eventData.PressPosition) ?? mode.Transform.Position;
        Finger = ModeGeometry.ScreenToWorld(mode, eventData.Position) ?? press;
        Grip = mode.Transform.Position - press;
        Grip.Z = 0f;
    }

    /// <summary>Where the object goes for this drag event; null when no drag is in progress.</summary>
    public Vector3? Move(Component mode, PointerEventData eventData)
    {
        if (!Dragging || ModeGeometry.ScreenToWorld(mode, eventData.Position) is not { } finger)
            return null;
        Finger = finger;
        var to = finger + Grip;
        to.Z = mode.Transform.Position.Z;
        return to;
    }

    public static Vector3 Lock(Vector3 pos, Vector3 rest, bool lockX, bool lockY) =>
        new(lockX ? rest.X : pos.X, lockY ? rest.Y : pos.Y, pos.Z);

    /// <summary>A glide step in the plane (the object keeps its depth, so its place in the drawing order).</summary>
    public static Vector3 GlideTo(Vector3 from, Vector3 to, float share)
    {
        to.Z = from.Z;
        return ModeGeometry.Planar(from, to) <= Settle ? to : Vector3.Lerp(from, to, share);
    }

    /// <summary>The goal's place in the plane at the object's own depth.</summary>
    public static Vector3 Flat(Vector3 goal, Vector3 current) => new(goal.X, goal.Y, current.Z);
}
