using System.Diagnostics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform;

/// <summary>
/// The device's web browser. It opens web addresses only: an absolute http or https address without a user
/// name or password in it; anything else (a file, a program, a mail or script address) is refused and
/// logged. The executable connects the desktop's browser (<see cref="DesktopLauncher"/>); without one (tests,
/// headless runs) the address is only logged. One per engine; the last address opened is kept for tests.
/// </summary>
public sealed class SystemBrowser
{
    /// <summary>The current engine's browser.</summary>
    public static SystemBrowser Current => EngineState<SystemBrowser>.Current;

    /// <summary>Opens an accepted address in the desktop's browser; null opens nothing.</summary>
    public Action<Uri>? Launcher { get; set; }

    /// <summary>The last address accepted; null before the first.</summary>
    public Uri? LastOpened { get; private set; }

    /// <summary>Opens <paramref name="url"/> when it is a web address (see the class summary); true when it was accepted.</summary>
    public bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Log.Warning($"Browser: \"{url}\" is not a web address (http or https); nothing is opened");
            return false;
        }
        LastOpened = uri;
        if (Launcher is not { } launch)
        {
            Log.Info($"Browser (no browser on this platform): {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            launch(uri);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"Browser: {uri.AbsoluteUri} cannot be opened ({e.Message})");
            return false;
        }
        return true;
    }

    /// <summary>True for an absolute http or https address with a host and no user information.</summary>
    public static bool TryParseWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (parsed.Host.Length == 0 || parsed.UserInfo.Length > 0)
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Opens an address with the desktop's own opener (xdg-open, open or explorer), passing it as one argument
    /// to the program, never through a shell.
    /// </summary>
    public static Action<Uri> DesktopLauncher() => uri =>
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(start);
    };
}
