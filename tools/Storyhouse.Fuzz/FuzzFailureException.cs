namespace Storyhouse.Fuzz;

/// <summary>A reader answered, but wrongly: a record that did not read back equal, for example.</summary>
internal sealed class FuzzFailureException(string message) : Exception(message);
