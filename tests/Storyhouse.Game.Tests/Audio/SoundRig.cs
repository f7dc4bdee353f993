using System.Buffers.Binary;
using System.Text;
using Storyhouse.Testing;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Audio;
using Storyhouse.Platform;

namespace Storyhouse.Game.Tests.Audio;

/// <summary>
/// A headless engine with a temporary content folder of short sine clips, a device language, a memory
/// store and the sound player on a persistent object. Frames are 0.05 s; the clock moves with them.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const float Frame = 0.05f;

    public SoundRig(SystemLanguage language = SystemLanguage.English, Action<ISettingsStore>? store = null, bool withPlayer = true,
        params (string Path, double Seconds)[] clips)
    {
        Content = Directory.CreateTempSubdirectory("storyhouse-sound-").FullName;
        foreach (var (path, seconds) in clips)
            WriteClip(path, seconds);
        Host = new HeadlessHost(Content, Frame);
        Store = (MemorySettingsStore)Host.Engine.Settings;
        store?.Invoke(Store);
        Host.Engine.Slots.GetOrCreate<DeviceInfo>().SystemLanguage = language;
        if (withPlayer)
        {
            Player = new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
            Host.Step(); // Start: the housekeeping begins a second from now
        }
    }

    public string Content { get; }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Store { get; }

    public SoundPlayer2D? Player { get; }

    public SilentAudioDevice Device => (SilentAudioDevice)Host.Engine.GetSystem<AudioSystem>().Device;

    public AudioSource Background => Player!.m_bgAudioSource!;

    public void Seconds(double seconds) => Host.Step((int)Math.Round(seconds / Frame));

    /// <summary>Writes a 16-bit mono sine WAV under the content folder ("Audio/win" -> Audio/win.wav).</summary>
    public void WriteClip(string path, double seconds)
    {
        var file = Path.Combine(Content, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Sine(seconds));
    }

    public void WriteFile(string relative, byte[] bytes)
    {
        var file = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Content, recursive: true);
    }

    private static byte[] Sine(double seconds, int rate = 4000) => WavWriter.Sine(seconds, rate, amplitude: 6000);
}
