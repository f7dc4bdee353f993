using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Keyframe animation of an object and its children: curves on properties, events at times, a length and
/// a wrap mode. Played by <see cref="Animation"/> (by name) and by <see cref="Animator"/> states. A clip
/// file (".anim") is JSON:
/// <code>
/// { "length": 1, "wrapMode": "Loop",
///   "curves": [
///     { "path": "", "property": "rotation.z", "keys": [[0, 45], [0.5, -45], [1, 45]] },
///     { "path": "Light", "property": "SpriteRenderer.color.a", "keys": [[0, 1, 0, -2], [0.5, 0]], "postWrapMode": "Clamp" },
///     { "path": "Light", "property": "scale", "keys": [[0, [1, 1, 1]], [1, [2, 2, 1]]] },
///     { "path": "Door", "property": "active", "keys": [[0, 0], [0.5, 1]] } ],
///   "events": [ { "time": 0.5, "functionName": "DoEvent", "stringParameter": "Open" } ] }
/// </code>
/// Properties: "position", "rotation" (local Euler degrees), "scale" with an optional ".x", ".y" or ".z";
/// "active"; or "Component.member.path" for any float, int, bool, vector or colour member of a component,
/// with ".x"/".r" and so on picking one part of a vector or colour. A property named without its part takes
/// keys whose values are whole vectors or colours ("#RRGGBBAA"), joined by straight lines. "length"
/// defaults to the last key or event; "wrapMode" to "Once".
/// </summary>
public sealed class AnimationClip : Asset
{
    public const string Extension = ".anim";

    private readonly List<AnimationClipCurve> _curves = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;
    private float? _lastKeyTime;

    /// <summary>How the clip continues past its end; <see cref="WrapMode.Default"/> reads as <see cref="WrapMode.Once"/>.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds: the authored length, or the time of the last key or event (as they were when curves and events were added).</summary>
    public float Length
    {
        get => _length ?? (_lastKeyTime ??= Math.Max(
            _curves.Count == 0 ? 0f : _curves.Max(c => c.Curve.Length == 0 ? 0f : c.Curve[c.Curve.Length - 1].time),
            _events.Count == 0 ? 0f : _events.Max(e => e.time)));
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's length is a finite number of seconds, 0 or more");
            _length = value;
        }
    }

    public IReadOnlyList<AnimationClipCurve> Curves => _curves;

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The file the clip came from, for messages; empty for clips made in code.</summary>
    public string SourceFile { get; internal set; } = "";

    internal string Describe => SourceFile.Length > 0 ? SourceFile : $"clip '{Name}'";

    /// <summary>
    /// Animates a property of the object at <paramref name="path"/> (content syntax: "rotation.z",
    /// "SpriteRenderer.color.a"); a null curve removes the property's curves.
    /// </summary>
    public void SetCurve(string path, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        var target = AnimatedProperty.Parse(property, out var channel, out var problem)
            ?? throw new ArgumentException(problem, nameof(property));
        if (channel < 0 && target.ChannelCount > 1)
            throw new ArgumentException($"'{property}' has several parts: animate one of them ({string.Join(", ", ValueChannels.Names(target.ValueType).Take(target.ChannelCount))})", nameof(property));
        channel = Math.Max(channel, 0);
        _lastKeyTime = null;
        _curves.RemoveAll(c => c.Path == path && c.Target.Key == target.Key && (curve is null || c.Channel == channel));
        if (curve is not null)
            _curves.Add(new AnimationClipCurve(path, property, curve, target, channel, $"curves[{_curves.Count}]"));
    }

    /// <summary>Animates a member of a component type, or with <see cref="Transform"/> one of "localPosition.x", "localEulerAngles.z", "localScale.y".</summary>
    public void SetCurve(string path, Type componentType, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (componentType == typeof(Transform) && (property.StartsWith("local", StringComparison.Ordinal) || !property.Contains('.')))
            SetCurve(path, property, curve);
        else
            SetCurve(path, (componentType.FullName ?? componentType.Name) + "." + property, curve);
    }

    public void ClearCurves()
    {
        _curves.Clear();
        _lastKeyTime = null;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.functionName))
            throw new ArgumentException("an animation event needs a function name", nameof(animationEvent));
        _events.Add(animationEvent);
        _lastKeyTime = null;
    }

    internal void AddLoadedCurve(AnimationClipCurve curve)
    {
        _curves.Add(curve);
        _lastKeyTime = null;
    }

    internal void AddLoadedEvent(AnimationEvent animationEvent)
    {
        _events.Add(animationEvent);
        _lastKeyTime = null;
    }

    internal bool HasLength => _length is not null;
}
