using System.Numerics;
using Storyhouse.Engine.Input;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: m_DistanceAway, defaultPos, deltaDir, worldPos, b_IsDrag

namespace Storyhouse.Game.Modes;

/// <summary>
/// Pull an object away from where it rests (a pillow off a hidden key, a curtain aside). The mode sits on the
/// dragged object, which needs a 2D collider. The object follows the finger from the point where the finger
/// went down, without lag; released at least <see cref="m_DistanceAway"/> world units (in the plane) from its
/// rest position it stays there and the mode ends with the empty key; released short of that it glides back
/// (a fraction clamp(frame time x <see cref="LerpSpeed"/>, 0, 1) of the way each frame).
/// <para>Created: records its rest position, and disables itself when <see cref="StartDisable"/> is set, so
/// the finger moves nothing until its node begins the mode. <see cref="LockX"/> / <see cref="LockY"/> keep
/// that coordinate at the rest position's, during the drag and the glide.</para>
/// <para>Authored: <see cref="m_DistanceAway"/>, <see cref="LerpSpeed"/>, <see cref="LockX"/>,
/// <see cref="LockY"/>, <see cref="StartDisable"/>. Keys: the empty key.</para>
/// </summary>
public sealed class GModeDragAway : GModeBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Planar distance from the rest position at which the object counts as pulled away.</summary>
    public float m_DistanceAway = 2f;

    /// <summary>Glide rate back to the rest position, per second.</summary>
    public float LerpSpeed = 10f;

    /// <summary>Keep x at the rest position's value.</summary>
    public bool LockX;

    /// <summary>Keep y at the rest position's value.</summary>
    public bool LockY;

    /// <summary>Disable the mode when it is created, so it reacts only after its node begins it.</summary>
    public bool StartDisable = true;

    private DragFollow _follow;

    /// <summary>The rest position, recorded when the object is created.</summary>
    public Vector3? defaultPos { get; private set; }

    /// <summary>Grip: the object's position minus the finger's world position where the finger went down.</summary>
    public Vector3 deltaDir => _follow.Grip;

    /// <summary>The finger's last world position.</summary>
    public Vector3 worldPos => _follow.Finger;

    /// <summary>A drag is in progress.</summary>
    public bool b_IsDrag => _follow.Dragging;

    public override bool IsFinish =>
        !b_IsDrag && defaultPos is { } rest && ModeGeometry.Planar(Transform.Position, rest) >= m_DistanceAway;

    protected override void Awake()
    {
        if (StartDisable)
            Enabled = false;
        defaultPos = Transform.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _follow.Begin(this, eventData);
        Common.PlaySoundEffect("Common:button2");
        TUtility.Vibrate(1);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_follow.Move(this, eventData) is { } to)
            UpdatePosition(to);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _follow.Dragging = false;
        if (!IsFinish)
            return;
        TUtility.Vibrate(2);
        End("");
    }

    protected override void Update()
    {
        if (b_IsDrag || IsFinish || defaultPos is not { } rest)
            return;
        UpdatePosition(DragFollow.GlideTo(Transform.Position, rest, ModeGeometry.Glide(this, LerpSpeed)));
    }

    // A mode ended or stopped mid-drag gets no end-drag event: the next run starts with the finger off.
    protected override void OnDisable() => _follow.Dragging = false;

    /// <summary>Moves the object to <paramref name="pos"/>, keeping the locked coordinates at the rest position's.</summary>
    public void UpdatePosition(Vector3 pos) => Transform.Position = DragFollow.Lock(pos, defaultPos ?? pos, LockX, LockY);
}
