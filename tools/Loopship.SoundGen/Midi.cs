/*
 * Serialises a parsed Score into MIDI bytes for the synthesizer. Write builds one tempo track and
 * then a track per part, repeating the notes once per copy, and puts the file header in front.
 * Track turns absolute ticks into the deltas the format stores, so its events must arrive in time
 * order. The tracks share one end tick, which covers the copies and the tail.
 */
namespace Loopship.SoundGen;

/// <summary>Writes a score as a standard MIDI file (format 1, one track per channel), played a number of times over.</summary>
public static class Midi
{
    public const int TicksPerBeat = 480;

    public static byte[] Write(Score score, int copies, double tailBeats)
    {
        var tracks = new List<byte[]> { TempoTrack(score, copies, tailBeats) };
        foreach (var part in score.Parts)
        {
            var events = new List<(long Tick, int Order, byte[] Data)>();
            int ch = part.Channel;
            // Channel 9 is percussion in General MIDI, so it gets no program change.
            if (ch != 9) events.Add((0, 0, [(byte)(0xC0 | ch), (byte)part.Program]));
            events.Add((0, 0, [(byte)(0xB0 | ch), 7, (byte)part.Volume]));
            events.Add((0, 0, [(byte)(0xB0 | ch), 10, (byte)part.Pan]));
            // Controller 91 is the reverb send; 7 and 10 above are volume and pan.
            events.Add((0, 0, [(byte)(0xB0 | ch), 91, 40]));
            for (int c = 0; c < copies; c++)
            {
                double offset = c * score.Beats;
                foreach (var n in score.Notes)
                {
                    if (n.Channel != ch) continue;
                    // A note at beat 1 of length 0.95 runs from tick 480 to 936. The minimum of
                    // one tick keeps its end after its start.
                    long on = Tick(offset + n.Start), off = Math.Max(on + 1, Tick(offset + n.Start + n.Length));
                    events.Add((on, 2, [(byte)(0x90 | ch), (byte)n.Pitch, (byte)n.Velocity]));
                    events.Add((off, 1, [(byte)(0x80 | ch), (byte)n.Pitch, 0]));
                }
            }
            // On equal ticks, setup comes first, then note-offs, then note-ons. Otherwise a
            // repeated pitch could be silenced by the end of the note before it.
            events.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
            tracks.Add(Track(events.Select(e => (e.Tick, e.Data)), Tick(copies * score.Beats + tailBeats)));
        }
        using var ms = new MemoryStream();
        ms.Write("MThd"u8);
        BigEndian(ms, 6, 4);
        BigEndian(ms, 1, 2);
        BigEndian(ms, tracks.Count, 2);
        BigEndian(ms, TicksPerBeat, 2);
        foreach (var t in tracks) ms.Write(t);
        return ms.ToArray();
    }

    private static long Tick(double beats) => (long)Math.Round(beats * TicksPerBeat);

    private static byte[] TempoTrack(Score score, int copies, double tailBeats)
    {
        // Tempo 90 gives 666667 microseconds. The slowest tempo Parse accepts, 20, gives 3000000,
        // which still fits the event's three bytes.
        int usPerBeat = (int)Math.Round(60_000_000 / score.Tempo);
        byte[] tempo = [0xFF, 0x51, 3, (byte)(usPerBeat >> 16), (byte)(usPerBeat >> 8), (byte)usPerBeat];
        // The denominator is stored as a power of two, so 2 means quarter notes.
        byte[] meter = [0xFF, 0x58, 4, (byte)score.Meter, 2, 24, 8];
        return Track([(0L, tempo), (0L, meter)], Tick(copies * score.Beats + tailBeats));
    }

    private static byte[] Track(IEnumerable<(long Tick, byte[] Data)> events, long endTick)
    {
        // Buffered first, because the chunk's length is written ahead of its content.
        using var body = new MemoryStream();
        long last = 0;
        foreach (var (tick, data) in events)
        {
            VarLen(body, tick - last);
            body.Write(data);
            last = tick;
        }
        // Clamped so that a note ending past the common end lengthens the track instead of giving
        // a negative delta.
        VarLen(body, Math.Max(0, endTick - last));
        body.Write([0xFF, 0x2F, 0]);
        using var ms = new MemoryStream();
        ms.Write("MTrk"u8);
        BigEndian(ms, (int)body.Length, 4);
        body.Position = 0;
        body.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Seven bits per byte, highest group first, with the top bit set on all but the last byte: 480
    /// becomes 83 60 in hex. The groups are collected from the low end, hence the reversed write.
    /// </summary>
    private static void VarLen(Stream s, long v)
    {
        Span<byte> buf = stackalloc byte[5];
        int n = 0;
        buf[n++] = (byte)(v & 0x7F);
        while ((v >>= 7) > 0) buf[n++] = (byte)(0x80 | (v & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(buf[i]);
    }

    /// <summary>
    /// Most significant byte first, as MIDI requires: 480 in two bytes is 01 E0.
    /// </summary>
    private static void BigEndian(Stream s, int v, int bytes)
    {
        for (int i = bytes - 1; i >= 0; i--) s.WriteByte((byte)(v >> (8 * i)));
    }
}
