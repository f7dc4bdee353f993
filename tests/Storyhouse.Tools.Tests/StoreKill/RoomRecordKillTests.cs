using Storyhouse.Engine.Hosting;
using Storyhouse.StoreKill;
using Xunit.Abstractions;

namespace Storyhouse.Tools.Tests.StoreKill;

public sealed class RoomRecordKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// A CI-sized run of the house record's kill test; any number on demand with
    /// <c>dotnet run --project tools/Storyhouse.StoreKill -- --room-record --kills 1000 --seed 7</c>.
    /// </summary>
    [Fact]
    public void The_house_record_is_whole_and_holds_every_acknowledged_change_after_kills_at_random_moments()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyhouse-tests", "roomkill-" + Guid.NewGuid().ToString("N"));
        using var log = new StringWriter();
        var result = RoomRecordKill.Run(kills: 30, seed: 20260302, folder, ContentLocator.Find(), log);
        output.WriteLine(log.ToString());
        Assert.True(result.Failure is null, result.Failure);
        Assert.True(result.Acknowledged > 30);
        Directory.Delete(folder, recursive: true);
    }
}
