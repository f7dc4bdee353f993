using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Modes;

#pragma warning disable IDE1006 // the design's names: levelModeOver, branchModes

namespace Storyhouse.Game.Story;

/// <summary>
/// A puzzle node of parallel alternatives: starts every mode of <see cref="branchModes"/> at once, and the
/// first to finish decides the branch, mode i leading along out-connection i whatever key it reported.
/// The others keep running until the scene or later nodes end them. <see cref="levelModeOver"/> as on
/// <see cref="ModePlayNode"/>.
/// In content: <c>{ "id": "pick", "type": "MultiModePlayNode", "branchModes": ["Stage/Umbrella", "Stage/Paper"], "connections": ["dry", "wet"] }</c>.
/// </summary>
public sealed class MultiModePlayNode : Node
{
    /// <summary>This is the level's last puzzle.</summary>
    public bool levelModeOver;

    /// <summary>The modes started together; mode i leads along out-connection i.</summary>
    public List<GModeBase> branchModes = [];

    private int _run;

    public override bool RequiresActor => true;

    public override int MaxOutConnections => branchModes.Count;

    protected override Status OnExecute()
    {
        if (branchModes.Count == 0)
        {
            Log.Error($"MultiModePlayNode '{id}' of {Graph?.Describe}: it names no modes to play");
            return Status.Failure;
        }
        var run = ++_run;
        for (var i = 0; i < branchModes.Count; i++)
        {
            var position = i;
            if (branchModes[i] is { } mode)
                mode.Begin(_ => Report(run, position));
            else
                Log.Error($"MultiModePlayNode '{id}' of {Graph?.Describe}: branch mode {i} is missing");
        }
        return Status.Running;
    }

    private void Report(int run, int position)
    {
        if (run != _run || !IsCurrent)
            return; // the first mode to finish decided already
        Status = Status.Success;
        Continue(position);
        if (levelModeOver)
            ModePlayNode.LevelModeOver();
    }
}
