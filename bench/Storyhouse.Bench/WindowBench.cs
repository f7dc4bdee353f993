using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Bench;

/// <summary>
/// Opening and closing a window 100 times (the message box, with its texts set, one frame each so the
/// closed window is destroyed), headless on the game's content. BenchmarkDotNet reports the time and what
/// a hundred cycles allocate; "--window-churn [rounds]" runs rounds of 100 cycles and prints the memory
/// kept after each (collected), the objects alive and the resources cached, which must not grow.
/// </summary>
[MemoryDiagnoser]
public class WindowBench
{
    private HeadlessHost _host = null!;
    private UIManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _manager) = Start();
        Cycle(_host, _manager, 10); // warm: the prefab, its pictures and the font's glyphs
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OpenAndClose100() => Cycle(_host, _manager, 100);

    private static (HeadlessHost, UIManager) Start()
    {
        var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        GameStart.Configure(host.Engine, new GameOptions { Language = SystemLanguage.English });
        EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        host.Step();
        return (host, UIManager.Instance!);
    }

    private static void Cycle(HeadlessHost host, UIManager manager, int times)
    {
        for (var i = 0; i < times; i++)
        {
            var box = manager.OpenWindow<UIMessageBox>(EUIName.MessageBox, b => b.Open("Your room is ready!", null))!;
            box.m_CloseClipName = ""; // destroyed at once, so each cycle is one frame
            box.Close();
            host.Step();
        }
    }

    /// <summary>Rounds of 100 cycles; after each, the memory kept, the objects alive and the resources cached.</summary>
    public static int Churn(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
        var (host, manager) = Start();
        using (host)
        {
            Cycle(host, manager, 10);
            Console.WriteLine("Window churn: rounds of 100 opens and closes of the message box");
            long first = 0;
            for (var round = 1; round <= rounds; round++)
            {
                Cycle(host, manager, 100);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var kept = GC.GetTotalMemory(forceFullCollection: true);
                if (round == 1)
                    first = kept;
                var objects = host.Engine.Scenes.AllObjects(includeInactive: true).Count();
                Console.WriteLine($"  round {round,2}: {kept / 1024.0,9:F1} KiB kept ({(kept - first) / 1024.0,7:F1} KiB since round 1), {objects} objects, {host.Engine.Resources.CachedCount} resources, {manager.List_Window.Count} windows open");
            }
        }
        return 0;
    }
}
