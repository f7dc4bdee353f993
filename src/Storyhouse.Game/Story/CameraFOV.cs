using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Story;

#pragma warning disable IDE1006 // the design's names: target, FOV, time, original

namespace Storyhouse.Game.Story;

/// <summary>
/// Zooms <see cref="target"/> from its current orthographic size (or field of view) to <see cref="FOV"/>
/// linearly over <see cref="time"/> seconds, ending in the first frame that reaches it; at once with a time
/// of 0 or less. Without a camera it ends without effect.
/// In content: <c>{ "type": "CameraFOV", "target": "Main Camera", "FOV": 7, "time": 1.2 }</c>.
/// </summary>
public sealed class CameraFOV : ActionTask
{
    public Camera? target;

    public float FOV = 9f;

    public float time = 1f;

    private float _original;

    /// <summary>The value the zoom started from.</summary>
    public float original => _original;

    protected override void OnExecute()
    {
        if (target is null)
        {
            EndAction(true);
            return;
        }
        _original = target.Orthographic ? target.OrthographicSize : target.FieldOfView;
        if (time <= 0f)
        {
            Set(FOV);
            EndAction(true);
        }
    }

    protected override void OnUpdate()
    {
        if (target is null)
            return;
        var t = Math.Clamp(ElapsedTime / time, 0f, 1f);
        Set(_original + (FOV - _original) * t);
        if (ElapsedTime >= time)
            EndAction(true);
    }

    private void Set(float value)
    {
        if (target!.Orthographic)
            target.OrthographicSize = value;
        else
            target.FieldOfView = value;
    }
}
