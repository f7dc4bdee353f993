using System.Numerics;
using Storyhouse.Engine.Content;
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
        public int version = 1;
        public string current = "";
        public List<SkinRecord> skins = [];
        public Vector2 scroll;
        [SerializeField] private int _saves;
        public int BeforeSerializeCalls;

        [NotSerialized] public Dictionary<string, SkinRecord> ById = [];

        public int Saves => _saves;

        public void OnBeforeSerialize()
        {
            _saves++;
            BeforeSerializeCalls++;
        }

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
        Assert.DoesNotContain("BeforeSerializeCalls\":0", json.Replace("BeforeSerializeCalls\":1", ""));

        var back = JsonUtility.FromJson<WardrobeRecord>(json);
        Assert.Equal("cloth10", back.current);
        Assert.Equal(1f / 3f, back.ById["cloth16"].progress); // floats are exact
        Assert.True(back.ById["cloth01"].owned);
        Assert.Equal(new Vector2(0.5f, -2f), back.scroll);
        Assert.Equal(1, back.Saves);
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_fields_and_ignores_unknown_ones()
    {
        var back = JsonUtility.FromJson<WardrobeRecord>("""{ "current": "cloth01", "futureField": [1, 2], "skins": null }""");
        Assert.Equal(1, back.version);
        Assert.Equal("cloth01", back.current);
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
        public Dictionary<string, int> map = new() { ["a"] = 1 };
    }
}
