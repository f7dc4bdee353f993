namespace Storyhouse.Engine.Resources;

/// <summary>
/// Something loaded from content by resource path: a prefab, a scene, a data asset, a picture, a clip.
/// The resource cache releases an asset once nothing references it, unless it is <see cref="Pinned"/>.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name: the last part of its resource path ("Level Setting_B").</summary>
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from ("UI/MainMenu"), or empty for assets made in code.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Assets that are never released while the engine runs (catalogues, small records).</summary>
    public virtual bool Pinned => false;

    public bool IsReleased { get; private set; }

    /// <summary>Other assets this one keeps alive (a sprite its texture, a prefab the assets it names).</summary>
    public virtual IEnumerable<Asset> Dependencies => [];

    internal void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        OnRelease();
    }

    /// <summary>Frees what the asset holds outside managed memory (device textures, sound buffers).</summary>
    protected virtual void OnRelease()
    {
    }

    public override string ToString() => $"{GetType().Name} '{ResourcePath}'";
}
