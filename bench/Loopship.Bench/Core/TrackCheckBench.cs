using BenchmarkDotNet.Attributes;
using Loopship.Core.Platform;

namespace Loopship.Bench.Core;

/// <summary>
/// The music tracks' check and the frame that starts a track. The check over each megabyte of the staff roll's song
/// (the longest track): the page checksum eight bytes a step against the long hand of a byte a step (the walk over the
/// pages, with only the checksum's step different). And the managed part of the frame that starts that song (what it
/// does before the decoder is handed the bytes, which is the same for both): the file read and checked on the frame,
/// as the player did, against the file read and the check's result taken from the thread that checked it ahead.
/// </summary>
[MemoryDiagnoser]
public class TrackCheckBench
{
    private string _path = "";
    private byte[] _song = [];
    private List<(int At, int Length)> _pages = [];
    private TrackChecks? _checks;

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "sounds", "music", "K_uta_03_strm.ogg");
        _song = System.IO.File.ReadAllBytes(_path);
        _pages = Pages(_song);
        _checks = new TrackChecks([_path]);
        _checks.WaitForAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _checks?.Dispose();

    /// <summary>The pages' checksums a byte a step (the song is 3.02 MB: a megabyte's cost is a third of this).</summary>
    [Benchmark(Baseline = true)]
    public uint ChecksumsLongHand()
    {
        uint all = 0;
        foreach (var (at, length) in _pages) all ^= OggInfo.CrcLongHand(_song.AsSpan(at, length));
        return all;
    }

    /// <summary>The same, eight bytes a step.</summary>
    [Benchmark]
    public uint Checksums()
    {
        uint all = 0;
        foreach (var (at, length) in _pages) all ^= OggInfo.Crc(_song.AsSpan(at, length));
        return all;
    }

    /// <summary>The whole check of the song (the pages, their checksums, the headers).</summary>
    [Benchmark]
    public bool CheckSong() => OggInfo.CheckStream(_song, out _);

    /// <summary>The frame that started the song before there was a check: the file read.</summary>
    [Benchmark]
    public int StartFrameBeforeTheCheck() => AssetFiles.ReadAllBytes(_path).Length;

    /// <summary>The frame that started the song with the check on the frame: the file read, then checked whole.</summary>
    [Benchmark]
    public int StartFrameCheckingOnTheFrame()
    {
        var bytes = AssetFiles.ReadAllBytes(_path);
        return OggInfo.CheckStream(bytes, out _) ? bytes.Length : 0;
    }

    /// <summary>The frame that starts the song now: the file read, the check's result taken.</summary>
    [Benchmark]
    public int StartFrame() => _checks!.Take(_path, out _)?.Length ?? 0;

    private static List<(int At, int Length)> Pages(byte[] b)
    {
        var pages = new List<(int, int)>();
        for (int at = 0; at + 27 <= b.Length;)
        {
            int segments = b[at + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += b[at + 27 + i];
            pages.Add((at, length));
            at += length;
        }
        return pages;
    }
}
