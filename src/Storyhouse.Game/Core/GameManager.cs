using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Scenes;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Services;

namespace Storyhouse.Game.Core;

/// <summary>
/// The level controller: one per level scene. It owns the level's stages (story graphs, in play order),
/// starts them one after another and turns what a stage's end node reports into the level's three events.
/// <list type="bullet">
/// <item>Created (<see cref="PBase.SuperAwake"/>): becomes <see cref="Instance"/> and asks for the banner (hidden when ads were removed).</item>
/// <item>Ready (first frame, or the first <see cref="LevelStart"/> if that comes sooner): stage 0 is
/// selected and every stage graph is stopped, so nothing the scene started on its own runs.</item>
/// <item>Running stage k (<see cref="LevelStart"/>): <see cref="OnLevelStart"/>, then the stage's graph
/// starts from its beginning.</item>
/// <item><see cref="GameOver"/>: <see cref="OnGameOver"/> is raised first (a handler reading
/// <see cref="IsEnd"/> sees the stage that just ended); a win with a further stage then starts it. A loss,
/// or a win on the last stage, leaves the controller over until the scene is replaced.</item>
/// </list>
/// <see cref="SetConfigToLoadScene"/> is the one way a level is loaded, so the level being played is always
/// known (<see cref="CurrentLevel"/>), also after its scene has gone.
/// </summary>
public sealed class GameManager : PBase
{
    /// <summary>The scene the game returns to when a level cannot be played.</summary>
    public const string HouseSceneName = UI.UIManager.HouseSceneName;

    /// <summary>The level's stages in play order (authored; at least one).</summary>
    public GraphOwner[] Trees = [];

    /// <summary>The level's hint overlay, hidden until a hint is granted; none for a level without a hint.</summary>
    public GameObject? HintRoot;

    /// <summary>Zero-based index of the current stage.</summary>
    public int NowIndex;

    private bool _ready;

    /// <summary>Raised each time a stage starts.</summary>
    public event Action? OnLevelStart;

    /// <summary>Raised when the level's last puzzle is over (a mode node marked so has finished).</summary>
    public event Action? OnLevelModeOver;

    /// <summary>Raised when a stage reports its outcome (true: won).</summary>
    public event Action<bool>? OnGameOver;

    /// <summary>The level controller of the scene now running; null once it is gone.</summary>
    public static GameManager? Instance => EngineSlot<GameManager>.Value is { } manager && manager.IsAlive() ? manager : null;

    /// <summary>The level being played, set before its scene loads; still set after the scene was left.</summary>
    public static LevelConfig? CurrentLevel
    {
        get => EngineState<LevelSessionState>.CurrentOrNull?.CurrentLevel;
        set => EngineState<LevelSessionState>.Current.CurrentLevel = value;
    }

    /// <summary>The number of stages.</summary>
    public int TotalIndex => Trees.Length;

    /// <summary>True on the last stage.</summary>
    public bool IsEnd => NowIndex >= Trees.Length - 1;

    /// <summary>
    /// Stores <paramref name="config"/> as <see cref="CurrentLevel"/> and loads its scene as the only scene;
    /// asynchronously when <paramref name="isAsync"/> (returning the load), else at once (returning null).
    /// A level whose scene does not exist is logged and the game goes back to the house instead.
    /// </summary>
    public static SceneLoadOperation? SetConfigToLoadScene(LevelConfig config, bool isAsync)
    {
        ArgumentNullException.ThrowIfNull(config);
        var scene = config.SceneName;
        if (!SceneManager.Exists(scene))
        {
            Log.Error($"Level '{config.Name}' (position {config.Index}): there is no scene named '{scene}'; back to the house");
            scene = SceneManager.Exists(HouseSceneName) ? HouseSceneName : Core.GameStart.FirstScene;
        }
        else
        {
            CurrentLevel = config;
        }
        if (isAsync)
            return SceneManager.LoadSceneAsync(scene);
        SceneManager.LoadScene(scene);
        return null;
    }

    /// <summary>Loads the house scene (or, in a build without one yet, the first scene).</summary>
    public static SceneLoadOperation? LoadHouse(EngineContext engine, bool isAsync)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.Scenes.Exists(HouseSceneName) ? HouseSceneName : Core.GameStart.FirstScene;
        if (isAsync)
            return engine.Scenes.LoadSceneAsync(scene);
        engine.Scenes.LoadScene(scene);
        return null;
    }

    /// <summary>Starts the first stage; the HUD calls it once it is shown.</summary>
    public void GameStart() => LevelStart();

    /// <summary>Raises <see cref="OnLevelStart"/>, then starts the current stage from its beginning.</summary>
    public void LevelStart()
    {
        MakeReady();
        OnLevelStart?.Invoke();
        var tree = NowIndex >= 0 && NowIndex < Trees.Length ? Trees[NowIndex] : null;
        if (!tree.IsAlive())
        {
            Log.Error($"GameManager on '{Transform.GetPath()}': no stage graph at position {NowIndex} of {Trees.Length}");
            return;
        }
        tree!.StartGraph();
    }

    /// <summary>A stage's end node reports its outcome: the event first, then the next stage after a win that is not the last.</summary>
    public void GameOver(bool win)
    {
        OnGameOver?.Invoke(win);
        if (win && NowIndex + 1 < Trees.Length)
        {
            NowIndex++;
            LevelStart();
        }
    }

    /// <summary>A mode node marked as the level's last puzzle has finished.</summary>
    public void LevelModeOver() => OnLevelModeOver?.Invoke();

    /// <summary>Shows the hint overlay; nothing in a level without one.</summary>
    public void ActiveHint()
    {
        if (HintRoot.IsAlive())
            HintRoot!.SetActive(true);
    }

    /// <summary>Hides the hint overlay, if the level has one.</summary>
    public void HideHint()
    {
        if (HintRoot.IsAlive())
            HintRoot!.SetActive(false);
    }

    /// <summary>A test hook: jumps to the last stage and reports its outcome without starting anything.</summary>
    public void TestForceGameWin(bool win)
    {
        NowIndex = Math.Max(0, Trees.Length - 1);
        OnGameOver?.Invoke(win);
    }

    protected override void SuperAwake()
    {
        base.SuperAwake();
        Engine.Slots.Set(this);
        AdsManager.ShowBanner();
    }

    protected override void SuperStart()
    {
        base.SuperStart();
        MakeReady();
    }

    protected override void SuperDestroy()
    {
        base.SuperDestroy();
        Engine.Slots.Clear(this);
    }

    // The HUD may start the level in the same first frame before this controller's own first-frame hook:
    // whichever comes first makes the controller ready, and only once.
    private void MakeReady()
    {
        if (_ready)
            return;
        _ready = true;
        NowIndex = 0;
        foreach (var tree in Trees)
        {
            if (tree.IsAlive())
                tree.StopGraph();
        }
    }
}
