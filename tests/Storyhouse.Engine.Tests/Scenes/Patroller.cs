/*
 * Moves its object along a straight line in a coroutine sequence, one step per frame, and counts
 * finished legs so that a test can tell when the round trip is over.
 */
using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Tests.Scenes;

/// <summary>Fixture behaviour: walks to a target over <see cref="duration"/>, waits, walks back.</summary>
public sealed class Patroller : Behaviour
{
    public Transform? target;
    public float duration = 1f;
    public float pause = 0.5f;

    public int Legs { get; private set; }

    protected override void Start() => StartSequence(Patrol());

    private IEnumerator Patrol()
    {
        var home = Transform.LocalPosition;
        var flag = target!.LocalPosition with { Y = home.Y };
        yield return Walk(home, flag);
        yield return new WaitSeconds(pause);
        yield return Walk(flag, home);
    }

    private IEnumerator Walk(Vector3 from, Vector3 to)
    {
        // The first step is at t = 0, so the frame that starts a leg does not move the object.
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, t / duration);
            yield return null;
        }
        // Lands exactly on the end point, which the loop stops short of; with a zero duration this
        // is the whole move.
        Transform.LocalPosition = to;
        Legs++;
    }
}
