using System.Numerics;
using Raylib_cs;
using Storyhouse.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib;

/// <summary>Hands the window's mouse, keys, typed text and wheel to the engine's input before a frame.</summary>
internal static class RaylibInput
{
    private static readonly (Key To, KeyboardKey[] From)[] s_keys = BuildKeys();

    /// <param name="input">The engine's input state, filled for the coming frame.</param>
    /// <param name="box">Where the canvas sits in the window, in the window's (mouse) coordinates.</param>
    /// <param name="pointer">False when a script, not the mouse, moves the finger.</param>
    public static void Poll(InputState input, Letterbox box, bool pointer = true)
    {
        // The desktop has no touches: the mouse is finger 0, in canvas pixels from the bottom-left.
        if (pointer)
        {
            var canvas = box.WindowToCanvas(RL.GetMousePosition());
            input.SetPointer(0, canvas, RL.IsMouseButtonDown(MouseButton.Left));
        }
        foreach (var (to, from) in s_keys)
        {
            var down = false;
            foreach (var k in from)
                down |= RL.IsKeyDown(k);
            input.SetKey(to, down);
        }
        int c;
        while ((c = RL.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                input.AddText(char.ConvertFromUtf32(c));
        }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddScroll(wheel);
    }

    private static (Key, KeyboardKey[])[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        };
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        // Either Enter holds Enter down: the engine key is down while any of its keys is.
        return keys.GroupBy(k => k.Item2).Select(g => (g.Key, g.Select(k => k.Item1).ToArray())).ToArray();
    }
}
