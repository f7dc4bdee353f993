using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Platform;

namespace Storyhouse.Game.Tools;

/// <summary>
/// Where the whole-content checks run: a headless engine of their own on the content folder, wired as the
/// game wires it, with the log captured (a check reads what loading logged) and errors kept for the check to
/// report rather than failing the host. The thread's current engine is put back afterwards. A folder that
/// does not exist has nothing to check.
/// </summary>
internal static class ContentCheckEngine
{
    public static IReadOnlyList<ContentFault> Run(string contentFolder, Action<EngineContext, string, List<ContentFault>, LogCapture> checks)
    {
        var root = Path.GetFullPath(contentFolder);
        var faults = new List<ContentFault>();
        if (!Directory.Exists(root))
            return faults;
        var previous = EngineContext.CurrentOrNull;
        using var capture = new LogCapture();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = root });
        host.FailOnUnexpectedErrors = false;
        try
        {
            host.Engine.MakeCurrent();
            GameStart.Configure(host.Engine, new GameOptions { Language = SystemLanguage.English });
            checks(host.Engine, root, faults, capture);
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return faults;
    }
}
