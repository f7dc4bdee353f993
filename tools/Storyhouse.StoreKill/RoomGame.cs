using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;

namespace Storyhouse.StoreKill;

/// <summary>
/// The house record manager start-up makes, for a player past level 9 (both visitor rooms open, so visitors
/// can move in).
/// </summary>
internal sealed class RoomGame : RecordGame
{
    public const int LevelIndex = 9;

    public RoomGame(string content, ISettingsStore store)
        : base(content, store, RoomDataManager.RecordKey)
    {
        if (store.GetInt(GameData.KeyLevelIndex) != LevelIndex)
            GameData.SetLevelIndex(LevelIndex);
        House = new GameObject(nameof(RoomDataManager)).AddComponent<RoomDataManager>();
    }

    public RoomDataManager House { get; }

    public override void Apply(ulong seed, long n) => RoomOperation.For(seed, n).ApplyTo(House);

    public override string Describe(ulong seed, long n) => RoomOperation.For(seed, n).ToString();
}
