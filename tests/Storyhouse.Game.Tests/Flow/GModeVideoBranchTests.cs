/*
 * Checks that a click on a video branch ends its target mode with the video key, and that a click
 * after the mode has finished changes nothing.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Game.Flow;

namespace Storyhouse.Game.Tests.Flow;

public sealed class GModeVideoBranchTests
{
    [Fact]
    public void A_watched_video_hides_the_branch_and_ends_the_running_mode_with_video_and_a_finished_mode_ignores_clicks()
    {
        using var rig = new FlowRig();
        rig.Play(0);
        var mode = rig.Mode(0);
        var keys = new List<string>();
        // Begun with the test's own callback, so the key the mode ends with lands in the list.
        mode.Begin(keys.Add);
        var branch = new GameObject("VideoBranch").AddComponent<GModeVideoBranch>();
        branch.m_TargetMode = mode;

        branch.OnPointerClick(new PointerEventData(0));
        rig.Host.Step(3);

        Assert.Equal([GModeVideoBranch.VideoKey], keys);
        Assert.False(branch.GameObject.ActiveSelf);

        // Shown again by hand: a click that took effect would hide it once more.
        branch.GameObject.SetActive(true);
        branch.OnPointerClick(new PointerEventData(0));
        rig.Host.Step(3);
        Assert.True(branch.GameObject.ActiveSelf);
        Assert.Single(keys);
    }
}
