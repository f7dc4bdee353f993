/*
 * Places an object in a parent-child tree and converts points, directions and rotations between
 * its own space and the world. The local position, rotation and scale are the stored truth, and
 * world values are worked out from them through the chain of parents. Setters end in MarkDirty,
 * which flags this node and its descendants, and the next read of LocalToWorldMatrix rebuilds the
 * flagged matrices. SetParent relinks the tree, and with it the two counts of children, before it
 * marks the moved subtree.
 */
using System.Numerics;

namespace Storyhouse.Engine.Core;

/// <summary>
/// Placement of an object in its parent's space. Rotation is a quaternion; Euler angles are degrees applied
/// Z, then X, then Y (the usual order of the engines the game's content was authored for). The world
/// matrix is cached and rebuilt lazily when this transform or a parent changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private int _childCount; // the list's count, kept here so that marking a leaf reads this object only
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, the matrices of the ancestors are current too: a rebuild reads the
    /// parent's matrix first, and marking a parent marks its whole subtree.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped whenever the world placement may have changed; renderers and bodies compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing keeps rounding errors from building up when Rotate multiplies onto the
            // stored value again and again.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // The world point goes back through the parent's inverse matrix, so a parent at (10,0,0)
        // with scale 2 turns world (14,0,0) into local (2,0,0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Built from the quaternions up the chain and not from the matrix, so scale never enters
        // it. The product applies the local turn first, then the parent's. Nothing is cached, so
        // each read walks to the root.
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Row-vector matrix: world = local point * this.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Row vectors apply the left factor first: scale, then rotation, then translation.
                // With scale 2 and position (10,0,0), the point (1,0,0) becomes (12,0,0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A scale of 0 on an axis leaves no inverse; identity is returned then, and world points pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Rotation only: under scale 2 a unit vector keeps length 1, where TransformVector would
    /// return length 2.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// A local delta is turned but not scaled, so a delta of length 1 moves one world unit whatever
    /// the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// The new turn is multiplied on the right, so it is made about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root with null). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        // Walks from the new parent up to its root. Meeting this transform, also when it is the
        // new parent itself, would close a loop and make every walk up the parents endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"cannot parent '{Name}' under its own child '{parent!.Name}'");
        }

        // World values are derived through Parent, so they must be read before the link changes.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasRoot = Parent is null;

        Parent?.DetachChild(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent._childCount++;
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                // The fields are written directly, not through the setters, so the subtree is
                // marked once, at the end.
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var ps = parent.LossyScale;
                // World scale 6 under a parent of scale 2 gives local 3; an axis where the parent
                // has 0 gets 0.
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                _localPosition = parent.InverseTransformPoint(worldPosition);
            }
        }
        // Needed even when the local values are kept, because the same values under another parent
        // give another world placement.
        MarkDirty();
        GameObject.OnParentChanged(wasRoot);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        // The index counts positions after removal: in A, B, C, moving A to 2 gives B, C, A.
        // Clamping lets int.MaxValue mean last. The child count stays as it was, since the same
        // child goes back in.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        GameObject.Context.HierarchyVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".")
            return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
            {
                t = t.Parent;
                if (t is null)
                    return null;
                continue;
            }
            // The first living child with the name wins and there is no backtracking: for "A/B"
            // with two children named A, only the first is searched for B.
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.Name == part && !child.GameObject.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path of names from the root to this transform, e.g. "Canvas/Panel/Button".</summary>
    public string GetPath(Transform? relativeTo = null)
    {
        var parts = new List<string>();
        // When relativeTo is not among the ancestors the walk runs to the root and gives the full
        // path.
        for (var t = this; t is not null && t != relativeTo; t = t.Parent)
            parts.Add(t.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    internal void DetachChild(Transform child)
    {
        if (_children.Remove(child))
            _childCount--;
    }

    // Small enough to be compiled into the setters: a moved leaf already marked costs a count and a test.
    private void MarkDirty()
    {
        // Version rises even if the matrix is already flagged, so those comparing it notice every
        // move. For the same reason a flagged node with children still passes the mark down.
        Version++;
        if (!_worldDirty || _childCount != 0)
            MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
