using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Story;

#pragma warning disable IDE1006 // the design's names: isSimulated

namespace Storyhouse.Game.Story;

/// <summary>
/// Switches the agent's 2D rigid body into or out of the physics simulation (nothing without one).
/// In content: <c>{ "type": "Rigidbody2DSimulated", "overrideAgent": "Stage/Vase", "isSimulated": true }</c>.
/// </summary>
public sealed class Rigidbody2DSimulated : ActionTask<Rigidbody2D>
{
    public bool isSimulated = true;

    protected override void OnExecute()
    {
        if (Agent is { } body)
            body.Simulated = isSimulated;
        EndAction(true);
    }
}
