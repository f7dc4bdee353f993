/*
 * Times single frames of three separate engines, and curve evaluation on its own. Setup fills one
 * headless host per workload and steps it ten times, so the timed frames run on scenes that have
 * already started. The hosts share a thread, so each frame benchmark makes its own engine current
 * before running a frame of 1/60 s. Cleanup disposes all three.
 */
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Story;

namespace Storyhouse.Bench;

/// <summary>Frames of 500 looping clips, of 200 animators, and of a graph with 200 running tasks; curve evaluation.</summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private HeadlessHost _clips = null!;
    private HeadlessHost _animators = null!;
    private HeadlessHost _graph = null!;
    private AnimationCurve _curve = null!;

    public sealed class Receiver : Behaviour
    {
        public int hits;

        public void Hit() => hits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        // Eight keys from 0 to 3.5 s, with values cycling 0, 1, 2.
        _curve = new AnimationCurve(Enumerable.Range(0, 8).Select(i => new Keyframe(i * 0.5f, i % 3, 1f, -1f)).ToArray());

        _clips = new HeadlessHost(Path.GetTempPath());
        var clip = new AnimationClip { Name = "swing", WrapMode = WrapMode.Loop };
        clip.SetCurve("", "rotation.z", new AnimationCurve(new Keyframe(0f, 45f), new Keyframe(0.5f, -45f), new Keyframe(1f, 45f)));
        clip.SetCurve("", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 3f));
        // The event names Receiver.Hit, so renaming that method means changing this string too.
        clip.AddEvent(new AnimationEvent(0.5f, "Hit"));
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("a" + i);
            go.AddComponent<Receiver>();
            var player = go.AddComponent<Storyhouse.Engine.Animations.Animation>();
            player.AddClip(clip, "swing");
            player.Play("swing");
        }
        // Step this host before the next is built: objects made with new GameObject join the
        // engine that is current at the time.
        _clips.Step(10);

        _animators = new HeadlessHost(Path.GetTempPath());
        var controller = new AnimatorController();
        controller.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState("Idle", clip);
        var jump = controller.AddState("Jump", clip);
        // Nothing here sets the "go" trigger, so the timed frames test this condition without it
        // being met.
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, "go");
        jump.AddTransition(idle).HasExitTime = true;
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("m" + i);
            go.AddComponent<Receiver>();
            go.AddComponent<Animator>().controller = controller;
        }
        _animators.Step(10);

        _graph = new HeadlessHost(Path.GetTempPath());
        var graph = new Graph();
        // A wait of 1e9 seconds outlasts any run, so all 200 parallel tasks are still running in
        // every timed frame.
        graph.AddNode(new ActionNode { parallel = true, tasks = [.. Enumerable.Range(0, 200).Select(_ => (ActionTask)new Wait { waitTime = 1e9f })] });
        var stage = new GameObject("stage");
        // Kept inactive until the graph is assigned, so the owner does not start without one.
        stage.SetActive(false);
        stage.AddComponent<GraphOwner>().graph = graph;
        stage.SetActive(true);
        _graph.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _clips.Dispose();
        _animators.Dispose();
        _graph.Dispose();
    }

    [Benchmark]
    public void Frame500Clips()
    {
        _clips.Engine.MakeCurrent();
        _clips.Engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame200Animators()
    {
        _animators.Engine.MakeCurrent();
        _animators.Engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void FrameGraph200Tasks()
    {
        _graph.Engine.MakeCurrent();
        _graph.Engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public float Evaluate1000()
    {
        var sum = 0f;
        // Samples run from 0 to 999 * 0.0035 = 3.4965, just inside the last key at 3.5.
        for (var i = 0; i < 1000; i++)
            sum += _curve.Evaluate(i * 0.0035f);
        // Returning the sum keeps the JIT from dropping the loop as dead code.
        return sum;
    }
}
