using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Story;

/// <summary>Writes a line to the engine log. In content: <c>{ "type": "LogMessage", "message": "stage 1 reached", "level": "Info" }</c>.</summary>
public sealed class LogMessage : ActionTask
{
    public BBParameter<string> message = "";
    public LogLevel level = LogLevel.Info;

    protected override void OnExecute()
    {
        Log.Write(level, message.Value ?? "");
        EndAction(true);
    }
}
