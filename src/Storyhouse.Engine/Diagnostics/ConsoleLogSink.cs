namespace Storyhouse.Engine.Diagnostics;

/// <summary>
/// Writes "[Level] message" lines: information to standard output, warnings and errors to standard error.
/// Safe to call from any thread.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        _output = output;
        _error = error;
    }

    public static string FormatLine(LogLevel level, string message) => $"[{Log.LevelTag(level)}] {message}";

    public void Write(LogLevel level, string message)
    {
        var line = FormatLine(level, message);
        lock (_gate)
        {
            try
            {
                (level == LogLevel.Info ? _output : _error).WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A closed console (pipe gone) is no reason to stop the game.
            }
        }
    }
}
