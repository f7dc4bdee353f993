using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

#pragma warning disable IDE1006 // the design's names: Target, TargetType

namespace Storyhouse.Game.Effects;

/// <summary>
/// Lets an animation event call a method of another component by name: the clip's event
/// <c>{ "functionName": "DoEvent", "stringParameter": "Open" }</c> runs <c>Open</c> on <see cref="Target"/>
/// at once. <see cref="InitTarget"/> (also an event) swaps <see cref="Target"/> for the component of type
/// <see cref="TargetType"/> on the target's object. A target without the method is logged and nothing runs.
/// </summary>
public sealed class AnimationEventInvoke : Behaviour
{
    public Component? Target;

    /// <summary>A component type name, as content writes it ("UISkinUnlock").</summary>
    public string TargetType = "";

    /// <summary>Runs <paramref name="methodName"/> on <see cref="Target"/> now.</summary>
    public void DoEvent(string methodName)
    {
        if (Target is null || Target.IsDestroyed)
        {
            Log.Warning($"AnimationEventInvoke on '{Transform.GetPath()}': no target to run '{methodName}' on");
            return;
        }
        if (Target is Behaviour behaviour)
        {
            try
            {
                behaviour.Invoke(methodName, 0f);
            }
            catch (MissingMethodException)
            {
                Log.Error($"AnimationEventInvoke on '{Transform.GetPath()}': {Target.GetType().Name} has no method '{methodName}'");
            }
            return;
        }
        Target.SendMessage(methodName, null, requireReceiver: false);
    }

    /// <summary>Makes <see cref="Target"/> the component of type <see cref="TargetType"/> on the target's object, or none.</summary>
    public void InitTarget()
    {
        if (Target is null)
            return;
        Target = Target.GameObject.GetComponents<Component>().FirstOrDefault(c => c.GetType().Name == TargetType);
    }
}
