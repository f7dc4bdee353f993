using Storyhouse.Engine.Animations;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: m_SoundKey

namespace Storyhouse.Game.Effects;

/// <summary>
/// Plays a sound whenever the animator state it is attached to is entered: "Common:" + <see cref="m_SoundKey"/>,
/// nothing for an empty key. In a controller: <c>"behaviours": [ { "type": "SoundEffectStateMachine", "m_SoundKey": "get" } ]</c>.
/// </summary>
public sealed class SoundEffectStateMachine : StateMachineBehaviour
{
    /// <summary>A sound name without the "Common:" prefix.</summary>
    public string m_SoundKey = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!string.IsNullOrEmpty(m_SoundKey))
            Common.PlaySoundEffect("Common:" + m_SoundKey);
    }
}
