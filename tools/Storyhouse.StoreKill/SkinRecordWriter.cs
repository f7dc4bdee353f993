namespace Storyhouse.StoreKill;

/// <summary>The child of <see cref="SkinRecordKill"/>: see <see cref="RecordWriter"/>.</summary>
public static class SkinRecordWriter
{
    public static int Run(string file, string content, ulong seed, long first)
        => RecordWriter.Run(file, content, seed, first, (c, store) => new SkinGame(c, store));
}
