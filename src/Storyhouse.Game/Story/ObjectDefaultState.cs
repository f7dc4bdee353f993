using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;

#pragma warning disable IDE1006 // the design's names: position, rotation

namespace Storyhouse.Game.Story;

/// <summary>
/// Puts <see cref="Target"/> back at a world position and world rotation (Euler degrees).
/// In content: <c>{ "type": "ObjectDefaultState", "Target": "Stage/Cup", "position": [1, -2, 0], "rotation": [0, 0, 15] }</c>.
/// </summary>
public sealed class ObjectDefaultState : ActionTask
{
    public GameObject? Target;

    public Vector3 position;

    public Vector3 rotation;

    protected override void OnExecute()
    {
        if (Target.IsAlive())
        {
            Target!.Transform.Position = position;
            Target.Transform.EulerAngles = rotation;
        }
        EndAction(true);
    }
}
