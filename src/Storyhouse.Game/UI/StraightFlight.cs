using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Game.UI;

/// <summary>
/// A reward piece that flies in a straight line (points in its parent's space) over <see cref="Duration"/>,
/// stepped by the fixed time step each frame, so a piece takes the same number of frames at any frame rate
/// and in a headless run; on arrival it runs its end callback once, calls <see cref="OnArrived"/> and
/// removes itself.
/// </summary>
public abstract class StraightFlight : Behaviour
{
    public float Duration = 0.5f;

    private Action? _onEnd;

    /// <summary>What the piece does once it has arrived and its callback has run (a sound).</summary>
    protected virtual void OnArrived()
    {
    }

    protected void Fly(Vector3 from, Vector3 to, Action? onEnd)
    {
        _onEnd = onEnd;
        from.Z = 0f;
        to.Z = 0f;
        Transform.LocalPosition = from;
        StartSequence(Flight(from, to));
    }

    private IEnumerator Flight(Vector3 from, Vector3 to)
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
        OnArrived();
    }
}
