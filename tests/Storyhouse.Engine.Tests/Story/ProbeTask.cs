/*
 * Counts executions and updates and collects the target seen at each update and the reason for
 * each stop, for tests to compare after stepping the host.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;

namespace Storyhouse.Engine.Tests.Story;

/// <summary>Writes down what the runtime does to a task; ends after <see cref="runFor"/> seconds, when told, or never.</summary>
public sealed class ProbeTask : ActionTask
{
    public BBParameter<float> runFor = -1f;
    public BBParameter<Vector3> target = Vector3.Zero;
    public AnimationClip? clip;
    public BBParameter<AnimationClip?> otherClip = new();

    public int Executions;
    public int Updates;
    public readonly List<string> Stops = [];
    public readonly List<Vector3> Targets = [];

    public Component? AgentSeen;

    public void End(bool success) => EndAction(success);

    protected override void OnExecute()
    {
        Executions++;
        AgentSeen = Agent;
    }

    protected override void OnUpdate()
    {
        Updates++;
        // Read anew at each update, so a change to a bound variable shows in the next entry.
        Targets.Add(target.Value);
        // A negative runFor, as by default, means no time limit; 0 ends the task at its first
        // update.
        if (runFor.Value >= 0f && ElapsedTime >= runFor.Value)
            EndAction(true);
    }

    protected override void OnStop(bool interrupted) => Stops.Add(interrupted ? "interrupted" : Status.ToString());
}
