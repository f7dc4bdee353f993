/*
 * Checks that one wait object can serve several sequences at once, in game time and in real time.
 * Two sequences yield the same static instance 0.3 s apart, and the log shows each ending 0.5 s
 * after its own start.
 */
using Storyhouse.Testing;
using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

public sealed class SharedWaitTests : IDisposable
{
    // Kept once and yielded by many sequences, to spare an allocation per wait.
    private static readonly WaitSeconds s_half = new(0.5f);
    private static readonly WaitRealSeconds s_realHalf = new(0.5f);

    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private IEnumerator After(SequenceWait wait, string label)
    {
        yield return wait;
        _log.Add(label);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_wait_object_yielded_by_two_sequences_times_each_from_its_own_start(bool realTime)
    {
        SequenceWait wait = realTime ? s_realHalf : s_half;
        var host = new GameObject("h").AddComponent<Host>();
        host.StartSequence(After(wait, "first"));
        _host.Step(3); // 0.3 s
        // If the start time were kept in the wait object, this second yield would disturb the
        // first sequence's timing or inherit its start.
        host.StartSequence(After(wait, "second"));

        _host.Step(2); // 0.5 s: the first is due
        Assert.Equal(["first"], _log);
        _host.Step(3); // 0.8 s: the second is due
        Assert.Equal(["first", "second"], _log);
    }
}
