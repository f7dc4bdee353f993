using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;
using Storyhouse.Game.Modes;

#pragma warning disable IDE1006 // the design's names: levelModeOver, targetMode, branchChoices

namespace Storyhouse.Game.Story;

/// <summary>
/// A puzzle node: hands the stage to <see cref="targetMode"/> and waits for its result key, then continues
/// along the out-connection the key selects (<see cref="ModeBranches.Choose"/>): entry i of
/// <see cref="branchChoices"/> names the key of out-connection i, and an empty entry takes every key no
/// entry names. With <see cref="levelModeOver"/> the finish also hides the level's hint overlay and tells
/// the level controller that its last puzzle is over, even when the key took no branch. A report that
/// comes after the node stopped being current (its graph was stopped or restarted) is ignored.
/// In content: <c>{ "id": "door", "type": "ModePlayNode", "targetMode": "Stage/Door", "branchChoices": ["", "fail"], "connections": ["opened", "jammed"] }</c>.
/// </summary>
public sealed class ModePlayNode : Node
{
    /// <summary>This is the level's last puzzle.</summary>
    public bool levelModeOver;

    /// <summary>The mode to start (required).</summary>
    public GModeBase? targetMode;

    /// <summary>One key per out-connection; an empty entry is the fallback branch.</summary>
    public List<string> branchChoices = [];

    private int _run;

    public override bool RequiresActor => true;

    public override int MaxOutConnections => branchChoices.Count;

    protected override Status OnExecute()
    {
        if (targetMode is null)
        {
            Log.Error($"ModePlayNode '{id}' of {Graph?.Describe}: it names no mode to play");
            return Status.Failure;
        }
        var run = ++_run;
        targetMode.Begin(key => Finish(run, key));
        return Status.Running;
    }

    private void Finish(int run, string key)
    {
        if (run != _run || !IsCurrent)
            return;
        Status = Status.Success;
        var branch = ModeBranches.Choose(branchChoices, key);
        if (branch >= 0)
            Continue(branch);
        else
            Log.Error($"ModePlayNode '{id}' of {Graph?.Describe}: no branch takes the key '{key}'; the stage cannot go on");
        if (levelModeOver)
            LevelModeOver();
    }

    /// <summary>The level's last puzzle is over: the hint overlay goes and the HUD hears of it.</summary>
    internal static void LevelModeOver()
    {
        if (GameManager.Instance is not { } manager)
            return;
        manager.HideHint();
        manager.LevelModeOver();
    }
}
