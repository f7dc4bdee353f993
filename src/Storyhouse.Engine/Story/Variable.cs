namespace Storyhouse.Engine.Story;

/// <summary>A named value on a graph's blackboard.</summary>
public abstract class Variable
{
    public string name = "";

    public string Name => name;

    public abstract Type VariableType { get; }

    /// <summary>The value; setting converts numbers between number types and refuses other kinds.</summary>
    public abstract object? Value { get; set; }

    public override string ToString() => $"{name} ({VariableType.Name}) = {Value}";
}
