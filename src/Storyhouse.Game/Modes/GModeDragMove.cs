using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: m_TargetPosition, m_DistanceClose, defaultPos, b_IsLerpTo, selectTaget, ...

namespace Storyhouse.Game.Modes;

/// <summary>
/// Bring an object to one of several places (the cake to the table or to the dog); the place reached chooses
/// the branch. The mode sits on the dragged object, which needs a 2D collider. The object follows the finger
/// from the point where the finger went down, without lag. While it is dragged (or already captured), the
/// first place of <see cref="m_TargetPosition"/> within <see cref="m_DistanceClose"/> world units (in the
/// plane) captures it: the finger loses it and it glides onto that place; within 0.1 of it the object is set
/// exactly there and the mode ends with that place's key. An object released where no place captures it
/// glides back to its rest position. Glides cover clamp(frame time x <see cref="LerpSpeed"/>, 0, 1) of the
/// way each frame.
/// <para>Created: records its rest position, and disables itself when <see cref="StartDisable"/> is set.
/// <see cref="LockX"/> / <see cref="LockY"/> keep that coordinate at the rest position's.</para>
/// <para>Authored: <see cref="m_TargetPosition"/> (places in priority order, each a <see cref="DragPosition"/>
/// with its key), <see cref="m_DistanceClose"/>, <see cref="LerpSpeed"/>, <see cref="LockX"/>,
/// <see cref="LockY"/>, <see cref="StartDisable"/>. Keys: the places' keys (<see cref="ResultKeys"/>).
/// In content: <c>{ "type": "GModeDragMove", "m_DistanceClose": 1.5, "m_TargetPosition": [ { "target": "Stage/Basket", "key": "basket" } ] }</c>.</para>
/// </summary>
public sealed class GModeDragMove : GModeBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Distance to a place (world units, in the plane) at which it captures the object.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>The places, in priority order.</summary>
    public DragPosition[] m_TargetPosition = [];

    /// <summary>Capture radius around a place (world units, in the plane).</summary>
    public float m_DistanceClose = 2f;

    /// <summary>Glide rate toward a place or back to rest, per second.</summary>
    public float LerpSpeed = 10f;

    /// <summary>Keep x at the rest position's value.</summary>
    public bool LockX;

    /// <summary>Keep y at the rest position's value.</summary>
    public bool LockY;

    /// <summary>Disable the mode when it is created, so it reacts only after its node begins it.</summary>
    public bool StartDisable = true;

    private DragFollow _follow;

    /// <summary>The rest position, recorded when the object is created.</summary>
    public Vector3 defaultPos { get; private set; }

    /// <summary>Grip: the object's position minus the finger's world position where the finger went down.</summary>
    public Vector3 deltaDir => _follow.Grip;

    /// <summary>The finger's last world position.</summary>
    public Vector3 worldPos => _follow.Finger;

    /// <summary>A drag is in progress.</summary>
    public bool b_IsDrag => _follow.Dragging;

    /// <summary>A place has captured the object, which glides to it.</summary>
    public bool b_IsLerpTo { get; private set; }

    /// <summary>The place capturing the object, or null.</summary>
    public DragPosition? selectTaget { get; private set; }

    public override bool IsFinish =>
        !b_IsDrag && selectTaget?.target is { } place && place.IsAlive()
        && ModeGeometry.Planar(Transform.Position, place.Position) < ArriveDistance;

    public override IReadOnlyList<string> ResultKeys =>
        m_TargetPosition.Where(p => p is not null).Select(p => p.key ?? "").Distinct(StringComparer.Ordinal).ToArray();

    protected override void Awake()
    {
        if (StartDisable)
            Enabled = false;
        defaultPos = Transform.Position;
    }

    public override void Begin(Action<string>? onFinish)
    {
        base.Begin(onFinish);
        b_IsLerpTo = false;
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

    public void OnEndDrag(PointerEventData eventData) => _follow.Dragging = false;

    protected override void Update()
    {
        if (m_TargetPosition.Length == 0)
            return;
        if (b_IsDrag || b_IsLerpTo)
        {
            selectTaget = null;
            foreach (var place in m_TargetPosition)
            {
                if (place?.target is { } t && t.IsAlive() && ModeGeometry.Planar(Transform.Position, t.Position) <= m_DistanceClose)
                {
                    selectTaget = place;
                    break;
                }
            }
            if (selectTaget?.target is { } goal)
            {
                _follow.Dragging = false; // the finger loses the object
                b_IsLerpTo = true;
                UpdatePosition(DragFollow.GlideTo(Transform.Position, goal.Position, ModeGeometry.Glide(this, LerpSpeed)));
                if (IsFinish)
                {
                    UpdatePosition(DragFollow.Flat(goal.Position, Transform.Position));
                    TUtility.Vibrate(2);
                    End(selectTaget.key ?? "");
                    return;
                }
            }
        }
        if (b_IsDrag)
            return;
        if (selectTaget?.target is { } held && held.IsAlive() && ModeGeometry.Planar(Transform.Position, held.Position) <= m_DistanceClose)
            return;
        UpdatePosition(DragFollow.GlideTo(Transform.Position, defaultPos, ModeGeometry.Glide(this, LerpSpeed)));
    }

    protected override void OnDisable() => _follow.Dragging = false;

    /// <summary>Moves the object to <paramref name="pos"/>, keeping the locked coordinates at the rest position's.</summary>
    public void UpdatePosition(Vector3 pos) => Transform.Position = DragFollow.Lock(pos, defaultPos, LockX, LockY);
}
