namespace Storyhouse.Engine.Diagnostics;

/// <summary>
/// The engine log. Lines are plain text; colour mark-up inside a message ("&lt;color=red&gt;") is kept as
/// written so the developer console and the log file show the same line. Process-wide sinks (console, log
/// file) see every line; a thread's own sinks (a test host capturing its lines) see only that thread's.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [];

#pragma warning disable IDE1006 // thread statics carry t_, which no naming rule can select
    [ThreadStatic] private static List<ILogSink>? t_sinks;
#pragma warning restore IDE1006

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in s_sinks)
            sink.Write(level, message);
        if (t_sinks is { Count: > 0 } local)
        {
            for (var i = 0; i < local.Count; i++)
                local[i].Write(level, message);
        }
    }

    /// <summary>Adds a sink that receives the lines of every thread.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Adds a sink that receives only the lines written on the calling thread.</summary>
    public static void AddThreadSink(ILogSink sink) => (t_sinks ??= []).Add(sink);

    public static void RemoveThreadSink(ILogSink sink) => t_sinks?.Remove(sink);

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Info",
    };
}
