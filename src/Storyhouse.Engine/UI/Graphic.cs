using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether it takes pointer hits, an optional material and a
/// mesh the control builds in <see cref="OnPopulateMesh"/> in its rectangle's space. The mesh is rebuilt
/// when marked dirty (<see cref="SetVerticesDirty"/>, changing the colour) or when the rectangle's size
/// changes; moving the object needs no rebuild. Transitions tint through <see cref="RendererColor"/>, which
/// multiplies the mesh colours when drawing, as does the alpha of the enclosing canvas groups.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    private readonly VertexHelper _mesh = new();
    private Color _color = Color.White;
    private bool _dirty = true;
    private RectF _meshRect;
    private RectTransform? _rect;
    private Color _rendererColor = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeUnscaled;
    private bool _fading;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Null draws with the default sprite shader.</summary>
    public Material? Material { get; set; }

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<RectTransform>()!;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>The colour transitions set (a button's tint); multiplies the mesh when drawing. Starts white.</summary>
    [NotSerialized]
    public Color RendererColor
    {
        get => _rendererColor;
        set
        {
            _rendererColor = value;
            _fading = false;
        }
    }

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsFading => _fading;

    /// <summary>Fades <see cref="RendererColor"/> to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var to = new Color(useRgb ? target.R : _rendererColor.R, useRgb ? target.G : _rendererColor.G,
            useRgb ? target.B : _rendererColor.B, useAlpha ? target.A : _rendererColor.A);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            RendererColor = to;
            return;
        }
        _fadeFrom = _rendererColor;
        _fadeTo = to;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
        Engine.GetSystem<CanvasSystem>().TrackFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(_rendererColor with { A = alpha }, duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    /// <summary>Rebuilds the mesh before it is next drawn.</summary>
    public void SetVerticesDirty() => _dirty = true;

    public void SetAllDirty() => _dirty = true;

    /// <summary>Layout runs every canvas update; kept for callers that mark it.</summary>
    public void SetLayoutDirty()
    {
    }

    public void SetMaterialDirty()
    {
    }

    /// <summary>Resizes the rectangle to the graphic's own size (the picture's), where it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether the pointer may hit this graphic at a screen point inside its rectangle: asks every raycast
    /// filter on its object and its parents (up to a canvas that sorts on its own).
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        var ignoreGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
            {
                var c = t.GameObject.Components[cIndex];
                if (c is Canvas { OverrideSorting: true, IsActiveAndEnabled: true })
                    stop = true;
                if (c is not ICanvasRaycastFilter filter)
                    continue;
                if (c is Behaviour { IsActiveAndEnabled: false })
                    continue;
                if (c is CanvasGroup group)
                {
                    if (ignoreGroups)
                        continue;
                    if (group.IgnoreParentGroups)
                        ignoreGroups = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
            }
            if (stop)
                break;
        }
        return true;
    }

    /// <summary>Builds the mesh in the rectangle's space. The default is one quad of <see cref="Color"/> over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        var c = Rgba32.From(Color);
        vh.AddVert(new Vector3(r.X, r.Y, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.X, r.YMax, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(1f, 0f));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0f), c, new Vector2(1f, 1f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds the mesh now.</summary>
    public void Rebuild()
    {
        _dirty = true;
        GetMesh();
    }

    /// <summary>Whether something outside the dirty flag requires a rebuild (a text's pixel scale).</summary>
    internal virtual bool MeshStale => false;

    internal VertexHelper GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_dirty || rect != _meshRect || MeshStale)
        {
            _dirty = false;
            _meshRect = rect;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Advances a running cross-fade; false once it has finished.</summary>
    internal bool AdvanceFade(float delta, float unscaledDelta)
    {
        if (!_fading)
            return false;
        _fadeElapsed += _fadeUnscaled ? unscaledDelta : delta;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _rendererColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f)
            _fading = false;
        return _fading;
    }

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => _fading = false;
}
