namespace Storyhouse.Platform.Purchasing;

/// <summary>The store's extras beyond buying, by kind.</summary>
public interface IExtensionProvider
{
    /// <summary>The extension of kind <typeparamref name="T"/>; null when this store has none.</summary>
    T? GetExtension<T>() where T : class;
}
