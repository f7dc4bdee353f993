using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// Draws a skeletal figure: it makes a <see cref="Skeleton"/> from <see cref="SkeletonData"/> when it awakes
/// (and again whenever the data or the initial skin change), raising <see cref="Rebuilt"/> each time, and
/// once per frame builds one mesh from the posed skeleton (slots in draw order, one draw per run of slots
/// sharing a picture page and blend) that it hands to every camera that sees it, at its object's placement.
/// It sorts like every renderer, by sorting layer and order. A figure is mirrored by a negative
/// <see cref="Skeleton.ScaleX"/> (or its object's scale). Steady frames allocate nothing.
/// In content: <c>{ "type": "SkeletonRenderer", "SkeletonData": "Figures/Heroine/Heroine", "InitialSkinName": "default" }</c>.
/// </summary>
public class SkeletonRenderer : Renderer
{
    private SkeletonData? _data;
    private string _initialSkin = "";
    private Vertex[] _vertices = new Vertex[256];
    private int[] _indices = new int[384];
    private float[] _scratch = new float[64];
    private readonly List<Section> _sections = [];
    private int _vertexCount;
    private int _indexCount;
    private long _meshFrame = -1;

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
                return;
            _data = value;
            if (Awoken)
                Initialize(overwrite: true);
        }
    }

    /// <summary>The skin a new skeleton wears; empty for the default skin only.</summary>
    public string InitialSkinName
    {
        get => _initialSkin;
        set
        {
            if (_initialSkin == value)
                return;
            _initialSkin = value ?? "";
            if (Awoken)
                Initialize(overwrite: true);
        }
    }

    public bool InitialFlipX { get; set; }

    public bool InitialFlipY { get; set; }

    /// <summary>The live figure; null while the renderer has no data (see <see cref="IsValid"/>).</summary>
    [NotSerialized]
    public Skeleton? Skeleton { get; private set; }

    /// <summary>True once a skeleton has been made from the data.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>Raised after a new skeleton was made (its slots show their setup attachments again).</summary>
    public event Action<SkeletonRenderer>? Rebuilt;

    /// <summary>Vertices of the last mesh built (for tests and tools).</summary>
    public int MeshVertexCount => _vertexCount;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertexCount == 0)
                return base.Bounds;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < _vertexCount; i++)
            {
                var p = new Vector2(_vertices[i].Position.X, _vertices[i].Position.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var m = Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(min, 0f), m);
            var b = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
            var c = Vector3.Transform(new Vector3(max, 0f), m);
            var d = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
            return (Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    /// <summary>
    /// Makes the skeleton from the data: when there is none yet, or always with <paramref name="overwrite"/>.
    /// Raises <see cref="Rebuilt"/> when it made one.
    /// </summary>
    public void Initialize(bool overwrite = false)
    {
        if (!overwrite && Skeleton is not null && Skeleton.Data == _data)
            return;
        ClearState();
        if (_data is null)
            return;
        var skeleton = new Skeleton(_data);
        if (_initialSkin.Length > 0 && _initialSkin != "default" && !skeleton.SetSkin(_initialSkin))
            Diagnostics.Log.Error($"{GetType().Name} on '{Transform.GetPath()}': '{_data.ResourcePath}' has no skin '{_initialSkin}'");
        skeleton.ScaleX = InitialFlipX ? -1f : 1f;
        skeleton.ScaleY = InitialFlipY ? -1f : 1f;
        skeleton.UpdateWorldTransform();
        Skeleton = skeleton;
        OnInitialized(skeleton);
        try
        {
            Rebuilt?.Invoke(this);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Exception(e, $"{GetType().Name}.Rebuilt on '{Transform.GetPath()}'");
        }
    }

    /// <summary>Forgets the skeleton (and what plays on it); the renderer is invalid until initialized again.</summary>
    public virtual void ClearState()
    {
        Skeleton = null;
        _vertexCount = 0;
        _indexCount = 0;
        _sections.Clear();
        _meshFrame = -1;
    }

    /// <summary>Called when a new skeleton was made, before <see cref="Rebuilt"/>.</summary>
    protected virtual void OnInitialized(Skeleton skeleton)
    {
    }

    protected override void Awake() => Initialize();

    public override void Render(in RenderContext context)
    {
        var skeleton = Skeleton;
        if (skeleton is null)
            return;
        var frame = GameObject.Context.Time.FrameCount;
        if (_meshFrame != frame)
        {
            skeleton.UpdateWorldTransform();
            BuildMesh(skeleton);
            _meshFrame = frame;
        }
        if (_vertexCount == 0)
            return;
        var list = context.List;
        var m = Transform.LocalToWorldMatrix;
        var output = list.AddVertices(_vertexCount, out var start);
        for (var i = 0; i < _vertexCount; i++)
        {
            var v = _vertices[i];
            output[i] = new Vertex(Vector3.Transform(v.Position, m), v.Uv, v.Color);
        }
        var material = SharedMaterial;
        for (var s = 0; s < _sections.Count; s++)
        {
            var section = _sections[s];
            var state = DrawState.For(MainTextureOr(section.Texture), material);
            state.Properties = PropertyBlock;
            if (section.Blend != BlendMode.Alpha)
                state.Blend = section.Blend;
            list.DrawIndexed(state, start, _vertexCount, _indices.AsSpan(section.IndexStart, section.IndexCount), this);
        }
    }

    /// <summary>Builds the mesh of the skeleton's current world pose, in the object's local space.</summary>
    internal void BuildMesh(Skeleton skeleton)
    {
        _vertexCount = 0;
        _indexCount = 0;
        _sections.Clear();
        var tint = skeleton.Color;
        Span<Vector2> quadUv = stackalloc Vector2[4];
        foreach (var slot in skeleton.DrawOrderArray)
        {
            var attachment = slot.Attachment;
            if (attachment is null)
                continue;
            var sc = slot.Color;
            var ac = attachment.Color;
            var alpha = tint.A * sc.A * ac.A;
            if (alpha <= 0f)
                continue;
            var color = Rgba32.From(new Color(tint.R * sc.R * ac.R, tint.G * sc.G * ac.G, tint.B * sc.B * ac.B, alpha));
            var first = _vertexCount;
            switch (attachment)
            {
                case RegionAttachment region:
                {
                    Reserve(4, 6);
                    region.ComputeWorldVertices(slot.Bone, _scratch);
                    region.GetUvs(quadUv);
                    for (var k = 0; k < 4; k++)
                        _vertices[first + k] = new Vertex(new Vector3(_scratch[2 * k], _scratch[2 * k + 1], 0f), quadUv[k], color);
                    _vertexCount += 4;
                    var ix = _indexCount;
                    _indices[ix] = first;
                    _indices[ix + 1] = first + 1;
                    _indices[ix + 2] = first + 2;
                    _indices[ix + 3] = first;
                    _indices[ix + 4] = first + 2;
                    _indices[ix + 5] = first + 3;
                    AddToSection(attachment.Region.Texture, slot.Data.Blend, 6);
                    break;
                }
                case MeshAttachment mesh:
                {
                    var n = mesh.VertexCount;
                    var triangles = mesh.Triangles;
                    Reserve(n, triangles.Length);
                    mesh.ComputeWorldVertices(slot, _scratch);
                    var uvs = mesh.Uvs;
                    for (var k = 0; k < n; k++)
                        _vertices[first + k] = new Vertex(new Vector3(_scratch[2 * k], _scratch[2 * k + 1], 0f), uvs[k], color);
                    _vertexCount += n;
                    for (var k = 0; k < triangles.Length; k++)
                        _indices[_indexCount + k] = first + triangles[k];
                    AddToSection(attachment.Region.Texture, slot.Data.Blend, triangles.Length);
                    break;
                }
            }
        }
    }

    private void AddToSection(Texture2D texture, BlendMode blend, int indexCount)
    {
        var last = _sections.Count - 1;
        if (last >= 0 && ReferenceEquals(_sections[last].Texture, texture) && _sections[last].Blend == blend)
            _sections[last] = _sections[last] with { IndexCount = _sections[last].IndexCount + indexCount };
        else
            _sections.Add(new Section(texture, blend, _indexCount, indexCount));
        _indexCount += indexCount;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        if (vertices * 2 > _scratch.Length)
            Array.Resize(ref _scratch, Math.Max(_scratch.Length * 2, vertices * 2));
    }

    private readonly record struct Section(Texture2D Texture, BlendMode Blend, int IndexStart, int IndexCount);
}
