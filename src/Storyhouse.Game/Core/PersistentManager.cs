using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Core;

/// <summary>
/// How a manager that lives for the whole run takes its place: the first one made in an engine holds the
/// engine's slot for its type and is kept across scene loads; a later copy (a scene that carries its own, a
/// second start-up) removes its object and stays out of the way. A holder that has been destroyed no longer
/// counts, so a manager made again after its first was removed takes the slot.
/// </summary>
internal static class PersistentManager
{
    /// <summary>Makes <paramref name="self"/> the engine's one <typeparamref name="T"/>; false (and its object removed) when a live one holds the slot already.</summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        if (self.Engine.Slots.Get<T>() is { } other && other != self && other.IsAlive())
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        self.Engine.Slots.Set(self);
        EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>The live <typeparamref name="T"/>, or one made on first use (on an object named after its type) when the start-up scene has not placed one.</summary>
    public static T LiveOrNew<T>() where T : Behaviour, new()
        => EngineSlot<T>.Value is { } live && live.IsAlive() ? live : new GameObject(typeof(T).Name).AddComponent<T>();
}
