using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A skeletal figure as content (".skel"): bones, slots in draw order, skins of attachments, events and
/// animations, shared by every figure made from it. Loaded positions and sizes are already multiplied by
/// <see cref="Scale"/>, so skeleton units are world units. The file format is documented on
/// <see cref="SkeletonDataLoader"/>.
/// </summary>
public sealed class SkeletonData : Asset
{
    public const string FileExtension = ".skel";

    private readonly List<BoneData> _bones = [];
    private readonly List<SlotData> _slots = [];
    private readonly List<Skin> _skins = [];
    private readonly List<EventData> _events = [];
    private readonly List<SkeletonClip> _animations = [];
    private readonly Dictionary<(SkeletonClip From, SkeletonClip To), float> _mixes = [];
    private readonly List<Asset> _dependencies = [];

    /// <summary>World units per authored unit (0.01 turns the parts' pixels into world units).</summary>
    public float Scale { get; internal set; } = 1f;

    public IReadOnlyList<BoneData> Bones => _bones;

    public IReadOnlyList<SlotData> Slots => _slots;

    public IReadOnlyList<Skin> Skins => _skins;

    /// <summary>The skin named "default", whose attachments every skeleton falls back to; null when there is none.</summary>
    public Skin? DefaultSkin { get; internal set; }

    public IReadOnlyList<EventData> Events => _events;

    public IReadOnlyList<SkeletonClip> Animations => _animations;

    /// <summary>The atlases the attachments' pictures come from.</summary>
    public IReadOnlyList<TextureAtlas> Atlases { get; internal set; } = [];

    /// <summary>Seconds two animations blend when one replaces the other and no mix is set for the pair.</summary>
    public float DefaultMix { get; set; }

    /// <summary>The file the data came from, for messages; empty for data made in code.</summary>
    public string SourceFile { get; internal set; } = "";

    /// <summary>Blendable properties: four per bone (rotation, position, scale, shear) and one per slot (colour).</summary>
    internal int PropertyCount => _bones.Count * BoneTimeline.PropertiesPerBone + _slots.Count;

    public BoneData? FindBone(string name) => _bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string name) => _slots.Find(s => s.Name == name);

    public Skin? FindSkin(string name) => _skins.Find(s => s.Name == name);

    public EventData? FindEvent(string name) => _events.Find(e => e.Name == name);

    public SkeletonClip? FindAnimation(string name) => _animations.Find(a => a.Name == name);

    /// <summary>Seconds to blend from one animation to another: the pair's mix, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(SkeletonClip from, SkeletonClip to) =>
        _mixes.TryGetValue((from, to), out var mix) ? mix : DefaultMix;

    public void SetMix(SkeletonClip from, SkeletonClip to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a mix lasts 0 or more seconds");
        _mixes[(from, to)] = seconds;
    }

    /// <summary>Sets a mix by animation names; false when either animation is missing.</summary>
    public bool SetMix(string from, string to, float seconds)
    {
        if (FindAnimation(from) is not { } a || FindAnimation(to) is not { } b)
            return false;
        SetMix(a, b, seconds);
        return true;
    }

    public override IEnumerable<Asset> Dependencies => _dependencies;

    internal void AddBone(BoneData bone) => _bones.Add(bone);

    internal void AddSlot(SlotData slot) => _slots.Add(slot);

    internal void AddSkin(Skin skin) => _skins.Add(skin);

    internal void AddEvent(EventData e) => _events.Add(e);

    internal void AddAnimation(SkeletonClip clip)
    {
        clip.Owner = this;
        _animations.Add(clip);
    }

    internal void AddDependency(Asset asset)
    {
        if (!_dependencies.Contains(asset))
            _dependencies.Add(asset);
    }
}
