using System.Buffers.Binary;
using Loopship.Config;
using Loopship.Core.Platform;

namespace Loopship.SaveFuzz;

/// <summary>
/// Music tracks played through the window host's own player (<see cref="GamePaths.Audio"/>) on a real sound device:
/// a damaged Ogg track in the title track's place is loaded, played, sought, stopped and resumed as the game's music
/// calls do, with its position read between the stream's updates. A track the player refuses must say so in one line
/// and play its stand-in. The device is opened at the first case (none: every case fails, saying how to give one).
/// </summary>
public sealed class MusicKind : PackKind
{
    /// <summary>The track the case replaces: the title's, whose stand-in the game's generator makes.</summary>
    private const string Track = "K_bgm_10_strm";

    private readonly (string Name, byte[] Bytes, int HeaderEnd)[] _bases;
    private bool? _device;

    public MusicKind(int seed) : base(seed)
    {
        GamePaths.QuietNative();
        // The title's track and the three smallest of the pack, whole.
        var files = Directory.GetFiles(Path.Combine(Pack, "sounds"), "*.ogg", SearchOption.AllDirectories)
            .Select(f => new FileInfo(f)).OrderBy(f => f.Name == Track + ".ogg" ? 0 : 1).ThenBy(f => f.Length).ThenBy(f => f.Name, StringComparer.Ordinal)
            .Take(4).ToArray();
        _bases = files.Select(f =>
        {
            var b = File.ReadAllBytes(f.FullName);
            var pages = OggPages.Of(b);
            return (f.Name, b, pages.Count >= 3 ? pages[2].Offset + pages[2].Length : b.Length);
        }).ToArray();
    }

    public override string Name => "music";
    public override bool Native => true;

    private static readonly long[] Granules = [0, 1, -1, 2, 1024, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x1_0000_0000, long.MaxValue, long.MinValue];

    public override KindCase Make(int index)
    {
        var rng = Rng(index);
        var (name, ogg, headerEnd) = _bases[rng.Next(_bases.Length)];
        var pages = OggPages.Of(ogg);
        byte[] b = (byte[])ogg.Clone();
        string layer, what;
        switch (index % 6)
        {
            case 0: layer = "raw bytes"; (what, b) = Damage.Bytes(rng, ogg, _bases[rng.Next(_bases.Length)].Bytes); break;
            case 1:
            {
                layer = "cut";
                // Inside the first three pages half the time (the headers and the first sound): the stream opens, and its
                // length is not found.
                int n = rng.Next(2) == 0 ? rng.Next(headerEnd + 1) : rng.Next(ogg.Length + 1);
                b = ogg[..n];
                what = $"cut to {n} (the third page ends at {headerEnd})";
                break;
            }
            case 2:
            {
                layer = "headers";
                // The identification header's fields (channels, rate, block sizes, framing), or the comment and setup
                // headers' bytes, the length kept.
                int body = 27 + ogg[26];
                (string Field, int At, int Size)[] fields = [("channels", body + 11, 1), ("rate", body + 12, 4), ("bitrates", body + 16, 12),
                    ("block sizes", body + 28, 1), ("framing", body + 29, 1), ("version", body + 7, 4)];
                if (rng.Next(3) == 0) { what = "setup headers: " + Damage.InPlace(rng, b, pages[0].Length, headerEnd - pages[0].Length); break; }
                var (field, at, size) = fields[rng.Next(fields.Length)];
                uint[] edges = [0, 1, 2, 3, 8, 255, 0x44, 0xBB, 0xFF, 8000, 44100, 384_000, 384_001, 0x7FFFFFFF, 0xFFFFFFFF];
                uint v = edges[rng.Next(edges.Length)];
                for (int i = 0; i < size && at + i < b.Length; i++) b[at + i] = (byte)(v >> (8 * (i % 4)));
                what = $"{field} = {v}";
                break;
            }
            case 3:
            {
                layer = "pages";
                int p = rng.Next(4) == 0 ? pages.Count - 1 : rng.Next(pages.Count);
                var (off, len) = pages[p];
                switch (rng.Next(5))
                {
                    case 0:
                        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(off + 6), Granules[rng.Next(Granules.Length)]);
                        what = $"page {p}'s granule position made {BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(off + 6))}";
                        break;
                    case 1: b = [.. ogg[..off], .. ogg[(off + len)..]]; what = $"page {p} removed"; break;
                    case 2:
                    {
                        int q = rng.Next(pages.Count);
                        b = [.. ogg[..off], .. ogg.AsSpan(pages[q].Offset, pages[q].Length), .. ogg[(off + len)..]];
                        what = $"page {p} replaced by page {q}";
                        break;
                    }
                    case 3: what = $"page {p}'s header: " + Damage.InPlace(rng, b, off + 4, Math.Min(len, 27) - 4); break;
                    default: what = $"page {p}'s body: " + Damage.InPlace(rng, b, off + 27, len - 27); break;
                }
                break;
            }
            case 4:
            {
                layer = "after the end";
                // Zeros, junk or a page's worth more; now and then so much that the last page is far from the end.
                int n = rng.Next(8) switch { 0 => 60 << 20, 1 => 70_000 + rng.Next(200_000), _ => 1 + rng.Next(70_000) };
                var tail = new byte[n];
                string fill = "zeros";
                if (rng.Next(3) == 0) { rng.NextBytes(tail); fill = "random bytes"; }
                else if (rng.Next(3) == 0)
                {
                    for (int i = 0; i + 4 <= n; i += 4096) "OggS"u8.CopyTo(tail.AsSpan(i));
                    fill = "page marks";
                }
                b = [.. ogg, .. tail];
                what = $"followed by {n} bytes of {fill}";
                break;
            }
            default:
            {
                layer = "audio";
                // The audio pages gone or blanked, the headers and the last page kept: a stream that opens and has a
                // length, and no sound to decode.
                var last = pages[^1];
                switch (rng.Next(3))
                {
                    case 0: b = [.. ogg[..headerEnd], .. ogg.AsSpan(last.Offset, last.Length)]; what = "only the headers and the last page"; break;
                    case 1:
                        for (int p = 3; p < pages.Count - 1; p++) Array.Clear(b, pages[p].Offset + 27 + ogg[pages[p].Offset + 26], pages[p].Length - 27 - ogg[pages[p].Offset + 26]);
                        what = "every audio page's body zeroed";
                        break;
                    default:
                    {
                        int keep = 3 + rng.Next(Math.Max(1, pages.Count - 3));
                        b = [.. ogg[..pages[Math.Min(keep, pages.Count - 1)].Offset], .. ogg.AsSpan(last.Offset, last.Length)];
                        what = $"the pages from {keep} to the last removed";
                        break;
                    }
                }
                break;
            }
        }
        // Half the damaged heads, pages and sound get their checksums made again, and half of those their pages
        // numbered again: damage that a page's checksum or number does not show reaches the decoder.
        if (layer is "headers" or "pages" or "audio" && rng.Next(2) == 0)
        {
            if (rng.Next(2) == 0)
            {
                var walked = OggPages.Of(b);
                for (int p = 0; p < walked.Count; p++) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(walked[p].Offset + 18), (uint)p);
                what += ", the pages numbered again";
            }
            OggPages.ChecksumsMadeAgain(b);
            what += ", the checksums made again";
        }
        return new KindCase(index, layer, name + ": " + what, [("sounds/music/" + Track + ".ogg", b)]);
    }

    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        _device ??= GamePaths.StartAudio();
        if (_device != true)
            return (FuzzOutcome.Thrown, "no sound device: the music kind plays through one (ALSA's null device will do: " +
                                        "`pcm.!default { type null }` in $HOME/.asoundrc)");
        var (file, bytes) = c.Files[0];
        string path = Put(file, bytes);
        var lines = new List<string>();
        var source = new FileAssetSource(Scratch) { Warn = lines.Add, SoundStandIn = key => StandInGenerator.TryMakeSound(key, out var s) ? s : null };
        var rng = new Random(CaseSeed.Of(Seed, c.Index, FuzzKinds.Salt("music play")));
        using (var audio = GamePaths.Audio(source, lines.Add))
        {
            var player = audio.Music(rng.Next(2));
            string? wrong = null;
            void Look(string when)
            {
                float at = player.Position, length = player.Length;
                if (wrong is null && (!float.IsFinite(at) || at < 0 || !float.IsFinite(length) || length < 0))
                    wrong = $"{when}: position {at} s of {length} s";
            }
            // As the game plays a track: from its start or a stored position, looped or once; then sought, stopped
            // and resumed, with the stream fed a frame at a time.
            bool loop = rng.Next(4) != 0;
            // The frame that starts a track checks nothing itself: the checks run on their own thread.
            long checkedBefore = OggInfo.BytesCheckedOnThisThread;
            player.Play(Track, loop, rng.Next(3) == 0 ? (float)(rng.NextDouble() * 200) : 0f);
            Look("after play");
            float len = player.Length;
            for (int step = 0; step < 12 && wrong is null; step++)
            {
                switch (rng.Next(6))
                {
                    case 0: player.Seek((float)(rng.NextDouble() * (len + 5))); break;
                    case 1: player.Seek(Math.Max(0, len - 0.02f)); break;
                    case 2: player.Stop(); Look("stopped"); player.Resume(); break;
                    case 3: player.Volume = (float)rng.NextDouble(); break;
                    case 4: player.Play(Track, !loop, 0f); break;
                    default: break;
                }
                audio.Update();
                Look($"step {step}");
            }
            player.Stop();
            Look("at the end");
            if (OggInfo.BytesCheckedOnThisThread != checkedBefore)
                wrong ??= $"the frame's thread checked {OggInfo.BytesCheckedOnThisThread - checkedBefore} bytes of the track itself";
            if (audio.Checks is { Checks: > 1 } checks) wrong ??= $"the track was checked {checks.Checks} times";
            if (wrong is not null) return (FuzzOutcome.Thrown, wrong);
            if (!Same(path, bytes)) return (FuzzOutcome.Changed, "the player changed the music file");
            if (lines.Count > 1) return (FuzzOutcome.Thrown, $"{lines.Count} lines for one track: {string.Join(" | ", lines)}");
            if (lines.Count == 1)
            {
                if (!lines[0].StartsWith("sound " + Track + ":", StringComparison.Ordinal)) return (FuzzOutcome.Thrown, "a line that does not name the track: " + lines[0]);
                if (!(len > 0)) return (FuzzOutcome.Thrown, $"refused, and no stand-in played ({lines[0]})");
                return (FuzzOutcome.Refused, null);
            }
            return len > 0 ? (FuzzOutcome.Loaded, null) : (FuzzOutcome.Thrown, "a track of no length played without a line");
        }
    }

    public override void Dispose()
    {
        if (_device == true) GamePaths.StopAudio();
        base.Dispose();
    }
}

/// <summary>The pages of an Ogg stream as they lie, walked from the start while each one's header and body fit.</summary>
public static class OggPages
{
    public static List<(int Offset, int Length)> Of(byte[] b)
    {
        var pages = new List<(int, int)>();
        int at = 0;
        while (at + 27 <= b.Length && b.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            int segments = b[at + 26];
            if (at + 27 + segments > b.Length) break;
            int body = 0;
            for (int i = 0; i < segments; i++) body += b[at + 27 + i];
            int len = 27 + segments + body;
            if (at + len > b.Length) break;
            pages.Add((at, len));
            at += len;
        }
        return pages;
    }

    /// <summary>Each page's checksum made again over what it now holds (damage a checksum would have shown, hidden).</summary>
    public static byte[] ChecksumsMadeAgain(byte[] b)
    {
        foreach (var (off, len) in Of(b)) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(off + 22), OggInfo.Crc(b.AsSpan(off, len)));
        return b;
    }

    /// <summary>Where the setup header begins: on the second page, after the comment header (the pack's tracks).</summary>
    public static int SetupAt(byte[] b)
    {
        var (at, _) = Of(b)[1];
        int segments = b[at + 26], comment = 0, i = 0;
        do comment += b[at + 27 + i]; while (b[at + 27 + i++] == 255);
        return at + 27 + segments + comment;
    }
}
