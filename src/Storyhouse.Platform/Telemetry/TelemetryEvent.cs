namespace Storyhouse.Platform.Telemetry;

/// <summary>One event as a service sent it: when, which service, its name and its parameters.</summary>
public sealed record TelemetryEvent(DateTime Time, string Service, string Name, IReadOnlyDictionary<string, object?> Parameters);
