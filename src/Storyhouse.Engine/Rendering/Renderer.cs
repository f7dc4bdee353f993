using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Base of everything drawn by cameras: sprites, lines, meshes. Renderers register with the render system
/// while enabled on an active object; each frame, cameras that see the object's layer ask them, sorted by
/// sorting layer, sorting order, then distance (far first), then registration, to emit their geometry.
/// A renderer below a screen-space canvas is drawn by the canvas pass instead, among the canvases: see
/// <see cref="DrawnByCanvas"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>The material shared with other renderers; null draws with the default sprite shader.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of the shared material, made on first use.</summary>
    [Content.NotSerialized]
    public Material Material
    {
        get
        {
            if (_material is null || _material != SharedMaterial)
            {
                _material = SharedMaterial is null ? new Material() : new Material(SharedMaterial);
                SharedMaterial = _material;
            }
            return _material;
        }
        set
        {
            _material = value;
            SharedMaterial = value;
        }
    }

    /// <summary>Per-renderer values drawn over the material; null when none are set.</summary>
    protected MaterialPropertyBlock? PropertyBlock { get; private set; }

    public bool HasPropertyBlock => PropertyBlock is { IsEmpty: false };

    /// <summary>Copies this renderer's per-renderer values into <paramref name="destination"/> (emptied first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (PropertyBlock is null)
            destination.Clear();
        else
            destination.CopyFrom(PropertyBlock);
    }

    /// <summary>Sets the per-renderer values (copied); null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty)
        {
            PropertyBlock = null;
            return;
        }
        PropertyBlock ??= new MaterialPropertyBlock();
        PropertyBlock.CopyFrom(properties);
    }

    /// <summary>The texture to draw: the property block's "_MainTex", else <paramref name="own"/>.</summary>
    protected Texture? MainTextureOr(Texture? own) => PropertyBlock?.GetTexture(Material.MainTexture) ?? own;

    /// <summary>
    /// True while a screen-space canvas above the renderer draws it: then it sorts among the canvases by its
    /// own sorting layer and order (after its canvas on a tie), inside that canvas's clip rectangle, and no
    /// camera draws it. A figure in a window at the window's sorting order + 1 draws above the window's
    /// panel and below the window on top. Updated by the canvases every frame.
    /// </summary>
    public bool DrawnByCanvas { get; internal set; }

    /// <summary>Sibling indices from the scene down to the renderer, as the canvases last sorted it, and when.</summary>
    internal int[] CanvasPath { get; set; } = [];

    internal int CanvasPathStamp { get; set; } = -1;

    /// <summary>Registration order, the last tie-breaker of sorting.</summary>
    internal long Sequence { get; set; }

    /// <summary>World-space bounds, for culling and pointer tests; renderers without size return a point.</summary>
    public virtual (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var p = Transform.Position;
            return (p, p);
        }
    }

    /// <summary>True when the renderer's draws test sprite masks, so the camera must write them.</summary>
    internal virtual bool InteractsWithMasks => false;

    /// <summary>Adds this renderer's draws for one camera.</summary>
    public abstract void Render(in RenderContext context);

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => Engine.FindSystem<RenderSystem>()?.Unregister(this);
}
