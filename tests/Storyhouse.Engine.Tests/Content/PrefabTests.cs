/*
 * Checks how prefab and data asset texts become live objects, by writing them through the fixture,
 * loading them by path without extension, and comparing the result or the fault. Each test writes
 * every file its load will reach before calling Load, since references between files are followed
 * during that load. Successful loads are instantiated and inspected through Probe, which also
 * notes what it saw in Awake, so the tests can tell when references were set. Failed loads must
 * give a ContentException that points into the JSON. xUnit builds a new instance for each test, so
 * no test sees another's content or cached assets.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Content;

public sealed class PrefabTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Covers each kind of value a Probe can read, plus two leniencies of the reader: the line
    /// comment at the top and the comma after the last component. Object references are paths from
    /// the prefab's root, so "Knob" means the child and the empty string means the door itself,
    /// while "entry" is a resource path.
    /// </summary>
    private const string Door = """
        // a door with a knob; comments are allowed
        {
          "name": "Door",
          "position": [1, 2],
          "rotation": 90,
          "scale": 2,
          "layer": "IgnoreCharacter",
          "tag": "Player",
          "components": [
            { "type": "Probe", "count": 3, "speed": 1.5, "title": "front", "flag": true, "mood": "Happy",
              "offset": [1, 2, 3], "tint": "#FF000080", "numbers": [1, 2],
              "route": [ { "label": "a", "at": [0, 1] }, { "label": "b", "at": { "x": 2, "y": 3 } } ],
              "target": "Knob", "targetTransform": "Knob", "partner": "Knob", "entry": "Data/Sofa", "hidden": 7 },
          ],
          "children": [
            { "name": "Knob", "active": false, "position": [0.5, 0],
              "components": [ { "type": "Probe", "partner": "", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// The "next" key makes loading the sofa load the lamp too, so a test using this text must
    /// write both files.
    /// </summary>
    private const string Sofa = """{ "type": "CatalogueEntry", "title": "Sofa", "price": 120, "next": "Data/Lamp", "tags": ["living"] }""";
    private const string Lamp = """{ "type": "CatalogueEntry", "title": "Lamp", "price": 40 }""";

    [Fact]
    public void A_prefab_builds_objects_values_and_references_before_the_creation_hooks()
    {
        // The door names Data/Sofa and the sofa names Data/Lamp, so this one load needs the three
        // files in place.
        _content.Write("Objects/Door.prefab", Door);
        _content.Write("Data/Sofa.asset", Sofa);
        _content.Write("Data/Lamp.asset", Lamp);
        var prefab = _content.Host.Engine.Resources.Load<Prefab>("Objects/Door")!;
        var door = EngineObject.Instantiate(prefab);

        Assert.Equal("Door", door.Name);
        // Two numbers are enough for a position; z stays 0.
        Assert.Equal(new Vector3(1, 2, 0), door.Transform.Position);
        Assert.Equal(90f, door.Transform.EulerAngles.Z, 3);
        // A single number for scale fills the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2, 2, 2), door.Transform.LocalScale);
        Assert.Equal(Layers.IgnoreCharacter, door.Layer);
        Assert.Equal("Player", door.Tag);

        var probe = door.GetComponent<Probe>()!;
        // The key "hidden" is checked through the Hidden member, and "mood" shows that an enum is
        // written by the name of its value.
        Assert.Equal((3, 1.5f, "front", true, Mood.Happy, 7), (probe.count, probe.speed, probe.title, probe.flag, probe.mood, probe.Hidden));
        Assert.Equal(new Vector3(1, 2, 3), probe.offset);
        // The last two digits of #FF000080 are the alpha: hexadecimal 80 is 128.
        Assert.Equal(128, Rgba32.From(probe.tint).A);
        Assert.Equal([1, 2], probe.numbers);
        Assert.Equal(["a", "b"], probe.route.Select(w => w.label));
        // The second waypoint writes its point as an object with x and y, the first as an array;
        // both forms give a Vector2.
        Assert.Equal(new Vector2(2, 3), probe.route[1].at);

        var knob = door.Transform.Find("Knob")!.GameObject;
        Assert.False(knob.ActiveSelf);
        // One path, "Knob", yields a GameObject, a Transform or a Probe, depending on the declared
        // type of the field that holds it.
        Assert.Same(knob, probe.target);
        Assert.Same(knob.Transform, probe.targetTransform);
        Assert.Same(knob.GetComponent<Probe>(), probe.partner);
        Assert.Same(knob, probe.TargetSeenInAwake); // references were in place when Awake ran
        Assert.Equal("Sofa", probe.entry!.Name);
        Assert.Equal("Lamp", probe.entry.next!.title);

        var knobProbe = knob.GetComponent<Probe>()!;
        Assert.False(knobProbe.Enabled);
        // The knob wrote an empty path, which resolves to the root of the prefab, so its partner
        // is the Probe on the door.
        Assert.Same(probe, knobProbe.partner);
        Assert.Null(knobProbe.PartnerSeenInAwake); // inactive: not awake yet
    }

    [Fact]
    public void Nested_prefabs_keep_their_own_reference_root_and_take_overrides()
    {
        // "Label" is written relative to the button. It must still resolve when the button sits
        // inside a window under another name.
        _content.Write("UI/Button.prefab", """
            { "name": "Button", "components": [ { "type": "Probe", "target": "Label" } ],
              "children": [ { "name": "Label" } ] }
            """);
        // The first child overrides the button's name and position and lists a Probe of its own.
        // That Probe is added beside the one from the button and does not replace it. The second
        // child overrides only the name, and so shows the button's reference untouched.
        _content.Write("UI/Window.prefab", """
            { "name": "Window", "components": [ { "type": "Probe", "target": "Ok/Label" } ],
              "children": [
                { "prefab": "UI/Button", "name": "Ok", "position": [0, -1],
                  "components": [ { "type": "Probe", "target": "" } ] },
                { "prefab": "UI/Button", "name": "Cancel" } ] }
            """);
        var window = EngineObject.Instantiate(_content.Host.Engine.Resources.Load<Prefab>("UI/Window")!);
        var ok = window.Transform.Find("Ok")!;
        var cancel = window.Transform.Find("Cancel")!;
        Assert.Equal(new Vector3(0, -1, 0), ok.LocalPosition);
        // Components of the nested prefab come before those the outer one adds, and the two
        // indexes below depend on that order.
        var okProbes = ok.GameObject.GetComponents<Probe>();
        Assert.Same(ok.Find("Label")!.GameObject, okProbes[0].target);   // from the button prefab: its own root
        Assert.Same(window, okProbes[1].target);                            // added by the window: the window's root
        Assert.Same(cancel.Find("Label")!.GameObject, cancel.GameObject.GetComponent<Probe>()!.target);
        // A path in the outer prefab may reach into a nested one, using the overriding name "Ok"
        // and not "Button".
        Assert.Same(ok.Find("Label")!.GameObject, window.GetComponent<Probe>()!.target);
    }

    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "sped": 1 } ] }""", "$.components[0].sped", "Probe has no field 'sped'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "count": "three" } ] }""", "$.components[0].count", "expected a number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "mood": "Grumpy" } ] }""", "$.components[0].mood", "expected one of Calm, Happy")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "target": "Missing/Child" } ] }""", "$.components[0].target", "no object at path 'Missing/Child'")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B" } ], "components": [ { "type": "Probe", "partner": "B" } ] }""", "$.components[0].partner", "object 'B' has no Probe")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "entry": "Data/Nothing" } ] }""", "$.components[0].entry", "no CatalogueEntry resource 'Data/Nothing'")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "positon": [1, 2] } ] }""", "$.children[0].positon", "unknown key 'positon'")]
    [InlineData("""{ "name": "A", "layer": "Sky" }""", "$.layer", "there is no layer named 'Sky'")]
    [InlineData("""{ "name": "A", "children": [ { "prefab": "UI/Nope" } ] }""", "$.children[0].prefab", "no Prefab resource 'UI/Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "route": [ { "label": 1, "at": [1] } ] } ] }""", "$.components[0].route[0].at", "expected 2 numbers")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Transform" } ] }""", "$.components[0].type", "every object has a Transform")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "entry": "./" } ] }""", "$.components[0].entry", "'./' is not a resource path")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Probe", "entry": "Data/../../secret" } ] }""", "$.components[0].entry", "must stay inside the content folder")]
    [InlineData("""{ "name": "A", "children": [ { "prefab": "   " } ] }""", "$.children[0].prefab", "is not a resource path")]
    [InlineData("""{ "name": "A", "children": [ { "prefab": "UI/./Button" } ] }""", "$.children[0].prefab", "'UI/./Button' is not a resource path")]
    [InlineData("{ \"name\": \"A\",\n  \"components\": [ } ", "line 2", "not valid JSON")]
    public void Faults_name_the_file_the_location_and_the_reason(string text, string location, string reason)
    {
        _content.Write("Bad.prefab", text);
        var e = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<Prefab>("Bad"));
        Assert.Equal("Bad.prefab", Path.GetFileName(e.File));
        Assert.StartsWith(location, e.Location);
        Assert.Contains(reason, e.Reason);
        // The message must repeat the location, so that a log showing only the message still leads
        // to the place.
        Assert.Contains(location, e.Message);
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        // Loading Loop reaches its child, which asks for Loop again while the first load is
        // unfinished. That has to be detected, because following it would recurse without end.
        _content.Write("Loop.prefab", """{ "name": "L", "children": [ { "prefab": "Loop" } ] }""");
        var e = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<Prefab>("Loop"));
        Assert.Contains("refers back to itself", e.Reason);
    }

    [Fact]
    public void Data_assets_reference_each_other_by_name_and_are_cached()
    {
        _content.Write("Data/Sofa.asset", Sofa);
        _content.Write("Data/Lamp.asset", Lamp);
        var resources = _content.Host.Engine.Resources;
        var sofa = resources.Load<CatalogueEntry>("Data/Sofa")!;
        Assert.Equal(("Sofa", 120, "Lamp"), (sofa.title, sofa.price, sofa.next!.title));
        // Loading the lamp directly returns the instance the sofa already holds, so references and
        // direct loads share one cache.
        Assert.Same(sofa.next, resources.Load<CatalogueEntry>("Data/Lamp"));
        // Asking by the base type finds the same cached instance; the requested type does not
        // produce a second copy.
        Assert.Same(sofa, resources.Load<DataAsset>("Data/Sofa"));
        // A missing file gives null when code asks for it, whereas a missing reference inside a
        // file is a ContentException.
        Assert.Null(resources.Load<CatalogueEntry>("Data/Missing"));

        // This file exists but names a component as its type, so the load must fail at "$.type"
        // and not return null as for a missing file.
        _content.Write("Data/Wrong.asset", """{ "type": "Probe" }""");
        var e = Assert.Throws<ContentException>(() => resources.Load<CatalogueEntry>("Data/Wrong"));
        Assert.Equal("$.type", e.Location);
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        // A bad path passed in by code is an ArgumentException. The same kind of path written in a
        // content file is a ContentException with a location, as the "Data/../../secret" row
        // shows.
        Assert.Throws<ArgumentException>(() => _content.Host.Engine.Resources.Load<Prefab>("../outside"));
    }

    [Fact]
    public void Cloning_a_live_object_copies_values_and_points_inner_references_at_the_copies()
    {
        var original = new GameObject("Original");
        var child = new GameObject("Child");
        child.Transform.SetParent(original.Transform);
        var outsider = new GameObject("Outsider");
        var probe = original.AddComponent<Probe>();
        probe.count = 9;
        probe.route.Add(new Waypoint { label = "x" });
        // The target lies inside the tree to be cloned and the partner outside it. The copy must
        // therefore point at its own child for the first and keep the shared outsider for the
        // second.
        probe.target = child;
        probe.partner = outsider.AddComponent<Probe>();

        var copy = EngineObject.Instantiate(original);
        var copied = copy.GetComponent<Probe>()!;
        Assert.Equal(9, copied.count);
        // The list itself is copied, so adding a waypoint to one object does not change the other.
        Assert.NotSame(probe.route, copied.route);
        Assert.Equal("x", copied.route[0].label);
        Assert.Same(copy.Transform.Find("Child")!.GameObject, copied.target);
        Assert.Same(probe.partner, copied.partner);
        // Awake on the copy already saw the new child, so references are redirected before the
        // hooks run.
        Assert.Same(copied.target, copied.TargetSeenInAwake);
    }
}
