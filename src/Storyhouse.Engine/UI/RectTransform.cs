using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A rectangle of the user interface, laid out in its parent rectangle in canvas units: anchors (fractions of
/// the parent rectangle), a pivot (a fraction of this rectangle), a size delta (size beyond the anchors'
/// span) and an anchored position (the pivot's offset from the anchor point). It sits beside the object's
/// <see cref="Core.Transform"/> and drives it: the transform's local X and Y are the pivot's position in the
/// parent's rectangle space, so rotation, scale and world placement stay the transform's. Moving the
/// transform directly (tweens, SetParent keeping the world position) is read back as a new anchored position;
/// when the parent is resized or the anchors change, the anchored position is kept and the transform moves.
/// An object's authored "position" therefore acts as its anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private Vector2 _lastLocal;
    private bool _synced;
    private bool _syncing;
    private RectTransform? _parentRect;
    private int _parentStamp = -1;

    internal Canvas? DrivingCanvas;

    public Vector2 AnchorMin
    {
        get
        {
            DriveIfRoot();
            return _anchorMin;
        }
        set
        {
            Sync();
            _anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get
        {
            DriveIfRoot();
            return _anchorMax;
        }
        set
        {
            Sync();
            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot
    {
        get
        {
            DriveIfRoot();
            return _pivot;
        }
        set
        {
            Sync();
            _pivot = value;
            Apply();
        }
    }

    /// <summary>Size beyond what the anchors span: the full size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get
        {
            DriveIfRoot();
            return _sizeDelta;
        }
        set
        {
            Sync();
            _sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Apply();
        }
    }

    [NotSerialized]
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var l = Transform.LocalPosition;
            if (l.Z != value.Z)
            {
                Transform.LocalPosition = l with { Z = value.Z };
                _lastLocal = new Vector2(l.X, l.Y);
            }
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    [NotSerialized]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    [NotSerialized]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), in canvas units.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size; // drives a root canvas's rectangle first, so the pivot below is current
            var pivot = _pivot;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            DriveIfRoot();
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The parent's rectangle transform, or null at a root or under an object without one.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var stamp = GameObject.Context.HierarchyVersion;
            if (_parentStamp != stamp)
            {
                _parentRect = Transform.Parent?.GameObject.GetComponent<RectTransform>();
                _parentStamp = stamp;
            }
            return _parentRect is { IsDestroyed: false } p ? p : null;
        }
    }

    /// <summary>The nearest canvas at or above this rectangle.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right (screen pixels on an overlay canvas).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (and so the pivot's place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = SizeDelta;
        var span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
            delta.X = size - span;
        else
            delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        Sync();
        var anchor = end ? 1f : 0f;
        if (axis == 0)
        {
            _anchorMin.X = anchor;
            _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = anchor;
            _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        Apply();
    }

    /// <summary>Brings the transform in line with the layout values now rather than at the next canvas update.</summary>
    public void ForceUpdateRectTransforms() => Sync();

    internal protected override void OnAttached()
    {
        if (GameObject.GetComponents<RectTransform>().Length > 1)
            throw new InvalidOperationException($"'{GameObject.Name}' already has a RectTransform");
        Sync();
    }

    /// <summary>For the canvas that sizes a root rectangle to the screen.</summary>
    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors, pivot and size change only through this class, except on a root canvas the screen sizes.</summary>
    private void DriveIfRoot()
    {
        if (DrivingCanvas is { IsDestroyed: false } canvas && canvas.DrivesRootRect && !_syncing)
            Sync();
    }

    /// <summary>Reads back a transform moved from outside, or moves it to follow a resized parent.</summary>
    internal void Sync()
    {
        if (_syncing || IsDestroyed || !IsAttached)
            return;
        _syncing = true;
        try
        {
            if (DrivingCanvas is { IsDestroyed: false } canvas && canvas.DrivesRootRect)
            {
                canvas.DriveRootRect(this);
                var p = Transform.LocalPosition;
                _lastLocal = new Vector2(p.X, p.Y);
                _synced = true;
                return;
            }
            var local3 = Transform.LocalPosition;
            var local = new Vector2(local3.X, local3.Y);
            var reference = AnchorReference();
            if (!_synced || local != _lastLocal)
            {
                _synced = true;
                _anchoredPosition = local - reference;
            }
            else
            {
                var want = reference + _anchoredPosition;
                if (want != local)
                {
                    Transform.LocalPosition = new Vector3(want, local3.Z);
                    local = want;
                }
            }
            _lastLocal = local;
        }
        finally
        {
            _syncing = false;
        }
    }

    private void Apply()
    {
        if (!IsAttached || IsDestroyed)
            return;
        if (DrivingCanvas is { IsDestroyed: false } canvas && canvas.DrivesRootRect)
            return;
        var want = AnchorReference() + _anchoredPosition;
        var l = Transform.LocalPosition;
        if (l.X != want.X || l.Y != want.Y)
            Transform.LocalPosition = new Vector3(want, l.Z);
        _lastLocal = want;
        _synced = true;
    }

    /// <summary>Where the pivot sits in the parent's rectangle space when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
            return Vector2.Zero;
        var pr = parent.Rect;
        var t = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + pr.Width * t.X, pr.Y + pr.Height * t.Y);
    }

    public override string ToString() =>
        $"{Name} (RectTransform anchors {_anchorMin}-{_anchorMax} pivot {_pivot} pos {_anchoredPosition} size {_sizeDelta})";
}
