namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A named set of attachments, each for a slot under a name. A skeleton looks an attachment up in its skin,
/// then in the data's default skin.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];
    private readonly List<(int Slot, string Name)> _order = [];

    public Skin(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public int Count => _attachments.Count;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        _attachments.GetValueOrDefault((slotIndex, name));

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        if (_attachments.TryAdd((slotIndex, name), attachment))
            _order.Add((slotIndex, name));
        else
            _attachments[(slotIndex, name)] = attachment;
    }

    /// <summary>Every attachment with its slot and name, in the order they were added.</summary>
    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments
    {
        get
        {
            foreach (var key in _order)
                yield return (key.Slot, key.Name, _attachments[key]);
        }
    }

    public override string ToString() => Name;
}
