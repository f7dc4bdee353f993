using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;

namespace Storyhouse.Bench;

/// <summary>
/// Opening the wardrobe on the game's content, headless: the window made, its first frame (both tabs'
/// cards filled, the heroine dressed, posed and meshed, the list laid out) and the draw list of that frame.
/// "Warm" opens it again with every picture still cached; "Cold" first releases every picture nothing holds,
/// as each scene load does, so what is not kept is rasterised again: with <see cref="Preloaded"/> (the game,
/// whose start-up keeps the heroine, her outfit and the cards) the room and the window's own pictures,
/// without it everything. Closing is outside the timing. The budget is 100 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 3)]
[InvocationCount(1)]
public class WardrobeBench
{
    private HeadlessHost _host = null!;
    private string _data = "";
    private UISkin? _window;

    /// <summary>With the heroine's figure, her outfit and the cards kept loaded, as the start-up scene does.</summary>
    [Params(true, false)]
    public bool Preloaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "storyhouse-wardrobe-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { ContentRoot = ContentLocator.Find(), DataFolder = _data, FixedDelta = 1f / 60f });
        _host.FailOnUnexpectedErrors = false;
        _host.Engine.MakeCurrent();
        GameStart.Configure(_host.Engine, new GameOptions { Language = SystemLanguage.English });
        AdsManager.Init();
        var skins = new GameObject("SkinManager").AddComponent<SkinManager>();
        skins.AddSkin("cloth12");
        skins.SetUseSkin("cloth12");
        if (Preloaded)
        {
            var preload = skins.GameObject.AddComponent<WardrobePreload>();
            if (!_host.RunUntil(() => preload.IsReady, 100))
                throw new InvalidOperationException("the wardrobe's pictures did not load");
        }
        EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        _host.Step(2);
        Open();
        Shut();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [IterationSetup(Target = nameof(Cold))]
    public void ReleasePictures()
    {
        _host.Engine.MakeCurrent();
        _host.Engine.Resources.UnloadUnusedAssets();
    }

    [IterationCleanup]
    public void Shut()
    {
        _host.Engine.MakeCurrent();
        UIManager.Instance!.CloseAllWindow();
        _window?.DestroyWindow(); // at once, not after the closing clip
        _window = null;
        _host.Step();
    }

    [Benchmark]
    public UISkin Warm() => Open();

    [Benchmark]
    public UISkin Cold() => Open();

    private UISkin Open()
    {
        _host.Engine.MakeCurrent();
        _window = UIManager.Instance!.OpenWindow<UISkin>(EUIName.Skin)!;
        _host.Step();
        return _window;
    }
}
