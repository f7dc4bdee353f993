namespace Storyhouse.Engine.Animations;

/// <summary>
/// A call made by a playing clip when its time passes <see cref="time"/>: the method
/// <see cref="functionName"/> on the behaviours of the animated object. A method with one parameter gets
/// the parameter of its type (string, float, int, or the event itself); one without parameters is called
/// as is. In content: <c>{ "time": 0.5, "functionName": "DoEvent", "stringParameter": "Open" }</c>.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName} at {time}";
}
