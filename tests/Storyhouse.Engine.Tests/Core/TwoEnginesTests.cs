/*
 * Runs two engines on one thread and checks that an object's work stays with the engine that
 * created it. The object is made while the first host is current; the second host then takes over,
 * and enabling, starting a sequence and delayed destruction must still go to the first.
 */
using Storyhouse.Testing;
using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

/// <summary>An object belongs to the engine that made it, whichever engine the thread's facades point at.</summary>
public sealed class TwoEnginesTests
{
    private sealed class Counter : Behaviour
    {
        public int Starts;
        public int Steps;

        protected override void Start() => Starts++;

        public IEnumerator Tick()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Enabling_sequences_and_destruction_go_to_the_objects_own_engine()
    {
        using var first = new HeadlessHost(contentRoot: TestContent.None);
        var go = new GameObject("mine");
        var counter = go.AddComponent<Counter>();
        counter.Enabled = false;
        using var second = new HeadlessHost(contentRoot: TestContent.None); // now the thread's current engine

        counter.Enabled = true;
        counter.StartSequence(counter.Tick());
        EngineObject.Destroy(go, 0.5f);
        second.Step(60);
        Assert.Equal(0, counter.Starts);
        // The single step ran inside StartSequence; the second engine's 60 frames add none.
        Assert.Equal(1, counter.Steps);

        first.Step(3);
        Assert.Equal(1, counter.Starts);
        // One step from the start plus three frames of the object's own engine.
        Assert.Equal(4, counter.Steps);
        first.Step(60);
        Assert.True(go.IsDestroyed);
    }
}
