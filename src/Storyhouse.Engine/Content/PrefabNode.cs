using System.Numerics;
using System.Text.Json;

namespace Storyhouse.Engine.Content;

/// <summary>One object of a parsed prefab or scene, nested prefabs already expanded.</summary>
public sealed class PrefabNode
{
    public string Name { get; set; } = "GameObject";

    public bool Active { get; set; } = true;

    public string? Tag { get; set; }

    public int Layer { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentEntry> Components { get; } = [];

    public List<PrefabNode> Children { get; } = [];

    /// <summary>Where the node stands in its file ("$.children[1]").</summary>
    public string Location { get; set; } = "$";

    public string File { get; set; } = "";

    public int CountObjects() => 1 + Children.Sum(c => c.CountObjects());

    /// <summary>Copies the tree; components whose references started at a node of it now start at that node's copy.</summary>
    internal PrefabNode DeepCopy()
    {
        var map = new Dictionary<PrefabNode, PrefabNode>(ReferenceEqualityComparer.Instance);
        var copy = CopyInto(map);
        foreach (var node in map.Values)
        {
            for (var i = 0; i < node.Components.Count; i++)
            {
                var c = node.Components[i];
                if (c.ReferenceRoot is not null && map.TryGetValue(c.ReferenceRoot, out var root))
                    node.Components[i] = c.WithReferenceRoot(root);
            }
        }
        return copy;
    }

    private PrefabNode CopyInto(Dictionary<PrefabNode, PrefabNode> map)
    {
        var copy = new PrefabNode
        {
            Name = Name, Active = Active, Tag = Tag, Layer = Layer, Position = Position, Rotation = Rotation,
            Scale = Scale, Location = Location, File = File,
        };
        map[this] = copy;
        copy.Components.AddRange(Components);
        foreach (var child in Children)
            copy.Children.Add(child.CopyInto(map));
        return copy;
    }
}
