namespace Storyhouse.Engine.Skeletons;

/// <summary>An event a skeleton's animations can fire, with the values a key uses unless it gives its own.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;

    public string Name { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string String { get; internal set; } = "";

    public override string ToString() => Name;
}
