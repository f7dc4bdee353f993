using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Story;

/// <summary>A task whose agent is a component of type <typeparamref name="T"/> on the agent object (null when it has none).</summary>
public abstract class ActionTask<T> : ActionTask where T : Component
{
    public new T? Agent => base.Agent as T;

    protected sealed override Type AgentType => typeof(T);
}
