using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Platform;

namespace Storyhouse.Testing;

/// <summary>
/// The game as the executable starts it, headless: the real content, <see cref="GameStart.Configure"/>
/// with a player's store in a data folder of the test's own (a real SQLite file, so a second launch reads
/// what the first wrote), a fixed seed and calendar, English unless told otherwise. Playthrough tests drive
/// it with <see cref="TestScript"/>s and aimed input.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly TempFolder? _ownFolder;
    private readonly SettingsStore _store;

    /// <param name="dataFolder">A data folder to reuse (a second launch); null makes one for this host.</param>
    /// <param name="options">Host options (seed, calendar, offline, ...); the content is always the game's.</param>
    /// <param name="game">Game wiring beyond the store (language, services); the store is always the data folder's.</param>
    public GameTestHost(string? dataFolder = null, HostOptions? options = null, GameOptions? game = null)
    {
        if (dataFolder is null)
        {
            _ownFolder = new TempFolder();
            dataFolder = _ownFolder.Path;
        }
        DataFolder = dataFolder;
        Host = new HeadlessHost((options ?? new HostOptions()) with { ContentRoot = null, DataFolder = dataFolder });
        _store = SettingsStore.Open(Storyhouse.Engine.Storage.DataFolder.SettingsFile(dataFolder));
        GameStart.Configure(Host.Engine, (game ?? new GameOptions { Language = SystemLanguage.English }) with { Store = _store });
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public ISettingsStore Store => _store;

    /// <summary>Loads the first scene, as the executable does after wiring.</summary>
    public void Start()
    {
        Host.Engine.MakeCurrent();
        GameStart.Begin(Host.Engine);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _store.Dispose();
            _ownFolder?.Dispose();
        }
    }
}
