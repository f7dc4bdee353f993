using Storyhouse.Engine.Core;

namespace Storyhouse.Platform.Ads;

/// <summary>The ad network of the current engine, as the host installed it; null when none was (a bare test engine).</summary>
public static class AdNetwork
{
    public static IAdNetwork? Current => EngineSlot<IAdNetwork>.Value;

    /// <summary>Makes <paramref name="network"/> the engine's ad network; a stand-in that is an engine system joins the frame.</summary>
    public static void Install(EngineContext engine, IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(network);
        if (network is EngineSystem system)
            engine.AddSystem(system);
        engine.Slots.Set(network);
    }
}
