using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// A clip tied to one animated object: each curve's object found by path and its component by type, once.
/// Curves on parts of one value (x and y of a position) share a read and a write. Curves whose object or
/// component is missing are reported once, naming the clip's file and the curve, and skipped.
/// </summary>
internal sealed class ClipBinding
{
    private readonly List<Group> _groups = [];
    private readonly HashSet<AnimationEvent> _unreceived = new(ReferenceEqualityComparer.Instance);
    private readonly List<AnimationEvent> _passed = [];
    private readonly List<(double, int)> _scratch = [];

    private ClipBinding(AnimationClip clip, Transform root)
    {
        Clip = clip;
        Root = root;
    }

    public AnimationClip Clip { get; }

    public Transform Root { get; }

    public static ClipBinding Bind(AnimationClip clip, Transform root)
    {
        var binding = new ClipBinding(clip, root);
        var byKey = new Dictionary<(object, string), Group>();
        foreach (var curve in clip.Curves)
        {
            var t = root.Find(curve.Path);
            if (t is null)
            {
                Log.Error($"{clip.Describe}: {curve.Place} (path '{curve.Path}'): no object at this path under '{root.Name}'");
                continue;
            }
            var target = curve.Target.TargetOn(t);
            if (target is null)
            {
                Log.Error($"{clip.Describe}: {curve.Place} (path '{curve.Path}', property '{curve.Property}'): '{t.Name}' has no {curve.Target.ComponentType!.Name}");
                continue;
            }
            if (!byKey.TryGetValue((target, curve.Target.Key), out var group))
            {
                group = new Group(curve.Target, target, t.GameObject, $"{clip.Describe}: {curve.Place} (path '{curve.Path}', property '{curve.Property}')");
                byKey[(target, curve.Target.Key)] = group;
                binding._groups.Add(group);
            }
            group.Curves[curve.Channel] = curve.Curve;
        }
        return binding;
    }

    /// <summary>Sets every bound property to its value at a time within the clip.</summary>
    public void Sample(float time)
    {
        foreach (var g in _groups)
            g.Apply(time);
    }

    /// <summary>The events passed between two running times, in the order passed, for <see cref="Send"/>; valid until the next call.</summary>
    public List<AnimationEvent> PassedEvents(double from, double to, bool inclusive, WrapMode mode)
    {
        _passed.Clear();
        if (Clip.Events.Count > 0)
            ClipTimeline.PassedEvents(Clip, from, to, inclusive, mode, _passed, _scratch);
        return _passed;
    }

    /// <summary>Calls the event's method on the animated object's behaviours; a missing receiver is reported once.</summary>
    public void Send(AnimationEvent ev)
    {
        if (Root.IsDestroyed)
            return;
        if (!AnimationEventDispatcher.Send(Root.GameObject, ev) && _unreceived.Add(ev))
        {
            var index = 0;
            while (index < Clip.Events.Count && Clip.Events[index] != ev)
                index++;
            Log.Error($"{Clip.Describe}: events[{index}]: no behaviour on '{Root.Name}' has a method '{ev.functionName}'");
        }
    }

    private sealed class Group(AnimatedProperty property, object target, GameObject owner, string describe)
    {
        private readonly float[] _buffer = new float[property.ChannelCount];
        private readonly bool _discrete = ValueChannels.IsDiscrete(property.ValueType);
        private bool _broken;

        public AnimationCurve?[] Curves { get; } = new AnimationCurve?[property.ChannelCount];

        public void Apply(float time)
        {
            if (_broken || owner.IsDestroyed || target is EngineObject { IsDestroyed: true })
                return;
            try
            {
                if (property.Kind is AnimatedKind.Position or AnimatedKind.Rotation or AnimatedKind.Scale)
                {
                    ApplyToTransform((Transform)target, time);
                    return;
                }
                if (property.Channels is { } channels)
                {
                    channels.Read(target, _buffer);
                    Evaluate(time);
                    channels.WriteIfChanged(target, _buffer);
                    return;
                }
                var current = property.Read(target);
                ValueChannels.Read(current, _buffer);
                Evaluate(time);
                var value = ValueChannels.Write(property.ValueType, _buffer);
                // Writing an unchanged transform would still mark it moved for renderers and bodies.
                if (!Equals(value, current))
                    property.Write(target, value);
            }
            catch (Exception e)
            {
                _broken = true;
                Log.Exception(e, describe + " could not be animated");
            }
        }

        private void Evaluate(float time)
        {
            for (var c = 0; c < Curves.Length; c++)
            {
                var curve = Curves[c];
                if (curve is not null)
                    _buffer[c] = _discrete ? curve.EvaluateStepped(time) : curve.Evaluate(time);
            }
        }

        // The common case, without boxing a vector three times a frame.
        private void ApplyToTransform(Transform t, float time)
        {
            var current = property.Kind switch
            {
                AnimatedKind.Position => t.LocalPosition,
                AnimatedKind.Rotation => t.LocalEulerAngles,
                _ => t.LocalScale,
            };
            var x = Curves[0]?.Evaluate(time) ?? current.X;
            var y = Curves[1]?.Evaluate(time) ?? current.Y;
            var z = Curves[2]?.Evaluate(time) ?? current.Z;
            var value = new System.Numerics.Vector3(x, y, z);
            if (value == current)
                return;
            switch (property.Kind)
            {
                case AnimatedKind.Position: t.LocalPosition = value; break;
                case AnimatedKind.Rotation: t.LocalEulerAngles = value; break;
                default: t.LocalScale = value; break;
            }
        }
    }
}
