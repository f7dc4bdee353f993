namespace Storyhouse.Engine.Content;

/// <summary>Keeps a public field or property out of content files and JSON records.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute
{
}
