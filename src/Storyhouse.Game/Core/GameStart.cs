using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Platform.Identity;
using Storyhouse.Platform.Purchasing;
using Storyhouse.Platform.Telemetry;

namespace Storyhouse.Game.Core;

/// <summary>
/// The one way the game is wired and started, whatever runs it: the executable (window or headless) and
/// the game's test hosts all call <see cref="Configure"/> and then <see cref="Begin"/>.
/// </summary>
public static class GameStart
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = ApplicationScene.SceneName;

    /// <summary>
    /// Connects the engine to the player's store, the device (language, network, identifier), sound and the
    /// outside services: the remote values of the data folder are stored (see <see cref="RemoteConfigFile"/>)
    /// and the stand-ins of the outside services are installed (ad network, purchase store, analytics, social
    /// and attribution SDKs with their event file, the browser, and on the Chinese Android edition the
    /// identity library). Call once per engine, before <see cref="Begin"/>.
    /// </summary>
    public static void Configure(EngineContext engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        _ = GameAssembly.Assembly; // game component types must be known by name before content is read
        if (options.Store is { } store)
            engine.Settings = store;
        var deviceInfo = engine.Slots.GetOrCreate<DeviceInfo>();
        deviceInfo.App = engine.App;
        if (options.Language is { } language)
            deviceInfo.SystemLanguage = language;
        if (options.Edition is { } edition)
            engine.Slots.GetOrCreate<EditionChoice>().Edition = edition;
        if (options.AudioDevice is { } device)
            engine.GetSystem<AudioSystem>().SetDevice(device);
        RemoteConfigFile.Apply(engine.App.DataFolder, engine.Settings);
        AdNetwork.Install(engine, options.AdNetwork ?? new LocalAdNetwork(options.Ads ?? AdNetworkMode.Normal) { CountryCode = options.Country ?? "US" });
        PurchaseStore.Install(engine, options.PurchaseStore ?? new LocalPurchaseStore(options.StoreMode ?? StoreMode.Normal, options.StoreTimings));
        TelemetryServices.InstallLocal(engine);
        engine.Slots.GetOrCreate<SystemBrowser>().Launcher = options.BrowserLauncher;
        // The identity library is a native class of the Chinese Android build only.
        if ((options.Edition ?? PlatformVersion.International) == PlatformVersion.ChineseAndroid)
            NativeClasses.Install(engine, LocalTeskHelper.ClassName, new LocalTeskHelper(options.PlayTimeRules));
    }

    /// <summary>Loads the first scene.</summary>
    public static void Begin(EngineContext engine) => engine.Scenes.LoadScene(FirstScene);
}
