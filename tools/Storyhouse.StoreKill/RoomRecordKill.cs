namespace Storyhouse.StoreKill;

/// <summary>
/// The kill test of the player's house record ("PlayerRoomData"), made through the game's house manager:
/// see <see cref="RecordKill"/>. Each life of the child makes up to 40 changes (items added, visitors moved in).
/// </summary>
public static class RoomRecordKill
{
    public static KillTestResult Run(int kills, ulong seed, string folder, string content, TextWriter log)
        => RecordKill.Run(kills, seed, folder, content, log, "rooms-writer", 40, (c, store) => new RoomGame(c, store));
}
