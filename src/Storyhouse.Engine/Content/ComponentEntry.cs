using System.Numerics;
using System.Text.Json;

namespace Storyhouse.Engine.Content;

/// <summary>A component as content declares it: its type and its authored values, read when an instance is built.</summary>
public sealed class ComponentEntry
{
    public required Type Type { get; init; }

    public required JsonElement Values { get; init; }

    public bool Enabled { get; init; } = true;

    public required string Location { get; init; }

    public required string File { get; init; }

    /// <summary>The node that hierarchy paths in the values start from (the root of the prefab that declared the component).</summary>
    public PrefabNode? ReferenceRoot { get; set; }

    internal ComponentEntry WithReferenceRoot(PrefabNode root) => new()
    {
        Type = Type, Values = Values, Enabled = Enabled, Location = Location, File = File, ReferenceRoot = root,
    };
}
