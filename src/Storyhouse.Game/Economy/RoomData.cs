using Storyhouse.Engine.Content;

#pragma warning disable IDE1006 // the stored record's names: OwnItem, List_Visitor

namespace Storyhouse.Game.Economy;

/// <summary>
/// The stored house record (profile key "PlayerRoomData"): the items bought or won, in the order obtained
/// (default items are not listed), and the visitors living in the house. In memory the visitors live in a map
/// by key that keeps the order they moved in; <see cref="List_Visitor"/> is rebuilt from it just before
/// writing, and the map from the list just after reading (a later entry with the same key replaces the
/// earlier one in its place). Entries that cannot be used (a null or empty key) are dropped on reading and
/// counted in <see cref="DroppedEntries"/>, so the loader can keep the stored text aside.
/// </summary>
public sealed class RoomData : ISerializationCallbackReceiver
{
    public List<string> OwnItem = [];

    public List<VisitorData> List_Visitor = [];

    private readonly OrderedDictionary<string, VisitorData> _visitors = new(StringComparer.Ordinal);

    /// <summary>The visitors by key, in the order they moved in.</summary>
    public IReadOnlyDictionary<string, VisitorData> Visitors => _visitors;

    /// <summary>The visitors in the order they moved in.</summary>
    public IEnumerable<VisitorData> VisitorList => _visitors.Values;

    /// <summary>Entries the last read dropped because they could not be used.</summary>
    [NotSerialized]
    public int DroppedEntries { get; private set; }

    /// <summary>Moves a visitor in (or moves one already living here, keeping its place in the order).</summary>
    public void SetVisitor(VisitorData visitor) => _visitors[visitor.Key] = visitor;

    public void OnBeforeSerialize()
    {
        List_Visitor.Clear();
        List_Visitor.AddRange(_visitors.Values);
    }

    public void OnAfterDeserialize()
    {
        DroppedEntries = OwnItem.RemoveAll(string.IsNullOrEmpty);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        OwnItem.RemoveAll(key => !seen.Add(key));
        _visitors.Clear();
        foreach (var visitor in List_Visitor)
        {
            if (visitor is null || string.IsNullOrEmpty(visitor.Key) || visitor.RoomKey is null)
            {
                DroppedEntries++;
                continue;
            }
            _visitors[visitor.Key] = visitor;
        }
    }
}
