using System.Buffers.Binary;
using Loopship.Core.Platform;
using Loopship.SaveFuzz;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The check a music track's start passes before the window's decoder is handed it: every track of the pack passes,
/// and each kind of damage that faulted the decoder (a cut before the first sound, a field of the headers, a page's
/// checksum or number, the comment and setup headers' counts, with the checksums made again) is refused with a reason.
/// </summary>
public class OggStartTests
{
    private static readonly string Music = Path.Combine(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory), "assets", "sounds", "music");
    private static readonly byte[] Title = File.ReadAllBytes(Path.Combine(Music, "K_bgm_10_strm.ogg"));

    [Fact]
    public void Every_track_of_the_pack_passes()
    {
        var tracks = Directory.GetFiles(Music, "*.ogg");
        Assert.NotEmpty(tracks);
        foreach (var t in tracks)
            Assert.True(OggInfo.CheckStream(File.ReadAllBytes(t), out var why), $"{Path.GetFileName(t)}: {why}");
    }

    public static TheoryData<string, string> Damaged() => new()
    {
        { "cut in the setup header", "inside page 1" },
        { "cut in the first sound page", "inside page 2" },
        { "cut at the end of the headers", "inside page 2" },
        { "a sample rate of 2^32 - 1", "a sample rate of 4294967295 Hz" },
        { "no channels", "the stream has 0 channels" },
        { "block sizes the wrong way round", "block sizes of" },
        { "a byte of the first sound page changed", "page 2's checksum is wrong" },
        { "the first sound page replaced by a later one", "page 2 is numbered" },
        { "the second page marked as the first", "marked as the stream's first" },
        { "a vendor of 2^32 - 1 bytes", "vendor runs past" },
        { "2^32 - 1 comments", "counts 4294967295 comments" },
        { "a codebook's sync pattern broken", "codebook 0 has no sync pattern" },
        { "256 codebooks", "the setup header: codebook" },
        { "followed by zeros", "has no page mark" },
        { "a later page's length made longer", "has no page mark" },
        { "a later page's length made past the end", "inside page" },
        { "a later page's granule position going back", "goes back" },
        { "a page after the one marked as the last", "comes after the page marked as the last" },
        { "a codebook of no entries", "codebook 0 is of 0 entries" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_start_is_refused_with_its_reason(string damage, string reason)
    {
        byte[] b = (byte[])Title.Clone();
        var pages = OggPages.Of(b);
        int id = 27 + b[26], setup = OggPages.SetupAt(b);
        byte[] Remade(Action<byte[]> change) { change(b); return OggPages.ChecksumsMadeAgain(b); }
        b = damage switch
        {
            "cut in the setup header" => b[..(setup + 100)],
            "cut in the first sound page" => b[..5000],
            "cut at the end of the headers" => b[..pages[2].Offset],
            "a sample rate of 2^32 - 1" => Remade(x => BinaryPrimitives.WriteUInt32LittleEndian(x.AsSpan(id + 12), uint.MaxValue)),
            "no channels" => Remade(x => x[id + 11] = 0),
            "block sizes the wrong way round" => Remade(x => x[id + 28] = 0x8B),
            "a byte of the first sound page changed" => Mutate(b, pages[2].Offset + 40),
            "the first sound page replaced by a later one" => [.. b[..pages[2].Offset], .. b.AsSpan(pages[10].Offset, pages[10].Length), .. b[(pages[2].Offset + pages[2].Length)..]],
            "the second page marked as the first" => Remade(x => x[pages[1].Offset + 5] |= 2),
            "a vendor of 2^32 - 1 bytes" => Remade(x => BinaryPrimitives.WriteUInt32LittleEndian(x.AsSpan(pages[1].Offset + 27 + x[pages[1].Offset + 26] + 7), uint.MaxValue)),
            "2^32 - 1 comments" => Remade(x =>
            {
                int comment = pages[1].Offset + 27 + x[pages[1].Offset + 26] + 7;
                int vendor = (int)BinaryPrimitives.ReadUInt32LittleEndian(x.AsSpan(comment));
                BinaryPrimitives.WriteUInt32LittleEndian(x.AsSpan(comment + 4 + vendor), uint.MaxValue);
            }),
            "a codebook's sync pattern broken" => Remade(x => x[setup + 8] ^= 0x10),
            "256 codebooks" => Remade(x => x[setup + 7] = 255),
            "a codebook of no entries" => Remade(x => { x[setup + 13] = 0; x[setup + 14] = 0; x[setup + 15] = 0; }),
            "followed by zeros" => [.. b, .. new byte[70_000]],
            // Its segment table grown over the page's first bytes of sound, its checksum made again over the length it
            // now claims: a page that reaches into the next.
            "a later page's length made longer" => RemadeAt(b, pages[30].Offset, x => x[pages[30].Offset + 26] = 255),
            "a later page's length made past the end" => RemadeAt(b, pages[^3].Offset, x => x[pages[^3].Offset + 26] = 255),
            "a later page's granule position going back" => RemadeAt(b, pages[30].Offset, x => BinaryPrimitives.WriteInt64LittleEndian(x.AsSpan(pages[30].Offset + 6), 5)),
            _ => [.. b, .. b.AsSpan(pages[^1].Offset, pages[^1].Length)],
        };
        Assert.False(OggInfo.CheckStream(b, out var why), damage + " passed");
        Assert.Contains(reason, why);
    }

    private static byte[] RemadeAt(byte[] b, int at, Action<byte[]> change)
    {
        change(b);
        int n = b[at + 26], len = 27 + n;
        for (int i = 0; i < n; i++) len += b[at + 27 + i];
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at + 22), OggInfo.Crc(b.AsSpan(at, Math.Min(len, b.Length - at))));
        return b;
    }

    // A track cut between two pages still plays, as far as it goes; one cut inside a page reads as a page whose
    // length was made false, and is refused.
    [Fact]
    public void A_track_cut_between_pages_passes_and_one_cut_inside_a_page_does_not()
    {
        var pages = OggPages.Of(Title);
        Assert.True(OggInfo.CheckStream(Title[..pages[20].Offset], out var why), why);
        Assert.False(OggInfo.CheckStream(Title[..(pages[20].Offset + 100)], out why));
        Assert.Contains("inside page 20", why);
    }

    private static byte[] Mutate(byte[] b, int at)
    {
        b[at] ^= 0x5A;
        return b;
    }
}
