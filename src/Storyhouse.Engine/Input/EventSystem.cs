using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>Static access to the current engine's pointer system, for game code.</summary>
public static class EventSystem
{
    public static PointerSystem Current => EngineContext.Current.GetSystem<PointerSystem>();

    /// <summary>Whether pointer 0 (the mouse, or the first finger) is over a user-interface element.</summary>
    public static bool IsPointerOverGameObject() => Current.IsPointerOverGameObject(0);

    public static bool IsPointerOverGameObject(int pointerId) => Current.IsPointerOverGameObject(pointerId);

    public static GameObject? CurrentSelectedGameObject => Current.CurrentSelectedGameObject;

    public static void SetSelectedGameObject(GameObject? selected) => Current.SetSelectedGameObject(selected);
}
