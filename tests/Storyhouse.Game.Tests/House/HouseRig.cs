using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.House;

/// <summary>
/// The game's real content with the window manager made, a profile set up as a case needs (the level
/// cursor, coins, what the house holds) and the house scene loaded straight away, as the loading screen
/// would. Videos finish at once unless a case asks for another ad network.
/// </summary>
internal sealed class HouseRig : IDisposable
{
    public HouseRig(int levelIndex = 5, int coins = 0, AdNetworkMode ads = AdNetworkMode.Instant, string? dataFolder = null,
        PlatformVersion edition = PlatformVersion.International)
    {
        Game = new GameTestHost(dataFolder, new HostOptions { FixedDelta = 1f / 60f },
            new GameOptions { Language = SystemLanguage.English, Ads = ads, Edition = edition });
        Host.Engine.MakeCurrent();
        Prefs.SetInt(GameData.KeyLevelIndex, levelIndex);
        Prefs.SetInt(GameData.KeyCoin, coins);
        Prefs.Save();
        // The long-lived services the start-up scene would have made.
        AdsManager.Init();
        new GameObject(nameof(AdsManager)).AddComponent<AdsManager>();
        new GameObject(nameof(SkinManager)).AddComponent<SkinManager>();
        EngineObject.Instantiate(Resources.Load<Prefab>(ApplicationScene.UIRootResource)!);
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public UIManager Windows => UIManager.Instance ?? throw new InvalidOperationException("no window manager");

    public RoomSceneManager House => RoomSceneManager.Instance ?? throw new InvalidOperationException("the house scene is not loaded");

    public Camera Camera => House.HouseCamera ?? throw new InvalidOperationException("the house has no camera");

    /// <summary>The names of the open windows, oldest first.</summary>
    public string[] Open => Windows.List_Window.Where(w => w.IsAlive()).Select(w => w.Name).ToArray();

    /// <summary>Loads the house in <paramref name="mode"/> and runs its first frame.</summary>
    public RoomSceneManager Load(RoomSceneManager.EOpenMode mode = RoomSceneManager.EOpenMode.None, LevelConfig? next = null, string unlockArea = "")
    {
        Host.Engine.MakeCurrent();
        RoomSceneManager.CurrentOpenMode = mode;
        RoomSceneManager.NextLevelConfig = next;
        RoomSceneManager.UnlockAreaKey = unlockArea;
        Host.Engine.Scenes.LoadScene(UIManager.HouseSceneName);
        Host.Step();
        return House;
    }

    /// <summary>Marks the first-visit presentation as seen, so entering the house screen opens it straight away.</summary>
    public void SkipFirstShow()
    {
        Host.Engine.MakeCurrent();
        RoomSceneManager.IsFirstShowOver = true;
    }

    public T Window<T>(EUIName name) where T : UIWindowBase =>
        Windows.GetOpenWindow<T>(name) ?? throw new InvalidOperationException($"{name} is not open; open: {string.Join(", ", Open)}");

    public RoomItemUnit Unit(string key) => House.Units.Single(u => u.Key == key);

    public RoomAreaUnit Area(string key) => House.Areas.Single(a => a.Config?.Key == key);

    /// <summary>A screen point over the house's top half, clear of the windows' buttons.</summary>
    public Vector2 Sky(float x = 0.5f) => new(Host.Engine.Screen.Width * x, Host.Engine.Screen.Height * 0.78f);

    public void Dispose() => Game.Dispose();
}
