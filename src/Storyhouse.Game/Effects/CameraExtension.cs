using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Game.Effects;

/// <summary>Circular wipes of a camera's picture, through its <see cref="CameraCircleFade"/> (added when it has none).</summary>
public static class CameraExtension
{
    /// <summary>The radius of a wipe wide open: past the corners, with its soft edge.</summary>
    public const float OpenRadius = 1.2f;

    /// <summary>Opens the picture from a point to the whole screen over <paramref name="duration"/> seconds.</summary>
    public static SequenceHandle FadeIn(this Camera cam, float duration, Easing.Type easing) => Wipe(cam, 0f, OpenRadius, duration, easing);

    /// <summary>Closes the picture to a point over <paramref name="duration"/> seconds.</summary>
    public static SequenceHandle FadeOut(this Camera cam, float duration, Easing.Type easing) => Wipe(cam, OpenRadius, 0f, duration, easing);

    private static SequenceHandle Wipe(Camera cam, float from, float to, float duration, Easing.Type easing)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var fade = cam.GetComponent<CameraCircleFade>() ?? cam.GameObject.AddComponent<CameraCircleFade>();
        return fade.Tween(from, to, duration, r => fade.radius = r, easing);
    }
}
