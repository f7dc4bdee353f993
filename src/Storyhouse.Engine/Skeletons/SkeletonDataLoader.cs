/*
 * Turns one skeleton file into a SkeletonData by walking its JSON tree once and stopping with a
 * ContentException at the first fault. Load parses the file, wraps its name and the asset lookup
 * in a ReadContext, and hands the root element to a Reader made for that single load. The Reader
 * keeps the SkeletonData being filled, the atlases, the unit scale and a setup-pose Skeleton as
 * shared state, so the sections are read in a fixed order in which names are resolved against what
 * is already there. Small helpers at the end check the JSON's shape and numbers and carry the path
 * such as "$.bones[2].parent" down to the message.
 */
using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// Reads skeleton files (".skel", JSON with comments). Every name is checked when the file loads: a fault is a
/// <see cref="ContentException"/> with the file, the JSON location and the reason.
/// <code>
/// { "scale": 0.01,                                  // world units per authored unit (the parts' pixels)
///   "atlases": [ "Figures/Heroine/Heroine_Atlas" ], // where "region" names are looked up, in order
///   "defaultMix": 0.15,                             // seconds between any two animations
///   "mixes": [ { "from": "idle", "to": "walk", "duration": 0.25 } ],
///   "bones": [                                      // any order; no cycles; position in authored units
///     { "name": "root" },
///     { "name": "hip", "parent": "root", "position": [0, 120], "rotation": 0, "scale": [1, 1], "shear": [0, 0], "length": 40 } ],
///   "slots": [                                      // the draw order, back to front
///     { "name": "head", "bone": "head", "attachment": "head", "color": "#FFFFFF", "blend": "Alpha" } ],
///   "skins": {                                      // skin, then slot, then attachment name
///     "default": {
///       "head": {
///         "head": { "region": "head", "position": [0, 60], "rotation": 0, "scale": [1, 1], "size": [180, 190] },
///         "face": { "picture": "Texture/face" } },
///       "tail": {
///         "tail": { "type": "mesh", "region": "tail", "position": [40, 0],
///                   "points": [[0, 0], [120, 0], [120, 30], [0, 30]],   // picture pixels, origin top-left
///                   "triangles": [0, 1, 2, 0, 2, 3],
///                   "weights": [[["tail1", 1]], [["tail2", 1]], [["tail2", 0.5], ["tail1", 0.5]], [["tail1", 1]]] } } } },
///   "events": { "step": { "int": 0, "float": 0, "string": "" } },
///   "animations": {
///     "idle": { "duration": 2,
///       "bones": { "chest": { "rotate": [[0, 0, "easeInOut"], [1, 3, "easeInOut"], [2, 0]],
///                             "translate": [[0, 0, 0], [1, 0, 4]], "scale": [[0, 1, 1]], "shear": [[0, 0, 0]] } },
///       "slots": { "eyes": { "attachment": [[0, "eyesOpen"], [1.8, "eyesClosed"], [1.9, "eyesOpen"]],
///                            "color": [[0, "#FFFFFF"], [1, "#FFFFFF80", "stepped"]] } },
///       "drawOrder": [[0.5, { "armR": -4 }], [1.5]],
///       "events": [[0.5, "step"], [1.5, "step", { "string": "left" }]] } } }
/// </code>
/// A region attachment is its picture centred at "position" in its bone's space, turned by "rotation",
/// "scale"d, "size" (authored units) defaulting to the picture's size. A picture comes from an atlas
/// ("region", defaulting to the attachment's name) or from a picture resource ("picture"). A mesh lays
/// "points" on its picture in the picture's own pixels (as in the SVG, y down), placed like a region
/// attachment; with "weights" each point follows several bones (weights per point are normalised).
/// Keys are lists in ascending time: bones' "rotate" [time, degrees], "translate", "scale" and "shear"
/// [time, x, y], all relative to the setup pose (scale multiplies); slots' "color" [time, colour] and
/// "attachment" [time, name or null]; "drawOrder" [time] for the setup order or [time, { slot: places
/// towards the front (negative: back) }]; "events" [time, name, optional values]. A last element of a
/// curve key eases to the next key: "linear" (default), "stepped", "easeIn", "easeOut", "easeInOut" or
/// a Bézier [x1, y1, x2, y2]. An animation lasts "duration" seconds or until its last key.
/// </summary>
internal sealed class SkeletonDataLoader : IAssetLoader
{
    /// <summary>
    /// These lists are the accepted spelling of the format: Expect refuses a property that is not
    /// in the list it is given and quotes the list in its message. A new key therefore has to be
    /// added here as well as in the method that reads it.
    /// </summary>
    private static readonly string[] s_rootKeys = ["scale", "atlases", "defaultMix", "mixes", "bones", "slots", "skins", "events", "animations"];
    private static readonly string[] s_boneKeys = ["name", "parent", "position", "rotation", "scale", "shear", "length"];
    private static readonly string[] s_slotKeys = ["name", "bone", "attachment", "color", "blend"];
    /// <summary>
    /// One list serves region and mesh attachments alike, so Expect lets "points" on a region
    /// through; ReadAttachment turns the mesh keys away itself once the type is known.
    /// </summary>
    private static readonly string[] s_attachmentKeys = ["type", "region", "picture", "position", "rotation", "scale", "size", "color", "points", "triangles", "weights"];
    private static readonly string[] s_animationKeys = ["duration", "bones", "slots", "drawOrder", "events"];
    /// <summary>
    /// ReadAnimation maps these names to a BoneProperty with a switch whose last arm takes whatever
    /// is left as Shear. A fifth name added here without an arm of its own would be read as shear.
    /// </summary>
    private static readonly string[] s_boneTimelineKeys = ["rotate", "translate", "scale", "shear"];
    private static readonly string[] s_slotTimelineKeys = ["attachment", "color"];
    /// <summary>
    /// Used twice: for the definitions under "events" and for the optional values in the third
    /// element of an animation's event key.
    /// </summary>
    private static readonly string[] s_eventKeys = ["int", "float", "string"];
    private static readonly string[] s_mixKeys = ["from", "to", "duration"];

    public string Extension => SkeletonData.FileExtension;

    public Type AssetType => typeof(SkeletonData);

    /// <summary>
    /// The JSON elements live only as long as the parsed document, which is disposed on return.
    /// Reader.Read therefore copies names and numbers into the skeleton's own objects before it
    /// returns, and must not leave a JsonElement or a lazy query over one in the result.
    /// </summary>
    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        // Pictures and atlases named in the skeleton are loaded through this callback, which
        // passes on the display name and the JSON location, so the resource manager knows which
        // file and which spot asked for the asset.
        var ctx = new ReadContext
        {
            File = display,
            ResolveAsset = (path, type, location) => resources.LoadReferenced(path, type, display, location),
        };
        return new Reader(ctx).Read(doc.RootElement);
    }

    /// <summary>
    /// Holds the state of a single load. Its lists and its SkeletonData only ever grow, so a second
    /// file needs a new Reader, as Load does it.
    /// </summary>
    private sealed class Reader(ReadContext ctx)
    {
        private readonly SkeletonData _data = new() { SourceFile = ctx.File };
        /// <summary>
        /// Kept in the file's order, because Region takes the first atlas that knows a name.
        /// </summary>
        private readonly List<TextureAtlas> _atlases = [];
        /// <summary>
        /// World units per authored unit. It is multiplied into lengths (positions, sizes, bone
        /// lengths, translate keys) while reading, and left out of angles, shears and scale
        /// factors.
        /// </summary>
        private float _scale = 1f;
        /// <summary>
        /// Null until Read has the bones and slots. ReadMesh uses it without a null check, so skins
        /// cannot be read any earlier.
        /// </summary>
        private Skeleton? _setup;

        /// <summary>
        /// The order of the calls follows the references: slots name bones, skins name slots and
        /// atlas regions, animations name bones, slots, attachments and events, and mixes name
        /// animations. Moving a section ahead of one it refers to would make valid names fail as
        /// unknown.
        /// </summary>
        public SkeletonData Read(JsonElement root)
        {
            Expect(root, "$", s_rootKeys);
            if (root.TryGetProperty("scale", out var scale))
            {
                // Comes before the bones, skins and animations because their lengths are
                // multiplied by it as they are read; nothing goes back to rescale them.
                _scale = Float(scale, "$.scale");
                if (!(_scale > 0f))
                    throw Fault("$.scale", "the scale is above 0");
            }
            _data.Scale = _scale;
            if (root.TryGetProperty("atlases", out var atlases))
                ReadAtlases(atlases);
            if (!root.TryGetProperty("bones", out var bones))
                throw Fault("$", "a skeleton needs \"bones\"");
            ReadBones(bones);
            if (root.TryGetProperty("slots", out var slots))
                ReadSlots(slots);
            // Poses the bones as authored, so that weighted mesh points can be converted from the
            // slot's bone into the bones they follow. The skeleton is built from _data, hence
            // after the bones and slots are in it.
            _setup = new Skeleton(_data);
            if (root.TryGetProperty("events", out var events))
                ReadEvents(events);
            if (root.TryGetProperty("skins", out var skins))
                ReadSkins(skins);
            // Slots are read before the skins, so the attachment names they carry could not be
            // checked at that time and are checked here.
            CheckSetupAttachments();
            if (root.TryGetProperty("animations", out var animations))
                ReadAnimations(animations);
            if (root.TryGetProperty("defaultMix", out var mix))
                _data.DefaultMix = Seconds(mix, "$.defaultMix");
            if (root.TryGetProperty("mixes", out var mixes))
                ReadMixes(mixes);
            return _data;
        }

        // ---- structure ----

        private void ReadAtlases(JsonElement e)
        {
            // A single path may stand without a list. It is wrapped in a one-element array so that
            // the loop below serves both forms, and only the reported location differs:
            // "$.atlases" against "$.atlases[0]".
            var paths = e.ValueKind == JsonValueKind.String ? [e] : Array(e, "$.atlases", "atlas resource paths").ToArray();
            for (var i = 0; i < paths.Length; i++)
            {
                var at = e.ValueKind == JsonValueKind.String ? "$.atlases" : $"$.atlases[{i}]";
                var atlas = (TextureAtlas?)ValueReader.Read(paths[i], typeof(TextureAtlas), at, ctx)
                    ?? throw Fault(at, "expected an atlas resource path");
                _atlases.Add(atlas);
                // Registers the atlas as something this skeleton depends on, as Region does for
                // single pictures.
                _data.AddDependency(atlas);
            }
            _data.Atlases = _atlases.ToArray();
        }

        /// <summary>
        /// Since bones may come in any order, this works in passes: collect the names, check that
        /// the parents exist, check for cycles, then create the bones parents first. Each pass
        /// relies on the ones before it, and no BoneData is made until the whole tree is known to
        /// be sound.
        /// </summary>
        private void ReadBones(JsonElement e)
        {
            var raw = new List<(string Name, string? Parent, JsonElement Element, string At)>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            var i = 0;
            foreach (var b in Array(e, "$.bones", "bones"))
            {
                var at = $"$.bones[{i++}]";
                Expect(b, at, s_boneKeys);
                var name = Name(b, at);
                // raw.Count is the position the bone is about to take in raw, so index leads from
                // a name back to its entry. Comparison is ordinal: "Hip" and "hip" are two bones.
                if (!index.TryAdd(name, raw.Count))
                    throw Fault(at + ".name", $"a second bone named '{name}'");
                // A missing parent and an explicit null both make a root, and more than one root
                // is accepted.
                var parent = b.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null ? String(p, at + ".parent") : null;
                raw.Add((name, parent, b, at));
            }
            if (raw.Count == 0)
                throw Fault("$.bones", "a skeleton needs at least one bone");
            // Needs a pass of its own, because a parent may stand further down the list than its
            // child. The cycle check below looks parents up without testing that they exist.
            foreach (var r in raw)
            {
                if (r.Parent is not null && !index.ContainsKey(r.Parent))
                    throw Fault(r.At + ".parent", $"there is no bone named '{r.Parent}'");
            }
            // Walks from each bone up to its root and faults on meeting a name again. With a under
            // b and b under a, the chain grows a, b and then meets a, giving "a -> b -> a".
            // Without this check the placing loop below would never end, as bones in a cycle wait
            // for each other.
            foreach (var r in raw)
            {
                var chain = new List<string> { r.Name };
                for (var parent = r.Parent; parent is not null; parent = raw[index[parent]].Parent)
                {
                    if (chain.Contains(parent))
                    {
                        chain.Add(parent);
                        throw Fault(r.At + ".parent", $"the bones form a cycle: {string.Join(" -> ", chain)}");
                    }
                    chain.Add(parent);
                }
            }
            // Parents before children; otherwise the file's order.
            var placed = new Dictionary<string, BoneData>(StringComparer.Ordinal);
            // Sweeps the list until every bone is placed; with cycles ruled out, each sweep places
            // at least one. For the file order hand (under arm), arm (under root), root, the first
            // sweep places root as 0, the second arm as 1 and the third hand as 2.
            while (placed.Count < raw.Count)
            {
                foreach (var r in raw)
                {
                    if (placed.ContainsKey(r.Name) || (r.Parent is not null && !placed.ContainsKey(r.Parent)))
                        continue;
                    // The number of bones placed so far becomes the bone's index, which has to
                    // agree with its position in _data.Bones. Slots, timelines and mesh weights
                    // refer to bones by this index, so AddBone must follow in the same order.
                    var bone = new BoneData(placed.Count, r.Name, r.Parent is null ? null : placed[r.Parent]);
                    ReadBonePose(bone, r.Element, r.At);
                    placed.Add(r.Name, bone);
                    _data.AddBone(bone);
                }
            }
        }

        /// <summary>
        /// Properties absent from the file are left at BoneData's own defaults. Position and length
        /// are turned into world units; rotation, scale and shear have no length in them and are
        /// stored as written.
        /// </summary>
        private void ReadBonePose(BoneData bone, JsonElement e, string at)
        {
            if (e.TryGetProperty("position", out var p))
            {
                var v = Vector(p, at + ".position");
                bone.X = v.X * _scale;
                bone.Y = v.Y * _scale;
            }
            if (e.TryGetProperty("rotation", out var r))
                bone.Rotation = Float(r, at + ".rotation");
            if (e.TryGetProperty("scale", out var s))
            {
                var v = ScaleValue(s, at + ".scale");
                bone.ScaleX = v.X;
                bone.ScaleY = v.Y;
            }
            if (e.TryGetProperty("shear", out var sh))
            {
                var v = Vector(sh, at + ".shear");
                bone.ShearX = v.X;
                bone.ShearY = v.Y;
            }
            if (e.TryGetProperty("length", out var l))
                bone.Length = Float(l, at + ".length") * _scale;
        }

        /// <summary>
        /// A slot's index is its place in the list and so its place in the setup draw order; skins,
        /// slot timelines and draw-order keys all build on it.
        /// </summary>
        private void ReadSlots(JsonElement e)
        {
            var i = 0;
            foreach (var s in Array(e, "$.slots", "slots"))
            {
                var at = $"$.slots[{i++}]";
                Expect(s, at, s_slotKeys);
                var name = Name(s, at);
                if (_data.FindSlot(name) is not null)
                    throw Fault(at + ".name", $"a second slot named '{name}'");
                if (!s.TryGetProperty("bone", out var b))
                    throw Fault(at, "a slot names its \"bone\"");
                var boneName = String(b, at + ".bone");
                var bone = _data.FindBone(boneName) ?? throw Fault(at + ".bone", $"there is no bone named '{boneName}'");
                var slot = new SlotData(_data.Slots.Count, name, bone);
                // Only the name is stored, since no skin has been read yet. A null is treated like
                // a missing key and leaves the name unset.
                if (s.TryGetProperty("attachment", out var a) && a.ValueKind != JsonValueKind.Null)
                    slot.AttachmentName = String(a, at + ".attachment");
                if (s.TryGetProperty("color", out var c))
                    slot.Color = (Color)ValueReader.Read(c, typeof(Color), at + ".color", ctx)!;
                if (s.TryGetProperty("blend", out var bl))
                    slot.Blend = (BlendMode)ValueReader.Read(bl, typeof(BlendMode), at + ".blend", ctx)!;
                _data.AddSlot(slot);
            }
        }

        /// <summary>
        /// These values are the defaults of the event: ReadEventKeys starts from them and replaces
        /// just those a key gives.
        /// </summary>
        private void ReadEvents(JsonElement e)
        {
            foreach (var (name, value, at) in Map(e, "$.events", "events by name"))
            {
                Expect(value, at, s_eventKeys);
                var data = new EventData(name);
                if (value.TryGetProperty("int", out var n))
                    data.Int = (int)ValueReader.Read(n, typeof(int), at + ".int", ctx)!;
                if (value.TryGetProperty("float", out var f))
                    data.Float = Float(f, at + ".float");
                // A null read from the file is replaced here, so the event's text is never null
                // and keys that inherit it need no check.
                if (value.TryGetProperty("string", out var s))
                    data.String = (string?)ValueReader.Read(s, typeof(string), at + ".string", ctx) ?? "";
                _data.AddEvent(data);
            }
        }

        private void ReadSkins(JsonElement e)
        {
            foreach (var (skinName, skinValue, skinAt) in Map(e, "$.skins", "skins by name"))
            {
                var skin = new Skin(skinName);
                foreach (var (slotName, slotValue, slotAt) in Map(skinValue, skinAt, "slots by name"))
                {
                    // Attachments are stored by slot index together with their name, so the same
                    // attachment name can be used under different slots without clashing.
                    var slot = _data.FindSlot(slotName) ?? throw Fault(slotAt, $"there is no slot named '{slotName}'");
                    foreach (var (attachmentName, value, at) in Map(slotValue, slotAt, "attachments by name"))
                        skin.SetAttachment(slot.Index, attachmentName, ReadAttachment(attachmentName, slot, value, at));
                }
                _data.AddSkin(skin);
                // The skin with exactly this name becomes the default, which CheckSetupAttachments
                // then searches. The others are reached through _data.Skins.
                if (skinName == "default")
                    _data.DefaultSkin = skin;
            }
        }

        /// <summary>
        /// A slot's starting attachment must be in the default skin; finding it in another skin is
        /// not enough. When there is no default skin, the null-conditional call gives null and any
        /// slot that names an attachment is a fault.
        /// </summary>
        private void CheckSetupAttachments()
        {
            foreach (var slot in _data.Slots)
            {
                if (slot.AttachmentName is { } name && _data.DefaultSkin?.GetAttachment(slot.Index, name) is null)
                    throw Fault($"$.slots[{slot.Index}].attachment", $"the default skin has no attachment '{name}' for slot '{slot.Name}'");
            }
        }

        // ---- attachments ----

        private Attachment ReadAttachment(string name, SlotData slot, JsonElement e, string at)
        {
            Expect(e, at, s_attachmentKeys);
            var type = e.TryGetProperty("type", out var t) ? String(t, at + ".type") : "region";
            var region = Region(name, e, at);
            var position = e.TryGetProperty("position", out var p) ? Vector(p, at + ".position") : Vector2.Zero;
            var rotation = e.TryGetProperty("rotation", out var r) ? Float(r, at + ".rotation") : 0f;
            var scale = e.TryGetProperty("scale", out var s) ? ScaleValue(s, at + ".scale") : Vector2.One;
            // Without "size" the picture's pixels count as authored units: a 180 by 190 picture
            // with a skeleton scale of 0.01 becomes 1.8 by 1.9 world units.
            var size = e.TryGetProperty("size", out var z) ? Vector(z, at + ".size") : new Vector2(region.Width, region.Height);
            // Written as a negated comparison so that anything not truly above 0 is refused.
            // Mirroring is therefore done with a negative "scale", which passes, and not with a
            // negative size.
            if (!(size.X > 0f) || !(size.Y > 0f))
                throw Fault(at + ".size", "a size is above 0 in both directions");
            var color = e.TryGetProperty("color", out var c) ? (Color)ValueReader.Read(c, typeof(Color), at + ".color", ctx)! : Color.White;
            switch (type)
            {
                case "region":
                    // These keys passed Expect because the list is shared. Reporting them here
                    // catches a mesh whose "type" was forgotten, which would otherwise be drawn as
                    // a plain rectangle.
                    foreach (var meshOnly in new[] { "points", "triangles", "weights" })
                    {
                        if (e.TryGetProperty(meshOnly, out _))
                            throw Fault($"{at}.{meshOnly}", "only a \"type\": \"mesh\" attachment has points, triangles and weights");
                    }
                    return new RegionAttachment(name, region, size.X * _scale, size.Y * _scale)
                    {
                        X = position.X * _scale,
                        Y = position.Y * _scale,
                        Rotation = rotation,
                        ScaleX = scale.X,
                        ScaleY = scale.Y,
                        Color = color,
                    };
                case "mesh":
                    return ReadMesh(name, slot, region, e, at, position, rotation, scale, size, color);
                default:
                    throw Fault(at + ".type", "expected \"region\" or \"mesh\"");
            }
        }

        /// <summary>
        /// Finds the picture an attachment shows. A "picture" is loaded as a sprite and wrapped in
        /// an AtlasRegion of its own, so callers handle both sources alike; otherwise the name is
        /// looked up in the atlases in turn, and the first match wins.
        /// </summary>
        private AtlasRegion Region(string attachmentName, JsonElement e, string at)
        {
            var hasRegion = e.TryGetProperty("region", out var r);
            if (e.TryGetProperty("picture", out var p))
            {
                if (hasRegion)
                    throw Fault(at, "an attachment shows a \"region\" of an atlas or a \"picture\", not both");
                var sprite = (Sprite?)ValueReader.Read(p, typeof(Sprite), at + ".picture", ctx)
                    ?? throw Fault(at + ".picture", "expected a picture resource path");
                _data.AddDependency(sprite);
                return new AtlasRegion(sprite.Name, sprite);
            }
            // When the name was taken from the attachment, there is no "region" property to point
            // at, so the fault further down names the attachment's own location instead.
            var name = hasRegion ? String(r, at + ".region") : attachmentName;
            foreach (var atlas in _atlases)
            {
                if (atlas.FindRegion(name) is { } region)
                    return region;
            }
            var where = _atlases.Count == 0 ? "the skeleton names no \"atlases\"" : "not in " + string.Join(", ", _atlases.Select(a => a.ResourcePath));
            throw Fault(hasRegion ? at + ".region" : at, $"no region '{name}': {where}");
        }

        /// <summary>
        /// Builds three things from the authored points: texture coordinates, positions in the slot
        /// bone's space and, if there are weights, those positions again in the space of each bone
        /// a point follows. The placement arguments are already validated but not yet multiplied by
        /// _scale.
        /// </summary>
        private MeshAttachment ReadMesh(string name, SlotData slot, AtlasRegion region, JsonElement e, string at,
            Vector2 position, float rotation, Vector2 scale, Vector2 size, Color color)
        {
            if (!e.TryGetProperty("points", out var pointsValue))
                throw Fault(at, "a mesh lays \"points\" on its picture");
            var points = new List<Vector2>();
            var i = 0;
            foreach (var pt in Array(pointsValue, at + ".points", "points [x, y] in picture pixels"))
                points.Add(Vector(pt, $"{at}.points[{i++}]"));
            if (points.Count < 3)
                throw Fault(at + ".points", "a mesh needs at least 3 points");
            if (!e.TryGetProperty("triangles", out var trianglesValue))
                throw Fault(at, "a mesh lists its \"triangles\" as point indices, three each");
            var triangles = new List<int>();
            i = 0;
            foreach (var ix in Array(trianglesValue, at + ".triangles", "point indices"))
            {
                var where = $"{at}.triangles[{i++}]";
                var index = (int)ValueReader.Read(ix, typeof(int), where, ctx)!;
                // The cast to uint covers both ends in one comparison: -1 becomes 4294967295 and
                // fails the same test as an index that is too large.
                if ((uint)index >= (uint)points.Count)
                    throw Fault(where, $"index {index} is outside the {points.Count} points (0 to {points.Count - 1})");
                triangles.Add(index);
            }
            // Also refuses an empty list, which the remainder test alone would accept because 0 %
            // 3 is 0.
            if (triangles.Count == 0 || triangles.Count % 3 != 0)
                throw Fault(at + ".triangles", $"{triangles.Count} indices are not whole triangles");

            var w = region.Width;
            var h = region.Height;
            var cos = MathF.Cos(rotation * MathUtil.Deg2Rad);
            var sin = MathF.Sin(rotation * MathUtil.Deg2Rad);
            var uvs = new float[points.Count * 2];
            var local = new Vector2[points.Count];
            for (var k = 0; k < points.Count; k++)
            {
                var pt = points[k];
                // Fractions of the picture's own size, with y still running down: on a 120 by 30
                // picture the point (120, 30) gives (1, 1).
                uvs[2 * k] = pt.X / w;
                uvs[2 * k + 1] = pt.Y / h;
                // Picture pixels (y down from the top-left) to the attachment's space around its centre.
                var x = (pt.X - w / 2f) * size.X / w * scale.X;
                // The y axis flips here: the top edge, pixel 0, ends up at plus half the height.
                // Dividing by the picture's height and multiplying by the size stretches pixels to
                // authored units before the attachment's scale is applied.
                var y = (h / 2f - pt.Y) * size.Y / h * scale.Y;
                // The point is scaled first, then turned, then moved, and converted to world units
                // last so that the position is converted with it. Take a 120 by 30 picture at its
                // own size, unturned, at position (40, 0) with _scale 0.01: pixel (0, 0) becomes
                // (-60, 15), moves to (-20, 15) and ends as (-0.2, 0.15).
                local[k] = new Vector2((x * cos - y * sin + position.X) * _scale, (x * sin + y * cos + position.Y) * _scale);
            }

            // Without weights the mesh follows its slot's bone alone. The positions are stored as
            // plain x, y pairs, and null in place of the bone list tells this layout from the
            // weighted one.
            if (!e.TryGetProperty("weights", out var weightsValue))
            {
                var vertices = new float[points.Count * 2];
                for (var k = 0; k < local.Length; k++)
                    (vertices[2 * k], vertices[2 * k + 1]) = (local[k].X, local[k].Y);
                return new MeshAttachment(name, region, vertices, null, uvs, triangles.ToArray()) { Color = color };
            }

            // Lists are matched to points by position, so the counts must agree; a point cannot be
            // left out to mean "the slot's bone".
            var perPoint = Array(weightsValue, at + ".weights", "a list of [bone, weight] pairs per point").ToArray();
            if (perPoint.Length != points.Count)
                throw Fault(at + ".weights", $"{perPoint.Length} weight lists for {points.Count} points");
            // Packed layout: bones holds, per point, the number of influences followed by that
            // many bone indices, and weighted holds x, y, weight for each influence in the same
            // order. Four points with 1, 1, 2 and 1 influences give 9 integers (4 counts and 5
            // indices) and 15 floats. A reader has to step through both together.
            var bones = new List<int>();
            var weighted = new List<float>();
            // The points were laid out in this bone's space, so its setup transform is what takes
            // them to world space.
            var slotBone = _setup!.Bones[slot.Bone.Index];
            for (var k = 0; k < perPoint.Length; k++)
            {
                var pointAt = $"{at}.weights[{k}]";
                var influences = new List<(Bone Bone, float Weight)>();
                var j = 0;
                foreach (var pair in Array(perPoint[k], pointAt, "[bone, weight] pairs"))
                {
                    var pairAt = $"{pointAt}[{j++}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        throw Fault(pairAt, "expected [bone name, weight]");
                    var boneName = String(pair[0], pairAt + "[0]");
                    var bone = _setup.FindBone(boneName) ?? throw Fault(pairAt + "[0]", $"there is no bone named '{boneName}'");
                    var weight = Float(pair[1], pairAt + "[1]");
                    // With each weight above 0 and at least one per point, the total below is
                    // above 0 and the division by it is sound. A bone with no influence is left
                    // out of the list, not given 0.
                    if (!(weight > 0f))
                        throw Fault(pairAt + "[1]", "a weight is above 0");
                    influences.Add((bone, weight));
                }
                if (influences.Count == 0)
                    throw Fault(pointAt, "a point follows at least one bone");
                var total = influences.Sum(x => x.Weight);
                var world = slotBone.LocalToWorld(local[k]);
                bones.Add(influences.Count);
                foreach (var (bone, weight) in influences)
                {
                    // The same world point is expressed in each bone's own space. In the setup
                    // pose the influences therefore all lead back to that one point, and the mesh
                    // looks as it was drawn until the bones move apart.
                    var inBone = bone.WorldToLocal(world);
                    bones.Add(bone.Data.Index);
                    weighted.Add(inBone.X);
                    weighted.Add(inBone.Y);
                    // Shares of the total, so weights of 1 and 3 are stored as 0.25 and 0.75.
                    weighted.Add(weight / total);
                }
            }
            return new MeshAttachment(name, region, weighted.ToArray(), bones.ToArray(), uvs, triangles.ToArray()) { Color = color };
        }

        // ---- animations ----

        private void ReadAnimations(JsonElement e)
        {
            foreach (var (name, value, at) in Map(e, "$.animations", "animations by name"))
                _data.AddAnimation(ReadAnimation(name, value, at));
        }

        /// <summary>
        /// Gathers the timelines by kind and tracks the latest key time in last, which becomes the
        /// length if the file gives none. A new kind of timeline has to update last too, or an
        /// animation without "duration" could end before that timeline's final key.
        /// </summary>
        private SkeletonClip ReadAnimation(string name, JsonElement e, string at)
        {
            Expect(e, at, s_animationKeys);
            var bones = new List<BoneTimeline>();
            var colors = new List<ColorTimeline>();
            var attachments = new List<AttachmentTimeline>();
            DrawOrderTimeline? drawOrder = null;
            EventTimeline? events = null;
            var last = 0f;
            if (e.TryGetProperty("bones", out var bonesValue))
            {
                foreach (var (boneName, timelines, boneAt) in Map(bonesValue, at + ".bones", "bones by name"))
                {
                    var bone = _data.FindBone(boneName) ?? throw Fault(boneAt, $"there is no bone named '{boneName}'");
                    Expect(timelines, boneAt, s_boneTimelineKeys);
                    // Goes over the properties as written instead of asking for each by name.
                    // Expect has just limited them to the four known names, which is what lets the
                    // last arm of the switch stand for "shear".
                    foreach (var p in timelines.EnumerateObject())
                    {
                        var kind = p.Name switch
                        {
                            "rotate" => BoneProperty.Rotate,
                            "translate" => BoneProperty.Translate,
                            "scale" => BoneProperty.Scale,
                            _ => BoneProperty.Shear,
                        };
                        var timeline = ReadBoneTimeline(bone, kind, p.Value, $"{boneAt}.{p.Name}");
                        last = Math.Max(last, timeline.LastTime);
                        bones.Add(timeline);
                    }
                }
            }
            if (e.TryGetProperty("slots", out var slotsValue))
            {
                foreach (var (slotName, timelines, slotAt) in Map(slotsValue, at + ".slots", "slots by name"))
                {
                    var slot = _data.FindSlot(slotName) ?? throw Fault(slotAt, $"there is no slot named '{slotName}'");
                    Expect(timelines, slotAt, s_slotTimelineKeys);
                    if (timelines.TryGetProperty("attachment", out var a))
                    {
                        var t = ReadAttachmentTimeline(slot, a, slotAt + ".attachment");
                        last = Math.Max(last, t.LastTime);
                        attachments.Add(t);
                    }
                    if (timelines.TryGetProperty("color", out var c))
                    {
                        var t = ReadColorTimeline(slot, c, slotAt + ".color");
                        last = Math.Max(last, t.LastTime);
                        colors.Add(t);
                    }
                }
            }
            if (e.TryGetProperty("drawOrder", out var orderValue))
            {
                drawOrder = ReadDrawOrder(orderValue, at + ".drawOrder");
                last = Math.Max(last, drawOrder.LastTime);
            }
            if (e.TryGetProperty("events", out var eventsValue))
            {
                events = ReadEventKeys(eventsValue, at + ".events");
                last = Math.Max(last, events.LastTime);
            }
            // A given duration is used as it stands, whether it is longer or shorter than the last
            // key. An animation with neither keys nor a duration lasts 0 seconds.
            var duration = e.TryGetProperty("duration", out var d) ? Seconds(d, at + ".duration") : last;
            return new SkeletonClip(name, duration, bones.ToArray(), colors.ToArray(), attachments.ToArray(), drawOrder, events, _data.PropertyCount);
        }

        /// <summary>
        /// Values go into one flat array, stride numbers per key: for a translate timeline, key 1
        /// has its x at index 2 and its y at index 3. Scale keys need both numbers, unlike the
        /// setup "scale", which may be a single one.
        /// </summary>
        private BoneTimeline ReadBoneTimeline(BoneData bone, BoneProperty kind, JsonElement e, string at)
        {
            var stride = kind == BoneProperty.Rotate ? 1 : 2;
            var keys = Keys(e, at);
            var times = new float[keys.Length];
            var values = new float[keys.Length * stride];
            var types = new byte[keys.Length];
            var handles = new float[keys.Length][];
            for (var k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                var keyAt = $"{at}[{k}]";
                // The first key is compared with -1, so that a key at time 0 passes the strict
                // test; the others are compared with the key before them. The other timeline
                // readers do the same.
                times[k] = KeyTime(key, keyAt, k == 0 ? -1f : times[k - 1]);
                var count = key.GetArrayLength();
                if (count < 1 + stride)
                    throw Fault(keyAt, stride == 1 ? "expected [time, degrees] or [time, degrees, curve]" : "expected [time, x, y] or [time, x, y, curve]");
                for (var c = 0; c < stride; c++)
                {
                    var v = Float(key[1 + c], $"{keyAt}[{1 + c}]");
                    // Translations are lengths and are converted to world units. Degrees, scale
                    // factors and shears are stored unchanged.
                    values[k * stride + c] = kind == BoneProperty.Translate ? v * _scale : v;
                }
                (types[k], handles[k]) = Curve(key, 1 + stride, keyAt);
            }
            return new BoneTimeline(times, new KeyCurves(types, handles), bone.Index, kind, values);
        }

        private ColorTimeline ReadColorTimeline(SlotData slot, JsonElement e, string at)
        {
            var keys = Keys(e, at);
            var times = new float[keys.Length];
            var values = new Color[keys.Length];
            var types = new byte[keys.Length];
            var handles = new float[keys.Length][];
            for (var k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                var keyAt = $"{at}[{k}]";
                times[k] = KeyTime(key, keyAt, k == 0 ? -1f : times[k - 1]);
                if (key.GetArrayLength() < 2)
                    throw Fault(keyAt, "expected [time, colour] or [time, colour, curve]");
                values[k] = (Color)ValueReader.Read(key[1], typeof(Color), keyAt + "[1]", ctx)!;
                (types[k], handles[k]) = Curve(key, 2, keyAt);
            }
            // Numbers the slot's colour after the block of Bones.Count * PropertiesPerBone bone
            // properties: with 10 bones, slot 3 gets 10 * PropertiesPerBone + 3. It depends on the
            // final number of bones, so the bones must be complete by now.
            var property = _data.Bones.Count * BoneTimeline.PropertiesPerBone + slot.Index;
            return new ColorTimeline(times, new KeyCurves(types, handles), slot.Index, values, property);
        }

        private AttachmentTimeline ReadAttachmentTimeline(SlotData slot, JsonElement e, string at)
        {
            var keys = Keys(e, at);
            var times = new float[keys.Length];
            var names = new string?[keys.Length];
            for (var k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                var keyAt = $"{at}[{k}]";
                times[k] = KeyTime(key, keyAt, k == 0 ? -1f : times[k - 1]);
                // Exactly two elements: an attachment is swapped at once, so there is no curve to
                // give.
                if (key.GetArrayLength() != 2)
                    throw Fault(keyAt, "expected [time, attachment name or null]");
                // Leaves names[k] at null, the entry for a slot that shows nothing from this key
                // on.
                if (key[1].ValueKind == JsonValueKind.Null)
                    continue;
                var name = String(key[1], keyAt + "[1]");
                // Unlike the setup check, a match in any one skin is enough, so an animation may
                // name an attachment that just one outfit has.
                if (!_data.Skins.Any(s => s.GetAttachment(slot.Index, name) is not null))
                    throw Fault(keyAt + "[1]", $"no skin has an attachment '{name}' for slot '{slot.Name}'");
                names[k] = name;
            }
            return new AttachmentTimeline(times, slot.Index, names);
        }

        /// <summary>
        /// Turns the sparse "slot: places" notation into full orders, where order[place] is the
        /// index of the slot drawn there. Moves count from the setup order and not from the
        /// previous key, so each key stands on its own.
        /// </summary>
        private DrawOrderTimeline ReadDrawOrder(JsonElement e, string at)
        {
            var keys = Keys(e, at);
            var times = new float[keys.Length];
            var orders = new int[]?[keys.Length];
            var count = _data.Slots.Count;
            for (var k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                var keyAt = $"{at}[{k}]";
                times[k] = KeyTime(key, keyAt, k == 0 ? -1f : times[k - 1]);
                if (key.GetArrayLength() > 2)
                    throw Fault(keyAt, "expected [time] or [time, { slot: places }]");
                // A key with a time alone leaves its entry null, which stands for the setup order.
                // Keys has made sure there is at least one element, so only the two-element form
                // goes on from here.
                if (key.GetArrayLength() == 1)
                    continue;
                // -1 marks a free place. The named slots claim their places first, and two claims
                // on the same place are a fault.
                var order = Enumerable.Repeat(-1, count).ToArray();
                var moved = new bool[count];
                foreach (var (slotName, places, slotAt) in Map(key[1], keyAt + "[1]", "places by slot name"))
                {
                    var slot = _data.FindSlot(slotName) ?? throw Fault(slotAt, $"there is no slot named '{slotName}'");
                    // A move of 0 is allowed and pins the slot: its place is claimed before the
                    // unnamed slots are dealt out.
                    var to = slot.Index + (int)ValueReader.Read(places, typeof(int), slotAt, ctx)!;
                    if (to < 0 || to >= count)
                        throw Fault(slotAt, $"slot '{slotName}' would move to place {to}, outside the {count} slots");
                    if (order[to] >= 0)
                        throw Fault(slotAt, $"slots '{_data.Slots[order[to]].Name}' and '{slotName}' would both move to place {to}");
                    order[to] = slot.Index;
                    moved[slot.Index] = true;
                }
                // The slots not named fill the free places from back to front in their setup
                // order. With 6 slots and slot 5 moved by -4, slot 5 claims place 1 and the result
                // is 0, 5, 1, 2, 3, 4. There are as many free places as unmoved slots, so the
                // search for the next free one cannot run off the end.
                var next = 0;
                for (var s = 0; s < count; s++)
                {
                    if (moved[s])
                        continue;
                    while (order[next] >= 0)
                        next++;
                    order[next] = s;
                }
                orders[k] = order;
            }
            return new DrawOrderTimeline(times, orders);
        }

        private EventTimeline ReadEventKeys(JsonElement e, string at)
        {
            var keys = Keys(e, at);
            var times = new float[keys.Length];
            var events = new SkeletonEvent[keys.Length];
            for (var k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                var keyAt = $"{at}[{k}]";
                // Several events may share a time, so equal times pass here; going backwards is
                // still a fault. They keep the order in which the file lists them.
                times[k] = KeyTime(key, keyAt, k == 0 ? -1f : times[k - 1], strictlyAscending: false);
                if (key.GetArrayLength() is < 2 or > 3)
                    throw Fault(keyAt, "expected [time, event name] or [time, event name, { \"int\", \"float\", \"string\" }]");
                var name = String(key[1], keyAt + "[1]");
                var data = _data.FindEvent(name) ?? throw Fault(keyAt + "[1]", $"there is no event named '{name}' in \"events\"");
                // Starts from the event's definition, so a key that gives just "string" keeps the
                // defined int and float.
                int n = data.Int;
                float f = data.Float;
                var s = data.String;
                if (key.GetArrayLength() == 3)
                {
                    var values = key[2];
                    Expect(values, keyAt + "[2]", s_eventKeys);
                    if (values.TryGetProperty("int", out var iv))
                        n = (int)ValueReader.Read(iv, typeof(int), keyAt + "[2].int", ctx)!;
                    if (values.TryGetProperty("float", out var fv))
                        f = Float(fv, keyAt + "[2].float");
                    if (values.TryGetProperty("string", out var sv))
                        s = (string?)ValueReader.Read(sv, typeof(string), keyAt + "[2].string", ctx) ?? "";
                }
                events[k] = new SkeletonEvent(data, times[k], n, f, s);
            }
            return new EventTimeline(times, events);
        }

        /// <summary>
        /// Both names must be animations that have already been read, which is why this comes last
        /// in Read.
        /// </summary>
        private void ReadMixes(JsonElement e)
        {
            var i = 0;
            foreach (var m in Array(e, "$.mixes", "mixes { \"from\", \"to\", \"duration\" }"))
            {
                var at = $"$.mixes[{i++}]";
                Expect(m, at, s_mixKeys);
                var from = Animation(m, "from", at);
                var to = Animation(m, "to", at);
                if (!m.TryGetProperty("duration", out var d))
                    throw Fault(at, "a mix gives its \"duration\" in seconds");
                _data.SetMix(from, to, Seconds(d, at + ".duration"));
            }
        }

        private SkeletonClip Animation(JsonElement e, string key, string at)
        {
            if (!e.TryGetProperty(key, out var v))
                throw Fault(at, $"a mix names \"{key}\"");
            var name = String(v, $"{at}.{key}");
            return _data.FindAnimation(name) ?? throw Fault($"{at}.{key}", $"there is no animation named '{name}'");
        }

        // ---- values ----

        private JsonElement[] Keys(JsonElement e, string at)
        {
            var keys = Array(e, at, "keys").ToArray();
            if (keys.Length == 0)
                throw Fault(at, "a timeline needs at least one key");
            for (var k = 0; k < keys.Length; k++)
            {
                if (keys[k].ValueKind != JsonValueKind.Array || keys[k].GetArrayLength() == 0)
                    throw Fault($"{at}[{k}]", "a key is a list starting with its time");
            }
            return keys;
        }

        /// <summary>
        /// Reads a key's time and compares it with the one before. In the strict mode 0.5 after 0.5
        /// is a fault, so no two keys of a curve coincide; the loose mode is for events. Callers
        /// pass -1 as previous for the first key.
        /// </summary>
        private float KeyTime(JsonElement key, string at, float previous, bool strictlyAscending = true)
        {
            var t = Float(key[0], at + "[0]");
            if (t < 0f)
                throw Fault(at + "[0]", "a key's time is 0 or more seconds");
            if (strictlyAscending ? t <= previous : t < previous)
                throw Fault(at + "[0]", $"keys go in ascending time: {t} comes after {previous}");
            return t;
        }

        /// <summary>
        /// Reads the optional easing that follows a key's values; index is where it would stand, 2
        /// for rotate and colour keys and 3 for those with x and y. A key that stops before index
        /// is linear, and anything beyond the curve is a fault. The empty handle arrays go with the
        /// types that need none.
        /// </summary>
        private (byte Type, float[] Handles) Curve(JsonElement key, int index, string at)
        {
            if (key.GetArrayLength() <= index)
                return (KeyCurves.Linear, []);
            if (key.GetArrayLength() > index + 1)
                throw Fault(at, $"a key has at most {index + 1} values, the last its curve");
            var c = key[index];
            var where = $"{at}[{index}]";
            if (c.ValueKind == JsonValueKind.String)
            {
                var name = c.GetString()!;
                if (name == "linear")
                    return (KeyCurves.Linear, []);
                if (name == "stepped")
                    return (KeyCurves.Stepped, []);
                // "linear" and "stepped" are types of their own and were dealt with above. The
                // remaining names are shorthand for Bézier handles, and null from Named means that
                // the name is unknown.
                return KeyCurves.Named(name) is { } named
                    ? (KeyCurves.Bezier, named)
                    : throw Fault(where, "expected \"linear\", \"stepped\", \"easeIn\", \"easeOut\", \"easeInOut\" or [x1, y1, x2, y2]");
            }
            var v = (Vector4)ValueReader.Read(c, typeof(Vector4), where, ctx)!;
            // X and Z are the handles' positions in time; within 0 to 1 the curve never runs back
            // in time. Y and W are left free, so a curve may swing past the next key's value
            // before settling on it.
            if (v.X is < 0f or > 1f || v.Z is < 0f or > 1f)
                throw Fault(where, "a Bézier's handles lie between 0 and 1 in time (x1 and x2)");
            return (KeyCurves.Bezier, [v.X, v.Y, v.Z, v.W]);
        }

        /// <summary>
        /// Not an iterator, so the check on the kind runs at the call and not at the first step of
        /// a loop. Its name hides System.Array inside this class, which is why Expect writes that
        /// type out in full.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string at, string what)
        {
            if (e.ValueKind != JsonValueKind.Array)
                throw Fault(at, $"expected a list of {what}");
            return e.EnumerateArray();
        }

        /// <summary>
        /// For objects whose property names are free, such as bones or skins by name. The JSON
        /// reader lets a repeated name through, so repeats are caught here. The list is complete
        /// before the caller sees it: a fault in the names comes before any entry is processed.
        /// </summary>
        private IEnumerable<(string Name, JsonElement Value, string At)> Map(JsonElement e, string at, string what)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fault(at, $"expected an object of {what}");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var result = new List<(string, JsonElement, string)>();
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name.Length == 0)
                    throw Fault(at, "a name cannot be empty");
                if (!seen.Add(p.Name))
                    throw Fault($"{at}.{p.Name}", $"'{p.Name}' appears twice");
                result.Add((p.Name, p.Value, $"{at}.{p.Name}"));
            }
            return result;
        }

        /// <summary>
        /// Checks for an object without unknown keys, so a typing error such as "rotaton" is
        /// reported instead of silently leaving a default in place. It does not ask for missing
        /// keys; the callers do that where one is required.
        /// </summary>
        private void Expect(JsonElement e, string at, string[] keys)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fault(at, $"expected an object with {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
            foreach (var p in e.EnumerateObject())
            {
                if (System.Array.IndexOf(keys, p.Name) < 0)
                    throw Fault($"{at}.{p.Name}", $"unknown key '{p.Name}'; expected {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
            }
        }

        private string Name(JsonElement e, string at)
        {
            if (!e.TryGetProperty("name", out var n))
                throw Fault(at, "\"name\" is missing");
            return String(n, at + ".name");
        }

        /// <summary>
        /// For names and keywords, where an empty text is as wrong as a number. Event texts may be
        /// empty and so do not go through here.
        /// </summary>
        private string String(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0)
                throw Fault(at, "expected a name");
            return e.GetString()!;
        }

        private float Float(JsonElement e, string at)
        {
            var v = (float)ValueReader.Read(e, typeof(float), at, ctx)!;
            // A number too large for a float can turn into infinity, and from a single bone it
            // would spread to everything posed below it. Refusing it here keeps the location of
            // the culprit in the message.
            return float.IsFinite(v) ? v : throw Fault(at, "expected a finite number");
        }

        private float Seconds(JsonElement e, string at)
        {
            var v = Float(e, at);
            return v >= 0f ? v : throw Fault(at, "expected 0 or more seconds");
        }

        private Vector2 Vector(JsonElement e, string at)
        {
            var v = (Vector2)ValueReader.Read(e, typeof(Vector2), at, ctx)!;
            return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw Fault(at, "expected finite numbers");
        }

        /// <summary>
        /// A single number scales both directions alike: 2 becomes (2, 2). Zero and negative
        /// factors are accepted.
        /// </summary>
        private Vector2 ScaleValue(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.Number ? new Vector2(Float(e, at)) : Vector(e, at);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "?? throw
        /// Fault(...)" within an expression and the compiler sees that the path ends there.
        /// </summary>
        private ContentException Fault(string at, string reason) => ValueReader.Fault(ctx, at, reason);
    }
}
