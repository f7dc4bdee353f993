using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Storyhouse.Window.Tests;

/// <summary>
/// A virtual X server for the window tests when the machine has no display (CI, a shell over ssh). With
/// DISPLAY already set it does nothing. Xvfb comes from tools/setup.sh.
/// </summary>
public sealed partial class XvfbSession : IDisposable
{
    private const int FirstDisplay = 99;
    private const int DisplaysToTry = 100;
    private const int ServersToStart = 5;
    // Polls of the X socket while the server starts; each waits up to PollMilliseconds on the server's exit.
    private const int MaxPolls = 200;
    private const int PollMilliseconds = 50;
    private const int SigTerm = 15;

    private readonly Process? _server;
    private readonly int _number;
    private readonly StringBuilder _output = new();

    private XvfbSession(Process? server, string display, int number = -1)
    {
        _server = server;
        _number = number;
        Display = display;
    }

    /// <summary>The DISPLAY value in use, ":99" for example.</summary>
    public string Display { get; }

    public bool OwnsServer => _server is not null;

    public static XvfbSession Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
            return new XvfbSession(null, existing);

        var failures = new StringBuilder();
        var started = 0;
        for (var number = FirstDisplay; number < FirstDisplay + DisplaysToTry && started < ServersToStart; number++)
        {
            if (File.Exists(SocketPath(number)) || File.Exists(LockPath(number)))
                continue;
            started++;
            var session = TryStart(number, failures);
            if (session is not null)
                return session;
        }
        throw new InvalidOperationException(
            $"Could not start Xvfb on a free display from :{FirstDisplay} (run tools/setup.sh to install it).{failures}");
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        var killed = false;
        try
        {
            if (!_server.HasExited)
            {
                // SIGTERM lets Xvfb remove its lock file and socket itself.
                _ = kill(_server.Id, SigTerm);
                if (!_server.WaitForExit(5000))
                {
                    _server.Kill();
                    killed = true;
                }
                _server.WaitForExit();
            }
        }
        finally
        {
            _server.Dispose();
            // Only a killed server leaves its files behind; any other case may be another server's files.
            if (killed)
            {
                TryDelete(SocketPath(_number));
                TryDelete(LockPath(_number));
            }
        }
    }

    private static XvfbSession? TryStart(int number, StringBuilder failures)
    {
        var display = $":{number}";
        var info = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: by default the server resets when its last client leaves (the readiness probe, or the test
        // window closing for the desktop host's own), and a window opened during the reset fails to connect.
        foreach (var argument in new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            info.ArgumentList.Add(argument);

        Process server;
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("Process.Start returned nothing.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"Xvfb cannot be started ({e.Message}); run tools/setup.sh to install it.", e);
        }

        var session = new XvfbSession(server, display, number);
        // Drain Xvfb's chatter so a full pipe never blocks it; keep it for the failure message.
        server.OutputDataReceived += (_, e) => session.Append(e.Data);
        server.ErrorDataReceived += (_, e) => session.Append(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();

        for (var poll = 0; poll < MaxPolls; poll++)
        {
            // Another run may start a server on the same display at the same moment: the socket must be ours.
            if (Answers(number) && OwnsLock(number, server.Id))
            {
                SetDisplay(display);
                return session;
            }
            // Doubles as the pause between polls and notices a server that gave up (display taken meanwhile).
            if (server.WaitForExit(PollMilliseconds))
                break;
        }

        var exited = server.HasExited;
        session.Dispose();
        failures.AppendLine().Append($"  {display}: ")
            .Append(exited ? "Xvfb exited" : $"no answer after {MaxPolls} polls")
            .Append(": ").Append(session.Output.Trim());
        return null;
    }

    private string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    /// <summary>The server is up once its socket accepts a connection.</summary>
    private static bool Answers(int number)
    {
        var path = SocketPath(number);
        if (!File.Exists(path))
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // .NET keeps its own copy of the environment: GLFW reads the C one, so set that too.
        if (setenv("DISPLAY", display, 1) != 0)
            throw new InvalidOperationException($"setenv(DISPLAY={display}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    /// <summary>Xvfb writes its process id into the display's lock file.</summary>
    private static bool OwnsLock(int number, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockPath(number)).Trim(), out var owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    private static string LockPath(int number) => $"/tmp/.X{number}-lock";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
