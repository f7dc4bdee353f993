/*
 * Copies a sound Ogg Vorbis fixture, damages one spot in the copy and expects the decoder to
 * refuse it with a ContentException naming the file and place. Damage pairs each kind of damage
 * with the start of the expected location, and Damaged turns the kind into bytes. The offsets are
 * tied to this one fixture file, so replacing it means working them out again.
 */
using System.Buffers.Binary;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Tests.Audio;

/// <summary>
/// Damaged Ogg Vorbis clips made from the fixture (pages re-checksummed, so the damage reaches the
/// decoder rather than the page check) are refused with a named fault, never a hang, a huge allocation
/// or an exception from inside the decoder.
/// </summary>
public sealed class OggDecoderTests
{
    private static readonly byte[] s_tone = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg"));

    // Where things sit in the fixture: page 1 at 0 (identification), page 2 at 58 (comment and setup), page 3 at 2836 (audio).
    private const int SecondPage = 58;
    private const int LastPage = 2836;
    /// <summary>
    /// Page 1 has a 28-byte page header, and the block size byte lies 28 bytes into the
    /// identification packet.
    /// </summary>
    private const int Blocksizes = 28 + 28;
    /// <summary>
    /// The comment packet starts at 97; its type byte and the "vorbis" mark take 7 bytes, and the
    /// vendor length follows.
    /// </summary>
    private const int VendorLength = 97 + 7;
    /// <summary>
    /// Skips the 4-byte length and the fixture's 52-byte vendor string.
    /// </summary>
    private const int CommentCount = VendorLength + 4 + 52;

    /// <summary>
    /// Each name must match a case in Damaged; one without a case would give an undamaged clip, and
    /// the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "block sizes of 32768 samples", "the Vorbis identification header" },
        { "a vendor string of two gigabytes", "the Vorbis comment header" },
        { "a billion comments", "the Vorbis comment header" },
        { "a header page with a granule position", "page 2" },
        { "a last page of another stream", "page 3" },
        { "a last page claiming a trillion samples", "page 3" },
        { "a page whose checksum is wrong", "page 2" },
        { "cut inside the setup header", "page 2" },
        { "cut after the headers", "page 2" },
        { "a setup header whose first codebook lost its sync", "the Vorbis setup header" },
    };

    private static byte[] Damaged(string kind)
    {
        var b = (byte[])s_tone.Clone();
        var fix = true;
        switch (kind)
        {
            case "block sizes of 32768 samples":
                // Each half of this byte is an exponent of two, so 0xFF asks for 2^15 = 32768
                // twice.
                b[Blocksizes] = 0xFF;
                break;
            case "a vendor string of two gigabytes":
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(VendorLength), 0x7FFFFFF0);
                break;
            case "a billion comments":
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(CommentCount), 1 << 30);
                break;
            case "a header page with a granule position":
                BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(SecondPage + 6), 1000);
                break;
            case "a last page of another stream":
                // Byte 14 of a page begins its stream serial number.
                b[LastPage + 14] ^= 0x5A;
                break;
            case "a last page claiming a trillion samples":
                BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(LastPage + 6), 1_000_000_000_000);
                break;
            case "a page whose checksum is wrong":
                b[1000] ^= 1;
                // The stored checksum must stay stale here, or the page would pass as intact.
                fix = false;
                break;
            case "cut inside the setup header":
                b = b[..1500];
                break;
            case "cut after the headers":
                b = b[..LastPage];
                break;
            case "a setup header whose first codebook lost its sync":
                var setup = b.AsSpan(SecondPage).IndexOf("\x05vorbis"u8);
                // The match is relative to page 2. Seven bytes of type and mark and one byte for
                // the codebook count come before the sync pattern.
                b[SecondPage + setup + 8] ^= 0xFF;
                break;
        }
        if (fix)
            OggPages.RewriteChecksums(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_clip_is_a_named_fault(string kind, string place)
    {
        var bytes = Damaged(kind);
        var e = Assert.Throws<ContentException>(() => OggDecoder.Decode(new MemoryStream(bytes), "Audio/tone.ogg"));
        Assert.Equal("Audio/tone.ogg", e.File);
        Assert.True(e.Location.StartsWith(place, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    [Fact]
    public void The_fixture_decodes_whole_through_the_checks()
    {
        var clip = OggDecoder.Decode(new MemoryStream(s_tone), "tone.ogg");
        Assert.Equal(3307, clip.Samples.Length / clip.Channels);
        var copy = (byte[])s_tone.Clone();
        // Rewriting an intact file must change nothing. This shows the helper's checksums agree
        // with the fixture's, without which the damaged clips could fail at the page check
        // instead.
        OggPages.RewriteChecksums(copy);
        Assert.Equal(s_tone, copy);
    }
}
