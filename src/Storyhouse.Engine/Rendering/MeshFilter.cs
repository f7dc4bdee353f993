namespace Storyhouse.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Core.Component
{
    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own mesh: a new empty one when there is none yet.</summary>
    [Content.NotSerialized]
    public Mesh Mesh
    {
        get => SharedMesh ??= new Mesh { Name = GameObject.Name };
        set => SharedMesh = value;
    }
}
