using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// A float over time through keys joined by cubic Hermite segments (each key's tangents are slopes per
/// second). Before the first key and after the last the curve clamps, loops or ping-pongs as
/// <see cref="preWrapMode"/> and <see cref="postWrapMode"/> say. In content a curve is a list of keys
/// (<c>[[0, 0], [1, 1, 2, 0]]</c>, see <see cref="Keyframe"/>) or
/// <c>{ "keys": [ ... ], "preWrapMode": "Clamp", "postWrapMode": "Loop" }</c>.
/// </summary>
public sealed class AnimationCurve : IContentReadable
{
    // Sorted by time. Named as in content so records written by the JSON utility read back.
#pragma warning disable IDE1006 // "keys" is the name records and clips store
    [SerializeField] private Keyframe[] keys = [];
#pragma warning restore IDE1006

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys in time order; setting sorts a copy of the given keys.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            var copy = (Keyframe[])(value ?? []).Clone();
            // A stable sort keeps two keys at one time (a jump) in the order given.
            var sorted = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
            keys = sorted;
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time))
            throw new ArgumentOutOfRangeException(nameof(key), key.time, "a key's time must be finite");
        var i = 0;
        while (i < keys.Length && keys[i].time < key.time)
            i++;
        if (i < keys.Length && keys[i].time == key.time)
            return -1;
        keys = [.. keys[..i], key, .. keys[i..]];
        return i;
    }

    public void RemoveKey(int index) => keys = [.. keys[..index], .. keys[(index + 1)..]];

    public float Evaluate(float time)
    {
        if (Trivial(time, out var single))
            return single;
        var n = keys.Length;
        time = Wrap(time);
        var i = Segment(time);
        if (i < 0)
            return keys[0].value;
        if (i >= n - 1)
            return keys[n - 1].value;
        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        var m0 = a.outTangent * dt;
        var m1 = b.inTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
            return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
    }

    /// <summary>The value of the last key at or before the (wrapped) time: for switches and counters, which do not blend.</summary>
    public float EvaluateStepped(float time)
    {
        if (Trivial(time, out var single))
            return single;
        var i = Segment(Wrap(time));
        return keys[Math.Max(i, 0)].value;
    }

    /// <summary>No keys (0), one key, or a time that is not a number (the first key): nothing to look up.</summary>
    private bool Trivial(float time, out float value)
    {
        value = keys.Length == 0 ? 0f : keys[0].value;
        return keys.Length <= 1 || float.IsNaN(time);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Slow out of (t0, v0), slow into (t1, v1): both keys have flat tangents.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public void ReadContent(JsonElement e, string location, ReadContext context)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            Keys = ReadKeys(e, location, context);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object)
            throw ValueReader.Fault(context, location, "expected a curve: a list of keys, or { \"keys\": [ ... ] }");
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{location}.{p.Name}";
            switch (p.Name)
            {
                case "keys":
                    Keys = ReadKeys(p.Value, at, context);
                    break;
                case "preWrapMode":
                    preWrapMode = (WrapMode)ValueReader.Read(p.Value, typeof(WrapMode), at, context)!;
                    break;
                case "postWrapMode":
                    postWrapMode = (WrapMode)ValueReader.Read(p.Value, typeof(WrapMode), at, context)!;
                    break;
                default:
                    if (context.Strict)
                        throw ValueReader.Fault(context, at, $"a curve has keys, preWrapMode and postWrapMode, not '{p.Name}'");
                    break;
            }
        }
    }

    internal static Keyframe[] ReadKeys(JsonElement e, string location, ReadContext context)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(context, location, "expected a list of keys");
        var result = new Keyframe[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (Keyframe)ValueReader.Read(item, typeof(Keyframe), $"{location}[{i}]", context)!;
            i++;
        }
        return result;
    }

    private float Wrap(float time)
    {
        var first = keys[0].time;
        var last = keys[^1].time;
        var span = last - first;
        if (time < first)
            return Wrap(time, first, span, preWrapMode);
        if (time > last)
            return Wrap(time, first, span, postWrapMode);
        return time;
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0f)
            return time < first ? first : first + span;
        var x = time - first;
        switch (mode)
        {
            case WrapMode.Loop:
                return first + PositiveModulo(x, span);
            case WrapMode.PingPong:
                var m = PositiveModulo(x, 2f * span);
                return first + (m <= span ? m : 2f * span - m);
            default:
                return Math.Clamp(time, first, first + span);
        }
    }

    internal static float PositiveModulo(float x, float m)
    {
        var r = x % m;
        return r < 0f ? r + m : r;
    }

    /// <summary>Index of the key that starts the segment holding the time, -1 before the first key.</summary>
    private int Segment(float time)
    {
        int lo = 0, hi = keys.Length - 1;
        if (time < keys[0].time)
            return -1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
