namespace Storyhouse.Engine.Animations;

/// <summary>What an animator's current state is and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool isLooping)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        IsLooping = isLooping;
    }

    /// <summary>The state's name; empty when the animator has no state.</summary>
    public string Name { get; }

    /// <summary>Passes played: 0 at the start, 1 at the end of the clip, beyond 1 while it goes on.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass of the state's clip takes at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool IsLooping { get; }

    /// <summary>True for the state's name, also written with its layer ("Base Layer.Idle").</summary>
    public bool IsName(string name) =>
        name == Name || (Name.Length > 0 && name == "Base Layer." + Name);

    public override string ToString() => $"{Name} at {NormalizedTime:0.###}";
}
