using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Something a draw can sample. The graphics device keeps its own copy (<see cref="DeviceData"/>) and
/// re-uploads when <see cref="Version"/> moved past what it uploaded.
/// </summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The device's handle for this texture; only the device reads or writes it.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>Bumped by every change the device must upload.</summary>
    public int Version { get; protected set; }

    /// <summary>Called when the texture is released so the device can free its copy.</summary>
    public static event Action<Texture>? Released;

    protected override void OnRelease() => Released?.Invoke(this);
}
