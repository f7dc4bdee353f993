/*
 * Funnels changes of the value through Set, which clamps, rounds, stores, redraws and then raises
 * OnValueChanged. The range and whole-number setters rerun it on the stored value, and a press or
 * drag reaches it through UpdateDrag, NormalizedValue and Value. UpdateVisuals turns the
 * normalized value into anchors, so the rectangles follow their parent's size. Changing Direction
 * leaves the value alone: Axis and Reversed apply it both when reading the pointer and when
 * placing the rectangles, and the two must agree or the handle would leave the pointer.
 */
using System.Numerics;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked) shown by a fill
/// rectangle stretched to it and a handle placed at it. Pressing or dragging sets the value under the pointer
/// along the slider's direction (no drag threshold); dragging by the handle keeps the grab offset.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    /// <summary>
    /// Grab point in the handle's local space, set on press and subtracted on each drag; zero when
    /// the press missed the handle.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // A moved bound can drag the value along and raise the event: with value 0 in 0 to 1,
            // setting the minimum to 10 gives 1, and then setting the maximum to 20 gives 10.
            Set(_value, sendCallback: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, sendCallback: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, sendCallback: true);
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. A minimum above the maximum still
        // works: 2.5 between 10 and 0 is -7.5 / -10 = 0.75.
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs before the check, so the pressed state is tracked even when the slider
        // ignores the press.
        base.OnPointerDown(eventData);
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        // Clears the last grab, which would otherwise shift a press beside the handle. A press on
        // the handle only records the offset; the value waits for a drag.
        _offset = Vector2.Zero;
        var camera = Canvas.Of(Transform)?.EventCamera;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, camera, out var local))
            _offset = local; // grabbed by the handle: keep where it was taken
        else
            UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, sendCallback: false);
        UpdateVisuals();
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // Anchors are fractions of the parent, so the pointer is measured in that same rectangle.
        var area = (_handleRect ?? _fillRect)?.ParentRect ?? GetComponent<RectTransform>()!;
        var camera = Canvas.Of(Transform)?.EventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, camera, out var local))
            return;
        var rect = area.Rect;
        var axis = Axis;
        var size = axis == 0 ? rect.Width : rect.Height;
        if (size <= 0f)
            return;
        // With X -100, width 200, pointer at 50 and offset 10, this is (50 + 100 - 10) / 200 =
        // 0.7, or 0.3 once reversed.
        var along = (axis == 0 ? local.X - rect.X - _offset.X : local.Y - rect.Y - _offset.Y) / size;
        var t = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float input, bool sendCallback)
    {
        // Ordered first because Math.Clamp throws when its minimum exceeds its maximum.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var next = Math.Clamp(input, lo, hi);
        if (_wholeNumbers)
            next = MathF.Round(next);
        if (next == _value)
        {
            // The range may have changed around an equal value: 5 moves from half to a quarter
            // when 0 to 10 becomes 0 to 20.
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so a listener reads the new value and may set
        // another.
        _value = next;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            // A filled image shows the amount itself; its anchors stay put and Direction is not
            // applied.
            if (fill.GetComponent<Image>() is { Type: Image.ImageType.Filled } image)
            {
                image.FillAmount = n;
            }
            else
            {
                var min = fill.AnchorMin;
                var max = fill.AnchorMax;
                if (Reversed)
                {
                    // Reversed fills grow from the far end: 0.25 spans 0.75 to 1.
                    SetAxis(ref min, axis, 1f - n);
                    SetAxis(ref max, axis, 1f);
                }
                else
                {
                    SetAxis(ref min, axis, 0f);
                    SetAxis(ref max, axis, n);
                }
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            var at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
