/*
 * Checks the skin catalogue of a content folder and gathers what is wrong as a list of faults
 * instead of stopping at the first. Validate hands the engine's resources and the fault list to a
 * new Run, whose All loads the catalogue, checks its default skin, then walks the skins in order.
 * CheckAtlas compares one skin's atlas with the heroine's figure and the reference atlas, which
 * All loads beforehand and passes in. Load and Fault serve these steps: Load turns a missing asset
 * into a fault and a null, and the checks that need that asset are then skipped.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Effects;

namespace Storyhouse.Game.Tools;

/// <summary>
/// The skin catalogue ("Skin Setting") as a whole: its default skin is one of its skins, no key is listed
/// twice, and every skin has its card picture ("Texture/SkinIcon/" + key) and its atlas ("Skin/" + key +
/// "_Atlas") holding the blank "clothes000" and, for each slot it dresses, a region "&lt;key&gt;_&lt;slot&gt;"
/// for a clothing slot of the heroine (one the reference atlas "Skin/cloth01_Atlas" lists) drawn at the
/// size of the reference picture. Each fault names the file, the JSON place and the problem. A content
/// folder without a catalogue has nothing to check here.
/// </summary>
public static class SkinContentValidator
{
    /// <summary>The figure the skins dress.</summary>
    public const string HeroinePath = "Figures/Heroine/Heroine";

    public static IReadOnlyList<ContentFault> Validate(string contentFolder)
        => ContentCheckEngine.Run(contentFolder, (engine, root, faults, capture) => new Run(engine.Resources, root, faults).All());

    private sealed class Run(ResourceManager resources, string root, List<ContentFault> faults)
    {
        /// <summary>
        /// The catalogue's path, put into every fault, including those about an atlas or picture.
        /// All must set it before the first Fault call, or faults would carry an empty file name.
        /// </summary>
        private string _file = "";

        public void All()
        {
            if (!resources.Exists(SkinSetting.ResourcePathName, typeof(DataAsset)))
                return;
            SkinSetting setting;
            try
            {
                // A null result becomes the same exception type as a failed load, so both leave
                // through the catch below.
                setting = resources.Load<SkinSetting>(SkinSetting.ResourcePathName)
                    ?? throw new ContentException(SkinSetting.ResourcePathName, "$", "is not a SkinSetting");
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            _file = Display(resources.FileOf(SkinSetting.ResourcePathName, typeof(DataAsset)));
            // An empty catalogue does not end the run: the default skin and the two shared assets
            // are still checked, and the loop below has no turns.
            if (setting.Skins.Count == 0)
                Fault("$.Skins", "the catalogue holds no skins");
            if (setting.DefaultSkin is not { } first)
                Fault("$.DefaultSkin", "names no skin: every player owns the default skin from the start");
            else if (!setting.Skins.Contains(first))
                Fault("$.DefaultSkin", $"is \"{first.Key}\", which \"Skins\" does not list");

            // Loaded once, before the loop, so a missing asset is reported once at "$" and not
            // again for each skin.
            var reference = Load<TextureAtlas>(SkeletonAutoAttach.ReferenceAtlasPath, "$", "the reference atlas");
            var heroine = Load<SkeletonData>(HeroinePath, "$", "the heroine's figure");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < setting.Skins.Count; i++)
            {
                var at = $"$.Skins[{i}]";
                if (setting.Skins[i] is not { } skin)
                {
                    Fault(at, "names no skin");
                    continue;
                }
                // A repeated key is only reported; the entry still goes through the picture and
                // atlas checks. Keys differing in case count as different.
                if (!seen.Add(skin.Key))
                    Fault(at, $"lists \"{skin.Key}\" a second time");
                if (!resources.Exists(skin.Icon, typeof(Texture2D)))
                    Fault(at, $"the skin \"{skin.Key}\" names the card picture \"{skin.Icon}\", which content lacks");
                if (Load<TextureAtlas>(skin.AtlasPath, at, $"the skin \"{skin.Key}\" names the atlas") is { } atlas)
                    CheckAtlas(skin, atlas, reference, heroine, at);
            }
        }

        private void CheckAtlas(SkinConfig skin, TextureAtlas atlas, TextureAtlas? reference, SkeletonData? heroine, string at)
        {
            if (atlas.FindRegion(SkeletonAutoAttach.BlankRegionName) is null)
                Fault(at, $"the atlas \"{skin.AtlasPath}\" has no region \"{SkeletonAutoAttach.BlankRegionName}\" to clear the slots the skin leaves bare");
            foreach (var region in atlas.Regions)
            {
                if (region.Name == SkeletonAutoAttach.BlankRegionName)
                    continue;
                var slot = SkeletonAutoAttach.SlotNameOf(region.Name);
                // Rebuilds the name from the skin's key and the slot. For key "red", a region
                // "blue_Hat" whose slot reads as "Hat" gives "red_Hat", so it is a fault.
                if (region.Name != skin.Key + "_" + slot)
                {
                    Fault(at, $"the atlas \"{skin.AtlasPath}\" has the region \"{region.Name}\", which is not named \"{skin.Key}_<slot>\"");
                    // The slot of a misnamed region is not relied on, so it gets no slot or size
                    // faults on top.
                    continue;
                }
                if (heroine is not null && heroine.FindSlot(slot) is null)
                    Fault(at, $"the atlas \"{skin.AtlasPath}\" dresses the slot \"{slot}\", which the heroine lacks");
                if (reference is null)
                    continue;
                // The first reference region for the slot sets the canvas, and sizes must match
                // exactly: 120 x 80 against 120 x 81 is a fault.
                var match = reference.Regions.FirstOrDefault(r => SkeletonAutoAttach.SlotNameOf(r.Name) == slot && r.Name != SkeletonAutoAttach.BlankRegionName);
                if (match is null)
                    Fault(at, $"the atlas \"{skin.AtlasPath}\" dresses \"{slot}\", which is no clothing slot of the reference atlas \"{SkeletonAutoAttach.ReferenceAtlasPath}\"");
                else if (match.Width != region.Width || match.Height != region.Height)
                    Fault(at, $"the picture of \"{region.Name}\" is {region.Width} x {region.Height}, but the slot's canvas is {match.Width} x {match.Height} (the reference \"{match.Name}\")");
            }
        }

        /// <summary>
        /// Null means either missing, which is reported here, or unreadable, which is not; callers
        /// must accept null without adding a fault of their own.
        /// </summary>
        private T? Load<T>(string path, string at, string what) where T : Asset
        {
            if (!resources.Exists(path, typeof(T)))
            {
                Fault(at, $"{what} \"{path}\" is missing from content");
                return null;
            }
            try
            {
                return resources.Load<T>(path);
            }
            catch (ContentException)
            {
                return null; // the file checks report it
            }
        }

        private void Fault(string at, string reason) => faults.Add(new ContentFault(_file, at, reason));

        private string Display(string? file)
        {
            // With no file to show, the content folder's own name stands in.
            if (file is null)
                return Path.GetFileName(root);
            // Paths start at the content folder's name: root "/data/Content" and file
            // "/data/Content/Skin/a.asset" give "Content/Skin/a.asset". A root without a parent
            // serves as its own base.
            return Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, file).Replace('\\', '/');
        }
    }
}
