namespace Storyhouse.Platform.Purchasing;

/// <summary>Delivers the products the player owns again (a new installation, an erased profile).</summary>
public interface IStoreRestoreExtension
{
    /// <summary>
    /// Delivers every owned product through the listener's purchase call, then calls <paramref name="onRestored"/>
    /// with whether the store could be asked and a line saying what happened.
    /// </summary>
    void RestoreTransactions(Action<bool, string> onRestored);
}
