/*
 * Turns the JSON of a clip file into an AnimationClip whose properties are already resolved, so
 * that a player only has to find the objects. Load parses the file and hands the root to Read,
 * which fills in length, wrap mode and curves in the order the file lists them and leaves the
 * events until last, because their times are checked against the length. Each curve entry goes
 * through AnimatedProperty.Parse and becomes one curve, or one per channel when its keys hold
 * whole vectors or colours. Faults are thrown with the file and the JSON place, so a caller never
 * receives a half-read clip.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Animations;

/// <summary>Reads ".anim" files (format on <see cref="AnimationClip"/>). Property names and member paths are checked here; object paths when a player binds.</summary>
internal sealed class AnimationClipLoader : IAssetLoader
{
    public string Extension => AnimationClip.Extension;

    public Type AssetType => typeof(AnimationClip);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        // The document is disposed when Load returns, so Read has to be done with its JsonElements
        // by then. The display name goes into the fault messages and the clip's SourceFile.
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        return Read(doc.RootElement, display);
    }

    internal static AnimationClip Read(JsonElement root, string file)
    {
        var ctx = new ReadContext { File = file };
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "$", "a clip is an object with \"curves\", \"events\", \"length\" and \"wrapMode\"");
        var clip = new AnimationClip { SourceFile = file };
        // Held back until the loop ends, since "length" may come after "events" in the file. Read
        // on the spot, an event at 2 followed by a length of 1 would pass, because HasLength would
        // still be false.
        JsonElement? events = null;
        foreach (var p in root.EnumerateObject())
        {
            var at = "$." + p.Name;
            switch (p.Name)
            {
                case "length":
                    var length = (float)ValueReader.Read(p.Value, typeof(float), at, ctx)!;
                    // Written as a negation so that NaN, which fails every comparison, is refused
                    // too. The Length setter has the same rule but could not name the file and
                    // place.
                    if (!(length >= 0f) || !float.IsFinite(length))
                        throw new ContentException(file, at, "the length is a number of seconds, 0 or more");
                    clip.Length = length;
                    break;
                case "wrapMode":
                    var mode = (WrapMode)ValueReader.Read(p.Value, typeof(WrapMode), at, ctx)!;
                    clip.WrapMode = mode == WrapMode.Default ? WrapMode.Once : mode;
                    break;
                case "curves":
                    ReadCurves(clip, p.Value, at, ctx);
                    break;
                case "events":
                    events = p.Value;
                    break;
                default:
                    throw new ContentException(file, at, $"unknown key '{p.Name}'; a clip has \"length\", \"wrapMode\", \"curves\" and \"events\"");
            }
        }
        if (events is { } list)
            ReadEvents(clip, list, "$.events", ctx);
        return clip;
    }

    private static void ReadCurves(AnimationClip clip, JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of curves");
        // Maps path, property key and channel to the entry that claimed them. The key is the
        // resolved one, so "position.x" and "localPosition.x" count as the same value.
        var seen = new Dictionary<(string, string, int), string>();
        var i = 0;
        foreach (var entry in e.EnumerateArray())
        {
            var at = $"{location}[{i}]";
            var place = $"curves[{i}]";
            i++;
            if (entry.ValueKind != JsonValueKind.Object)
                throw ValueReader.Fault(ctx, at, "expected { \"path\": ..., \"property\": ..., \"keys\": [ ... ] }");
            var path = "";
            string? property = null;
            JsonElement? keys = null;
            WrapMode pre = WrapMode.Clamp, post = WrapMode.Clamp;
            foreach (var p in entry.EnumerateObject())
            {
                var pat = $"{at}.{p.Name}";
                switch (p.Name)
                {
                    case "path": path = (string?)ValueReader.Read(p.Value, typeof(string), pat, ctx) ?? ""; break;
                    case "property": property = (string?)ValueReader.Read(p.Value, typeof(string), pat, ctx); break;
                    case "keys": keys = p.Value; break;
                    case "preWrapMode": pre = (WrapMode)ValueReader.Read(p.Value, typeof(WrapMode), pat, ctx)!; break;
                    case "postWrapMode": post = (WrapMode)ValueReader.Read(p.Value, typeof(WrapMode), pat, ctx)!; break;
                    default:
                        throw ValueReader.Fault(ctx, pat, $"unknown key '{p.Name}'; a curve has \"path\", \"property\", \"keys\", \"preWrapMode\" and \"postWrapMode\"");
                }
            }
            // Done before the path is used in the duplicate check, so "/Light/" and "Light" are
            // one object. A path left out stays "", the animated object itself.
            path = path.Trim('/');
            if (property is null)
                throw ValueReader.Fault(ctx, at, "a curve needs a \"property\"");
            if (keys is null)
                throw ValueReader.Fault(ctx, at, "a curve needs \"keys\"");
            var target = AnimatedProperty.Parse(property, out var channel, out var problem)
                ?? throw ValueReader.Fault(ctx, at + ".property", problem!);

            List<(int Channel, AnimationCurve Curve)> parts;
            // A channel of -1 means the name picked no part. "position" therefore takes vector
            // keys and gives a curve for each of its channels, while "active", with a single
            // channel, takes plain keys on channel 0.
            if (channel < 0 && target.ChannelCount > 1)
                parts = ReadWholeValueKeys(keys.Value, target, at + ".keys", ctx);
            else
                parts = [(Math.Max(channel, 0), new AnimationCurve(AnimationCurve.ReadKeys(keys.Value, at + ".keys", ctx)))];
            foreach (var (c, curve) in parts)
            {
                // An empty list of whole-value keys comes back as curves without keys and is
                // refused here.
                if (curve.Length == 0)
                    throw ValueReader.Fault(ctx, at + ".keys", "a curve needs at least one key");
                // The check is per channel: "position.x" and "position.y" may stand in separate
                // entries, but "position" beside "position.y" clashes on channel 1.
                if (!seen.TryAdd((path, target.Key, c), place))
                    throw ValueReader.Fault(ctx, at, $"'{property}' of '{path}' is animated twice (also by {seen[(path, target.Key, c)]})");
                curve.preWrapMode = pre;
                curve.postWrapMode = post;
                clip.AddLoadedCurve(new AnimationClipCurve(path, property, curve, target, c, place));
            }
        }
    }

    /// <summary>Keys holding whole vectors or colours become one straight-line curve per part.</summary>
    private static List<(int, AnimationCurve)> ReadWholeValueKeys(JsonElement e, AnimatedProperty target, string location, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of keys");
        var n = target.ChannelCount;
        var times = new List<float>();
        var values = new List<float[]>();
        var i = 0;
        foreach (var key in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            JsonElement time = default, value = default;
            // A key is either a [time, value] pair or an object with "time" and "value". An array
            // of another length leaves both elements Undefined, which the check below turns into a
            // fault.
            var array = key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 2;
            if (array)
            {
                time = key[0];
                value = key[1];
            }
            else if (key.ValueKind == JsonValueKind.Object)
            {
                key.TryGetProperty("time", out time);
                key.TryGetProperty("value", out value);
            }
            if (time.ValueKind == JsonValueKind.Undefined || value.ValueKind is not (JsonValueKind.Array or JsonValueKind.String or JsonValueKind.Object))
            {
                var example = target.ValueType == typeof(Rendering.Color) ? "[time, \"#RRGGBBAA\"]" : $"[time, [{string.Join(", ", ValueChannels.Names(target.ValueType).Take(n))}]]";
                throw ValueReader.Fault(ctx, at, $"this property is a {target.ValueType.Name}: give keys as {example}, or name one part of it");
            }
            var t = (float)ValueReader.Read(time, typeof(float), at + (array ? "[0]" : ".time"), ctx)!;
            var v = new float[n];
            ValueChannels.Read(ValueReader.Read(value, target.ValueType, at + (array ? "[1]" : ".value"), ctx), v);
            // The slopes are taken between neighbours in list order, so a key may not step back in
            // time. Equal times are allowed.
            if (times.Count > 0 && t < times[^1])
                throw ValueReader.Fault(ctx, at, "keys with whole values must be in time order");
            times.Add(t);
            values.Add(v);
        }
        var result = new List<(int, AnimationCurve)>();
        for (var c = 0; c < n; c++)
        {
            var keys = new Keyframe[times.Count];
            for (var k = 0; k < keys.Length; k++)
            {
                // A segment is straight when both its ends have the slope of the line between
                // them, so a key's two slopes may differ. For values 1, 2, 0 at times 0, 1, 3 the
                // middle key gets 1 coming in and -1 going out. The outer sides of the first and
                // last key have no neighbour and get 0.
                var inSlope = k > 0 ? Slope(times, values, k - 1, k, c) : 0f;
                var outSlope = k < keys.Length - 1 ? Slope(times, values, k, k + 1, c) : 0f;
                keys[k] = new Keyframe(times[k], values[k][c], inSlope, outSlope);
            }
            result.Add((c, new AnimationCurve(keys)));
        }
        return result;
    }

    /// <summary>
    /// Change of channel c per second from key a to key b; 0 for keys at the same time, which would
    /// otherwise divide by zero.
    /// </summary>
    private static float Slope(List<float> times, List<float[]> values, int a, int b, int c)
    {
        var dt = times[b] - times[a];
        return dt > 0f ? (values[b][c] - values[a][c]) / dt : 0f;
    }

    private static void ReadEvents(AnimationClip clip, JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(ctx, location, "expected a list of events");
        // Taken before any event is added; without an authored length it is the time of the last
        // curve key.
        var length = clip.Length;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            var ev = (AnimationEvent)ValueReader.Read(item, typeof(AnimationEvent), at, ctx)!;
            if (string.IsNullOrWhiteSpace(ev.functionName))
                throw ValueReader.Fault(ctx, at, "an event needs a \"functionName\"");
            // Only an authored length limits the time, with a small allowance for rounding: at
            // length 1, 1.000005 passes and 1.1 does not. Without one, a late event makes the clip
            // longer instead.
            if (!(ev.time >= 0f) || !float.IsFinite(ev.time) || (clip.HasLength && ev.time > length + 1e-5f))
                throw ValueReader.Fault(ctx, at + ".time", $"the event's time {ev.time} lies outside the clip (0 to {length})");
            clip.AddLoadedEvent(ev);
        }
    }
}
