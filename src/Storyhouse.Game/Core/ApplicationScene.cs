using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Core;

/// <summary>
/// The bootstrap of the first scene, "ApplicationScene". When its object is created (<see cref="Awake"/>) it
/// runs the start-up sequence, in this order:
/// <list type="number">
/// <item>The test group: the player is taken out of the remote test and plays in the default group.</item>
/// <item><see cref="Initialize"/>: the remote step (<see cref="InitRemoteAB"/>) at once when the remote values
/// are stored, else by name <see cref="RemoteStepDelay"/> seconds of game time later, without asking again;
/// then the advertising callbacks.</item>
/// <item>The login day and the launch count of the profile.</item>
/// <item>Multi-touch off for the whole application.</item>
/// <item>The window manager from "UI/UIRoot", when none exists yet.</item>
/// </list>
/// Nothing waits for the network. The bootstrap lives only as long as its scene; what it starts outlives it
/// (the launch screen keeps the scene longer than the remote step's delay). The remote step runs at most once
/// per start, however it is reached.
/// </summary>
public sealed class ApplicationScene : Behaviour
{
    public const string SceneName = "ApplicationScene";
    public const string UIRootResource = "UI/UIRoot";

    /// <summary>Game seconds the remote step waits when the remote values are not stored at start-up.</summary>
    public const float RemoteStepDelay = 3f;

    /// <summary>The remote configuration version that keeps a player in the default group.</summary>
    public const int DefaultGroupConfVersion = 1140;

    private bool _remoteStepDone;

    /// <summary>True once the remote step has run in this start.</summary>
    public bool RemoteStepDone => _remoteStepDone;

    /// <summary>The service start-up: the remote step (now or deferred) and the advertising callbacks.</summary>
    public void Initialize()
    {
        if (GameSetting.AppPlatform is PlatformVersion.ChineseAndroid or PlatformVersion.ChineseAudit)
            AdsManager.InitInterstitialGapTime(0);
        if (RemoteConfig.IsInited())
        {
            Log.Info("Remote Config Inited. Go Ahead.");
            InitRemoteAB();
        }
        else
        {
            Log.Info("Remote Config Not Inited. Delay Init.");
            Invoke(nameof(InitRemoteAB), RemoteStepDelay);
        }
        AdsManager.Init();
    }

    /// <summary>
    /// The deferred start-up step: applies the remote values for a player in the remote test, and resets the
    /// count of full clears of the level list unless the player has reached its end. Runs once per start.
    /// </summary>
    public void InitRemoteAB()
    {
        if (_remoteStepDone)
            return;
        _remoteStepDone = true;
        CancelInvoke(nameof(InitRemoteAB));
        if (GameData.GetUserABTest())
            ApplyRemoteValues();
        if (LevelCount() is { } levels && GameData.GetLevelIndex() < levels)
            GameData.SetLevelClearTimes(true);
    }

    protected override void Awake()
    {
        if (GameSetting.AppPlatform is not PlatformVersion.International && GameData.GetMTInstall() == 0)
            GameData.SetABInitVersion();
        GameData.SetUserABTest(false);
        GameData.InitABType(GameData.GameModeType.Mode_Default);
        Initialize();
        GameData.SetLogin();
        GameData.SetLaunchTimes();
        Engine.Input.MultiTouchEnabled = false;
        EnsureWindowManager();
    }

    internal static void ApplyRemoteValues()
    {
        if (RemoteConfig.GetRemoteConfigValue("interstitial_timer") is not null)
            AdsManager.InitInterstitialGapTime(RemoteConfig.GetRemoteConfigIntValue("interstitial_timer"));
        var mode = GroupFor(RemoteConfig.GetRemoteConfigIntValue("confversion"));
        GameData.InitABType(mode);
        if (mode == GameData.GameModeType.Mode_OldUser)
            GameData.InitABType(GroupFor(RemoteConfig.GetRemoteConfigIntValue("lastconfversion")));
    }

    private static GameData.GameModeType GroupFor(int confVersion) =>
        confVersion == DefaultGroupConfVersion ? GameData.GameModeType.Mode_Default : GameData.GameModeType.Mode_OldUser;

    /// <summary>The number of levels in the catalogue; null, with a warning, when the content has no catalogue.</summary>
    private static int? LevelCount()
    {
        try
        {
            return LevelSetting.Instance.Levels.Count;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"Start-up: {e.Message}; the count of full clears is left as it is");
            return null;
        }
    }

    private void EnsureWindowManager()
    {
        if (UIManager.Instance is not null)
            return;
        var root = Engine.Resources.Load<Prefab>(UIRootResource);
        if (root is null)
        {
            Log.Error($"Start-up: there is no \"{UIRootResource}\" in the content; the game has no window manager");
            return;
        }
        // Its creation makes the window manager the engine's one, kept across loads and told of every scene load.
        Instantiate(root);
    }
}
