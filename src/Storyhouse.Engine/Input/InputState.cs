using System.Numerics;

namespace Storyhouse.Engine.Input;

/// <summary>
/// The input of the current frame as the host delivered it: pointers (touches, the mouse as touch 0), keys
/// and typed text. Hosts call the <c>Set</c>/<c>Press</c> methods before a frame; the engine turns edges into
/// "this frame" flags at the start of the frame.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, TouchSlot> _touches = [];
    private readonly List<int> _ids = [];
    private int? _primary;
    private readonly List<Touch> _frameTouches = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressedPending = [];
    private readonly HashSet<Key> _releasedPending = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly System.Text.StringBuilder _textPending = new();

    /// <summary>When off, only the first finger counts (the game switches multi-touch off at start-up).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public Vector2 MousePosition { get; private set; }

    /// <summary>True once the host has placed pointer 0 (the mouse); it then hovers even while up.</summary>
    public bool HasMouse => _touches.ContainsKey(0);

    public bool MouseHeld { get; private set; }

    public bool MousePressedThisFrame { get; private set; }

    public bool MouseReleasedThisFrame { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    public int TouchCount => _frameTouches.Count;

    public IReadOnlyList<Touch> Touches => _frameTouches;

    public Touch GetTouch(int index) => _frameTouches[index];

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    // ---- host side ----

    private float _scrollPending;

    /// <summary>Places finger <paramref name="id"/> at a screen point, pressed or not. Finger 0 is also the mouse.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        if (!_touches.TryGetValue(id, out var slot))
            _touches[id] = slot = new TouchSlot { Position = position, LastPosition = position };
        slot.Position = position;
        if (down && !slot.Down)
        {
            slot.PressedPending = true;
            slot.ReleasedAfterPress = false;
        }
        if (!down && slot.Down)
        {
            // A release of the touch the last frame saw, or of one pressed since (a tap between two frames).
            if (slot.PressedPending)
                slot.ReleasedAfterPress = true;
            else
                slot.ReleasedPending = true;
        }
        slot.Down = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && _held.Add(key))
            _pressedPending.Add(key);
        else if (!down && _held.Remove(key))
            _releasedPending.Add(key);
    }

    public void AddText(string text) => _textPending.Append(text);

    public void AddScroll(float delta) => _scrollPending += delta;

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _pressed.UnionWith(_pressedPending);
        _released.UnionWith(_releasedPending);
        _pressedPending.Clear();
        _releasedPending.Clear();
        TypedText = _textPending.ToString();
        _textPending.Clear();
        ScrollDelta = _scrollPending;
        _scrollPending = 0f;

        _frameTouches.Clear();
        if (_ids.Count != _touches.Count)
        {
            _ids.Clear();
            _ids.AddRange(_touches.Keys);
            _ids.Sort();
        }
        foreach (var id in _ids)
        {
            var slot = _touches[id];
            var delta = slot.Position - slot.LastPosition;
            TouchPhase? phase = null;
            // Edges between two frames show one per frame, in the order they happened: the end of the
            // touch the last frame saw, then a new press, then that press's release.
            if (slot.ReleasedPending)
            {
                phase = TouchPhase.Ended;
                slot.ReleasedPending = false;
            }
            else if (slot.PressedPending)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero; // a finger id used again starts afresh, not with a jump
                slot.PressedPending = false;
                slot.ReleasedPending = slot.ReleasedAfterPress;
                slot.ReleasedAfterPress = false;
            }
            else if (slot.Down)
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            slot.LastPosition = slot.Position;
            if (id == 0)
            {
                MousePosition = slot.Position;
                MousePressedThisFrame = phase == TouchPhase.Began;
                MouseReleasedThisFrame = phase == TouchPhase.Ended;
                MouseHeld = phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            }
            if (phase is not { } p)
                continue;
            if (MultiTouchEnabled)
            {
                _frameTouches.Add(new Touch(id, slot.Position, delta, p));
                continue;
            }
            // One finger only: the one that went down first keeps the pointer until it lifts; others are ignored.
            if (_primary is null && p == TouchPhase.Began)
                _primary = id;
            if (_primary == id)
            {
                _frameTouches.Add(new Touch(id, slot.Position, delta, p));
                if (p is TouchPhase.Ended or TouchPhase.Canceled)
                    _primary = null;
            }
        }
        if (!_touches.ContainsKey(0))
        {
            MousePressedThisFrame = false;
            MouseReleasedThisFrame = false;
            MouseHeld = false;
        }
    }

    private sealed class TouchSlot
    {
        public Vector2 Position;
        public Vector2 LastPosition;
        public bool Down;
        public bool PressedPending;
        public bool ReleasedPending;
        public bool ReleasedAfterPress;
    }
}
