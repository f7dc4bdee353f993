using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A picture a slot shows: a textured rectangle (<see cref="RegionAttachment"/>) or a textured mesh that
/// may bend with several bones (<see cref="MeshAttachment"/>). Attachments belong to skins and are shared by
/// every skeleton made from the same data: to change one for a single figure, give its slot a copy.
/// </summary>
public abstract class Attachment
{
    private protected Attachment(string name, AtlasRegion region)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Region = region ?? throw new ArgumentNullException(nameof(region));
    }

    public string Name { get; }

    /// <summary>The atlas region (or whole picture) the attachment samples.</summary>
    public AtlasRegion Region { get; private protected set; }

    /// <summary>Tint, multiplied with the slot's and the skeleton's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A copy showing another region with this attachment's geometry: the same place, size and mesh (the
    /// texture coordinates are taken across the new region), so a picture drawn to the same canvas as this
    /// one lands exactly where this one was. <paramref name="name"/> defaults to this attachment's name.
    /// </summary>
    public abstract Attachment CloneOnto(AtlasRegion region, string? name = null);

    /// <summary>A copy showing the same region.</summary>
    public Attachment Copy() => CloneOnto(Region, Name);

    public override string ToString() => $"{GetType().Name} '{Name}' ({Region.Name})";
}
