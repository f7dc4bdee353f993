namespace Storyhouse.Fuzz;

/// <summary>One input: its bytes, the seed file it was made from (a resource path for content) and how it was changed.</summary>
internal sealed record FuzzInput(string Target, int Index, string Name, byte[] Data, string Mutations);
