using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Advances the enabled animation players and animators by the frame's game time, or by its unscaled time
/// for those whose update mode is <see cref="AnimationUpdateMode.UnscaledTime"/>, after the behaviours'
/// updates (so a trigger set in an update moves its animator in the same frame) and before sequences resume.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationPlayer?> _players = [];
    private bool _advancing;
    private int _holes;

    public int PlayerCount => _players.Count - _holes;

    internal void Add(IAnimationPlayer player)
    {
        if (!_players.Contains(player))
            _players.Add(player);
    }

    internal void Remove(IAnimationPlayer player)
    {
        var i = _players.IndexOf(player);
        if (i < 0)
            return;
        if (_advancing)
        {
            _players[i] = null;
            _holes++;
        }
        else
        {
            _players.RemoveAt(i);
        }
    }

    public override void OnUpdate()
    {
        var time = Context.Time;
        var delta = time.DeltaTime;
        var unscaledDelta = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        _advancing = true;
        try
        {
            // Players added during the pass wait for the next frame.
            var count = _players.Count;
            for (var i = 0; i < count; i++)
            {
                var p = _players[i];
                if (p is null)
                    continue;
                try
                {
                    p.Advance(p.UpdateMode == AnimationUpdateMode.UnscaledTime ? unscaledDelta : delta, frame);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{p.GetType().Name} on '{(p as Component)?.Name}'");
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_holes > 0)
        {
            _players.RemoveAll(p => p is null);
            _holes = 0;
        }
    }

    internal static AnimationSystem Of(EngineContext context) => context.GetSystem<AnimationSystem>();
}
