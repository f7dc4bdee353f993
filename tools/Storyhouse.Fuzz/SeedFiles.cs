/*
 * Holds the seed documents as text in one read-only dictionary, keyed by relative file path with
 * extension and built once when the type is initialised. The documents name one another by
 * resource path without the extension, so reading one can lead into the next: the scene's Window
 * object names Fuzz/Window, whose Ok child names Fuzz/Button, which names Fuzz/Shapes. The text is
 * not parsed here, so a slip in a seed still compiles and can only show once something reads it.
 * Renaming a key therefore means searching the other documents for its path as well.
 */
namespace Storyhouse.Fuzz;

/// <summary>
/// Seeds the corpus may lack: a scene and prefabs that use every kind of engine component, a story graph,
/// a clip and a controller, a data asset, a material, a font and a picture with references and filters.
/// They sit beside the corpus files (resource paths under "Fuzz/"), so damage to them meets the same readers.
/// </summary>
internal static class SeedFiles
{
    /// <summary>
    /// Keys compare ordinally, so case matters, and the indexer form means a repeated key would
    /// silently replace the earlier document. Raw strings drop the indentation of their closing
    /// quotes and end without a newline. The same kind of value is spelled in several ways, and
    /// making them uniform would narrow what the seeds exercise: a colour is "#FBE9D0", "#FFFFFFCC"
    /// or [1, 0.5, 0.5, 1], a keyframe is [0.5, 30, 1, -1] or an object with time and value, and a
    /// curve is a bare key list in Catalogue but an object with keys in Lamp.
    /// </summary>
    public static IReadOnlyDictionary<string, string> All { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Scenes/FuzzYard.scene"] = """
            // Every kind of component, in one scene.
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#FBE9D0" }, { "type": "AudioListener" } ] },
              { "name": "Yard", "scale": [1, 1], "rotation": 15,
                "children": [
                  { "name": "Ground", "position": [0, -3], "layer": "Default",
                    "components": [ { "type": "BoxCollider2D", "Size": [10, 1] }, { "type": "EdgeCollider2D", "Points": [[-5, 0], [0, 1], [5, 0]] } ] },
                  { "name": "Ball", "position": [0, 2],
                    "components": [
                      { "type": "Rigidbody2D", "BodyType": "Dynamic", "GravityScale": 1, "Mass": 2 },
                      { "type": "CircleCollider2D", "Radius": 0.5, "Bounciness": 0.3 },
                      { "type": "SpriteRenderer", "Sprite": "Fuzz/Shapes", "Color": [1, 0.5, 0.5, 1], "SortingOrder": 3 },
                      { "type": "Animation", "clip": "Fuzz/Swing", "playAutomatically": true },
                      { "type": "AudioSource", "Clip": "Fuzz/Beep", "PlayOnAwake": true, "Volume": 0.5 } ] },
                  { "name": "Rock", "position": [2, 0], "layer": "IgnoreCharacter",
                    "components": [ { "type": "PolygonCollider2D", "Paths": [[[0, 0], [1, 0], [1, 1], [0.5, 2], [0, 1]]] }, { "type": "Rigidbody2D", "BodyType": "Static" } ] },
                  { "name": "Rope",
                    "components": [ { "type": "LineRenderer", "Positions": [[0, 0, 0], [1, 1, 0], [2, 0, 0]], "StartWidth": 0.1, "EndWidth": 0.2, "StartColor": "#FF0000", "EndColor": "#0000FF80" } ] },
                  { "name": "Hero", "position": [-2, 0],
                    "components": [ { "type": "SpriteRenderer", "Sprite": "Fuzz/Shapes", "FlipX": true }, { "type": "Animator", "controller": "Fuzz/Hero" } ] },
                  { "name": "Door" } ] },
              { "name": "Stage",
                "components": [ { "type": "GraphOwner", "startMode": "OnStart", "graph": {
                  "start": "intro",
                  "blackboard": [
                    { "name": "pause", "type": "float", "value": 0.05 },
                    { "name": "hero", "type": "Transform", "value": "Yard/Hero" },
                    { "name": "greeting", "type": "string", "value": "hello" },
                    { "name": "spot", "type": "Vector3", "value": [1, 2, 0] },
                    { "name": "open", "type": "bool", "value": true } ],
                  "nodes": [
                    { "id": "intro", "type": "ActionNode", "actor": "Yard/Hero",
                      "tasks": [
                        { "type": "LogMessage", "message": { "bb": "greeting" }, "level": "Info" },
                        { "type": "Wait", "waitTime": { "bb": "pause" } },
                        { "type": "TaskSequence", "tasks": [ { "type": "SetActive", "overrideAgent": "Yard/Door", "active": { "bb": "open" } }, { "type": "Wait", "waitTime": 0.01 } ] } ],
                      "connections": ["end"] },
                    { "id": "end", "type": "FinishNode", "success": true } ] } } ] },
              { "name": "Window", "prefab": "Fuzz/Window", "position": [0, 0] } ] }
            """,
        ["Fuzz/Window.prefab"] = """
            // A window with every control.
            { "name": "Window",
              "components": [ { "type": "RectTransform" }, { "type": "Canvas", "SortingOrder": 5 }, { "type": "CanvasScaler", "ReferenceResolution": [1080, 1920] }, { "type": "CanvasGroup", "Alpha": 0.9 } ],
              "children": [
                { "name": "Panel",
                  "components": [
                    { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                    { "type": "Image", "Sprite": "Fuzz/Shapes", "Type": "Filled", "FillAmount": 0.5, "Color": "#FFFFFFCC" },
                    { "type": "VerticalLayoutGroup", "Spacing": 10, "ChildAlignment": "UpperCenter" } ],
                  "children": [
                    { "name": "Title", "components": [ { "type": "RectTransform", "SizeDelta": [600, 100] }, { "type": "Text", "Value": "Fuzz", "FontSize": 48, "Alignment": "MiddleCenter" }, { "type": "LayoutElement", "PreferredHeight": 100 } ] },
                    { "name": "Ok", "prefab": "Fuzz/Button", "position": [0, -200] },
                    { "name": "Sound", "components": [ { "type": "RectTransform", "SizeDelta": [200, 60] }, { "type": "Image" }, { "type": "Toggle", "IsOn": true, "Group": "Panel/Options" } ] },
                    { "name": "Options", "components": [ { "type": "RectTransform" }, { "type": "ToggleGroup", "AllowSwitchOff": false } ] },
                    { "name": "Volume",
                      "components": [ { "type": "RectTransform", "SizeDelta": [400, 40] }, { "type": "Slider", "MinValue": 0, "MaxValue": 10, "WholeNumbers": true, "Value": 3, "FillRect": "Panel/Volume/Fill" } ],
                      "children": [ { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image", "Color": [0, 1, 0] } ] } ] },
                    { "name": "List",
                      "components": [ { "type": "RectTransform", "SizeDelta": [500, 300] }, { "type": "Image" }, { "type": "Mask" }, { "type": "ScrollRect", "Content": "Panel/List/Items", "Vertical": true, "Horizontal": false } ],
                      "children": [ { "name": "Items", "components": [ { "type": "RectTransform", "SizeDelta": [500, 900] }, { "type": "ContentSizeFitter", "VerticalFit": "PreferredSize" }, { "type": "HorizontalLayoutGroup" } ],
                        "children": [ { "name": "A", "components": [ { "type": "RectTransform" }, { "type": "RawImage", "Texture": "Fuzz/Shapes" } ] } ] } ] },
                    { "name": "Name",
                      "components": [ { "type": "RectTransform", "SizeDelta": [400, 60] }, { "type": "Image" }, { "type": "InputField", "TextComponent": "Panel/Name/Label", "CharacterLimit": 12, "Text": "abc" } ],
                      "children": [ { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text", "Value": "" } ] } ] } ] } ] }
            """,
        ["Fuzz/Button.prefab"] = """
            { "name": "Button",
              "components": [ { "type": "RectTransform", "SizeDelta": [300, 90] }, { "type": "Image", "Sprite": "Fuzz/Shapes" }, { "type": "Button", "TargetGraphic": "", "Interactable": true } ],
              "children": [ { "name": "Label", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1] }, { "type": "Text", "Value": "OK", "FontSize": 36 } ] } ] }
            """,
        ["Fuzz/Swing.anim"] = """
            { "length": 1, "wrapMode": "Loop",
              "curves": [
                { "path": "", "property": "rotation.z", "keys": [[0, 0], [0.5, 30, 1, -1], { "time": 1, "value": 0, "inTangent": -1, "outTangent": -1 }] },
                { "path": "", "property": "position", "keys": [[0, [0, 2, 0]], [1, [0, 3, 0]]], "postWrapMode": "PingPong" },
                { "path": "", "property": "SpriteRenderer.Color", "keys": [[0, "#FFFFFF"], [1, "#FF000080"]] },
                { "path": "", "property": "active", "keys": [[0, 1], [0.9, 1]] } ],
              "events": [ { "time": 0.5, "functionName": "Noop", "floatParameter": 1.5, "intParameter": 2, "stringParameter": "x" } ] }
            """,
        ["Fuzz/Hero.controller"] = """
            { "parameters": [ { "name": "action", "type": "Trigger" }, { "name": "speed", "type": "Float", "default": 0 }, { "name": "sad", "type": "Bool" }, { "name": "mood", "type": "Int", "default": 1 } ],
              "defaultState": "Idle",
              "states": [
                { "name": "Idle", "clip": "Fuzz/Swing",
                  "transitions": [ { "to": "Run", "conditions": [ { "parameter": "speed", "mode": "Greater", "threshold": 0.5 } ] }, { "to": "Cry", "conditions": [ { "parameter": "sad" }, { "parameter": "mood", "mode": "Less", "threshold": 1 } ] } ] },
                { "name": "Jump", "clip": "Fuzz/Swing", "speed": 2, "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
                { "name": "Run" }, { "name": "Cry" } ],
              "anyStateTransitions": [ { "to": "Jump", "conditions": [ { "parameter": "action" } ], "canTransitionToSelf": false } ] }
            """,
        ["Fuzz/Catalogue.asset"] = """
            { "type": "FuzzCatalogue", "title": "Sofa", "price": 120, "weight": 2.5, "scale": 1e-3, "owned": true, "kind": "Chair",
              "at": [1, 2], "offset": { "x": 1, "y": 2, "z": 3 }, "turn": [0, 0, 90], "tint": "#FF8800CC", "bounds": [0, 0, 1, 1],
              "tags": ["living", "soft"], "sizes": [1, 2, 3], "picture": "Fuzz/Shapes", "sound": "Fuzz/Beep",
              "next": "Fuzz/Lamp", "curve": [[0, 0], [1, 1, 2, 0]], "entries": [ { "label": "a", "at": [0, 1] }, { "label": "b", "count": 2 } ] }
            """,
        ["Fuzz/Lamp.asset"] = """
            { "type": "FuzzCatalogue", "title": "Lamp", "price": 40, "curve": { "keys": [[0, 1]], "preWrapMode": "Loop" } }
            """,
        ["Fuzz/Water.mat"] = """
            { "shader": "Hidden/Water", "floats": { "_Amplitude": 0.01 }, "colors": { "_Color": "#66AAFFCC" }, "vectors": { "_Center": [0.5, 0.5, 0, 0] }, "textures": { "_MaskTex": "Fuzz/Shapes" } }
            """,
        ["Fuzz/Sans.font"] = """
            { "families": ["DejaVu Sans", "Noto Sans"], "bold": false, "italic": false }
            """,
        ["Fuzz/Shapes.svg"] = """
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="120" height="80" viewBox="0 0 120 80">
              <defs>
                <linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9BD3F2"/><stop offset="1" stop-color="#FBE9D0"/></linearGradient>
                <radialGradient id="sun" xlink:href="#sky" cx="0.5" cy="0.5" r="0.5"/>
                <pattern id="dots" width="8" height="8" patternUnits="userSpaceOnUse"><circle cx="4" cy="4" r="2" fill="#3B2F4A"/></pattern>
                <filter id="shadow" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur in="SourceAlpha" stdDeviation="2"/><feOffset dx="2" dy="2" result="s"/><feMerge><feMergeNode in="s"/><feMergeNode in="SourceGraphic"/></feMerge></filter>
                <mask id="half"><rect width="60" height="80" fill="white"/></mask>
                <clipPath id="round"><circle cx="90" cy="40" r="30"/></clipPath>
                <g id="leaf"><path d="M0 0 Q 5 -8 10 0 Q 5 8 0 0 Z" fill="#6BA368" stroke="#2E4A2C" stroke-width="0.5"/></g>
                <marker id="tip" markerWidth="4" markerHeight="4" refX="2" refY="2"><circle cx="2" cy="2" r="1.5"/></marker>
              </defs>
              <rect width="120" height="80" fill="url(#sky)"/>
              <rect width="120" height="20" y="60" fill="url(#dots)" mask="url(#half)"/>
              <circle cx="90" cy="40" r="25" fill="url(#sun)" filter="url(#shadow)"/>
              <g transform="translate(20 30) rotate(15)" opacity="0.8">
                <use xlink:href="#leaf"/><use xlink:href="#leaf" x="12"/><use xlink:href="#leaf" y="10" transform="scale(1.5)"/>
              </g>
              <rect x="60" y="10" width="60" height="60" fill="#F2C94C" clip-path="url(#round)" style="fill-opacity:0.5"/>
              <polyline points="5,75 20,65 35,72 50,60" fill="none" stroke="#3B2F4A" stroke-width="1.5" stroke-dasharray="3 1" marker-mid="url(#tip)"/>
              <ellipse cx="10" cy="10" rx="6" ry="4" fill="none" stroke="#8C5A3C" stroke-linecap="round"/>
              <polygon points="100,70 110,78 90,78" fill="#8C5A3C"/>
              <line x1="0" y1="0" x2="120" y2="80" stroke="#000" stroke-opacity="0.2"/>
            </svg>
            """,
    };
}
