/*
 * Forwards each call to the InputState of whichever engine is current at that moment, keeping no
 * state here.
 */
using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>Static access to the current engine's input.</summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>
    /// Buttons other than 0 read false: InputState tracks only pointer 0.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && State.MouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.MousePressedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.MouseReleasedThisFrame;

    public static int TouchCount => State.TouchCount;

    /// <summary>
    /// Takes a position below TouchCount, not a finger id; other values throw.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// A key tapped between two frames reads true here and in GetKeyUp, yet false in GetKey.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
