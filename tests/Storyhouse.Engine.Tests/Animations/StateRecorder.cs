/*
 * Logs enter and exit callbacks in call order as strings such as "enter A Idle", while updates
 * only bump a counter, so tests can compare the sequence without the frame count getting into it.
 */
using Storyhouse.Engine.Animations;

namespace Storyhouse.Engine.Tests.Animations;

/// <summary>A state behaviour that writes down its callbacks with its label.</summary>
public sealed class StateRecorder : StateMachineBehaviour
{
    public string label = "";

    public readonly List<string> Calls = [];

    public int Updates { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => Calls.Add($"enter {label} {stateInfo.Name}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) => Updates++;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => Calls.Add($"exit {label} {stateInfo.Name}");
}
