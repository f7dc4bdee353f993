using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

#pragma warning disable IDE1006 // the design's names: curShader, grayScaleAmount, curMaterial, duration

namespace Storyhouse.Game.Effects;

/// <summary>
/// Fades its camera's picture to grey over <see cref="duration"/> seconds of game time through
/// <see cref="curShader"/> ("_LuminosityAmount"); without a shader the picture passes unchanged. It switches
/// itself off before its first frame where its shader cannot draw. The time it has run is kept when it is
/// switched off and on again, so a second showing is grey at once; its material is made again each time.
/// </summary>
public sealed class GrayScreen : Behaviour
{
    public const string AmountProperty = "_LuminosityAmount";

    public Shader? curShader;
    public float grayScaleAmount = 1f;
    public float duration = 1f;

    [Engine.Content.NotSerialized]
    public Material? curMaterial;

    private float _duration;
    private Camera? _camera;

    /// <summary>Seconds the effect has run.</summary>
    public float Elapsed => _duration;

    protected override void Start()
    {
        if (curShader is not null && !Engine.GetSystem<RenderSystem>().Supports(curShader))
            Enabled = false;
    }

    protected override void Update()
    {
        _duration += Engine.Time.DeltaTime;
        grayScaleAmount = duration > 0f ? Math.Clamp(_duration / duration, 0f, 1f) : 1f;
    }

    protected override void LateUpdate()
    {
        if (curShader is null)
            return;
        _camera ??= GetComponent<Camera>();
        if (_camera is null)
            return;
        if (curMaterial is null)
        {
            curMaterial = new Material(curShader);
            _camera.Effects.Add(curMaterial);
        }
        curMaterial.SetFloat(AmountProperty, grayScaleAmount);
    }

    protected override void OnDisable()
    {
        if (curMaterial is null)
            return;
        _camera?.Effects.Remove(curMaterial);
        curMaterial = null;
    }
}
