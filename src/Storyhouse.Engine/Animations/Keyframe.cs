using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// One key of a curve: a value at a time with the slopes on its left and right. An infinite tangent holds
/// the left key's value up to the next key (a step). In content a key is <c>[time, value]</c> (flat
/// tangents), <c>[time, value, tangent]</c>, <c>[time, value, inTangent, outTangent]</c> or an object with
/// these four names.
/// </summary>
public struct Keyframe : IContentReadable
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public void ReadContent(JsonElement e, string location, ReadContext context)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n is < 2 or > 4)
                throw ValueReader.Fault(context, location, "expected [time, value], [time, value, tangent] or [time, value, inTangent, outTangent]");
            var f = new float[n];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                f[i] = (float)ValueReader.Read(item, typeof(float), $"{location}[{i}]", context)!;
                i++;
            }
            time = f[0];
            value = f[1];
            inTangent = n == 2 ? 0f : f[2];
            outTangent = n == 4 ? f[3] : inTangent;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                var v = (float)ValueReader.Read(p.Value, typeof(float), $"{location}.{p.Name}", context)!;
                switch (p.Name)
                {
                    case "time": time = v; break;
                    case "value": value = v; break;
                    case "inTangent": inTangent = v; break;
                    case "outTangent": outTangent = v; break;
                    default:
                        if (context.Strict)
                            throw ValueReader.Fault(context, $"{location}.{p.Name}", $"a key has time, value, inTangent and outTangent, not '{p.Name}'");
                        break;
                }
            }
        }
        else
        {
            throw ValueReader.Fault(context, location, "expected a key: [time, value] or { \"time\": t, \"value\": v }");
        }
        if (!float.IsFinite(time) || float.IsNaN(value))
            throw ValueReader.Fault(context, location, "a key's time must be a finite number and its value a number");
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}
