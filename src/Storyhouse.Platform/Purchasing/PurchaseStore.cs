using Storyhouse.Engine.Core;

namespace Storyhouse.Platform.Purchasing;

/// <summary>The purchase store of the current engine, as the host installed it; null when none was (a bare test engine).</summary>
public static class PurchaseStore
{
    public static IPurchaseStore? Current => EngineSlot<IPurchaseStore>.Value;

    /// <summary>Makes <paramref name="store"/> the engine's purchase store; a stand-in that is an engine system joins the frame.</summary>
    public static void Install(EngineContext engine, IPurchaseStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        if (store is EngineSystem system)
            engine.AddSystem(system);
        engine.Slots.Set(store);
    }
}
