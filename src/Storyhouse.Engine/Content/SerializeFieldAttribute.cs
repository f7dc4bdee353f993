namespace Storyhouse.Engine.Content;

/// <summary>Stores a non-public field in content and JSON records like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
