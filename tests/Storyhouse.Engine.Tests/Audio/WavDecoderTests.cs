/*
 * Checks the WAV decoder on files built in memory from chunks, then WAV and Ogg loading through a
 * host that reads a temporary content folder. Good files must give exact 16-bit samples, and
 * malformed ones a ContentException with file, byte position and reason. Decode converts samples
 * straight away, while DecodeDeferred, compared with it on the malformed files, must report the
 * same faults. Tests that use a host must write their files to the folder before they load them.
 */
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Hosting;
using Storyhouse.Testing;
using static Storyhouse.Testing.WavWriter;

namespace Storyhouse.Engine.Tests.Audio;

public sealed class WavDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not see each other's files.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("storyhouse-wav-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Sixteen_bit_stereo_keeps_samples_interleaved()
    {
        var clip = WavDecoder.Decode(Riff(Fmt(2, 22050, 16), Chunk("data", Pcm16(1, -1, 32767, -32768, 0, 5))), "s.wav");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // SampleCount counts frames, not values: six values over two channels are three frames.
        Assert.Equal(3, clip.SampleCount);
        Assert.Equal(3f / 22050, clip.Length, 1e-7f);
        Assert.Equal(new short[] { 1, -1, 32767, -32768, 0, 5 }, clip.Samples.ToArray());
    }

    /// <summary>
    /// Each byte becomes (value - 128) × 256: 0x80 gives 0, 0xFF gives 127 × 256 = 32512, 0x00
    /// gives -32768 and 0x81 gives 256.
    /// </summary>
    [Theory]
    [InlineData(1, new byte[] { 0x80, 0xFF, 0x00, 0x81 }, new short[] { 0, 32512, -32768, 256 })]
    [InlineData(2, new byte[] { 0x80, 0x00, 0xFF, 0x80 }, new short[] { 0, -32768, 32512, 0 })]
    public void Eight_bit_samples_are_unsigned_and_widen_to_sixteen(int channels, byte[] data, short[] expected)
    {
        var clip = WavDecoder.Decode(Riff(Fmt(channels, 8000, 8), Chunk("data", data)), "e.wav");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(data.Length / channels, clip.SampleCount);
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void Other_chunks_and_odd_padding_are_skipped()
    {
        var odd = Chunk("LIST", [1, 2, 3]); // padded to an even length
        // The chunks of 3 bytes and 1 byte are each followed by a pad byte that their size leaves
        // out. A reader that forgot it would look for the next chunk one byte too early.
        var clip = WavDecoder.Decode(Riff(odd, Fmt(1, 8000, 16), Chunk("junk", [9]), Chunk("data", Pcm16(7, 8))), "p.wav");

        Assert.Equal(new short[] { 7, 8 }, clip.Samples.ToArray());
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment expected in the fault's reason. Rows
    /// keep the rest of the file plausible so that the intended check is the one that fires: 16-bit
    /// stereo needs 4-byte frames, so a block align of 3 is refused, and 6 bytes of data make one
    /// and a half frames.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "not RIFF", "RIFX...."u8.ToArray().Concat(new byte[8]).ToArray(), "is not a RIFF/WAVE file" },
        { "empty", [], "is not a RIFF/WAVE file" },
        { "cut short", Riff(Fmt(1, 8000, 16), Chunk("data", Pcm16(1, 2), declaredSize: 400)), "the file is cut short" },
        { "24-bit", Riff(Fmt(1, 8000, 24), Chunk("data", new byte[6])), "24-bit samples" },
        { "float", Riff(Fmt(1, 8000, 16, format: 3), Chunk("data", new byte[4])), "sample format 3" },
        { "three channels", Riff(Fmt(3, 8000, 16), Chunk("data", new byte[6])), "3 channels" },
        { "bad block align", Riff(Fmt(2, 8000, 16, blockAlign: 3), Chunk("data", new byte[8])), "a frame is 3 bytes" },
        { "data first", Riff(Chunk("data", Pcm16(1)), Fmt(1, 8000, 16)), "comes before the 'fmt ' chunk" },
        { "no data", Riff(Fmt(1, 8000, 16)), "no 'data' chunk" },
        { "no fmt", Riff(Chunk("LIST", [0, 0])), "no 'fmt ' chunk" },
        { "partial frame", Riff(Fmt(2, 8000, 16), Chunk("data", new byte[6])), "not a whole number of 4-byte sample frames" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_files_name_the_file_the_place_and_the_fault(string _, byte[] bytes, string reason)
    {
        var e = Assert.Throws<ContentException>(() => WavDecoder.Decode(bytes, "Audio/bad.wav"));
        // A clip whose samples are converted later is checked just as wholly when it loads.
        Assert.Equal(e.Message, Assert.Throws<ContentException>(() => WavDecoder.DecodeDeferred(bytes, "Audio/bad.wav")).Message);

        Assert.Equal("Audio/bad.wav", e.File);
        // The location is a byte position, since a WAV file has no named places as JSON has.
        Assert.StartsWith("byte ", e.Location);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith("Audio/bad.wav: at byte ", e.Message);
    }

    [Fact]
    public void A_loaded_clip_converts_its_samples_when_they_are_first_read_not_when_it_plays_silently()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Audio"));
        var bytes = Sine(0.5);
        File.WriteAllBytes(Path.Combine(_content, "Audio", "tune.wav"), bytes);
        using var host = new HeadlessHost(_content);
        var clip = host.Engine.Resources.Load<AudioClip>("Audio/tune")!;
        var source = new Storyhouse.Engine.Core.GameObject("Player").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        host.Step(10);

        // This must be asserted before Samples is touched, because reading Samples is what
        // converts the clip. Playing it on the silent device and asking for its length do not.
        Assert.False(clip.IsConverted);
        Assert.Equal(0.5f, clip.Length, 1e-4f);
        Assert.True(source.IsPlaying);
        // The late conversion must give the same samples as decoding at once.
        Assert.Equal(WavDecoder.Decode(bytes, "tune.wav").Samples.ToArray(), clip.Samples.ToArray());
        Assert.True(clip.IsConverted);
    }

    [Fact]
    public void Resources_load_clips_by_path_and_report_a_broken_file_by_its_name()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Audio"));
        File.WriteAllBytes(Path.Combine(_content, "Audio", "beep.wav"), Sine(0.25));
        // Three bytes are one whole 24-bit mono frame, so the sample size is the only thing to
        // refuse.
        File.WriteAllBytes(Path.Combine(_content, "Audio", "bad.wav"), Riff(Fmt(1, 8000, 24), Chunk("data", new byte[3])));
        using var host = new HeadlessHost(_content);

        // Paths are given without an extension, and the clip takes its name from the last part.
        var clip = host.Engine.Resources.Load<AudioClip>("Audio/beep");
        Assert.NotNull(clip);
        Assert.Equal("beep", clip.Name);
        Assert.Equal(0.25f, clip.Length, 1e-4f);
        // A second load returns the same object. A missing file gives null, while a broken one
        // throws, so callers can tell the two apart.
        Assert.Same(clip, host.Engine.Resources.Load<AudioClip>("Audio/beep"));
        Assert.Null(host.Engine.Resources.Load<AudioClip>("Audio/absent"));

        var e = Assert.Throws<ContentException>(() => host.Engine.Resources.Load<AudioClip>("Audio/bad"));
        Assert.EndsWith("Audio/bad.wav", e.File);
        Assert.Contains("24-bit", e.Reason);
    }

    [Fact]
    public void Ogg_vorbis_is_decoded_on_load()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Audio"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg"), Path.Combine(_content, "Audio", "tone.ogg"));
        // Begins with the Ogg mark but is shorter than the 27 bytes of a page header, so
        // recognising the mark alone is not enough to load it.
        File.WriteAllBytes(Path.Combine(_content, "Audio", "fake.ogg"), "OggS but not really"u8.ToArray());
        using var host = new HeadlessHost(_content);

        var clip = host.Engine.Resources.Load<AudioClip>("Audio/tone");
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(11025, clip.Frequency);
        Assert.Equal(0.3f, clip.Length, 0.01f);
        Assert.Contains(clip.Samples.ToArray(), s => Math.Abs((int)s) > 1000); // a tone, not silence

        var e = Assert.Throws<ContentException>(() => host.Engine.Resources.Load<AudioClip>("Audio/fake"));
        Assert.EndsWith("Audio/fake.ogg", e.File);
    }
}
