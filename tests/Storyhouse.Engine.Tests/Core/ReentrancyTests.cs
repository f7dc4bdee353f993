/*
 * Changes an object's active state, or destroys it, from inside its own behaviour hooks and checks
 * what the engine does with the work under way. The activation tests use Logged components, which
 * append label and hook name to the shared _calls list before running an optional delegate, so
 * nested calls show up in true order. The destruction tests start work or create an object in
 * OnDestroy, then step further frames and check that nothing more runs. xUnit builds a new
 * instance per test, so the host and the list start fresh.
 */
using Storyhouse.Testing;
using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

/// <summary>Hooks that change what the engine is in the middle of: activation, destruction, sequences.</summary>
public sealed class ReentrancyTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private class Logged : Behaviour
    {
        /// <summary>
        /// Null until InactivePair sets it, since AddComponent returns the component only after
        /// creating it; a hook that ran before then would log nothing.
        /// </summary>
        public List<string>? Calls;
        public string Label = "";
        /// <summary>
        /// Invoked after the hook has logged itself, so the entries of a nested SetActive follow
        /// this hook's own entry.
        /// </summary>
        public Action? OnEnableDoes;
        public Action? OnDisableDoes;

        protected override void Awake() => Calls?.Add(Label + ".Awake");

        protected override void OnEnable()
        {
            Calls?.Add(Label + ".OnEnable");
            OnEnableDoes?.Invoke();
        }

        protected override void OnDisable()
        {
            Calls?.Add(Label + ".OnDisable");
            OnDisableDoes?.Invoke();
        }
    }

    private sealed class Second : Logged;

    /// <summary>
    /// The object is deactivated before components are added, which holds back Awake and OnEnable
    /// until a test has set labels and delegates and activates it. For the name "a" the components
    /// log as a1 and a2, in the order they were added.
    /// </summary>
    private (GameObject Go, Logged First, Second Second) InactivePair(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var first = go.AddComponent<Logged>();
        first.Calls = _calls;
        first.Label = name + "1";
        var second = go.AddComponent<Second>();
        second.Calls = _calls;
        second.Label = name + "2";
        return (go, first, second);
    }

    [Fact]
    public void Deactivating_inside_on_enable_leaves_the_later_components_untouched_until_the_next_activation()
    {
        var (go, first, second) = InactivePair("a");
        first.OnEnableDoes = () => go.SetActive(false);

        go.SetActive(true);
        Assert.False(go.ActiveInHierarchy);
        // The nested SetActive(false) disables a1 at once, and the outer activation then stops
        // before a2, which does not even get its Awake.
        Assert.Equal(["a1.Awake", "a1.OnEnable", "a1.OnDisable"], _calls);
        Assert.False(second.IsActiveAndEnabled);

        _calls.Clear();
        first.OnEnableDoes = null;
        go.SetActive(true);
        // Awake runs once per component: a1 had its turn in the broken-off activation, a2 gets it
        // only now.
        Assert.Equal(["a1.OnEnable", "a2.Awake", "a2.OnEnable"], _calls);
        _calls.Clear();
        go.SetActive(false);
        Assert.Equal(["a1.OnDisable", "a2.OnDisable"], _calls);
    }

    [Fact]
    public void A_child_deactivating_its_parent_while_it_is_enabled_stops_the_activation_of_the_rest()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var (child, first, _) = InactivePair("c");
        child.Transform.SetParent(parent.Transform);
        // Under an inactive parent this sets only the child's own flag; its hooks wait for the
        // parent's activation below.
        child.SetActive(true);
        first.OnEnableDoes = () => parent.SetActive(false);

        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c1.Awake", "c1.OnEnable", "c1.OnDisable"], _calls);
    }

    [Fact]
    public void Reactivating_inside_on_disable_does_not_disable_the_later_components_of_an_active_object()
    {
        var (go, first, second) = InactivePair("a");
        go.SetActive(true);
        _calls.Clear();
        // Limits the reactivation to the first OnDisable, so a later disable is not undone again.
        var once = true;
        first.OnDisableDoes = () =>
        {
            if (once)
            {
                once = false;
                go.SetActive(true);
            }
        };

        go.SetActive(false);
        Assert.True(go.ActiveInHierarchy);
        Assert.True(second.IsActiveAndEnabled);
        // a1 was already disabled and so is enabled again; a2 was never reached and has no entry.
        Assert.Equal(["a1.OnDisable", "a1.OnEnable"], _calls);
    }

    private sealed class FadesOnDestroy : Behaviour
    {
        public int Steps;

        protected override void OnDestroy()
        {
            StartSequence(Fade());
            // Late adds 100 where Fade adds 1, so either kind of leftover work would change the
            // count.
            Invoke(nameof(Late), 0.1f);
        }

        private IEnumerator Fade()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        private void Late() => Steps += 100;
    }

    [Fact]
    public void A_sequence_started_in_on_destroy_does_not_outlive_its_host()
    {
        var go = new GameObject("f");
        var f = go.AddComponent<FadesOnDestroy>();
        EngineObject.Destroy(go);
        _host.Step();
        Assert.True(f.IsDestroyed);
        // The baseline is read after destruction because a sequence's first step runs inside
        // StartSequence and may already have counted. The five frames that follow span 0.5 s, well
        // past Late's 0.1 s delay.
        var steps = f.Steps;
        _host.Step(5);
        Assert.Equal(steps, f.Steps);
        Assert.Equal(0, _host.Engine.Sequences.Count);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Spawned;
        public Counter? SpawnedCounter;

        protected override void OnDestroy()
        {
            // An effect left under the object as it goes away.
            Spawned = new GameObject("spark");
            SpawnedCounter = Spawned.AddComponent<Counter>();
            Spawned.Transform.SetParent(Transform);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void An_object_created_under_a_dying_parent_by_its_hooks_dies_with_it()
    {
        var go = new GameObject("dying");
        var spawner = go.AddComponent<Spawner>();
        EngineObject.Destroy(go);
        _host.Step();
        var spark = spawner.Spawned!;
        Assert.True(go.IsDestroyed);
        Assert.True(spark.IsDestroyed);
        // Two more frames would give the counter updates if the spark had survived its parent.
        _host.Step(2);
        Assert.Equal(0, spawner.SpawnedCounter!.Updates);
        Assert.DoesNotContain(spark, _host.Engine.Scenes.AllObjects(includeInactive: true));
    }
}
