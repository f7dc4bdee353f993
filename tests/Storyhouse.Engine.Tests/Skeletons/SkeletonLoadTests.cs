/*
 * Checks what loading a skeleton file yields, both for broken files and for a sound one. The
 * Faults rows feed one theory, which writes each text as "Figures/Broken.skel" through
 * SkeletonContent and compares the file, location and reason of the exception it raises. The last
 * test loads AnimationFixture and reads back its order, scale, durations and mixes.
 */
namespace Storyhouse.Engine.Tests.Skeletons;

public sealed class SkeletonLoadTests : IDisposable
{
    private readonly SkeletonContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Ends in a comma because more keys must follow it. It expects a bone "a" and an attachment
    /// "hand", which the Skins fragment supplies.
    /// </summary>
    private const string Slots = """ "slots": [ { "name": "s", "bone": "a", "attachment": "hand" } ], """;

    /// <summary>
    /// Closes its own braces but not the file's, so a row that uses it must add the last brace,
    /// with or without an "animations" block before it. The empty "hand" entry takes the region of
    /// the same name from the atlas.
    /// </summary>
    private const string Skins = """ "skins": { "default": { "s": { "hand": {} } } } """;

    /// <summary>
    /// Each row holds the file's text, the expected location and a piece of the expected reason.
    /// Locations are paths from the root "$" with indices from zero: "rotate[1][0]" is the time of
    /// the second key, and "weights[1][0][0]" is the bone name in the first weight of the second
    /// point. The cycle is told by following parents from the first bone: a's parent is c, c's is b
    /// and b's is a. To test one fault, keep the rest of a row valid, or another error may be
    /// reported first.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        {
            """{ "bones": [ { "name": "a", "parent": "c" }, { "name": "b", "parent": "a" }, { "name": "c", "parent": "b" } ] }""",
            "$.bones[0].parent", "the bones form a cycle: a -> c -> b -> a"
        },
        {
            """{ "bones": [ { "name": "a" }, { "name": "a" } ] }""",
            "$.bones[1].name", "a second bone named 'a'"
        },
        {
            """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "arm" } ] }""",
            "$.slots[0].bone", "there is no bone named 'arm'"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], """ + Slots + """ "skins": { "default": { "s": { "hand": { "region": "glove" } } } } }""",
            "$.skins.default.s.hand.region", "no region 'glove': not in Parts/Parts_Atlas"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "glove" } ], """ + Skins + " }",
            "$.slots[0].attachment", "the default skin has no attachment 'glove' for slot 's'"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], """ + Slots + Skins + """, "animations": { "wave": { "bones": { "elbow": { "rotate": [[0, 1]] } } } } }""",
            "$.animations.wave.bones.elbow", "there is no bone named 'elbow'"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], """ + Slots + Skins + """, "animations": { "wave": { "slots": { "glove": { "color": [[0, "#FFF"]] } } } } }""",
            "$.animations.wave.slots.glove", "there is no slot named 'glove'"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], """ + Slots + Skins + """, "animations": { "wave": { "slots": { "s": { "attachment": [[0, "glove"]] } } } } }""",
            "$.animations.wave.slots.s.attachment[0][1]", "no skin has an attachment 'glove' for slot 's'"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], """ + Slots + Skins + """, "animations": { "wave": { "bones": { "a": { "rotate": [[0.5, 1], [0.2, 3]] } } } } }""",
            "$.animations.wave.bones.a.rotate[1][0]", "keys go in ascending time: 0.2 comes after 0.5"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "m" } ], "skins": { "default": { "s": { "m": { "type": "mesh", "region": "tail", "points": [[0, 0], [10, 0], [10, 10]], "triangles": [0, 1, 3] } } } } }""",
            "$.skins.default.s.m.triangles[2]", "index 3 is outside the 3 points (0 to 2)"
        },
        {
            """{ "atlases": [ "Parts/Parts_Atlas" ], "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "m" } ], "skins": { "default": { "s": { "m": { "type": "mesh", "region": "tail", "points": [[0, 0], [10, 0], [10, 10]], "triangles": [0, 1, 2], "weights": [[["a", 1]], [["b", 1]], [["a", 1]]] } } } } }""",
            "$.skins.default.s.m.weights[1][0][0]", "there is no bone named 'b'"
        },
        {
            """{ "bones": [ { "name": "a", "lenght": 4 } ] }""",
            "$.bones[0].lenght", "unknown key 'lenght'"
        },
        {
            """{ "atlases": [ "Parts/Missing_Atlas" ], "bones": [ { "name": "a" } ] }""",
            "$.atlases[0]", "no TextureAtlas resource 'Parts/Missing_Atlas'"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_skeleton_names_the_file_the_place_and_the_reason(string json, string location, string reason)
    {
        var fault = _content.LoadFault(json);
        // The content folder's own path varies, so the comparison starts at "Figures/". If the
        // path lacked that text, IndexOf would give -1 and the slice would throw, failing the
        // test.
        Assert.Equal("Figures/Broken.skel", fault.File[(fault.File.IndexOf("Figures/", StringComparison.Ordinal))..]);
        Assert.Equal(location, fault.Location);
        // The reason may hold more words than the row gives, whereas the location must match
        // exactly.
        Assert.Contains(reason, fault.Reason);
    }

    [Fact]
    public void A_skeleton_keeps_bones_parents_first_its_slots_in_draw_order_and_its_data_scale()
    {
        var data = _content.Load(AnimationFixture.Json);
        Assert.Equal(0.01f, data.Scale);
        Assert.Equal(["root", "a", "b"], data.Bones.Select(b => b.Name));
        // The file says 50, which the scale of 0.01 turns into 0.5.
        Assert.Equal(0.5f, data.FindBone("b")!.Y);
        Assert.Equal(["s", "t"], data.Slots.Select(s => s.Name));
        Assert.Equal(["turn", "steps", "ease", "hold", "move", "grow", "late", "look", "walk"], data.Animations.Select(a => a.Name));
        // The stated duration wins over the last key, which is at 1.
        Assert.Equal(2f, data.FindAnimation("late")!.Duration);
        // The fixture sets this mix in one direction. The reverse pair has no entry and gives 0,
        // which means an immediate change.
        Assert.Equal(0.5f, data.GetMix(data.FindAnimation("turn")!, data.FindAnimation("hold")!));
        Assert.Equal(0f, data.GetMix(data.FindAnimation("hold")!, data.FindAnimation("turn")!));
    }
}
