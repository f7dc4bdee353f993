using System.Numerics;
using Storyhouse.Engine.Input;

#pragma warning disable IDE1006 // the design's names: startAngle

namespace Storyhouse.Game.Modes;

/// <summary>
/// A hidden picture the player turns with a finger while <see cref="GModeEraseBall"/> balls rolling inside it
/// reveal it wherever they go (a dark room lit by rolling lanterns). The picture starts fully transparent
/// (<see cref="GModeEraseBase.DefaultShow"/> is forced off); each ball's brush restores the texels under it,
/// and when <see cref="GModeEraseBase.m_FinishRate"/> percent are back the whole picture shows and the mode
/// ends with the empty key.
/// <para>Turning: a press takes the angle between the finger (seen from the object's place on the screen) and
/// the object's right axis; every drag event turns the object about the view axis so that this angle holds.
/// Releasing leaves it where it is. The object needs a 2D collider to take the finger; the balls are its
/// children with their own bodies.</para>
/// <para>Authored: <see cref="GModeEraseBase.m_BrushSize"/>, <see cref="GModeEraseBase.m_FinishRate"/>. Turning
/// and the balls' brushes work only while the mode runs (store it disabled, <c>"enabled": false</c>, until
/// its node begins it). A trigger collider lets the finger take the picture without pushing the balls out.
/// Keys: the empty key.</para>
/// </summary>
public sealed class GModeEraseRoll : GModeEraseBase, IPointerDownHandler, IDragHandler
{
    /// <summary>Degrees between the finger and the object's right axis, taken at the press.</summary>
    public float startAngle { get; private set; }

    protected override void Awake()
    {
        DefaultShow = false;
        OnEraserEndEvent += () => End("");
        base.Awake();
    }

    public void OnPointerDown(PointerEventData eventData) =>
        startAngle = ModeGeometry.ScreenAngle(this, eventData.Position) - ModeGeometry.RightAngle(Transform);

    public void OnDrag(PointerEventData eventData) =>
        Transform.Rotation = ModeGeometry.AboutViewAxis(ModeGeometry.ScreenAngle(this, eventData.Position) - startAngle);

    /// <summary>Brushes for a ball at <paramref name="worldPos"/>, only while the mode runs.</summary>
    internal void BallBrush(Vector3 worldPos)
    {
        if (IsActiveAndEnabled)
            CheckPoint(worldPos);
    }
}
