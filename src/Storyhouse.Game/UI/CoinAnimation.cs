using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.UI;

/// <summary>
/// One flying coin: starts at a random point within <see cref="CircleRange"/> of its start, moves in a
/// straight line to its end over <see cref="Duration"/> (stepped by the fixed time step), then runs its end
/// callback, removes itself and clinks ("Common:goldfly").
/// </summary>
public sealed class CoinAnimation : Behaviour
{
    public float Duration = 0.5f;
    public float CircleRange = 100f;

    private Action? _onEnd;

    /// <summary>Flies from near <paramref name="startLocal"/> to <paramref name="endLocal"/> (points in its parent's space).</summary>
    public void Play(Vector3 startLocal, Vector3 endLocal, Action? onEnd)
    {
        _onEnd = onEnd;
        // Drawn from the engine's seeded generator, so a seeded run scatters its coins the same way again.
        var scatter = Engine.Random.InsideUnitCircle * CircleRange;
        var from = new Vector3(startLocal.X + scatter.X, startLocal.Y + scatter.Y, 0f);
        var to = endLocal with { Z = 0f };
        Transform.LocalPosition = from;
        StartSequence(Fly(from, to));
    }

    private IEnumerator Fly(Vector3 from, Vector3 to)
    {
        var step = Engine.Time.FixedDeltaTime;
        for (var elapsed = 0f; elapsed < Duration; elapsed += step)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, Duration > 0f ? elapsed / Duration : 1f);
            yield return null;
        }
        Transform.LocalPosition = to;
        var end = _onEnd;
        _onEnd = null;
        end?.Invoke();
        Destroy(GameObject);
        Common.PlaySoundEffect("Common:goldfly");
    }
}
