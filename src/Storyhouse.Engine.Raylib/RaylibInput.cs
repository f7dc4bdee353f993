using System.Numerics;
using Raylib_cs;
using Storyhouse.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib;

/// <summary>Hands the window's mouse, keys, typed text and wheel to the engine's input before a frame.</summary>
internal static class RaylibInput
{
    private static readonly KeyMap[] s_keys = BuildKeys();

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

    /// <summary>An engine key and the keyboard keys that hold it down (either Enter holds Enter down).</summary>
    private readonly record struct KeyMap(Key To, params KeyboardKey[] From);

    // A plain array rather than a query: generic code over these types is not compiled ahead, and the first
    // frame would wait for the compiler.
    private static KeyMap[] BuildKeys()
    {
        KeyMap[] named =
        [
            new(Key.Escape, KeyboardKey.Escape), new(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
            new(Key.Space, KeyboardKey.Space), new(Key.Backspace, KeyboardKey.Backspace), new(Key.Tab, KeyboardKey.Tab),
            new(Key.Left, KeyboardKey.Left), new(Key.Right, KeyboardKey.Right), new(Key.Up, KeyboardKey.Up), new(Key.Down, KeyboardKey.Down),
            new(Key.F1, KeyboardKey.F1), new(Key.F2, KeyboardKey.F2), new(Key.F3, KeyboardKey.F3), new(Key.F11, KeyboardKey.F11), new(Key.F12, KeyboardKey.F12),
        ];
        var keys = new KeyMap[named.Length + 26 + 10];
        named.CopyTo(keys, 0);
        var at = named.Length;
        for (var i = 0; i < 26; i++)
            keys[at++] = new KeyMap(Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++)
            keys[at++] = new KeyMap(Key.Alpha0 + i, KeyboardKey.Zero + i);
        return keys;
    }
}
