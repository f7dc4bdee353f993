/*
 * Tests turning records into JSON and back, with emphasis on never losing data unnoticed. Nested
 * record types supply the shapes: public and private fields, callback hooks, vectors, curves, and
 * members that cannot be stored. Values that could not be read back are refused on writing with
 * InvalidOperationException. Damaged input is refused on reading with ContentException, which
 * gives the source name and a JSON path. Hooks run before the fields are written and after they
 * have been read.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Serialization;

namespace Storyhouse.Engine.Tests.Serialization;

public sealed class JsonUtilityTests
{
    [Serializable]
    public sealed class SkinRecord
    {
        public string id = "";
        public bool owned;
        public float progress;
    }

    /// <summary>A stored record shaped like the game's: a list of entries and a lookup map rebuilt after parsing.</summary>
    public sealed class WardrobeRecord : ISerializationCallbackReceiver
    {
        /// <summary>
        /// The non-zero default lets a test tell a missing field, which keeps 1, from one reset to
        /// 0.
        /// </summary>
        public int version = 1;
        public string current = "";
        public List<SkinRecord> skins = [];
        public Vector2 scroll;
        /// <summary>
        /// Private but marked for storage, so the count survives the round trip.
        /// </summary>
        [SerializeField] private int _saves;
        public int BeforeSerializeCalls;

        /// <summary>
        /// Left out of the JSON, since maps are refused by the writer; the hook below rebuilds it
        /// from the list.
        /// </summary>
        [NotSerialized] public Dictionary<string, SkinRecord> ById = [];

        public int Saves => _saves;

        public void OnBeforeSerialize()
        {
            _saves++;
            BeforeSerializeCalls++;
        }

        /// <summary>
        /// ToDictionary throws on a repeated id, so a stored list with duplicates fails here.
        /// </summary>
        public void OnAfterDeserialize() => ById = skins.ToDictionary(s => s.id);
    }

    [Fact]
    public void Records_round_trip_in_declaration_order_with_hooks_and_a_rebuilt_map()
    {
        var record = new WardrobeRecord
        {
            current = "cloth10",
            skins = [new SkinRecord { id = "cloth01", owned = true, progress = 0.1f }, new SkinRecord { id = "cloth16", progress = 1f / 3f }],
            scroll = new Vector2(0.5f, -2f),
        };
        var json = JsonUtility.ToJson(record);
        Assert.Equal(1, record.BeforeSerializeCalls);
        Assert.StartsWith("""{"version":1,"current":"cloth10","skins":[{"id":"cloth01","owned":true,"progress":0.1}""", json);
        Assert.DoesNotContain("ById", json);
        // This counter is a public field and is written too. Finding 1 and not 0 shows that the
        // hook ran before the fields were read for writing.
        Assert.DoesNotContain("BeforeSerializeCalls\":0", json.Replace("BeforeSerializeCalls\":1", ""));

        var back = JsonUtility.FromJson<WardrobeRecord>(json);
        Assert.Equal("cloth10", back.current);
        Assert.Equal(1f / 3f, back.ById["cloth16"].progress); // floats are exact
        Assert.True(back.ById["cloth01"].owned);
        Assert.Equal(new Vector2(0.5f, -2f), back.scroll);
        // The hook raised the count to 1 before writing, and reading does not raise it again.
        Assert.Equal(1, back.Saves);
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_fields_and_ignores_unknown_ones()
    {
        var back = JsonUtility.FromJson<WardrobeRecord>("""{ "current": "cloth01", "futureField": [1, 2], "skins": null }""");
        Assert.Equal(1, back.version);
        Assert.Equal("cloth01", back.current);
        // An explicit null counts as missing and leaves the empty list in place. A null list would
        // make the hook's ToDictionary throw.
        Assert.Empty(back.skins);
    }

    [Theory]
    [InlineData("""{ "version": "one" }""", "$.version", "expected a number")]
    [InlineData("""{ "skins": [ { "owned": 3 } ] }""", "$.skins[0].owned", "expected true or false")]
    [InlineData("""{ "skins": { } }""", "$.skins", "expected an array")]
    [InlineData("""{ "version": 1 """, "line", "not valid JSON")]
    public void A_damaged_record_names_its_source_and_the_place(string json, string location, string reason)
    {
        var e = Assert.Throws<ContentException>(() => JsonUtility.FromJson<WardrobeRecord>(json, "PlayerSkinData"));
        Assert.Equal("PlayerSkinData", e.File);
        // Compared by its beginning, because text that does not parse is located by line and not
        // by a path.
        Assert.StartsWith(location, e.Location);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Maps_and_object_references_are_refused_rather_than_silently_dropped()
    {
        Assert.Throws<InvalidOperationException>(() => JsonUtility.ToJson(new WithMap()));
    }

    public sealed class WithMap
    {
        /// <summary>
        /// Not marked as unserialized, unlike ById above, so the writer must throw rather than
        /// leave it out.
        /// </summary>
        public Dictionary<string, int> map = new() { ["a"] = 1 };
    }

    public sealed class Shapes
    {
        public float alone;
        public double wide;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q;
        public Color c;
        public AnimationCurve curve = new();
    }

    /// <summary>
    /// Negative zero equals zero under ordinary comparison, and NaN differs from itself under ==,
    /// so the test compares bit patterns.
    /// </summary>
    public static TheoryData<float> Specials => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.MaxValue, float.Epsilon };

    [Theory]
    [MemberData(nameof(Specials))]
    public void Whatever_is_written_reads_back_equal_non_finite_components_included(float x)
    {
        var record = new Shapes
        {
            alone = x,
            wide = x,
            v2 = new Vector2(x, 1f),
            v3 = new Vector3(1f, x, 2f),
            v4 = new Vector4(1f, 2f, 3f, x),
            q = new Quaternion(x, 0f, 0f, 1f),
            c = new Color(1f, x, 0f, x),
            curve = new AnimationCurve(new Keyframe(0f, 1f, x, x), new Keyframe(1f, float.IsNaN(x) ? 0f : x)),
        };
        var json = JsonUtility.ToJson(record);
        var back = JsonUtility.FromJson<Shapes>(json);
        // Comparing the two texts covers all the fields at once, without needing equality on
        // curves or colours.
        Assert.Equal(json, JsonUtility.ToJson(back));
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(back.v2.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(back.c.A));
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(back.curve[0].outTangent));
    }

    /// <summary>
    /// A float ends near 3.4e38 and a double near 1.8e308. So 1e39 is too large for alone but would
    /// fit wide, which needs 1e309 to overflow. A quoted number and numbers inside vectors, colours
    /// and curves are held to the same rule.
    /// </summary>
    [Theory]
    [InlineData("""{ "alone": 1e39 }""", "$.alone")]
    [InlineData("""{ "alone": -3.5e38 }""", "$.alone")]
    [InlineData("""{ "alone": "1e39" }""", "$.alone")]
    [InlineData("""{ "wide": 1e309 }""", "$.wide")]
    [InlineData("""{ "v3": { "x": 1, "y": 1e39 } }""", "$.v3.y")]
    [InlineData("""{ "c": [1, 1e39, 0] }""", "$.c[1]")]
    [InlineData("""{ "curve": [[0, 1e39]] }""", "$.curve[0][1]")]
    public void A_number_beyond_the_range_of_its_type_is_refused_not_read_as_infinity(string json, string location)
    {
        var e = Assert.Throws<ContentException>(() => JsonUtility.FromJson<Shapes>(json, "record"));
        Assert.Equal(location, e.Location);
        Assert.Contains("beyond the range", e.Reason);
    }

    public class Animal
    {
        public string name = "";
    }

    public sealed class Cat : Animal
    {
        public int lives = 9;
    }

    public sealed class Unstorable
    {
        public string text = "";
        public AnimationCurve? curve;
        /// <summary>
        /// Declared as the base type. Storing a Cat here would lose its lives field, because
        /// reading has just the declared type to go by.
        /// </summary>
        public Animal? pet;
        public Unstorable? next;
    }

    public sealed class WithChar
    {
        public char letter = 'x';
    }

    public static TheoryData<string, object, string> Refused()
    {
        var loop = new Unstorable();
        // The record points to itself, so a writer that followed it without a check would never
        // finish.
        loop.next = loop;
        return new()
        {
            { "half a surrogate pair", new Unstorable { text = "a\ud800b" }, "$.text" },
            { "a char", new WithChar(), "$.letter" },
            { "a key at a time that is not a number", new Unstorable { curve = new AnimationCurve(new Keyframe(float.NaN, 1f)) }, "$.curve" },
            { "a subclass of the declared type", new Unstorable { pet = new Cat() }, "$.pet" },
            { "a record that contains itself", loop, "$.next" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_could_not_be_read_back_is_refused_when_written(string what, object record, string location)
    {
        var e = Assert.Throws<InvalidOperationException>(() => JsonUtility.ToJson(record));
        Assert.True(e.Message.Contains(location, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    public sealed class Indexed : ISerializationCallbackReceiver
    {
        public List<SkinRecord> skins = [];

        [NotSerialized] public Dictionary<string, SkinRecord> ById = [];

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize() => ById = skins.ToDictionary(s => s.id);
    }

    [Fact]
    public void A_record_whose_own_hook_refuses_what_was_read_is_a_fault_at_its_place()
    {
        // Two skins with one id: the record's map cannot be built from what was stored.
        var e = Assert.Throws<ContentException>(() => JsonUtility.FromJson<Indexed>("""{ "skins": [ { "id": "a" }, { "id": "a" } ] }""", "PlayerSkinData"));
        // The path is the root because the hook that threw belongs to the outermost record, not to
        // one of its skins.
        Assert.Equal(("PlayerSkinData", "$"), (e.File, e.Location));
        Assert.Contains("Indexed", e.Reason);
        // The exception from ToDictionary is kept as the inner one, so the real cause can still be
        // found.
        Assert.IsType<ArgumentException>(e.InnerException);
    }
}
