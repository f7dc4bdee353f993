using System.Globalization;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests;

/// <summary>
/// The test assembly run as a program (<c>dotnet exec Storyhouse.Game.Tests.dll ...</c>): the writer a kill
/// test kills at a random moment. "room-writer DATA FIRST" opens the game on the data folder and adds house
/// items "Kill_FIRST", "Kill_FIRST+1", ... one durable record write each, printing "ack n" only once the write
/// of item n has returned, so every acknowledged item must survive the kill.
/// </summary>
public static class ChildProcess
{
    public const string RoomWriter = "room-writer";

    public static string ItemKey(long n) => "Kill_" + n.ToString(CultureInfo.InvariantCulture);

    public static int Main(string[] args)
    {
        if (args is not [RoomWriter, var data, var first])
        {
            Console.Error.WriteLine($"usage: {RoomWriter} DATA-FOLDER FIRST (run by the kill tests)");
            return 2;
        }
        using var game = new GameTestHost(data);
        game.Host.Engine.MakeCurrent();
        var manager = RoomDataManager.Instance;
        Console.Out.WriteLine("opened");
        Console.Out.Flush();
        for (var n = long.Parse(first, CultureInfo.InvariantCulture); ; n++)
        {
            manager.AddItem(ItemKey(n));
            Console.Out.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
