using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Platform;

namespace Storyhouse.StoreKill;

/// <summary>
/// An engine with the game's content over a player's store, wired as start-up wires it, and the record
/// manager under test made on it. Subclasses make the manager and say how the n-th change of a seeded run is
/// applied to it; the kill test compares what they leave in the store.
/// </summary>
internal abstract class RecordGame : IDisposable
{
    protected RecordGame(string content, ISettingsStore store, string recordKey)
    {
        RecordKey = recordKey;
        Engine = new EngineContext(new EngineOptions { ContentRoot = content });
        Engine.MakeCurrent();
        GameStart.Configure(Engine, new GameOptions { Language = SystemLanguage.English, Store = store });
    }

    public EngineContext Engine { get; }

    public string RecordKey { get; }

    /// <summary>The record as stored, or null when it was never written.</summary>
    public string? Record => Engine.Settings.HasKey(RecordKey) ? Engine.Settings.GetString(RecordKey) : null;

    /// <summary>Where loading moved a damaged record aside, or null when it read the record whole.</summary>
    public virtual string? MovedAsideKey => null;

    /// <summary>Applies change <paramref name="n"/> of the run seeded with <paramref name="seed"/>.</summary>
    public abstract void Apply(ulong seed, long n);

    /// <summary>Change <paramref name="n"/> in words, for the report of a failed kill.</summary>
    public abstract string Describe(ulong seed, long n);

    public void Dispose() => Engine.Dispose();
}
