using System.Numerics;
using Storyhouse.Engine.Input;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: m_TargetAngle, m_AngleClose, m_LerpSpeed, b_IsDrag, b_IsLerpTo, startAngle

namespace Storyhouse.Game.Modes;

/// <summary>
/// Turn an object about the view axis to a goal angle (a picture frame straightened, a valve opened). The
/// mode sits on the object, which needs a 2D collider. The angle between the finger (seen from the object's
/// place on the screen) and the object's right axis is taken where the finger went down and held through the
/// drag, so the object turns with the finger. Within <see cref="m_AngleClose"/> degrees of
/// <see cref="m_TargetAngle"/> the finger loses it and it snaps to the goal (a fraction
/// clamp(frame time x <see cref="m_LerpSpeed"/>, 0, 1) of the way each frame); below 0.1 degrees it is set
/// exactly there and the mode ends with the empty key. Released outside the tolerance it stays as it is.
/// Angles wrap: a goal of 270 is the same as -90, and turning across 180 is seamless.
/// <para>Created: always disabled; it reacts only after its node begins it.</para>
/// <para>Authored: <see cref="m_TargetAngle"/>, <see cref="m_AngleClose"/>, <see cref="m_LerpSpeed"/>.
/// Keys: the empty key.</para>
/// </summary>
public sealed class GModeDragRotate : GModeBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Below this many degrees from the goal the object has arrived.</summary>
    public const float ArriveAngle = 0.1f;

    /// <summary>Goal rotation about the view axis, degrees.</summary>
    public float m_TargetAngle = -90f;

    /// <summary>Capture tolerance, degrees.</summary>
    public float m_AngleClose = 2f;

    /// <summary>Snap rate toward the goal, per second.</summary>
    public float m_LerpSpeed = 10f;

    /// <summary>A drag is in progress.</summary>
    public bool b_IsDrag { get; private set; }

    /// <summary>Captured: snapping to the goal.</summary>
    public bool b_IsLerpTo { get; private set; }

    /// <summary>Degrees between the finger and the object's right axis, taken where the finger went down.</summary>
    public float startAngle { get; private set; }

    private Quaternion Goal => ModeGeometry.AboutViewAxis(m_TargetAngle);

    /// <summary>Degrees between the object's rotation and the goal.</summary>
    public float AngleToGoal => ModeGeometry.AngleBetween(Transform.Rotation, Goal);

    public override bool IsFinish => !b_IsDrag && AngleToGoal < ArriveAngle;

    protected override void Awake() => Enabled = false;

    public override void Begin(Action<string>? onFinish)
    {
        base.Begin(onFinish);
        b_IsLerpTo = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        b_IsDrag = true;
        startAngle = ModeGeometry.ScreenAngle(this, eventData.PressPosition) - ModeGeometry.RightAngle(Transform);
        Common.PlaySoundEffect("Common:button2");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!b_IsDrag)
            return;
        Transform.Rotation = ModeGeometry.AboutViewAxis(ModeGeometry.ScreenAngle(this, eventData.Position) - startAngle);
        TUtility.Vibrate(1);
    }

    public void OnEndDrag(PointerEventData eventData) => b_IsDrag = false;

    protected override void Update()
    {
        if (!b_IsDrag && !b_IsLerpTo)
            return;
        var goal = Goal;
        if (AngleToGoal <= m_AngleClose)
        {
            b_IsDrag = false;
            b_IsLerpTo = true;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, ModeGeometry.Glide(this, m_LerpSpeed));
        }
        if (!IsFinish)
            return;
        Transform.Rotation = goal;
        TUtility.Vibrate(2);
        End("");
    }

    protected override void OnDisable() => b_IsDrag = false;
}
