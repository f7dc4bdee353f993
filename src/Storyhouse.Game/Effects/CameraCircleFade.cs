using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

#pragma warning disable IDE1006 // the design's names: radius

namespace Storyhouse.Game.Effects;

/// <summary>
/// A circular wipe over its camera's picture ("Hidden/Circle"): inside a circle of <see cref="radius"/>
/// (0 closed, 1 reaching the corners, 1.2 wide open) the picture shows, outside it the palette's plum.
/// While enabled its material is one of the camera's image effects.
/// </summary>
public sealed class CameraCircleFade : Behaviour
{
    public const string ShaderName = "Hidden/Circle";
    public const string RadiusProperty = "_Radius";
    public const string ColorProperty = "_Color";

    /// <summary>What the wipe closes to: the palette's plum outline colour.</summary>
    public static readonly Color WipeColor = Color.FromBytes(0x3B, 0x2F, 0x4A);

    /// <summary>The radius to show.</summary>
    public float radius;

    private float _radius;
    private Material? _mtl;
    private Camera? _camera;

    /// <summary>The radius last handed to the material.</summary>
    public float ShownRadius => _radius;

    /// <summary>The wipe's material, made on first use.</summary>
    public Material Material => _mtl ??= MakeMaterial();

    protected override void OnEnable()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is not null && !_camera.Effects.Contains(Material))
            _camera.Effects.Add(Material);
    }

    protected override void OnDisable() => _camera?.Effects.Remove(Material);

    protected override void LateUpdate()
    {
        if (radius != _radius)
        {
            Material.SetFloat(RadiusProperty, radius);
            _radius = radius;
        }
    }

    private static Material MakeMaterial()
    {
        var material = new Material(Shader.Find(ShaderName));
        material.SetFloat(RadiusProperty, 0f);
        material.SetColor(ColorProperty, WipeColor);
        return material;
    }
}
