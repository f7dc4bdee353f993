namespace Storyhouse.Engine.Content;

/// <summary>
/// Values declared as this class or one of its subclasses name their concrete class in a "type" key, found
/// through <see cref="TypeRegistry"/> among the subclasses of the declared type: <c>{ "type": "Wait", "waitTime": 2 }</c>.
/// "type" may be left out where the declared type is itself concrete. Game assemblies add kinds (graph
/// nodes, tasks) by subclassing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PolymorphicContentAttribute : Attribute
{
}
