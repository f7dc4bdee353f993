/*
 * Identifies keys for InputState, which keeps them in sets as held, pressed or released.
 */
using System.Numerics;

namespace Storyhouse.Engine.Input;

/// <summary>The keys the game and its tools read.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F11,
    F12,
    /// <summary>
    /// Letters have consecutive values, so Key.A + 2 is Key.C.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}
