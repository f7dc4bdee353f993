using Storyhouse.Engine.Core;

namespace Storyhouse.Platform.Telemetry;

/// <summary>The engine's analytics, social and attribution services, as the host installed them; null when none were.</summary>
public static class TelemetryServices
{
    public static IPublisherAnalytics? Publisher => EngineSlot<IPublisherAnalytics>.Value;

    public static ISocialSdk? Social => EngineSlot<ISocialSdk>.Value;

    public static IAttributionSdk? Attribution => EngineSlot<IAttributionSdk>.Value;

    /// <summary>Installs the event file and the three local stand-ins (engine systems that join the frame).</summary>
    public static void InstallLocal(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var file = EventFile.Install(engine);
        var publisher = new LocalPublisherAnalytics(file);
        var social = new LocalSocialSdk(file);
        var attribution = new LocalAttributionSdk(file);
        engine.AddSystem(publisher);
        engine.AddSystem(social);
        engine.AddSystem(attribution);
        engine.Slots.Set<IPublisherAnalytics>(publisher);
        engine.Slots.Set<ISocialSdk>(social);
        engine.Slots.Set<IAttributionSdk>(attribution);
    }
}
