using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A camera or overlay pass: where the frame draws and with which view. The render system's passes come
/// from its draw list's pool (<see cref="DrawList.BeginPass(Rendering.Camera?, Matrix4x4, RectInt, RenderTexture?, Color?, bool, IReadOnlyList{Material}?)"/>)
/// and are reused by the next frame: read them during the frame they belong to.
/// </summary>
public sealed class RenderPass
{
    private readonly List<Material> _ownEffects = [];
    private Rendering.Camera? _camera;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private RenderTexture? _target;
    private RectInt _viewport;
    private Color? _clearColor;
    private bool _clearStencil = true;
    private IReadOnlyList<Material> _effects = [];

    /// <summary>The camera, or null for a screen-space overlay (canvas) pass.</summary>
    public Rendering.Camera? Camera { get => _camera; init => _camera = value; }

    /// <summary>Row-vector matrix from the pass's space to clip space.</summary>
    public Matrix4x4 ViewProjection { get => _viewProjection; init => _viewProjection = value; }

    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? Target { get => _target; init => _target = value; }

    /// <summary>Viewport in target pixels, origin bottom-left.</summary>
    public RectInt Viewport { get => _viewport; init => _viewport = value; }

    public Color? ClearColor { get => _clearColor; init => _clearColor = value; }

    /// <summary>Clears the stencil at the start of the pass.</summary>
    public bool ClearStencil { get => _clearStencil; init => _clearStencil = value; }

    /// <summary>Image effects applied, in order, to what the pass drew before it reaches its target.</summary>
    public IReadOnlyList<Material> Effects { get => _effects; init => _effects = value ?? []; }

    public int FirstCommand { get; internal set; }

    public int CommandCount { get; internal set; }

    /// <summary>Makes a pooled pass over for another use; the effects are copied into the pass's own list.</summary>
    internal void Reuse(Rendering.Camera? camera, Matrix4x4 viewProjection, RectInt viewport, RenderTexture? target,
        Color? clearColor, bool clearStencil, IReadOnlyList<Material>? effects)
    {
        _camera = camera;
        _viewProjection = viewProjection;
        _viewport = viewport;
        _target = target;
        _clearColor = clearColor;
        _clearStencil = clearStencil;
        _ownEffects.Clear();
        if (effects is not null)
        {
            for (var i = 0; i < effects.Count; i++)
                _ownEffects.Add(effects[i]);
        }
        _effects = _ownEffects;
        FirstCommand = 0;
        CommandCount = 0;
    }
}
