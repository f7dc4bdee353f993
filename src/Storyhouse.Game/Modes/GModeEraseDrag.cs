using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Physics;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: threshold, radius, handleObj, lastPos, penultPos, twoPoints, points

namespace Storyhouse.Game.Modes;

/// <summary>
/// Rub a picture away with a finger (dirt on a window, fog on a mirror) until <see cref="GModeEraseBase.m_FinishRate"/>
/// percent of it is gone; the picture's object is then deactivated and the mode ends with the empty key.
/// The picture is always visible at the start (<see cref="GModeEraseBase.DefaultShow"/> is forced on).
/// <para>Every frame while it runs and the primary finger is down: the eraser picture <see cref="handleObj"/>
/// follows the finger; when a 2D collider lies under the finger (the picture needs one) and no user-interface
/// element covers it, a move of more than <see cref="threshold"/> pixels since the last stroke point brushes
/// 2 to 11 points along a curve from that point to the finger (one per <see cref="radius"/> pixels, at most
/// 10 steps), with a light vibration and the "Common:erase" sound. The first frame of a press erases nothing.
/// Lifting the finger ends the stroke; sliding off the picture and back on joins the two points in one step.</para>
/// <para>Authored: <see cref="GModeEraseBase.m_BrushSize"/>, <see cref="GModeEraseBase.m_FinishRate"/>,
/// <see cref="threshold"/>, <see cref="radius"/>, <see cref="handleObj"/>. Store the mode disabled in the
/// scene (<c>"enabled": false</c>) so that it erases only once its node begins it. Keys: the empty key.
/// In content: <c>{ "type": "GModeEraseDrag", "enabled": false, "m_BrushSize": 50, "m_FinishRate": 90, "handleObj": "Stage/Sponge" }</c>
/// beside the picture's sprite renderer and a collider covering it.</para>
/// </summary>
public sealed class GModeEraseDrag : GModeEraseBase
{
    /// <summary>Least pointer movement, in screen pixels, between two brush steps.</summary>
    public float threshold = 1f;

    /// <summary>Screen pixels per sub-step of a brush step.</summary>
    public float radius = 12f;

    /// <summary>An eraser picture that follows the finger while it is down.</summary>
    public Transform? handleObj;

    private readonly Vector2[] _points = new Vector2[MaxSteps + 1];
    private int _pointCount;

    /// <summary>Sub-steps of one brush step at most.</summary>
    public const int MaxSteps = 10;

    /// <summary>The last stroke point (screen pixels).</summary>
    public Vector2 lastPos { get; private set; }

    /// <summary>The control point of the next brush step's curve (screen pixels).</summary>
    public Vector2 penultPos { get; private set; }

    /// <summary>A stroke point exists: the finger has been down over the picture.</summary>
    public bool twoPoints { get; private set; }

    /// <summary>The positions the last brush step brushed, in order (screen pixels).</summary>
    public ReadOnlySpan<Vector2> points => _points.AsSpan(0, _pointCount);

    protected override void Awake()
    {
        DefaultShow = true;
        OnEraserEndEvent += () => End("");
        base.Awake();
        ShowHandle(null);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.MouseHeld)
        {
            twoPoints = false;
            ShowHandle(null);
            return;
        }
        var pointer = input.MousePosition;
        if (ModeGeometry.ScreenToWorld(this, pointer) is not { } world)
            return;
        ShowHandle(world);
        // A finger on the HUD (the hint button over the picture) is not rubbing the picture.
        if (Engine.GetSystem<PointerSystem>().IsPointerOverGameObject(0))
            return;
        if (Engine.GetSystem<PhysicsSystem2D>().OverlapPoint(new Vector2(world.X, world.Y)) is null)
            return;

        if (twoPoints && Vector2.Distance(pointer, lastPos) > threshold)
        {
            var n = radius > 0f ? (int)(Vector2.Distance(pointer, lastPos) / radius) : MaxSteps;
            n = Math.Clamp(n, 1, MaxSteps);
            _pointCount = n + 1;
            _points[0] = lastPos;
            for (var k = 1; k < n; k++)
                _points[k] = Curve(lastPos, penultPos, pointer, (k + 1) / (float)n);
            _points[n] = pointer;
            for (var k = 0; k < _pointCount; k++)
                CheckScreenPoint(_points[k]);
            lastPos = pointer;
            if (_pointCount >= 3)
                penultPos = _points[_pointCount - 2];
            TUtility.Vibrate(1);
            Common.PlaySoundEffect("Common:erase");
            return;
        }
        if (!twoPoints)
        {
            // A new stroke bends toward nothing of the old one: its first curve is a straight line.
            penultPos = pointer;
        }
        twoPoints = true;
        lastPos = pointer;
    }

    /// <summary>Ends the mode (see <see cref="GModeEraseBase.End"/>) and hides the eraser.</summary>
    public override void End(string key)
    {
        if (!Enabled)
            return;
        base.End(key);
        ShowHandle(null);
    }

    protected override void OnDisable() => twoPoints = false;

    /// <summary>The stroke curve: from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1) with <paramref name="control"/> as its control point.</summary>
    public static Vector2 Curve(Vector2 from, Vector2 control, Vector2 to, float t) =>
        from * ((1f - t) * (1f - t)) + control * (2f * t * (1f - t)) + to * (t * t);

    private void ShowHandle(Vector3? at)
    {
        if (handleObj is null || !handleObj.IsAlive())
            return;
        if (at is { } p)
        {
            handleObj.Position = p;
            if (!handleObj.GameObject.ActiveSelf)
                handleObj.GameObject.SetActive(true);
        }
        else if (handleObj.GameObject.ActiveSelf)
        {
            handleObj.GameObject.SetActive(false);
        }
    }
}
