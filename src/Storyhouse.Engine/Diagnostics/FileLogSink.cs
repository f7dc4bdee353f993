using System.Globalization;
using System.Text;

namespace Storyhouse.Engine.Diagnostics;

/// <summary>
/// Writes every line to the log file as "yyyy-MM-dd HH:mm:ss.fff [Level] message" (local time, UTF-8),
/// flushed line by line so a crash keeps everything up to it. The file holds the current run; the one
/// before is kept as "&lt;name&gt;.1". Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private StreamWriter? _writer;

    /// <exception cref="IOException">The file or its folder cannot be created.</exception>
    public FileLogSink(string filePath)
        : this(filePath, static () => DateTime.Now)
    {
    }

    /// <param name="filePath">The log file; the previous run's file is kept beside it.</param>
    /// <param name="now">The clock stamped on each line.</param>
    public FileLogSink(string filePath, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
        FilePath = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            KeepPreviousRun(FilePath);
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Log file \"{FilePath}\" cannot be written: {e.Message}", e);
        }
    }

    public string FilePath { get; }

    public static string FormatLine(DateTime time, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelTag(level)}] {message}");

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
                return;
            try
            {
                _writer.WriteLine(FormatLine(_now(), level, message));
            }
            catch (IOException e)
            {
                // A full disk must not take the game down with it; say so once and carry on without the file.
                _writer.Dispose();
                _writer = null;
                Console.Error.WriteLine($"[Error] Log file \"{FilePath}\" can no longer be written ({e.Message}); logging to the console only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private static void KeepPreviousRun(string path)
    {
        if (!File.Exists(path))
            return;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process holds the old file (Windows locks); it is truncated instead.
        }
    }
}
