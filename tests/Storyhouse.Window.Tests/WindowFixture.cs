using System.Collections.Concurrent;
using Raylib_cs;

namespace Storyhouse.Window.Tests;

/// <summary>
/// One Raylib window for the whole run, on a thread of its own: the GL context belongs to the thread that
/// opened the window, and xunit runs tests on whatever pool thread it likes. Tests hand their GL work to
/// <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int WindowWidth = 640;
    public const int WindowHeight = 480;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly XvfbSession _display;

    public WindowFixture()
    {
        _display = XvfbSession.Start();
        _thread = new Thread(Loop) { IsBackground = true, Name = "Window tests GL" };
        _thread.Start();
        try
        {
            Run(Open);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Display => _display.Display;

    /// <summary>
    /// Runs <paramref name="function"/> on the window's thread with the test window closed, for code that opens
    /// its own window (the desktop host); the test window opens again afterwards. Closing the only window makes
    /// an X server that resets on its last client unreachable for a moment: give an outside server -noreset
    /// (xvfb-run -s "-screen 0 1280x1024x24 -noreset"); the session started here does.
    /// </summary>
    public T RunWithoutWindow<T>(Func<T> function) => Run(() =>
    {
        Raylib.CloseWindow();
        try
        {
            return function();
        }
        finally
        {
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
            Open();
        }
    });

    private void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Storyhouse window tests");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Raylib could not open a window on DISPLAY={_display.Display}.");
    }

    public void Run(Action action) => Run(() =>
    {
        action();
        return true;
    });

    /// <summary>Runs <paramref name="function"/> on the window's thread and returns its result or rethrows its exception.</summary>
    public T Run<T>(Func<T> function)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(function());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (!_work.IsAddingCompleted)
        {
            try
            {
                Run(() =>
                {
                    if (Raylib.IsWindowReady())
                        Raylib.CloseWindow();
                });
            }
            finally
            {
                _work.CompleteAdding();
                _thread.Join();
                _display.Dispose();
            }
        }
    }

    private void Loop()
    {
        foreach (var work in _work.GetConsumingEnumerable())
            work();
    }
}
