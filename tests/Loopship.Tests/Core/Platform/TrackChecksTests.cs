using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The tracks' checks off the frame: the thread that takes a track (the frame) checks nothing itself, whether the
/// track was checked ahead or not yet; each file is checked once however often it is taken, and again only when it
/// was written since; a damaged track is refused with what was found, also when it took the place of a good one; and
/// the page checksum, eight bytes a step, is the checksum a byte a step gives.
/// </summary>
public class TrackChecksTests
{
    private static readonly string Music = Path.Combine(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory), "assets", "sounds", "music");

    // The staff roll's song (the longest track), the title's, and a small one.
    private static readonly string[] Tracks = ["K_uta_03_strm", "K_bgm_10_strm", "K_uta_01_strm"];

    private static byte[] Damaged(byte[] good)
    {
        var b = (byte[])good.Clone();
        b[b.Length / 2] ^= 0x5A; // a byte of a sound page: its checksum is wrong
        return b;
    }

    private sealed class Folder : IDisposable
    {
        public readonly DirectoryInfo Dir = Directory.CreateTempSubdirectory("loopship-checks-");
        public string Put(string name, byte[] bytes)
        {
            string path = Path.Combine(Dir.FullName, name + ".ogg");
            File.WriteAllBytes(path, bytes);
            return path;
        }
        public void Dispose() => Dir.Delete(recursive: true);
    }

    // checked ahead: the thread had reached every track before the first take, or had been given none of them
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_tracks_checks_nothing_on_the_taking_thread_and_each_file_once(bool checkedAhead)
    {
        using var folder = new Folder();
        var good = Tracks.Select(t => (Path: folder.Put(t, File.ReadAllBytes(Path.Combine(Music, t + ".ogg"))), Bytes: File.ReadAllBytes(Path.Combine(Music, t + ".ogg")))).ToArray();
        string damaged = folder.Put("damaged_strm", Damaged(good[1].Bytes));
        string[] all = [.. good.Select(g => g.Path), damaged];
        using var checks = new TrackChecks(checkedAhead ? all : []);
        if (checkedAhead) checks.WaitForAll();
        long before = OggInfo.BytesCheckedOnThisThread;
        for (int round = 0; round < 3; round++)
        {
            foreach (var (path, bytes) in good)
            {
                var taken = checks.Take(path, out var why);
                Assert.True(taken is not null, $"{Path.GetFileName(path)} refused: {why}");
                Assert.Equal(bytes, taken);
            }
            Assert.Null(checks.Take(damaged, out var refused));
            Assert.Contains("checksum is wrong", refused);
        }
        Assert.Equal(before, OggInfo.BytesCheckedOnThisThread);
        Assert.Equal(all.Length, checks.Checks);
    }

    // A file written after its check is checked again before it is handed over: a good track that a damaged one
    // replaced (of the same length) is refused, and a damaged one that a good one replaced plays.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_written_since_its_check_is_checked_again(bool goodFirst)
    {
        using var folder = new Folder();
        byte[] good = File.ReadAllBytes(Path.Combine(Music, "K_bgm_10_strm.ogg")), bad = Damaged(good);
        string path = folder.Put("K_bgm_10_strm", goodFirst ? good : bad);
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var checks = new TrackChecks([path]);
        checks.WaitForAll();
        Assert.Equal(goodFirst, checks.Take(path, out _) is not null);
        long before = OggInfo.BytesCheckedOnThisThread;
        File.WriteAllBytes(path, goodFirst ? bad : good);
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 1, DateTimeKind.Utc));
        var taken = checks.Take(path, out var why);
        if (goodFirst)
        {
            Assert.Null(taken);
            Assert.Contains("checksum is wrong", why);
        }
        else Assert.Equal(good, taken);
        Assert.Equal(2, checks.Checks);
        Assert.Equal(before, OggInfo.BytesCheckedOnThisThread);
        // and once only for the new file too
        Assert.Equal(!goodFirst, checks.Take(path, out _) is not null);
        Assert.Equal(2, checks.Checks);
    }

    [Fact]
    public void A_track_that_cannot_be_read_is_refused_with_why()
    {
        using var folder = new Folder();
        string missing = Path.Combine(folder.Dir.FullName, "gone_strm.ogg");
        using var checks = new TrackChecks([missing]);
        Assert.Null(checks.Take(missing, out var why));
        Assert.Contains("no such file", why);
        Assert.Equal(0, checks.Checks);
    }

    [Fact]
    public void The_checksum_eight_bytes_a_step_is_the_checksum_a_byte_a_step()
    {
        var rng = new System.Random(115);
        // Every length to past two steps beyond the checksum's own field, then a page's worth.
        foreach (int length in Enumerable.Range(0, 48).Concat([255, 4096, 65_307]))
        {
            var page = new byte[length];
            for (int fill = 0; fill < 3; fill++)
            {
                if (fill == 1) rng.NextBytes(page);
                if (fill == 2) Array.Fill(page, (byte)0xFF);
                Assert.True(OggInfo.CrcLongHand(page) == OggInfo.Crc(page), $"length {length}, fill {fill}");
            }
        }
        // The pack's pages carry the checksum the long hand gives.
        var title = File.ReadAllBytes(Path.Combine(Music, "K_bgm_10_strm.ogg"));
        foreach (var (off, len) in Loopship.SaveFuzz.OggPages.Of(title))
            Assert.Equal(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(title.AsSpan(off + 22)), OggInfo.Crc(title.AsSpan(off, len)));
    }
}
