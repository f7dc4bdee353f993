using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;

namespace Storyhouse.StoreKill;

/// <summary>An engine with the game's content over a player's store, and the skin manager start-up makes on it.</summary>
internal sealed class SkinGame : IDisposable
{
    public SkinGame(string content, ISettingsStore store)
    {
        Engine = new EngineContext(new EngineOptions { ContentRoot = content });
        Engine.MakeCurrent();
        GameStart.Configure(Engine, new GameOptions { Language = SystemLanguage.English, Store = store });
        Skins = new GameObject("SkinManager").AddComponent<SkinManager>();
    }

    public EngineContext Engine { get; }

    public SkinManager Skins { get; }

    /// <summary>The record as stored, or null when it was never written.</summary>
    public string? Record => Engine.Settings.HasKey(SkinManager.RecordKey) ? Engine.Settings.GetString(SkinManager.RecordKey) : null;

    public void Dispose() => Engine.Dispose();
}
