using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Platform;

namespace Storyhouse.Game.Core;

/// <summary>
/// The one way the game is wired and started, whatever runs it: the executable (window or headless) and
/// the game's test hosts all call <see cref="Configure"/> and then <see cref="Begin"/>.
/// </summary>
public static class GameStart
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Title";

    /// <summary>Connects the engine to the player's store, the device language, sound and the outside services.</summary>
    public static void Configure(EngineContext engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        _ = GameAssembly.Assembly; // game component types must be known by name before content is read
        if (options.Store is { } store)
            engine.Settings = store;
        if (options.Language is { } language)
            engine.Slots.GetOrCreate<DeviceInfo>().SystemLanguage = language;
        if (options.AudioDevice is { } device)
            engine.GetSystem<AudioSystem>().SetDevice(device);
    }

    /// <summary>Loads the first scene.</summary>
    public static void Begin(EngineContext engine) => engine.Scenes.LoadScene(FirstScene);
}
