/*
 * Tests that JsonUtility writes and reads FuzzRecord values without loss. Inputs come in two
 * forms, told apart by their seed name: a four-byte random seed from which Run rebuilds a record,
 * or JSON text that was damaged beforehand. Both paths end in ExpectSame, which writes the re-read
 * record again and compares the two texts. The private Make builds the records and must draw the
 * same values for the same seed, or a made input could not be repeated.
 */
using System.Numerics;
using System.Text;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Serialization;

namespace Storyhouse.Fuzz;

/// <summary>
/// The JSON utility both ways. Made records (odd values included: NaN, infinities, -0, extremes, text with
/// half a surrogate pair, deep lists) are written, which may refuse them, and what was written must read
/// back and write out the same again. Damaged record text must read as a record or fail with a
/// <see cref="ContentException"/>; a record read that way must write and read back the same.
/// </summary>
internal sealed class RecordFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// The order matters: plain records draw from the first nine entries only, so NaN, the
    /// infinities and whatever follows them must stay behind float.MinValue.
    /// </summary>
    private static readonly float[] s_floats =
        [0f, -0f, 1f, -1f, 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-38f, 16777217f];

    /// <summary>
    /// Plain records use the first five entries, which ends just before NaN.
    /// </summary>
    private static readonly double[] s_doubles = [0, -0.0, 0.1, double.MaxValue, double.Epsilon, double.NaN, double.NegativeInfinity, 1e308, 1e-320];

    /// <summary>
    /// Plain records use the first six entries, which ends just before the lone surrogate.
    /// </summary>
    private static readonly string[] s_strings = ["", "cloth01", "a\"b\\c", "\n\t", "日本語", "😀", "\ud800", "x\udc00", "\u0000", "</script>", new('x', 3000)];

    /// <summary>
    /// Most of the keys are short names that records use, so a renamed key can land on another
    /// field and give it a value of the wrong type.
    /// </summary>
    private readonly JsonMutator _json = new(["cloth01", "Chair", "NaN", "Infinity"], ["version", "name", "entries", "keys", "curve", "grid", "tint", "turn", "x", "y", "time", "value", "label", "inner"]);

    public string Name => "records";

    public int Weight => 25;

    public bool HasSeeds => true;

    /// <summary>
    /// Random seeds 0 to 7 with plain values give eight records that the utility should write and
    /// read without complaint.
    /// </summary>
    public IEnumerable<FuzzInput> Seeds() =>
        Enumerable.Range(0, 8).Select(i => new FuzzInput(Name, -1, "record text", Encoding.UTF8.GetBytes(JsonUtility.ToJson(Make(new Random(i), odd: false))), "none"));

    public FuzzInput Make(Random random, int index)
    {
        if (random.Next(2) == 0)
        {
            // Only the seed is stored, not the record, so changing the order of draws in Make
            // changes what an already reported input stands for.
            var seed = random.Next();
            return new FuzzInput(Name, index, "a made record", BitConverter.GetBytes(seed), $"record made from {seed}");
        }
        // Text to damage: a made record without the values the utility refuses, written out.
        var plain = Make(new Random(random.Next()), odd: false);
        var text = JsonUtility.ToJson(plain, pretty: random.Next(2) == 0);
        var log = new List<string>();
        var changes = random.Next(1, 4);
        var bytes = Encoding.UTF8.GetBytes(text);
        for (var i = 0; i < changes; i++)
        {
            // Three rounds in four change the JSON value by value, the fourth changes raw bytes
            // and may leave invalid UTF-8.
            bytes = random.Next(4) == 0
                ? ByteMutator.Mutate(bytes, random, log)
                : Encoding.UTF8.GetBytes(_json.Mutate(Encoding.UTF8.GetString(bytes), random, log));
        }
        return new FuzzInput(Name, index, "record text", bytes, string.Join("; ", log));
    }

    public bool IsDocumented(Exception e) => e is ContentException;

    public void Run(FuzzInput input, string workspace)
    {
        string json;
        // This text must match the one given by Make; any other name is taken to mean JSON text.
        if (input.Name == "a made record")
        {
            var record = Make(new Random(BitConverter.ToInt32(input.Data)), odd: true);
            try
            {
                json = JsonUtility.ToJson(record);
            }
            catch (InvalidOperationException)
            {
                return; // refused when written, as documented
            }
            FuzzRecord back;
            try
            {
                // A ContentException is a documented answer for damaged text, but not for text the
                // utility has just written, so it is turned into a failure here.
                back = JsonUtility.FromJson<FuzzRecord>(json, "record");
            }
            catch (ContentException e)
            {
                throw new FuzzFailureException($"the utility wrote a record it cannot read: {e.Message}\n{Shorten(json)}");
            }
            ExpectSame(json, back);
            return;
        }

        // A ContentException escapes from here on purpose: refusing damaged text is a documented
        // answer.
        var read = JsonUtility.FromJson<FuzzRecord>(Encoding.UTF8.GetString(input.Data), "record");
        try
        {
            // Whatever the reader accepts, the writer must accept too, so a refusal here is a
            // failure, unlike the one for a made record.
            json = JsonUtility.ToJson(read);
        }
        catch (InvalidOperationException e)
        {
            throw new FuzzFailureException($"a record that was read cannot be written: {e.Message}");
        }
        ExpectSame(json, JsonUtility.FromJson<FuzzRecord>(json, "record"));
    }

    private static void ExpectSame(string json, FuzzRecord back)
    {
        // Comparing text spares FuzzRecord an equality of its own and avoids NaN being unequal to
        // itself. It can see only what the writer puts out.
        var again = JsonUtility.ToJson(back);
        if (again != json)
            throw new FuzzFailureException($"a record does not read back equal:\nwritten  {Shorten(json)}\nre-read  {Shorten(again)}");
    }

    private static string Shorten(string s) => s.Length > 2000 ? s[..2000] + "..." : s;

    /// <summary>
    /// With odd false the tables are limited to values the utility accepts. Initializers run in the
    /// order written and share r, so moving, adding or removing a draw shifts all values after it.
    /// </summary>
    private static FuzzRecord Make(Random r, bool odd)
    {
        // One value in three comes from the table, the others lie between -100 and 100.
        float F() => r.Next(3) == 0 ? s_floats[r.Next(odd ? s_floats.Length : 9)] : (float)(r.NextDouble() * 200 - 100);
        string S() => odd || r.Next(2) == 0 ? s_strings[r.Next(odd ? s_strings.Length : 6)] : "s" + r.Next(1000);
        // Each entry has one chance in three of an inner one while depth is below the limit, so a
        // plain chain is at most six entries long, depths 0 to 5. Doubling a 63-bit draw and
        // adding 0 or 1 lets big reach the upper half of ulong.
        FuzzEntry Entry(int depth) => new()
        {
            label = S(),
            at = new Vector2(F(), F()),
            count = r.Next(int.MinValue, int.MaxValue),
            big = (ulong)r.NextInt64() * 2 + (ulong)r.Next(2),
            small = (short)r.Next(short.MinValue, short.MaxValue),
            money = r.Next(3) == 0 ? decimal.MaxValue : new decimal(r.NextDouble() * 1000),
            maybe = r.Next(2) == 0 ? null : F(),
            inner = depth < (odd ? 70 : 5) && r.Next(3) == 0 ? Entry(depth + 1) : null,
        };
        // Times are the indices 0, 1, 2 and so ascend, except that odd records replace one in
        // eight with any float. ToArray fixes the draws once, so that the curve and the keys field
        // get the same keyframes.
        var keys = Enumerable.Range(0, r.Next(4)).Select(i => new Keyframe(odd && r.Next(8) == 0 ? F() : i, F(), F(), F())).ToArray();
        return new FuzzRecord
        {
            version = r.Next(),
            stamp = r.NextInt64(long.MinValue, long.MaxValue),
            level = (byte)r.Next(256),
            offset = (sbyte)r.Next(-128, 128),
            count = (ushort)r.Next(65536),
            flags = (uint)r.NextInt64(0, uint.MaxValue),
            big = ulong.MaxValue - (ulong)r.Next(3),
            small = (short)r.Next(short.MinValue, short.MaxValue),
            progress = F(),
            total = r.Next(3) == 0 ? s_doubles[r.Next(odd ? s_doubles.Length : 5)] : r.NextDouble(),
            money = r.Next(2) == 0 ? decimal.MinValue : 1.10m,
            done = r.Next(2) == 0,
            name = S(),
            kind = (FuzzKind)r.Next(-1, 5),
            bits = r.Next(2) == 0 ? FuzzBits.High | FuzzBits.Low : (FuzzBits)(ulong)r.Next(),
            scroll = new Vector2(F(), F()),
            spot = new Vector3(F(), F(), F()),
            rect = new Vector4(F(), F(), F(), F()),
            turn = new Quaternion(F(), F(), F(), F()),
            tint = new Color(F(), F(), F(), F()),
            curve = r.Next(3) == 0 ? null : new AnimationCurve(keys) { preWrapMode = (WrapMode)r.Next(4), postWrapMode = WrapMode.Loop },
            keys = keys,
            entries = [.. Enumerable.Range(0, r.Next(5)).Select(_ => Entry(0))],
            fixedEntries = [.. Enumerable.Range(0, r.Next(3)).Select(_ => Entry(0))],
            tags = [.. Enumerable.Range(0, r.Next(4)).Select(_ => S())],
            grid = [.. Enumerable.Range(0, r.Next(3)).Select(_ => Enumerable.Range(0, r.Next(4)).Select(_ => r.Next()).ToList())],
            maybe = r.Next(2) == 0 ? null : r.Next(),
            single = r.Next(2) == 0 ? null : Entry(0),
            point = new FuzzPoint { x = r.Next(), y = F(), label = r.Next(2) == 0 ? null! : S() },
        };
    }
}
