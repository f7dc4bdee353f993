namespace Storyhouse.Engine.Diagnostics;

/// <summary>Receives every log line. Implementations must be cheap and never throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
