using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: autoUpdate, forceSetSkin, List_ColorSlots, skeletonRenderer, ...

namespace Storyhouse.Game.Effects;

/// <summary>
/// Dresses the skeletal figure on its object in the player's skin (or in <see cref="forceSetSkin"/>): each
/// clothing slot shows the picture of the skin atlas "Skin/" + key + "_Atlas" whose region is named
/// "&lt;key&gt;_&lt;slot&gt;", and a slot the previous skin dressed that this one does not gets the blank
/// "clothes000". It redresses whenever the renderer rebuilds its skeleton and, while it follows the player
/// (<see cref="autoUpdate"/>, no forced skin), whenever the worn skin changes.
/// <para>Before its first frame it takes the renderer on its object, listens to its rebuilds, dresses the
/// figure and starts following the skin manager; when destroyed it stops listening to both. Without a skin
/// manager it leaves the figure as it is. A figure whose clothing slots are still empty waits for its next
/// rebuild.</para>
/// In content: <c>{ "type": "SkeletonAutoAttach" }</c> beside a <c>SkeletonAnimation</c> of the heroine.
/// </summary>
public sealed class SkeletonAutoAttach : Behaviour
{
    /// <summary>The reference atlas: it lists every clothing slot.</summary>
    public const string ReferenceAtlasPath = "Skin/cloth01_Atlas";

    /// <summary>The blank picture that clears a slot.</summary>
    public const string BlankRegionName = "clothes000";

    /// <summary>Follow the player's skin changes.</summary>
    public bool autoUpdate = true;

    /// <summary>Shows this skin instead of the player's (the wardrobe's offers).</summary>
    public SkinConfig? forceSetSkin;

    /// <summary>A slot that shows an attachment keeps its geometry and takes the new picture.</summary>
    public bool inheritProperties = true;

    /// <summary>The slots the current skin dresses.</summary>
    [NotSerialized]
    public List<Slot> List_ColorSlots = [];

    /// <summary>The slots the previous skin dressed, while redressing.</summary>
    [NotSerialized]
    public List<Slot> List_LastSlots = [];

    public SkeletonRenderer? skeletonRenderer;

    /// <summary>The atlas of the skin shown.</summary>
    [NotSerialized]
    public TextureAtlas? currentAtlasAsset;

    private SkeletonRenderer? _listened;
    private SkinManager? _following;
    private Skeleton? _dressed;
    private string? _reportedMissing;
    private bool _started;

    /// <summary>The key of the skin the figure should show now: the forced one, else the player's.</summary>
    public string? SkinKey => forceSetSkin?.Key ?? SkinManager.Instance?.UseSkin;

    /// <summary>Shows <paramref name="skin"/> from now on (null: the player's again, followed when <see cref="autoUpdate"/> is set).</summary>
    public void SetForceSkin(SkinConfig? skin)
    {
        forceSetSkin = skin;
        if (!_started)
            return;
        Follow();
        OnSkinChange();
    }

    /// <summary>Loads the atlas of the skin to show and dresses the figure with it (now, or at its next rebuild).</summary>
    public void OnSkinChange()
    {
        if (SkinManager.Instance is null)
            return;
        var key = SkinKey;
        if (string.IsNullOrEmpty(key))
            return;
        var path = "Skin/" + key + "_Atlas";
        var atlas = Engine.Resources.Load<TextureAtlas>(path);
        if (atlas is null)
        {
            if (_reportedMissing != key)
                Log.Warning($"SkeletonAutoAttach on '{Transform.GetPath()}': there is no skin atlas \"{path}\"; the figure keeps its clothes");
            _reportedMissing = key;
            return;
        }
        currentAtlasAsset = atlas;
        if (skeletonRenderer is { IsValid: true } renderer)
            UpdateRendererAttach(renderer);
    }

    /// <summary>Dresses the renderer's skeleton in <see cref="currentAtlasAsset"/>.</summary>
    public void UpdateRendererAttach(SkeletonRenderer renderer)
    {
        if (renderer.Skeleton is not { } skeleton)
            return;
        if (!ReferenceEquals(skeleton, _dressed))
        {
            // A rebuilt skeleton has new slots: the lists of the old one point at slots nothing draws.
            List_ColorSlots.Clear();
            List_LastSlots.Clear();
        }
        if (List_ColorSlots.Count == 0 && SkinManager.Instance is not null)
            CollectClothingSlots(skeleton);
        foreach (var slot in List_ColorSlots)
        {
            if (slot.Attachment is null)
                return; // not set up yet: the next rebuild dresses it
        }
        if (currentAtlasAsset is not { } atlas)
            return;

        _dressed = skeleton;
        List_LastSlots.Clear();
        List_LastSlots.AddRange(List_ColorSlots);
        List_ColorSlots.Clear();
        var scale = skeleton.Data.Scale;
        var blank = atlas.FindRegion(BlankRegionName);
        foreach (var region in atlas.Regions)
        {
            var slotName = SlotNameOf(region.Name);
            var slot = skeleton.FindSlot(slotName);
            if (slot is null)
            {
                if (region.Name != BlankRegionName)
                    Log.Error("No Slot: " + region.Name + "===" + slotName);
                continue;
            }
            slot.Attachment = slot.Attachment is { } shown && inheritProperties
                ? shown.CloneOnto(region, region.Name)
                : RegionAttachment.FromRegion(region, region.Name, scale);
            if (!List_ColorSlots.Contains(slot))
                List_ColorSlots.Add(slot);
            List_LastSlots.Remove(slot);
        }
        foreach (var slot in List_LastSlots)
        {
            if (slot.Attachment is not { } shown)
                continue;
            if (blank is null)
            {
                Log.Error($"SkeletonAutoAttach on '{Transform.GetPath()}': the skin atlas has no \"{BlankRegionName}\"; slot '{slot.Name}' keeps the previous skin's picture");
                continue;
            }
            slot.Attachment = shown.CloneOnto(blank, BlankRegionName);
        }
        List_ColorSlots.AddRange(List_LastSlots.Where(s => !List_ColorSlots.Contains(s)));
        List_LastSlots.Clear();
    }

    /// <summary>The slot a region dresses: the part of its name after the last "_".</summary>
    public static string SlotNameOf(string regionName) => regionName[(regionName.LastIndexOf('_') + 1)..];

    protected override void Start()
    {
        _started = true;
        skeletonRenderer ??= GetComponent<SkeletonRenderer>();
        if (skeletonRenderer is null)
        {
            Log.Error($"SkeletonAutoAttach on '{Transform.GetPath()}' needs a SkeletonRenderer on its object");
            return;
        }
        _listened = skeletonRenderer;
        _listened.Rebuilt += UpdateRendererAttach;
        OnSkinChange();
        Follow();
    }

    protected override void OnDestroy()
    {
        if (_listened is not null)
            _listened.Rebuilt -= UpdateRendererAttach;
        _listened = null;
        Unfollow();
    }

    private void Follow()
    {
        var manager = autoUpdate && forceSetSkin is null ? SkinManager.Instance : null;
        if (ReferenceEquals(manager, _following))
            return;
        Unfollow();
        if (manager is null)
            return;
        _following = manager;
        manager.OnUseSkinChange += OnSkinChange;
    }

    private void Unfollow()
    {
        if (_following is not null)
            _following.OnUseSkinChange -= OnSkinChange;
        _following = null;
    }

    private void CollectClothingSlots(Skeleton skeleton)
    {
        if (Engine.Resources.Load<TextureAtlas>(ReferenceAtlasPath) is not { } reference)
            return;
        foreach (var region in reference.Regions)
        {
            if (skeleton.FindSlot(SlotNameOf(region.Name)) is { } slot && !List_ColorSlots.Contains(slot))
                List_ColorSlots.Add(slot);
        }
    }
}
