/*
 * Checks the file and console log sinks: line format, flushing, keeping of the previous run,
 * concurrent writes and failures. The file tests work in a temporary folder that is removed on
 * Dispose and pass a fixed clock, so whole lines can be compared. Most close the sink before
 * reading, because File.ReadAllLines does not share the file with an open writer on Windows. The
 * console tests hand in string writers in place of the real streams.
 */
using Storyhouse.Testing;
using System.Text;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Tests.Diagnostics;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// Single-digit parts and 45 milliseconds show the zero padding: 03, 07, 09 and .045.
    /// </summary>
    private static readonly DateTime s_time = new(2024, 3, 7, 9, 5, 2, 45);

    private readonly TempFolder _folder = new();

    private string LogFile => _folder.File("storyhouse.log");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_gets_stamped_lines_with_the_message_verbatim()
    {
        using (var sink = new FileLogSink(LogFile, () => s_time))
        {
            sink.Write(LogLevel.Info, "started");
            sink.Write(LogLevel.Warning, "<color=#ff0000>coins</color> 玩家 🎉");
            sink.Write(LogLevel.Error, "failed");
        }

        var bytes = File.ReadAllBytes(LogFile);
        // Checked on the raw bytes, since reading the file as text would silently drop the mark.
        Assert.False(bytes is [0xEF, 0xBB, 0xBF, ..], "no byte-order mark");
        Assert.Equal(
            [
                "2024-03-07 09:05:02.045 [Info] started",
                "2024-03-07 09:05:02.045 [Warning] <color=#ff0000>coins</color> 玩家 🎉",
                "2024-03-07 09:05:02.045 [Error] failed",
            ],
            File.ReadAllLines(LogFile, Encoding.UTF8));
    }

    [Fact]
    public void Each_line_is_in_the_file_before_the_sink_is_closed()
    {
        using var sink = new FileLogSink(LogFile, () => s_time);
        sink.Write(LogLevel.Info, "one");
        // The sink still has the file open for writing, so the reader must allow shared writing or
        // the open would fail.
        using var reader = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Equal("2024-03-07 09:05:02.045 [Info] one" + Environment.NewLine, new StreamReader(reader).ReadToEnd());
    }

    [Fact]
    public void The_stamp_does_not_follow_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Finnish uses '.' as its time separator.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fi-FI");
            Assert.Equal("2024-03-07 09:05:02.045 [Info] x", FileLogSink.FormatLine(s_time, LogLevel.Info, "x"));
        }
        finally
        {
            // The culture belongs to the thread, which may run other tests afterwards.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_new_run_starts_a_fresh_file_and_keeps_the_previous_one()
    {
        using (var first = new FileLogSink(LogFile, () => s_time))
            first.Write(LogLevel.Info, "run one");
        using (var second = new FileLogSink(LogFile, () => s_time))
            second.Write(LogLevel.Info, "run two");
        // The second run moved "run one" to .1; this third one moves "run two" there and so
        // replaces it.
        using (var third = new FileLogSink(LogFile, () => s_time))
            third.Write(LogLevel.Info, "run three");

        Assert.Equal(["2024-03-07 09:05:02.045 [Info] run three"], File.ReadAllLines(LogFile));
        Assert.Equal(["2024-03-07 09:05:02.045 [Info] run two"], File.ReadAllLines(LogFile + ".1"));
        // Two files in all: only one earlier run is kept, and "run one" is gone.
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        const int Threads = 8;
        const int PerThread = 500;
        // The test does not create "sub", so the sink has to create the missing folder.
        using (var sink = new FileLogSink(Path.Combine(_folder.Path, "sub", "storyhouse.log"), () => s_time))
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
            {
                for (var i = 0; i < PerThread; i++)
                    sink.Write(LogLevel.Info, $"thread {t} line {i} {new string('x', 50)}");
            });
        }

        var lines = File.ReadAllLines(Path.Combine(_folder.Path, "sub", "storyhouse.log"));
        Assert.Equal(Threads * PerThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^2024-03-07 09:05:02\.045 \[Info\] thread \d line \d+ x{50}$", l));
        // Thread and line number make each message unique, so 4000 distinct lines mean that none
        // was lost or written twice.
        Assert.Equal(Threads * PerThread, lines.Distinct().Count());
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        var sink = new FileLogSink(LogFile, () => s_time);
        sink.Dispose();
        sink.Write(LogLevel.Error, "late");
        // The file exists because the constructor creates it, and it stays empty because the late
        // line is dropped.
        Assert.Empty(File.ReadAllText(LogFile));
    }

    [Fact]
    public void A_file_that_cannot_be_created_is_a_clear_error()
    {
        // A folder already standing at the log's path makes it impossible to create the file
        // there.
        Directory.CreateDirectory(LogFile);
        // Assert.Throws accepts exactly this type, so another exception from the file system must
        // be turned into an IOException.
        var error = Assert.Throws<IOException>(() => new FileLogSink(LogFile));
        Assert.Contains(LogFile, error.Message);
    }

    [Fact]
    public void The_console_sends_warnings_and_errors_to_standard_error()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleLogSink(output, error);

        sink.Write(LogLevel.Info, "<color=yellow>hello</color>");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal("[Info] <color=yellow>hello</color>" + Environment.NewLine, output.ToString());
        Assert.Equal("[Warning] careful" + Environment.NewLine + "[Error] broken" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void A_closed_console_does_not_throw()
    {
        var output = new StringWriter();
        // A disposed StringWriter throws on writing, so the sink has to absorb that for both of
        // its streams.
        output.Dispose();
        var sink = new ConsoleLogSink(output, output);
        sink.Write(LogLevel.Info, "nobody listens");
        sink.Write(LogLevel.Error, "nobody listens");
    }
}
