using Storyhouse.Engine.Core;

namespace Storyhouse.Platform.Identity;

/// <summary>
/// The native classes of the current engine's device, by class name. Only the Chinese Android edition has
/// any; elsewhere <see cref="Find"/> answers null and callers fall back to their defaults.
/// </summary>
public static class NativeClasses
{
    /// <summary>The class named <paramref name="className"/>; null when the device has none of that name.</summary>
    public static INativeClass? Find(string className) =>
        EngineSlot<Registry>.Value is { } registry && registry.Classes.TryGetValue(className, out var found) ? found : null;

    /// <summary>Makes <paramref name="native"/> the engine's class of that name; a stand-in that is an engine system joins the frame.</summary>
    public static void Install(EngineContext engine, string className, INativeClass native)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(native);
        if (native is EngineSystem system)
            engine.AddSystem(system);
        var registry = engine.Slots.GetOrCreate<Registry>();
        registry.Classes[className] = native;
    }

    private sealed class Registry
    {
        public readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
    }
}
