/*
 * Steps the host until the script ends or its time budget runs out, then turns the player's
 * recorded outcome into an exception or a plain return.
 */
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Testing;

public static class ScriptHostExtensions
{
    /// <summary>Plays <paramref name="script"/> headlessly to its end; throws for the first step that fails.</summary>
    public static void Play(this HeadlessHost host, TestScript script, float maxSeconds = 600f)
    {
        var player = ScriptPlayer.Start(host.Engine, script);
        // Rounded up to whole frames: 1 s at 0.3 s a frame allows 4 steps.
        var frames = (int)MathF.Ceiling(maxSeconds / host.FrameDelta);
        for (var i = 0; i < frames && !player.Finished; i++)
            host.Step();
        if (player.Failure is { } failure)
            throw failure;
        if (!player.Finished)
            throw new TimeoutException($"the script did not end within {maxSeconds} s; it was at step '{player.CurrentStep}'");
    }
}
