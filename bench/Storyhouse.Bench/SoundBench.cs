using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Audio;
using Storyhouse.Platform;

namespace Storyhouse.Bench;

/// <summary>
/// Starting and stopping 1,000 effects, timed and counted per play. The clock moves 0.2 s before each
/// play, so the player reuses its stopped channel as it does in a game (a channel is reused only 0.1 s
/// after it started). From the facade down: sound by key (table, switches, clip lookup through the
/// resource cache), the player with a clip in hand, and a bare engine source. Each iteration gets a new
/// engine: the player keeps its start times as float seconds, like the game's real time since start-up,
/// and millions of plays 0.2 s apart would run that clock into days, where a float no longer resolves the
/// 0.1 s reuse rule.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(128)]
public class SoundBench
{
    private const int Plays = 1000;

    private string _content = "";
    private HeadlessHost? _host;
    private AudioClip? _clip;
    private AudioSource? _source;

    [GlobalSetup]
    public void Setup()
    {
        _content = Directory.CreateTempSubdirectory("storyhouse-soundbench-").FullName;
        Directory.CreateDirectory(Path.Combine(_content, "Audio", "English"));
        File.WriteAllBytes(Path.Combine(_content, "Audio", "button.wav"), Wav(0.05));
        File.WriteAllBytes(Path.Combine(_content, "Audio", "English", "win.wav"), Wav(0.05));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_content, recursive: true);

    [IterationSetup]
    public void NewEngine()
    {
        _host = new HeadlessHost(_content);
        _host.Engine.Slots.GetOrCreate<DeviceInfo>().SystemLanguage = SystemLanguage.English;
        new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
        _host.Step();
        _clip = _host.Engine.Resources.Load<AudioClip>("Audio/button");
        _source = new GameObject("bare").AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Clip = _clip;
        // Warm every path once so that pools and caches are filled.
        FacadeDefaultFolder();
        FacadeLanguageFolder();
        PlayerWithClip();
        BareSource();
        _host.Step();
    }

    [IterationCleanup]
    public void EndEngine() => _host?.Dispose();

    /// <summary>The usual case: no clip in "Audio/English/", so each play looks there on disk, then finds "Audio/button" in the cache.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Plays)]
    public int FacadeDefaultFolder() => ByKey("Common:button");

    /// <summary>A clip in the language folder: found in the cache at the first try.</summary>
    [Benchmark(OperationsPerInvoke = Plays)]
    public int FacadeLanguageFolder() => ByKey("Common:win");

    [Benchmark(OperationsPerInvoke = Plays)]
    public int PlayerWithClip()
    {
        var host = Current();
        var last = 0;
        for (var i = 0; i < Plays; i++)
        {
            host.Clock.Advance(0.2);
            last = SoundPlayer2D.PlayEffect(_clip!, false, 1f, 0f);
            SoundPlayer2D.StopEffect(last);
        }
        return last;
    }

    [Benchmark(OperationsPerInvoke = Plays)]
    public bool BareSource()
    {
        Current();
        for (var i = 0; i < Plays; i++)
        {
            _source!.Play();
            _source.Stop();
        }
        return _source!.IsPlaying;
    }

    private int ByKey(string key)
    {
        var host = Current();
        var last = 0;
        for (var i = 0; i < Plays; i++)
        {
            host.Clock.Advance(0.2);
            last = Common.PlaySoundEffect(key);
            Common.StopSoundEffect(key);
        }
        return last;
    }

    private HeadlessHost Current()
    {
        // The engine belongs to a thread; make sure it is this one.
        _host!.Engine.MakeCurrent();
        return _host;
    }

    private static byte[] Wav(double seconds, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        var bytes = new byte[44 + frames * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 2);
        return bytes;
    }
}
