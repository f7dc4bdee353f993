using System.Globalization;
using Storyhouse.StoreKill;

// Storyhouse.StoreKill [--kills N] [--seed S] [--folder DIR]   kill test of the settings store
// Storyhouse.StoreKill writer FILE SEED FIRST COUNT             the child it kills while it writes
// Storyhouse.StoreKill launches FOLDER                          the child it kills during first launches
// Storyhouse.StoreKill --skin-record [--kills N] [--seed S] [--folder DIR]   kill test of the skin record
// Storyhouse.StoreKill skins-writer FILE CONTENT SEED FIRST     the child it kills while it changes skins
// Storyhouse.StoreKill --room-record [--kills N] [--seed S] [--folder DIR]   kill test of the house record
// Storyhouse.StoreKill rooms-writer FILE CONTENT SEED FIRST     the child it kills while it furnishes the house
if (args is ["launches", var launchFolder])
    return StoreWriter.RunLaunches(launchFolder);
if (args is ["skins-writer", var skinFile, var content, var skinSeed, var skinFirst])
{
    return SkinRecordWriter.Run(skinFile, content, ulong.Parse(skinSeed, CultureInfo.InvariantCulture),
        long.Parse(skinFirst, CultureInfo.InvariantCulture));
}
if (args is ["rooms-writer", var roomFile, var roomContent, var roomSeed, var roomFirst])
{
    return RoomRecordWriter.Run(roomFile, roomContent, ulong.Parse(roomSeed, CultureInfo.InvariantCulture),
        long.Parse(roomFirst, CultureInfo.InvariantCulture));
}
if (args is ["writer", var file, var seed, var first, var count])
{
    return StoreWriter.Run(file, ulong.Parse(seed, CultureInfo.InvariantCulture),
        long.Parse(first, CultureInfo.InvariantCulture), long.Parse(count, CultureInfo.InvariantCulture));
}

var kills = 1000;
ulong seedValue = 1;
string? folder = null;
var skinRecord = false;
var roomRecord = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--skin-record":
            skinRecord = true;
            break;
        case "--room-record":
            roomRecord = true;
            break;
        case "--kills" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out kills) && kills >= 0:
            i++;
            break;
        case "--seed" when i + 1 < args.Length && ulong.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seedValue):
            i++;
            break;
        case "--folder" when i + 1 < args.Length:
            folder = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Storyhouse.StoreKill [--skin-record | --room-record] [--kills N (1000)] [--seed S (1)] [--folder DIR (a new temporary one)]");
            return 2;
    }
}
folder ??= Path.Combine(Path.GetTempPath(), "storyhouse-storekill-" + Guid.NewGuid().ToString("N"));
var result = skinRecord ? SkinRecordKill.Run(kills, seedValue, folder, Storyhouse.Engine.Hosting.ContentLocator.Find(), Console.Out)
    : roomRecord ? RoomRecordKill.Run(kills, seedValue, folder, Storyhouse.Engine.Hosting.ContentLocator.Find(), Console.Out)
    : KillTest.Run(kills, seedValue, folder, Console.Out);
if (result.Failure is not null)
{
    Console.Error.WriteLine(result.Failure);
    return 1;
}
Console.WriteLine(skinRecord || roomRecord
    ? $"{result.Survived} kills, {result.Acknowledged} acknowledged {(skinRecord ? "skin" : "house")} changes, none lost or torn"
    : $"{result.Survived} kills ({result.FirstLaunches} during a first launch), {result.Acknowledged} acknowledged operations, none lost");
Directory.Delete(folder, recursive: true);
return 0;
