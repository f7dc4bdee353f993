using System.Globalization;
using Storyhouse.Engine.Storage;

namespace Storyhouse.StoreKill;

/// <summary>
/// The child process: opens the store and runs operations from a starting number until it is killed,
/// telling its parent on standard output what it begins and what has returned. A line "ack n" is written
/// only after operation n returned, so every acknowledged write must survive the kill.
/// </summary>
public static class StoreWriter
{
    public static int Run(string file, ulong seed, long first, long count)
    {
        try
        {
            Console.Out.WriteLine("opening");
            using var store = SettingsStore.Open(file);
            Console.Out.WriteLine("opened");
            for (var n = first; n < first + count; n++)
            {
                Console.Out.WriteLine("begin " + n.ToString(CultureInfo.InvariantCulture));
                StoreOperation.For(seed, n).ApplyTo(store);
                Console.Out.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
            }
            return 0;
        }
        catch (Exception e)
        {
            Console.Out.WriteLine("failed");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>
    /// First launches one after another in a warm process, so nearly all of its life is spent creating
    /// stores: "launch n" before store n (in folder n) is opened, "launched n" once a write to it returned.
    /// </summary>
    public static int RunLaunches(string folder)
    {
        try
        {
            for (var n = 0; ; n++)
            {
                Console.Out.WriteLine("launch " + n.ToString(CultureInfo.InvariantCulture));
                if (n > 0)
                    Directory.Delete(Path.GetDirectoryName(LaunchFile(folder, n - 1))!, recursive: true);
                var file = LaunchFile(folder, n);
                using (var store = SettingsStore.Open(file))
                    store.SetInt("launch", n);
                Console.Out.WriteLine("launched " + n.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e)
        {
            Console.Out.WriteLine("failed");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    public static string LaunchFile(string folder, long n) =>
        Path.Combine(folder, "launch" + n.ToString(CultureInfo.InvariantCulture), "settings.db");
}
