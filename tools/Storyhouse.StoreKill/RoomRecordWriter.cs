namespace Storyhouse.StoreKill;

/// <summary>The child of <see cref="RoomRecordKill"/>: see <see cref="RecordWriter"/>.</summary>
public static class RoomRecordWriter
{
    public static int Run(string file, string content, ulong seed, long first)
        => RecordWriter.Run(file, content, seed, first, (c, store) => new RoomGame(c, store));
}
