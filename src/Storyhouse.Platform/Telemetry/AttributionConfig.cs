namespace Storyhouse.Platform.Telemetry;

/// <summary>How the attribution SDK is started: the application's token (a secret of the build: never logged) and its options.</summary>
public sealed record AttributionConfig(string AppToken, string Environment)
{
    public const string Production = "production";
    public const string Sandbox = "sandbox";

    /// <summary>The SDK's own logging: "verbose", "info", "warn", "error" or "suppress".</summary>
    public string LogLevel { get; init; } = "info";

    /// <summary>Whether events may be sent while the app is in the background.</summary>
    public bool SendInBackground { get; init; }
}
