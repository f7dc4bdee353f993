/*
 * Loads a small authored scene from text and checks that its modes receive their fields and can be
 * played to their result keys. The constructor writes two SVG pictures and the scene into a
 * TestContent, loads the scene and runs a frame, so both tests start from objects they can find by
 * path. One test reads the fields as they arrived; the other begins two of the modes and lets a
 * TestScript move the finger. Names, positions and sizes in the scene text are repeated in the
 * assertions and finger paths, so they have to change together.
 */
using System.Numerics;
using Storyhouse.Game.Core;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

/// <summary>The modes as a level author writes them: fields by their names in a scene, pictures from SVG.</summary>
public sealed class ModeContentTests : IDisposable
{
    private readonly TestContent _content = new();

    public ModeContentTests()
    {
        _ = GameAssembly.Assembly; // the scene names the game's component types
        // At 100 texels per unit, 300 x 200 texels make 3 x 2 units, the size of the Window's
        // collider.
        _content.Write("Texture/Test/dirt.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="300" height="200" viewBox="0 0 300 200">
              <rect x="0" y="0" width="300" height="200" fill="#8A6A4F"/>
            </svg>
            """);
        _content.Write("Texture/Test/sponge.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="60" height="60" viewBox="0 0 60 60">
              <circle cx="30" cy="30" r="26" fill="#F6C85F" stroke="#3B2F4A" stroke-width="4"/>
            </svg>
            """);
        // The Window's handleObj names Stage/Sponge, which stands later in the tree, so the scene
        // also exercises a forward reference. The erase mode is written as disabled, while Apple
        // and Clock leave that out and rely on their modes' own default.
        _content.Write("Scenes/ModeTest.scene", """
            {
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                  "components": [ { "type": "Camera", "OrthographicSize": 9.6 } ] },
                { "name": "Stage", "children": [
                  { "name": "Window", "position": [0, 4],
                    "components": [
                      { "type": "SpriteRenderer", "Sprite": "Texture/Test/dirt", "SortingOrder": 2 },
                      { "type": "BoxCollider2D", "Size": [3, 2] },
                      { "type": "GModeEraseDrag", "enabled": false, "m_BrushSize": 40, "m_FinishRate": 80,
                        "radius": 10, "handleObj": "Stage/Sponge", "showTips": false } ] },
                  { "name": "Sponge", "components": [ { "type": "SpriteRenderer", "Sprite": "Texture/Test/sponge", "SortingOrder": 5 } ] },
                  { "name": "Basket", "position": [3, -3] },
                  { "name": "Bin", "position": [-3, -3] },
                  { "name": "Apple", "position": [0, -1],
                    "components": [
                      { "type": "CircleCollider2D", "Radius": 0.5 },
                      { "type": "GModeDragMove", "m_DistanceClose": 1.5, "LerpSpeed": 12, "LockY": false,
                        "m_TargetPosition": [ { "target": "Stage/Basket", "key": "basket" }, { "target": "Stage/Bin", "key": "bin" } ] } ] },
                  { "name": "Clock", "position": [0, -6],
                    "components": [
                      { "type": "CircleCollider2D", "Radius": 1 },
                      { "type": "GModeDragRotate", "m_TargetAngle": 270, "m_AngleClose": 3 } ] }
                ] }
              ]
            }
            """);
        // The order matters: the engine is made current before the load creates objects, and the
        // frame comes last so that the modes have woken before a test reads them.
        _content.Host.Engine.MakeCurrent();
        _content.Host.Engine.Scenes.LoadScene("ModeTest");
        _content.Host.Step();
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Authored_fields_reach_the_modes_before_they_wake()
    {
        var erase = _content.Host.Find("Stage/Window").GetComponent<GModeEraseDrag>()!;
        var apple = _content.Host.Find("Stage/Apple").GetComponent<GModeDragMove>()!;
        var clock = _content.Host.Find("Stage/Clock").GetComponent<GModeDragRotate>()!;

        Assert.Equal((40, 80, 10f, false), (erase.m_BrushSize, erase.m_FinishRate, erase.radius, erase.showTips));
        Assert.Equal(300 * 200, erase.maxCount); // the SVG's texels, readable on the CPU
        Assert.False(erase.handleObj!.GameObject.ActiveSelf); // the sponge waits for a finger
        Assert.False(erase.Enabled);
        Assert.False(apple.Enabled); // StartDisable by default
        // The keys come out in the order of the authored target list.
        Assert.Equal(["basket", "bin"], apple.ResultKeys);
        // Stage stands at the origin, so the apple's authored local position is also its world
        // position.
        Assert.Equal(new Vector3(0f, -1f, 0f), apple.defaultPos);
        Assert.False(clock.Enabled);
        Assert.Equal(270f, clock.m_TargetAngle);
    }

    [Fact]
    public void The_authored_modes_play_to_their_keys()
    {
        // Both modes report into one list and the prefix tells them apart, so the final comparison
        // checks the order of the reports as well as their keys.
        var reports = new List<string>();
        var erase = _content.Host.Find("Stage/Window").GetComponent<GModeEraseDrag>()!;
        var apple = _content.Host.Find("Stage/Apple").GetComponent<GModeDragMove>()!;
        erase.Begin(k => reports.Add("window:" + k));
        apple.Begin(k => reports.Add("apple:" + k));

        var rows = new List<Vector2>();
        // Gives y = 3.25, 3.75, 4.25 and 4.75, inside the window's span of 3 to 5. Every row runs
        // from left to right, so the stroke also crosses back diagonally between rows, and x = 1.4
        // stays within the half width of 1.5.
        for (var y = 3.25f; y <= 4.8f; y += 0.5f)
        {
            rows.Add(new Vector2(-1.4f, y));
            rows.Add(new Vector2(1.4f, y));
        }
        // The apple is dragged only after the window has reported, which fixes the order of the
        // two reports. The second wait gives the apple time to land after the finger lifts.
        _content.Host.Play(new TestScript()
            .Stroke("wipe the window", rows, seconds: 1.2f)
            .WaitUntil("the window is clean", () => reports.Contains("window:"), seconds: 1f)
            .Drag("the apple goes to the bin", "Stage/Apple", "Stage/Bin")
            .WaitUntil("the apple lands", () => reports.Contains("apple:bin"), seconds: 2f));

        Assert.Equal(["window:", "apple:bin"], reports);
        Assert.False(erase.GameObject.ActiveSelf);
        // An exact match without tolerance: the apple must end on the Bin's own position, not
        // merely near it.
        Assert.Equal(new Vector3(-3f, -3f, 0f), apple.Transform.Position);
    }
}
