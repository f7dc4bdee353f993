/*
 * Moves the content by writing its anchored position, from pointer drags, the wheel, the
 * normalised setters and a per-frame step. Those paths first refresh the cached view and content
 * bounds with UpdateBounds, because CalculateOffset and Normalized read the cache and not the live
 * rectangles. Drag and wheel handlers move the content at once and leave flags behind;
 * UpdateScrolling then applies spring or glide, measures the drag's speed and raises
 * OnValueChanged. Enabling registers the object with the canvas system and disabling removes it
 * and clears the motion state.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A scroll area: dragging (or the mouse wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>
/// (this object's rectangle when not set) horizontally and/or vertically. Past the content's edges it is held
/// (clamped), pulled back by a spring (elastic, the default) or left free; released, it glides on with
/// <see cref="Inertia"/>. The position is also a normalised pair, 0 at the left/bottom, 1 at the right/top.
/// Clipping is the viewport's own mask (add a <see cref="RectMask2D"/> to it). Runs in unscaled time, so it
/// scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted gets a zero offset from CalculateOffset, so nothing corrects it. Elastic may
    /// pass an edge and is pulled back over later frames, while Clamped is put back on the edge
    /// within the same step.
    /// </summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of UpdateScrolling, so it softens the spring just
    /// for the frame step that follows a wheel event.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// Both are taken once when a drag begins; the pointer is kept in the viewport's space, which
    /// does not shift as the content moves.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Both bounds are in the viewport's local space and go stale as soon as the content moves or
    /// is resized, until UpdateBounds runs again.
    /// </summary>
    private RectF _viewBounds;
    private RectF _contentBounds;
    private RectF _prevViewBounds;
    private RectF _prevContentBounds;
    /// <summary>
    /// Where the content stood at the end of the last UpdateScrolling, used both to detect change
    /// and to measure drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes (roughly) to pull the content back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Canvas units per second the content glides at.</summary>
    [NotSerialized]
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport the object itself must carry a RectTransform, since callers use the
    /// result with no null test.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()!;

    [NotSerialized]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is set in turn, and each call updates the canvases and bounds again before it
        // moves the content.
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [NotSerialized]
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(0);
        }
        set => SetNormalizedPosition(value, 0);
    }

    [NotSerialized]
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(1);
        }
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    /// <summary>
    /// If the screen point cannot be projected onto the viewport's plane, no drag starts and later
    /// OnDrag calls do nothing.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, EventCamera, out _pointerStartLocal))
            return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, EventCamera, out var local))
            return;
        UpdateBounds();
        // Measured from the drag's start rather than added up per event, so travel past an edge is
        // not lost: the content stays under the pointer once it comes back.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This lands the content exactly on the edge, which is the final place for Clamped;
        // Elastic then gives part of the overshoot back.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity gathered while dragging is kept, and UpdateScrolling glides on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel's up moves a vertical list back towards its start, like a page.
        delta.Y *= -1f;
        // With a single scroll axis the stronger wheel direction drives it, so a sideways wheel
        // also scrolls a vertical list. The unused axis is then zeroed.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may be pushed past the edge here; the spring in UpdateScrolling brings
        // it back.
        if (Movement == MovementType.Clamped)
            position += CalculateOffset(position - Content.AnchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    /// <summary>One frame of spring, glide and change notification; the canvas system calls it after layout.</summary>
    internal void UpdateScrolling(float dt)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // A zero dt skips the step, as SmoothDamp divides by dt. Content at rest inside its edges
        // is skipped as well.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && o != 0f)
                {
                    // Three times the spring time after a wheel event, so the pull back does not
                    // fight the wheel as hard.
                    var smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + o, ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame length: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, in one step
                    // or many. Below 1 unit per second it stops.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            // This must run before _prevPosition is renewed below, or the measured speed would be
            // zero. The blend factor is dt * 10, about 0.17 at 60 frames per second, which evens
            // out jerky pointer movement; from 0.1 seconds up the new speed is taken whole.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Clamp(dt * 10f, 0f, 1f));
        }

        UpdateBounds();
        var now = Content.AnchoredPosition;
        // A resized view or content also counts as a change, not just movement. The first run
        // merely records a baseline and raises nothing.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || now != _prevPosition)
        {
            if (_hasPrev)
                OnValueChanged.Invoke(NormalizedPositionFromBounds());
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            // The position was read before the event was raised, so a handler that moves the
            // content causes another notification on the next run.
            _prevPosition = now;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    protected override void OnEnable() => Engine.GetSystem<CanvasSystem>().Register(this);

    protected override void OnDisable()
    {
        // The system is looked up without being required here, so disabling still works when it is
        // absent.
        Engine.FindSystem<CanvasSystem>()?.Unregister(this);
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    private Camera? EventCamera => Canvas.Of(Transform)?.EventCamera;

    private Vector2 NormalizedPositionFromBounds() => new(Normalized(0), Normalized(1));

    private float Normalized(int axis)
    {
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        // Content that just fills the view has no scroll range to divide by, so the answer is 0 or
        // 1 depending on which side the content lies.
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 1e-4f)
            return viewMin > contentMin ? 1f : 0f;
        // With the view starting at 0 and 200 wide, and content starting at -50 and 300 wide, this
        // gives 50 / 100 = 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
            return;
        // Pending layout must be settled first, or a content size changed earlier in the frame
        // would give the wrong hidden length.
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var hidden = contentSize - viewSize;
        // The value is not clamped. With 100 units hidden, 0 puts the content's lower edge on the
        // view's, and 1 puts it 100 below, so the upper edges meet.
        var wantedMin = viewMin - value * hidden;
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += wantedMin - contentMin;
            _velocity.X = 0f;
        }
        else
        {
            position.Y += wantedMin - contentMin;
            _velocity.Y = 0f;
        }
        // Written directly, so code can also move an axis that Horizontal or Vertical turns off
        // for the user.
        if (position != Content.AnchoredPosition)
            Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Callers must have checked that Content is set. An axis that is turned off keeps its current
    /// value, whatever the caller worked out for it.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space (the content no smaller than the view).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // Going through world space takes the content's own scale and rotation into account; the
        // result is the upright box around its four corners.
        var toView = view.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2f;
        var pivot = Content.Pivot;
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var excess = new Vector2(_viewBounds.Width, _viewBounds.Height) - size;
        if (excess.X > 0f)
        {
            // The added width goes to the side away from the pivot. For a 200 wide view and
            // content from 0 to 100 with pivot 0, the centre moves from 50 to 100 and the bounds
            // become 0 to 200, so the left edge holds.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new RectF(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>How far the content would have to move to be back inside after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
            return offset;
        var min = new Vector2(_contentBounds.X, _contentBounds.Y) + delta;
        var max = new Vector2(_contentBounds.XMax, _contentBounds.YMax) + delta;
        if (Horizontal)
        {
            var maxOffset = _viewBounds.XMax - max.X;
            var minOffset = _viewBounds.X - min.X;
            // A gap has opened at the left: content from 30 in a view from 0 gives -30. The small
            // tolerance keeps rounding errors from waking the spring.
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = _viewBounds.YMax - max.Y;
            var minOffset = _viewBounds.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns overshoot into a damped stretch that nears the view size but does not reach it. In a
    /// 200 unit view, dragging 100 past the edge shows about 43. The sign follows the offset, and
    /// an empty view gives 0 instead of a division by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// A damped spring step that eases towards the target and carries its speed between calls in
    /// velocity; dt must be above zero. From 0 to 100 at rest, with a smooth time of 0.1 and dt of
    /// 0.02, it moves to about 6.2 and leaves a speed near 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps omega finite when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step has passed the target from either side; it then stops on the target
        // with zero velocity, so the spring does not swing back and forth.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
