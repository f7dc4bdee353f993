using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Modes;
using Storyhouse.Game.Services;
using Storyhouse.Game.Story;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

/// <summary>
/// The level flow on the real windows with a catalogue of the test's own: <c>levels</c> levels (Index = position,
/// 10 coins each), all played in one scene built in code with <see cref="Stages"/> stages. Stage k waits on the
/// mode of object "Mode{k}" (a click mode, started without the tip unless asked): its empty key wins the stage,
/// the key "lose" loses it. The window manager, the ad gateway (on the stand-in network in the given mode) and a
/// data folder of its own are there, as the start-up makes them.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public const string SceneName = "FlowLevel";
    public const int Money = 10;

    private readonly ContentOverlay _content = new();
    private readonly TempFolder _data = new();

    public FlowRig(int levels = 3, AdNetworkMode ads = AdNetworkMode.Instant, float frame = 1f / 30f)
    {
        var names = new List<string>();
        for (var i = 0; i < levels; i++)
        {
            var name = "Flow" + i.ToString(CultureInfo.InvariantCulture);
            names.Add($"\"Levels/{name}\"");
            _content.Write($"Levels/{name}.asset", $$"""{ "type": "LevelConfig", "Index": {{i}}, "Money": {{Money}}, "Mode": "Erase", "ForceSceneName": "{{SceneName}}" }""");
        }
        _content.Write("Levels/FlowChapter.asset", $$"""{ "type": "LevelChapterConfig", "Levels": [{{string.Join(", ", names)}}] }""");
        _content.Write("Level Setting_B.asset", """{ "type": "LevelSetting", "Chapters": ["Levels/FlowChapter"] }""");
        Host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, DataFolder = _data.Path, FixedDelta = frame });
        Host.Engine.MakeCurrent();
        GameStart.Configure(Host.Engine, new GameOptions { Language = SystemLanguage.English, Ads = ads });
        Host.Engine.Scenes.Register(SceneName, _ => BuildLevel());
        Host.Engine.Scenes.Register(GameManager.HouseSceneName, _ => { });
        AdsManager.Init();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>How many stages the next level scene has.</summary>
    public int Stages { get; set; } = 1;

    /// <summary>Whether the next level scene has a hint overlay ("Hint").</summary>
    public bool WithHint { get; set; }

    /// <summary>Whether the modes ask the HUD to show the tip when they begin.</summary>
    public bool ShowTips { get; set; } = true;

    public LevelConfig Level(int position) => LevelSetting.Instance.GetLevelByIndex(position);

    public GModeBase Mode(int stage) => Host.Find("Mode" + stage.ToString(CultureInfo.InvariantCulture)).GetComponent<GModeBase>()!;

    /// <summary>Loads the level at <paramref name="position"/> as a loader would, and runs until its HUD has started it.</summary>
    public void Play(int position, Common.LevelStartType start = Common.LevelStartType.MainStart)
    {
        Host.Engine.MakeCurrent();
        UIGamePlay.GameLevelStartType = start;
        GameManager.SetConfigToLoadScene(Level(position), isAsync: false);
        Assert.True(Host.RunUntil(() => UIGamePlay.Instance is { } hud && GameManager.Instance is { } level && Mode(0).Enabled, 30),
            "the level did not start");
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _content.Dispose();
            _data.Dispose();
        }
    }

    private void BuildLevel()
    {
        var root = new GameObject("Level");
        root.SetActive(false);
        var trees = new GraphOwner[Stages];
        for (var k = 0; k < Stages; k++)
        {
            var modeObject = new GameObject("Mode" + k.ToString(CultureInfo.InvariantCulture));
            modeObject.AddComponent<BoxCollider2D>();
            var mode = modeObject.AddComponent<GModeClickSelect>();
            mode.Enabled = false;
            mode.showTips = ShowTips;
            var graph = new Graph();
            var play = graph.AddNode(new ModePlayNode { id = "play", targetMode = mode, branchChoices = ["", "lose"], levelModeOver = k == Stages - 1 });
            graph.Connect(play, graph.AddNode(new GameOver { id = "won", win = true }));
            graph.Connect(play, graph.AddNode(new GameOver { id = "lost", win = false }));
            var stage = new GameObject("Stage" + k.ToString(CultureInfo.InvariantCulture));
            stage.Transform.SetParent(root.Transform);
            var owner = stage.AddComponent<GraphOwner>();
            owner.startMode = GraphStartMode.Manual;
            owner.graph = graph;
            trees[k] = owner;
        }
        var manager = root.AddComponent<GameManager>();
        manager.Trees = trees;
        if (WithHint)
        {
            var hint = new GameObject("Hint");
            hint.SetActive(false);
            manager.HintRoot = hint;
        }
        root.SetActive(true);
    }
}
