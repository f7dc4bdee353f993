using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

#pragma warning disable IDE1006 // the design's names: distanceThredhold, lastPos

namespace Storyhouse.Game.Modes;

/// <summary>
/// A ball whose brush reveals the <see cref="GModeEraseRoll"/> picture it rolls inside (the roll must be one
/// of its parents; without one the ball disables its brush with a warning). The first frame records where
/// the ball starts; once it has gone more than <see cref="distanceThredhold"/> world units (in the plane) from
/// there it brushes where it is, every frame the roll runs. Authored: <see cref="distanceThredhold"/>.
/// </summary>
public sealed class GModeEraseBall : Behaviour
{
    /// <summary>World units the ball must go from its start before it brushes.</summary>
    public float distanceThredhold = 1f;

    private GModeEraseRoll? _roll;

    /// <summary>Where the ball was on its first frame; null before it.</summary>
    public Vector3? lastPos { get; private set; }

    /// <summary>The roll mode this ball brushes for.</summary>
    public GModeEraseRoll? Roll => _roll;

    protected override void Start()
    {
        _roll = Transform.Parent?.GetComponentInParent<GModeEraseRoll>(includeInactive: true);
        if (_roll is null)
        {
            Log.Warning($"GModeEraseBall on '{Transform.GetPath()}': no GModeEraseRoll among its parents; it brushes nothing");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var at = Transform.Position;
        if (lastPos is not { } start)
        {
            lastPos = at;
            return;
        }
        // The start is kept: once far enough from it, the ball brushes on every frame.
        if (ModeGeometry.Planar(at, start) > distanceThredhold)
            _roll!.BallBrush(at);
    }
}
