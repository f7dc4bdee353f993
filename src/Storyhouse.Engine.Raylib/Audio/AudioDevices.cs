using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib.Audio;

/// <summary>Picks the audio device a desktop run uses.</summary>
public static unsafe class AudioDevices
{
#pragma warning disable IDE1006 // thread statics carry t_, which no naming rule can select
    [ThreadStatic] private static List<(int Level, string Text)>? t_initLines;
#pragma warning restore IDE1006

    /// <summary>
    /// raylib's device when it opens a real playback device, otherwise the silent one; logs
    /// "Audio device: raylib" or "Audio device: silent (reason)". raylib only warns when it cannot open a
    /// device, and with no sound system at all it picks a null backend that reports ready and plays nothing:
    /// both count as silent. While it opens the device, raylib's trace log goes to the engine log at level
    /// Info (the backend is named in an info line); afterwards raylib's defaults are back (level Info, output
    /// to the console), so set a trace level or callback of your own after this call.
    /// </summary>
    public static IAudioDevice CreateBest()
    {
        var device = TryOpenRaylib(out var reason);
        if (device is not null)
        {
            Log.Info("Audio device: raylib");
            return device;
        }
        Log.Info($"Audio device: silent ({reason})");
        return new SilentAudioDevice();
    }

    private static RaylibAudioDevice? TryOpenRaylib(out string reason)
    {
        var lines = t_initLines = [];
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Info);
            RL.SetTraceLogCallback(&OnTraceLog);
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the raylib native library could not be loaded: {e.Message}";
            return null;
        }
        finally
        {
            t_initLines = null;
            try
            {
                RL.SetTraceLogCallback(null);
                // The desktop host keeps raylib to warnings; its start-up chatter is not the player's business.
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // no native library: nothing to put back
            }
        }

        foreach (var (level, text) in lines)
        {
            if (level >= (int)TraceLogLevel.Warning)
                Log.Warning($"raylib: {text}");
            else
                Log.Info($"raylib: {text}");
        }

        if (!RL.IsAudioDeviceReady())
        {
            var warning = lines.Find(l => l.Level >= (int)TraceLogLevel.Warning).Text;
            reason = warning is null ? "no playback device" : $"no playback device (raylib: {warning.Trim()})";
            return null;
        }
        if (lines.Exists(l => IsNullBackendLine(l.Text)))
        {
            RL.CloseAudioDevice();
            reason = "no sound system found: raylib fell back to its null backend";
            return null;
        }
        reason = "";
        return new RaylibAudioDevice();
    }

    /// <summary>raylib names the backend it opened in a line such as "    > Backend:       miniaudio | PulseAudio".</summary>
    internal static bool IsNullBackendLine(string line)
    {
        var i = line.IndexOf("Backend:", StringComparison.Ordinal);
        if (i < 0)
            return false;
        var rest = line[(i + "Backend:".Length)..];
        var name = rest[(rest.LastIndexOfAny(['|', '/']) + 1)..].Trim();
        return name.Equals("Null", StringComparison.OrdinalIgnoreCase);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            t_initLines?.Add((level, message));
        }
        catch
        {
            // never let an exception cross back into native code
        }
    }
}
