using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Story;

/// <summary>Shows or hides the agent object. In content: <c>{ "type": "SetActive", "overrideAgent": "Stage/Door", "active": false }</c>.</summary>
public sealed class SetActive : ActionTask
{
    public BBParameter<bool> active = true;

    protected override void OnExecute()
    {
        if (Agent is { } agent)
            agent.GameObject.SetActive(active.Value);
        else
            Log.Warning($"SetActive in node '{Node?.id}' of {Graph?.Describe}: no object to switch");
        EndAction(true);
    }
}
