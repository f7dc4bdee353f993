/*
 * Compares the house catalogue with the pictures, figures, level records and scene objects it
 * depends on, and collects each mismatch as a ContentFault. Validate hands a Run to
 * ContentCheckEngine, which supplies a configured engine, the full path of the content folder and
 * the fault list the run appends to. All loads the catalogue and the levels, walks items, areas
 * and visitors, and leaves Scene and MenuAtlas for last, the two steps that build objects in the
 * engine. A file that throws ContentException on loading adds no fault here, and the checks that
 * need it are skipped.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Tools;

/// <summary>
/// The checks the house's content can only pass as a whole: every picture and figure its catalogue ("Room
/// Setting") names by key exists (an offered item's icon "Texture/RoomIcon/" + key, a visitor's icon and its
/// figure "Room/Visitor/" + key); the catalogue's lists hold items of their kind; an item opens no earlier
/// than its area; every item that can be bought or drawn has its place in "HouseScene", and every visitor
/// room has a place for each of its four visitors; the main menu's atlas has the marker pictures its code
/// names. An unlock level outside the level catalogue stands in for a level still to come: once the
/// catalogue has a level at that place, the stand-in is a fault that names the record to point at.
/// A content folder without a house catalogue has nothing to check here.
/// </summary>
public static class HouseContentValidator
{
    /// <summary>
    /// The lambda runs while the check engine is current, and that engine is disposed before the
    /// list reaches the caller. Faults therefore carry plain strings and hold no asset or scene
    /// object. For a folder that does not exist the lambda is not called and the list is empty.
    /// </summary>
    public static IReadOnlyList<ContentFault> Validate(string contentFolder)
        => ContentCheckEngine.Run(contentFolder, (engine, root, faults, capture) => new Run(engine, root, faults).All());

    private sealed class Run(EngineContext engine, string root, List<ContentFault> faults)
    {
        private ResourceManager Resources => engine.Resources;

        public void All()
        {
            // Leaving here also skips the main menu's atlas, whose check is the last step of this
            // method.
            if (!Resources.Exists(RoomSetting.ResourcePathName, typeof(DataAsset)))
                return;
            RoomSetting setting;
            try
            {
                // A null result is turned into the exception a bad file raises, so both cases
                // leave through the catch below.
                setting = Resources.Load<RoomSetting>(RoomSetting.ResourcePathName)
                    ?? throw new ContentException(RoomSetting.ResourcePathName, "$", "is not a RoomSetting");
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            var file = FileOf(setting);
            var levels = Levels();
            // These three lists must each hold a single kind; the items inside areas may be of
            // differing kinds and get no such check.
            Kinds(setting.NormalConfigs, RoomItemConfig.ItemType.Normal, file, nameof(RoomSetting.NormalConfigs));
            Kinds(setting.RandomConfigs, RoomItemConfig.ItemType.Random, file, nameof(RoomSetting.RandomConfigs));
            Kinds(setting.DefaultItems, RoomItemConfig.ItemType.Default, file, nameof(RoomSetting.DefaultItems));
            // Null areas and null items are dropped here, so the loops over this list can read its
            // entries directly. Distinct folds an item that stands both in an area and in a list
            // into one, which keeps its faults from being added twice.
            var items = setting.RoomAreas.Where(a => a is not null).SelectMany(a => a.Items).Concat(setting.NormalConfigs)
                .Concat(setting.RandomConfigs).Concat(setting.DefaultItems).Where(i => i is not null).Distinct().ToList();
            foreach (var item in items)
            {
                // Items of the remaining kinds, such as Default, may lack an icon without a fault.
                if (item.Type is RoomItemConfig.ItemType.Normal or RoomItemConfig.ItemType.Random or RoomItemConfig.ItemType.LevelAward)
                    Picture(item.Icon, FileOf(item), "$", $"item '{item.Key}'");
                UnlockLevel(item.UnlockLevel, FileOf(item), levels);
            }
            for (var i = 0; i < setting.RoomAreas.Count; i++)
            {
                if (setting.RoomAreas[i] is not { } area)
                {
                    Fault(file, $"$.{nameof(RoomSetting.RoomAreas)}[{i}]", "names no area");
                    continue;
                }
                UnlockLevel(area.UnlockLevel, FileOf(area), levels);
                // An area without an unlock level counts as -1, below any valid index, so no item
                // can open before it. With an area at index 4, an item at index 4 passes, while an
                // item at 3 or one without a level (-1) is a fault.
                var opens = area.UnlockLevel?.Index ?? -1;
                for (var j = 0; j < area.Items.Count; j++)
                {
                    // The pattern passes over null entries and kinds other than Normal and Random.
                    // The messages add 1 because Index counts from 0.
                    if (area.Items[j] is { Type: RoomItemConfig.ItemType.Normal or RoomItemConfig.ItemType.Random, UnlockLevel: var level } item && (level?.Index ?? -1) < opens)
                        Fault(FileOf(area), $"$.Items[{j}]", $"item '{item.Key}' opens {(level is null ? "from the start" : $"after level {level.Index + 1}")}, before its area does (after level {opens + 1}): it could be had for a locked room");
                }
            }
            for (var i = 0; i < setting.VisitorConfigs.Count; i++)
            {
                if (setting.VisitorConfigs[i] is not { } visitor)
                {
                    Fault(file, $"$.{nameof(RoomSetting.VisitorConfigs)}[{i}]", "names no visitor");
                    continue;
                }
                var at = FileOf(visitor);
                Picture(visitor.Icon, at, "$", $"visitor '{visitor.Key}'");
                if (!Resources.Exists(visitor.FigurePath, typeof(Prefab)))
                    Fault(at, "$", $"visitor '{visitor.Key}' has no figure \"{visitor.FigurePath}\"");
                // One fault is added even when both are missing; the place then names VisitorName.
                if (visitor.VisitorName is null || visitor.Dialog is null)
                    Fault(at, visitor.VisitorName is null ? "$.VisitorName" : "$.Dialog", $"visitor '{visitor.Key}' needs a name and a line to say");
                UnlockLevel(visitor.UnlockLevel, at, levels);
            }
            // Null entries are filtered out before the comparison, since the message reads the
            // visitor's key.
            foreach (var first in setting.VisitorFirstConfigs.Where(v => v is not null && !setting.VisitorConfigs.Contains(v)))
                Fault(file, "$." + nameof(RoomSetting.VisitorFirstConfigs), $"visitor '{first.Key}' is offered first but is not among the visitors");
            Scene(setting, items);
            MenuAtlas();
        }

        /// <summary>
        /// Reports null entries and entries of the wrong kind by their index in the list. Null is
        /// tested first because the second test reads the entry's Type.
        /// </summary>
        private void Kinds(List<RoomItemConfig> list, RoomItemConfig.ItemType kind, string file, string field)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null)
                    Fault(file, $"$.{field}[{i}]", "names no item");
                else if (list[i].Type != kind)
                    Fault(file, $"$.{field}[{i}]", $"item '{list[i].Key}' is of the kind {list[i].Type}, but this list holds {kind} items");
            }
        }

        private void Picture(string path, string file, string at, string what)
        {
            if (!Resources.Exists(path, typeof(Texture2D)))
                Fault(file, at, $"{what} has no picture \"{path}\"");
        }

        /// <summary>The level catalogue's levels by position; empty when there is none.</summary>
        private List<LevelConfig> Levels()
        {
            // Without a readable level catalogue the list is empty, so UnlockLevel can then report
            // negative indexes only.
            try
            {
                return Resources.Exists(LevelSetting.ResourcePathName, typeof(DataAsset))
                    ? [.. Resources.Load<LevelSetting>(LevelSetting.ResourcePathName)!.Levels]
                    : [];
            }
            catch (ContentException)
            {
                return [];
            }
        }

        /// <summary>
        /// Checks the level that opens an item, area or visitor. No level is valid and means open
        /// from the start.
        /// </summary>
        private void UnlockLevel(LevelConfig? level, string file, List<LevelConfig> levels)
        {
            if (level is null)
                return;
            // Returning here keeps a negative index from reaching the list lookup below, where it
            // would throw.
            if (level.Index < 0)
            {
                Fault(file, "$.UnlockLevel", $"level '{level.Name}' has the index {level.Index}");
                return;
            }
            if (level.Index < levels.Count && !ReferenceEquals(levels[level.Index], level))
                Fault(file, "$.UnlockLevel", $"'{level.ResourcePath}' stands in for level {level.Index + 1}, which the level catalogue now has: point it at \"{levels[level.Index].ResourcePath}\"");
        }

        private void Scene(RoomSetting setting, List<RoomItemConfig> items)
        {
            const string name = UIManager.HouseSceneName;
            if (!engine.Scenes.Exists(name))
            {
                // With no scene file to name, the fault is filed under the content folder's own
                // name.
                Fault(Path.GetFileName(root), "$", $"there is no scene '{name}' for the house catalogue");
                return;
            }
            var file = Display(Resources.FileOf("Scenes/" + name, typeof(SceneAsset)));
            try
            {
                engine.Scenes.LoadScene(name);
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            // Inactive objects are included, so a unit that starts hidden still counts as a place
            // for its item.
            var units = engine.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<RoomItemUnit>()).ToList();
            var placed = units.Where(u => u.m_Config is not null).Select(u => u.m_Config!).ToHashSet();
            foreach (var item in items.Where(i => i.Type is RoomItemConfig.ItemType.Normal or RoomItemConfig.ItemType.Random && !placed.Contains(i)))
                Fault(file, "$.objects", $"item '{item.Key}' can be had but has no place in the house (no RoomItemUnit shows it)");
            // This is the opposite direction: a unit may show only an item the catalogue knows.
            // Units without a config are ignored.
            foreach (var unit in units.Where(u => u.m_Config is { } c && !items.Contains(c)))
                Fault(file, "$.objects", $"'{unit.Transform.GetPath()}' shows '{unit.m_Config!.Key}', which is in no area or list of the catalogue");
            var areas = engine.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<RoomAreaUnit>()).ToList();
            foreach (var area in setting.RoomAreas.Where(a => a is not null))
            {
                // If several units show the same area, the first one found is the one examined.
                var unit = areas.FirstOrDefault(u => u.Config == area);
                // Null entries of VisitorRoot do not count as places.
                if (unit is null)
                    Fault(file, "$.objects", $"area '{area.Key}' of the catalogue is not in the house");
                else if (area.IsVisitorRoom && unit.VisitorRoot.Count(t => t is not null) < RoomDataManager.MaxVisitorsPerRoom)
                    Fault(file, "$.objects", $"visitor room '{area.Key}' has {unit.VisitorRoot.Count} places for its {RoomDataManager.MaxVisitorsPerRoom} visitors");
            }
            if (engine.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<RoomSceneManager>()).Count() != 1)
                Fault(file, "$.objects", "the house scene holds one RoomSceneManager");
        }

        /// <summary>
        /// Looks up the two level marker pictures in the atlas of the main menu. A missing or
        /// unreadable menu prefab ends the method without a fault.
        /// </summary>
        private void MenuAtlas()
        {
            const string path = "UI/" + nameof(EUIName.MainMenu);
            if (!Resources.Exists(path, typeof(Prefab)))
                return;
            Prefab menu;
            try
            {
                menu = Resources.Load<Prefab>(path)!;
            }
            catch (ContentException)
            {
                return;
            }
            var file = Display(Resources.FileOf(path, typeof(Prefab)));
            // The atlas is read from a component, so a copy of the prefab is built, switched off,
            // and destroyed again at the end.
            var go = EngineObject.Instantiate(menu);
            go.SetActive(false);
            var atlas = go.GetComponent<UIMainMenu>()?.MainAtlas;
            foreach (var region in new[] { UIMainMenu.PointOpen, UIMainMenu.PointPassed })
            {
                // A menu without the component or without an atlas fails this test for both
                // pictures, giving two faults.
                if (atlas?.FindRegion(region) is null)
                    Fault(file, "$.components.MainAtlas", $"the main menu's atlas has no picture '{region}' for its level markers");
            }
            EngineObject.Destroy(go);
        }

        /// <summary>
        /// A record nested inside another file has a path of its own; cutting it at the separator
        /// leaves the path of the file that holds it. An empty path gives the content folder's
        /// name.
        /// </summary>
        private string FileOf(Asset asset)
        {
            var path = asset.ResourcePath;
            var hash = path.IndexOf(ResourceManager.SubAssetSeparator);
            if (hash >= 0)
                path = path[..hash];
            return Display(path.Length == 0 ? null : Resources.FileOf(path, typeof(DataAsset)));
        }

        /// <summary>
        /// Paths are shown from the content folder's parent, so the folder's name comes first: with
        /// the root /game/Content, the file /game/Content/UI/a.json becomes "Content/UI/a.json".
        /// Forward slashes keep the text the same on each platform.
        /// </summary>
        private string Display(string? file) =>
            file is null ? Path.GetFileName(root) : Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, file).Replace('\\', '/');

        private void Fault(string file, string at, string reason) => faults.Add(new ContentFault(file, at, reason));
    }
}
