using Storyhouse.Engine.Content;

namespace Storyhouse.Game.Economy;

/// <summary>
/// The player's skins as stored under "PlayerSkinData" (members in this order): where the search for the next
/// skin to earn starts, the progress towards it, the skins obtained and the skin worn. After parsing the
/// owned keys are tidied (empty and repeated entries dropped) and put in a set for the lookups.
/// </summary>
public sealed class SkinOwn : ISerializationCallbackReceiver
{
    /// <summary>Catalogue index from which the search for the next skin to earn starts.</summary>
    public int ShowIndex;

    /// <summary>Progress towards the next skin, in percent (0 to 99 when stored).</summary>
    public int ProgressValue;

    /// <summary>Keys of the skins obtained, in the order obtained; the default skin is not listed.</summary>
    public List<string> Own = [];

    /// <summary>Key of the skin worn.</summary>
    public string UseSkin = "";

    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);

    public bool Contains(string key) => _owned.Contains(key);

    /// <summary>Appends <paramref name="key"/>; false when it was listed already.</summary>
    public bool Add(string key)
    {
        if (!_owned.Add(key))
            return false;
        Own.Add(key);
        return true;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        Own ??= [];
        UseSkin ??= "";
        _owned.Clear();
        Own.RemoveAll(key => string.IsNullOrEmpty(key) || !_owned.Add(key));
    }
}
