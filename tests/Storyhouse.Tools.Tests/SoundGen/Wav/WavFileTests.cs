/*
 * Checks the WAV encoder and decoder against each other, then damages an encoded file in four ways
 * and expects Decode to refuse each with InvalidDataException and a fitting reason.
 */
using Storyhouse.SoundGen.Wav;

namespace Storyhouse.Tools.Tests.SoundGen.Wav;

public class WavFileTests
{
    [Fact]
    public void Samples_survive_a_round_trip()
    {
        short[] samples = [0, 1, -1, short.MaxValue, -short.MaxValue, 1234];

        var wav = WavFile.Decode(WavFile.Encode(samples, 22050));

        Assert.Equal((22050, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        Assert.Equal(samples, wav.Samples);
    }

    [Theory]
    [InlineData("RIFX", 0, "not a RIFF/WAVE file")]
    [InlineData("size", 0, "does not match the file size")]
    [InlineData("chunk", 0, "runs past the end")]
    [InlineData("format", 0, "not PCM")]
    public void A_damaged_file_is_refused_with_the_reason(string damage, int unused, string reason)
    {
        _ = unused;
        // Four samples make 8 data bytes after a 44-byte header. The fixed offsets below rely on
        // that layout: the format tag at 20, the data chunk's size at 40.
        var bytes = WavFile.Encode([1, 2, 3, 4], 22050);
        switch (damage)
        {
            case "RIFX": bytes[3] = (byte)'X'; break;
            // Two bytes are cut off while the size in the header stays as it was.
            case "size": bytes = bytes[..^2]; break;
            case "chunk": bytes[40] = 0xFF; break;   // data chunk claims 255 + bytes
            case "format": bytes[20] = 3; break;     // float samples
        }

        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes));
        Assert.Contains(reason, e.Message);
    }
}
