using System.Globalization;
using Storyhouse.Engine.Storage;

namespace Storyhouse.StoreKill;

/// <summary>
/// The child of a record's kill test: opens the store as the game does, lets the record's manager load what
/// the last kill left, then runs changes from a starting number until it is killed, with the same
/// "begin n" / "ack n" lines as <see cref="StoreWriter"/>.
/// </summary>
internal static class RecordWriter
{
    public static int Run(string file, string content, ulong seed, long first, Func<string, ISettingsStore, RecordGame> open)
    {
        try
        {
            Console.Out.WriteLine("opening");
            using var store = SettingsStore.Open(file);
            using var game = open(content, store);
            Console.Out.WriteLine("opened");
            for (var n = first; ; n++)
            {
                Console.Out.WriteLine("begin " + n.ToString(CultureInfo.InvariantCulture));
                game.Apply(seed, n);
                Console.Out.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e)
        {
            Console.Out.WriteLine("failed");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
