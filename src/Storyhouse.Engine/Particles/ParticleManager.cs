using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Particles;

/// <summary>
/// Advances the engine's enabled particle systems after the late updates (so emitters moved this frame
/// emit where they are now), each by game or unscaled time, and hands out the seeds of systems that do
/// not set their own: <see cref="BaseSeed"/> and the order systems first need one.
/// </summary>
public sealed class ParticleManager : EngineSystem
{
    private readonly List<ParticleSystem?> _systems = [];
    private int _seeds;
    private bool _advancing;
    private int _holes;

    private int? _baseSeed;

    /// <summary>Where automatic seeds start: the engine's seed unless a test sets another.</summary>
    public int BaseSeed
    {
        get => _baseSeed ?? Context.Random.Seed;
        set => _baseSeed = value;
    }

    public int Count => _systems.Count - _holes;

    internal void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var i = _systems.IndexOf(system);
        if (i < 0)
            return;
        if (_advancing)
        {
            _systems[i] = null;
            _holes++;
        }
        else
        {
            _systems.RemoveAt(i);
        }
    }

    // A fixed mix (HashCode.Combine differs from process to process), never 0, which means "pick one".
    internal int NextSeed()
    {
        var x = unchecked((uint)BaseSeed * 0x9E3779B1u + (uint)_seeds++ * 0x85EBCA77u);
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return x == 0 ? 1 : (int)x;
    }

    public override void OnLateUpdate()
    {
        var time = Context.Time;
        _advancing = true;
        try
        {
            // Systems enabled during the pass start with the next frame.
            var count = _systems.Count;
            for (var i = 0; i < count; i++)
            {
                var system = _systems[i];
                if (system is null || !system.IsActiveAndEnabled)
                    continue;
                try
                {
                    system.Simulate(system.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Exception(e, $"ParticleSystem on '{system.Transform.GetPath()}'");
                }
            }
        }
        finally
        {
            _advancing = false;
            if (_holes > 0)
            {
                _systems.RemoveAll(s => s is null);
                _holes = 0;
            }
        }
    }
}
