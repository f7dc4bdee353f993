using System.Collections;
using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Effects;

/// <summary>
/// Drives a number from a start to an end value over a duration of game time, frame by frame, as a
/// sequence hosted by a behaviour (it stops with its host; the returned handle stops it too). The first
/// value (the start) is handed over inside the call; the last is exactly the end, followed by the
/// completion callback. An eased tween clamps its progress to 0..1, so overshooting curves stay between
/// start and end. A tween stopped early calls nothing more.
/// </summary>
public static class TweenExtension
{
    public static SequenceHandle Tween(this Behaviour host, float start, float end, float duration, Action<float>? action) =>
        Tween(host, start, end, duration, action, null, Easing.Type.Linear);

    public static SequenceHandle Tween(this Behaviour host, float start, float end, float duration, Action<float>? action, Easing.Type easingType) =>
        Tween(host, start, end, duration, action, null, easingType);

    public static SequenceHandle Tween(this Behaviour host, float start, float end, float duration, Action<float>? action, Action? onCompleteDelegate) =>
        Tween(host, start, end, duration, action, onCompleteDelegate, Easing.Type.Linear);

    public static SequenceHandle Tween(this Behaviour host, float start, float end, float duration, Action<float>? action, Action? onCompleteDelegate,
        Easing.Type easingType)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.StartSequence(Run(host, start, end, duration, action, onCompleteDelegate, easingType));
    }

    private static IEnumerator Run(Behaviour host, float start, float end, float duration, Action<float>? action, Action? onComplete,
        Easing.Type easingType)
    {
        if (action is null)
            yield break;
        var curve = easingType == Easing.Type.Linear ? null : Easing.interpolation[easingType];
        var time = host.Engine.Time;
        for (var t = 0f; t < duration; t += time.DeltaTime)
        {
            var k = t / duration;
            var p = Math.Clamp(curve is null ? k : curve(k), 0f, 1f);
            action(start + p * (end - start));
            yield return null;
        }
        action(end);
        onComplete?.Invoke();
    }
}
