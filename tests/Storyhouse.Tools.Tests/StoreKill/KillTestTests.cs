using Storyhouse.StoreKill;
using Xunit.Abstractions;

namespace Storyhouse.Tools.Tests.StoreKill;

public sealed class KillTestTests(ITestOutputHelper output)
{
    /// <summary>
    /// A CI-sized run of the kill test; any number on demand with
    /// <c>dotnet run --project tools/Storyhouse.StoreKill -- --kills 1000 --seed 7</c>.
    /// </summary>
    [Fact]
    public void The_store_survives_kills_at_random_moments_first_launches_included()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyhouse-tests", "storekill-" + Guid.NewGuid().ToString("N"));
        using var log = new StringWriter();
        var result = KillTest.Run(kills: 40, seed: 20240317, folder, log);
        output.WriteLine(log.ToString());
        Assert.True(result.Failure is null, result.Failure);
        Assert.True(result.FirstLaunches > 0);
        Directory.Delete(folder, recursive: true);
    }
}
