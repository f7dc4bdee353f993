namespace Storyhouse.Engine.Raylib;

/// <summary>
/// There is no display to open the window on (no DISPLAY or WAYLAND_DISPLAY, or the window system refused
/// the window). The executable reports the message and exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class NoDisplayException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
