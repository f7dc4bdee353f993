namespace Storyhouse.Engine.Story;

/// <summary>Ends once it has run for <see cref="waitTime"/> seconds of game time. In content: <c>{ "type": "Wait", "waitTime": 1.5 }</c>.</summary>
public sealed class Wait : ActionTask
{
    public BBParameter<float> waitTime = 1f;

    protected override void OnUpdate()
    {
        if (ElapsedTime >= waitTime.Value)
            EndAction(true);
    }
}
