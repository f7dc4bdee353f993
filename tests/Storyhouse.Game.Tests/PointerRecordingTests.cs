/*
 * Checks how a pointer recording is stored as JSON: a saved one loads back equal, the documented
 * example loads, and malformed input is refused with the path of the file, the place and the
 * reason. The last test moves on to the command line, where --replay excludes some options and a
 * bad recording ends the program with the usage code. Tests that start from literal JSON pass it
 * through Write to get the path that Load takes. xUnit creates a new instance for each test and
 * disposes it afterwards, so no two tests share a temporary folder.
 */
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests;

public sealed class PointerRecordingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reuses one file name, so a second call in the same test replaces the first recording. The
    /// full path is returned because error messages are expected to begin with it.
    /// </summary>
    private string Write(string json)
    {
        var file = Path.Combine(_folder.Path, "run.replay.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_saved()
    {
        // Two shots share frame 100, which is allowed for Shots, while two pointer samples on one
        // frame are refused (see the rows of the bad recordings below).
        var made = new Storyhouse.PointerRecording
        {
            FrameTime = 1f / 30f, Seed = -12, Clock = new DateTime(2026, 3, 2, 10, 0, 0),
            Pointer = [new(120, 540.5f, 410f, true), new(121, 560f, 400.25f, true), new(122, 560f, 400.25f, false)],
            Shots = [new(100, "stage0-1.png"), new(100, "also.png"), new(130, "after.png")],
        };
        var file = Path.Combine(_folder.Path, "run.replay.json");
        made.Save(file);

        var read = Storyhouse.PointerRecording.Load(file);

        // The comparison has no tolerance, so the text form must keep enough digits to restore
        // 1/30 as exactly the same float.
        Assert.Equal((made.FrameTime, made.Seed, made.Clock), (read.FrameTime, read.Seed, read.Clock));
        Assert.Equal(made.Pointer, read.Pointer);
        Assert.Equal(made.Shots, read.Shots);
    }

    [Fact]
    public void The_example_in_the_docs_reads()
    {
        // The docs folder is looked up as a sibling of the content folder, so moving either one
        // breaks this test.
        var docs = File.ReadAllText(Path.Combine(Storyhouse.Engine.Hosting.ContentLocator.Find(), "..", "docs", "solution-scripts.md"));
        // A renamed heading makes IndexOf return -1, and the slice then throws instead of reading
        // another section's example.
        var section = docs[docs.IndexOf("## A recorded finger", StringComparison.Ordinal)..];
        // Adding the fence's length puts start behind the opening fence; otherwise the search for
        // the closing one would find the opening fence again.
        var start = section.IndexOf("```jsonc\n", StringComparison.Ordinal) + "```jsonc\n".Length;
        var example = section[start..section.IndexOf("```", start, StringComparison.Ordinal)];

        var read = Storyhouse.PointerRecording.Load(Write(example));

        Assert.Equal(2, read.Pointer.Count);
        Assert.Equal("stage0-1.png", read.Shots.Single().File);
    }

    /// <summary>
    /// The expected text is a JSON path from the root $ and a reason. Pointer frames must strictly
    /// rise, so 5 followed by 5 is refused at the second entry, $.pointer[1]. The last row is not
    /// valid JSON at all, so it is located by line and position instead of by a path.
    /// </summary>
    [Theory]
    [InlineData("[]", "$: expected an object")]
    [InlineData("{ \"frameTime\": 0, \"seed\": 1 }", "$.frameTime: expected the seconds of a frame")]
    [InlineData("{ \"frameTime\": 0.02 }", "$.seed: expected the run's seed")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"speed\": 2 }", "$.speed: unknown key")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"clock\": \"soon\" }", "$.clock: expected a date and time")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"pointer\": [ { \"frame\": 0, \"x\": 1, \"y\": 1, \"down\": true } ] }", "$.pointer[0].frame: expected a frame number, 1 or more")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"pointer\": [ { \"frame\": 5, \"x\": 1, \"y\": 1, \"down\": true }, { \"frame\": 5, \"x\": 1, \"y\": 1, \"down\": false } ] }", "$.pointer[1].frame: frame 5 comes after frame 5")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"pointer\": [ { \"frame\": 5, \"x\": 1, \"down\": true } ] }", "$.pointer[0]: expected \"x\" and \"y\"")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"pointer\": [ { \"frame\": 5, \"x\": 1, \"y\": 1, \"down\": 1 } ] }", "$.pointer[0].down: expected true or false")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"shots\": [ { \"frame\": 5, \"file\": \"../up.png\" } ] }", "$.shots[0].file: '../up.png' is not a plain PNG file name")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"shots\": [ { \"frame\": 5, \"file\": \"shot.bmp\" } ] }", "$.shots[0].file: 'shot.bmp' is not a plain PNG file name")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1, \"pointer\": { } }", "$.pointer: expected a list")]
    [InlineData("{ \"frameTime\": 0.02, \"seed\": 1,, }", "line 1, position")]
    public void A_bad_recording_is_refused_naming_the_file_the_place_and_the_problem(string json, string message)
    {
        var file = Write(json);

        var e = Assert.Throws<InvalidDataException>(() => Storyhouse.PointerRecording.Load(file));

        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_replay_needs_a_window_and_its_own_seed_and_a_bad_file_exits_with_the_usage_code()
    {
        // Parse only keeps the path: no run.json is created here, and a missing recording is no
        // error at this stage.
        Assert.Equal("run.json", Storyhouse.CommandLine.Parse(["--replay", "run.json"]).Replay);
        Assert.Contains("--replay needs a window", Assert.Throws<Storyhouse.UsageException>(() => Storyhouse.CommandLine.Parse(["--replay", "run.json", "--headless", "--frames", "3"])).Message);
        Assert.Contains("drop --seed", Assert.Throws<Storyhouse.UsageException>(() => Storyhouse.CommandLine.Parse(["--replay", "run.json", "--seed", "3"])).Message);

        // Two seconds is refused with the same message as zero, so the frame time has an upper
        // bound as well as a lower one.
        var bad = Write("{ \"frameTime\": 2, \"seed\": 1 }");
        var data = Path.Combine(_folder.Path, "data");
        // Run turns the load failure into an exit code instead of letting the exception out; the
        // reason is then found in the log under the given data folder.
        Assert.Equal(Storyhouse.Program.ExitUsage, Storyhouse.Program.Run(["--replay", bad, "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Contains("$.frameTime: expected the seconds of a frame", File.ReadAllText(Path.Combine(data, "storyhouse.log")));
    }
}
