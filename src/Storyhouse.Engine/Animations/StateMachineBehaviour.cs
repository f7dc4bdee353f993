using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Code attached to an animator state, named by class in the controller file with its fields:
/// <c>"behaviours": [ { "type": "SoundEffectStateMachine", "m_SoundKey": "get" } ]</c>. Each animator gets
/// its own instances. Enter runs when the state becomes current (also the default state when the animator
/// starts), update after each frame's advance while it is current, exit when it is left.
/// </summary>
[PolymorphicContent]
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
    }
}
