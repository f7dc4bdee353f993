using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// One figure's live pose, made from <see cref="SkeletonData"/>: bones, slots with their current
/// attachments, the draw order and a skin. Positions are in skeleton space: the owning object's local space.
/// <see cref="ScaleX"/> and <see cref="ScaleY"/> place the whole figure (-1 mirrors it);
/// <see cref="UpdateWorldTransform"/> places every bone after the local pose changed.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Slot[] _drawOrder;
    private readonly Dictionary<string, Bone> _boneByName;
    private readonly Dictionary<string, Slot> _slotByName;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = data.Bones[i];
            _bones[i] = new Bone(b, this, b.Parent is null ? null : _bones[b.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (var i = 0; i < _slots.Length; i++)
        {
            var s = data.Slots[i];
            _slots[i] = new Slot(s, this, _bones[s.Bone.Index]);
        }
        _drawOrder = (Slot[])_slots.Clone();
        _boneByName = _bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _slotByName = _slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones parents first, in the data's order.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in the setup draw order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots in the order they draw now, back to front (animations may change it).</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    /// <summary>The skin attachments are looked up in before the default skin; null for the default skin only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Tint of the whole figure.</summary>
    public Color Color { get; set; } = Color.White;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>-1 mirrors the figure left to right.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <summary>-1 turns the figure upside down.</summary>
    public float ScaleY { get; set; } = 1f;

    internal Slot[] DrawOrderArray => _drawOrder;

    internal Bone[] BoneArray => _bones;

    internal Slot[] SlotArray => _slots;

    public Bone? FindBone(string name) => _boneByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => _slotByName.GetValueOrDefault(name);

    /// <summary>Places every bone from its local pose, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
            bone.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
            bone.SetToSetupPose();
    }

    /// <summary>Setup colours, setup attachments (from the skin) and the setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
            slot.SetToSetupPose();
        _slots.CopyTo(_drawOrder, 0);
    }

    internal void ResetDrawOrder() => _slots.CopyTo(_drawOrder, 0);

    /// <summary>An attachment by slot and name: from the skin, else the default skin; null when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        if (Skin?.GetAttachment(slotIndex, attachmentName) is { } a)
            return a;
        return Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        FindSlot(slotName) is { } slot ? GetAttachment(slot.Data.Index, attachmentName) : null;

    /// <summary>Shows a named attachment (null for none) on a slot; false when the slot or attachment is missing.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (FindSlot(slotName) is not { } slot)
            return false;
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }
        if (GetAttachment(slot.Data.Index, attachmentName) is not { } attachment)
            return false;
        slot.Attachment = attachment;
        return true;
    }

    /// <summary>Switches skin (null for the default skin only) and shows every slot's setup attachment from it.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in _slots)
            slot.Attachment = slot.Data.AttachmentName is { } name ? GetAttachment(slot.Data.Index, name) : null;
    }

    /// <summary>Switches to a skin by name; false (and nothing changes) when the data has none of that name.</summary>
    public bool SetSkin(string name)
    {
        if (Data.FindSkin(name) is not { } skin)
            return false;
        SetSkin(skin);
        return true;
    }
}
