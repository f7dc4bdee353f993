using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;

namespace Storyhouse.StoreKill;

/// <summary>
/// An engine with the game's content over a player's store, and the house record manager start-up makes on
/// it, for a player past level 9 (both visitor rooms open, so visitors can move in).
/// </summary>
internal sealed class RoomGame : IDisposable
{
    public const int LevelIndex = 9;

    public RoomGame(string content, ISettingsStore store)
    {
        Engine = new EngineContext(new EngineOptions { ContentRoot = content });
        Engine.MakeCurrent();
        GameStart.Configure(Engine, new GameOptions { Language = SystemLanguage.English, Store = store });
        if (store.GetInt(GameData.KeyLevelIndex) != LevelIndex)
            GameData.SetLevelIndex(LevelIndex);
        House = new GameObject(nameof(RoomDataManager)).AddComponent<RoomDataManager>();
    }

    public EngineContext Engine { get; }

    public RoomDataManager House { get; }

    /// <summary>The record as stored, or null when it was never written.</summary>
    public string? Record => Engine.Settings.HasKey(RoomDataManager.RecordKey) ? Engine.Settings.GetString(RoomDataManager.RecordKey) : null;

    public void Dispose() => Engine.Dispose();
}
