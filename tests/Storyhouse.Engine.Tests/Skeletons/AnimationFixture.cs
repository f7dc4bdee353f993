/*
 * Supplies one small skeleton as JSON text, which the load, mix, timeline and animator tests load
 * through SkeletonContent. Their expected numbers are worked out from these keys, so changing a
 * key, a duration or a mix here means recalculating those tests.
 */
namespace Storyhouse.Engine.Tests.Skeletons;

/// <summary>A skeleton with two bones and two slots, and an animation for each kind of timeline.</summary>
public static class AnimationFixture
{
    /// <summary>
    /// Lengths are multiplied by the scale of 0.01: b's setup position of 50 becomes 0.5 units, and
    /// "move" carries it by 1 and -0.5. Mixes run one way, so "turn" to "hold" takes 0.5 seconds
    /// while the reverse has none. "late" states a duration of 2 although its last key is at 1.
    /// </summary>
    public const string Json = """
        { "scale": 0.01, "atlases": [ "Parts/Parts_Atlas" ],
          "bones": [ { "name": "root" }, { "name": "a", "parent": "root" }, { "name": "b", "parent": "root", "position": [0, 50] } ],
          "slots": [ { "name": "s", "bone": "a", "attachment": "hand" }, { "name": "t", "bone": "b", "attachment": "arm" } ],
          "skins": { "default": { "s": { "hand": {}, "arm": {} }, "t": { "arm": {} } } },
          "events": { "step": { "int": 1, "string": "left" } },
          "mixes": [ { "from": "turn", "to": "hold", "duration": 0.5 }, { "from": "turn", "to": "move", "duration": 0.5 } ],
          "animations": {
            "turn": { "bones": { "a": { "rotate": [[0, 0], [1, 90]] } } },
            "steps": { "bones": { "a": { "rotate": [[0, 0, "stepped"], [1, 90]] } } },
            "ease": { "bones": { "a": { "rotate": [[0, 0, "easeInOut"], [1, 90]] } } },
            "hold": { "duration": 1, "bones": { "a": { "rotate": [[0, 45]] } } },
            "move": { "bones": { "b": { "translate": [[0, 0, 0], [1, 100, -50]] } } },
            "grow": { "bones": { "a": { "scale": [[0, 1, 1], [1, 2, 3]], "shear": [[0, 0, 0], [1, 10, 20]] } } },
            "late": { "duration": 2, "bones": { "a": { "rotate": [[1, 30]] } } },
            "look": { "slots": { "s": { "attachment": [[0.5, "arm"]], "color": [[0, "#FFFFFF"], [1, "#00000000"]] } },
                      "drawOrder": [[0.5, { "s": 1 }]] },
            "walk": { "duration": 1, "events": [[0, "step"], [0.5, "step", { "int": 2, "string": "right" }]] } } }
        """;
}
