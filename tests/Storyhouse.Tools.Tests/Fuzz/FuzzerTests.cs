using Storyhouse.Fuzz;
using Xunit.Abstractions;

namespace Storyhouse.Tools.Tests.Fuzz;

public sealed class FuzzerTests(ITestOutputHelper output)
{
    /// <summary>
    /// A CI-sized fuzz run over the checkout's content and fixtures; any number on demand with
    /// <c>dotnet run --project tools/Storyhouse.Fuzz -- --count 100000 --seed 7</c>.
    /// </summary>
    [Fact]
    public void Damaged_content_records_clips_and_pictures_get_their_documented_answers()
    {
        using var log = new StringWriter();
        var folder = Path.Combine(Path.GetTempPath(), "storyhouse-tests", "fuzz-" + Guid.NewGuid().ToString("N"));
        // Should an input kill the test process, this line and the folder are what is left of the run.
        Console.Error.WriteLine($"fuzz: inputs in progress are kept in {folder}");
        var result = Fuzzer.Run(new FuzzOptions
        {
            Seed = 20240317,
            Count = 6000,
            Corpus = FuzzCorpus.Folders(RepositoryRoot.Path),
            // Generous for a loaded CI machine: a reader that hangs does not answer at all.
            TimeLimit = TimeSpan.FromSeconds(20),
            OutputFolder = folder,
        }, log);
        output.WriteLine(log.ToString());
        output.WriteLine(result.Summary);
        Assert.True(result.Failure is null, result.Failure);
        Assert.All(["content", "records", "ogg", "wav", "png", "svg"], t => Assert.True(result.PerTarget.ContainsKey(t), $"no {t} inputs ran"));
    }
}
