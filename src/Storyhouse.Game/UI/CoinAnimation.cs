using System.Numerics;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.UI;

/// <summary>
/// One flying coin: starts at a random point within <see cref="CircleRange"/> of its start, flies to its end
/// (see <see cref="StraightFlight"/>), and clinks ("Common:goldfly") as it lands.
/// </summary>
public sealed class CoinAnimation : StraightFlight
{
    public float CircleRange = 100f;

    /// <summary>Flies from near <paramref name="startLocal"/> to <paramref name="endLocal"/> (points in its parent's space).</summary>
    public void Play(Vector3 startLocal, Vector3 endLocal, Action? onEnd)
    {
        // Drawn from the engine's seeded generator, so a seeded run scatters its coins the same way again.
        var scatter = Engine.Random.InsideUnitCircle * CircleRange;
        Fly(new Vector3(startLocal.X + scatter.X, startLocal.Y + scatter.Y, 0f), endLocal, onEnd);
    }

    protected override void OnArrived() => Common.PlaySoundEffect("Common:goldfly");
}
