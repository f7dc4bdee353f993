namespace Storyhouse.Engine.Diagnostics;

/// <summary>Keeps the lines written on one thread, for hosts and tests that read what was logged.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => Log.AddThreadSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Messages => _lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public bool Contains(string text) => _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    public void Dispose() => Log.RemoveThreadSink(this);
}
