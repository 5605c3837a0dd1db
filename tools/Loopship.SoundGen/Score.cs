/*
 * Reads the text form of a piece and expands it into a flat list of timed notes for Midi and
 * Build. Score.Parse goes line by line: header words set fields, while chords, lines and drums
 * fill the current Section with times counted from that section's start. When the text is read,
 * the form is walked, and Arrange turns each section's chords into notes according to every part's
 * style. The section's notes and chords are then copied to their place in the piece. Since lines
 * take effect as they are read, the meter must stand before any bars of music, and a part before
 * the line or drums naming it.
 */
using System.Globalization;

namespace Loopship.SoundGen;

/// <summary>One note: start and length in beats, MIDI pitch, velocity, channel.</summary>
public readonly record struct Note(double Start, double Length, int Pitch, int Velocity, int Channel);

/// <summary>A part of a score: one instrument on one channel, playing a style over the chords or a written line.</summary>
public sealed record Part(string Name, int Channel, int Program, int Volume, int Pan, string Style, int Octave, int Velocity);

/// <summary>
/// A piece of music as text: a header (tempo, meter, bars, loop or once), parts, a chord per bar (or several), written
/// lines and drum patterns. <see cref="Parse"/> refuses a score whose bars do not add up, with the line at fault.
/// </summary>
public sealed class Score
{
    public string Name { get; init; } = "";
    public string Title { get; private set; } = "";
    public string Mood { get; private set; } = "";
    public double Tempo { get; private set; } = 90;
    public int Meter { get; private set; } = 4;
    /// <summary>Bars of the whole piece: its sections in the order of its form.</summary>
    public int Bars { get; private set; }
    /// <summary>True for music that loops without a seam; false for a cue played once (it keeps its tail).</summary>
    public bool Loop { get; private set; } = true;
    /// <summary>Seconds of tail rendered after a cue played once.</summary>
    public double Tail { get; private set; } = 1.5;
    public List<Part> Parts { get; } = new();
    public List<Note> Notes { get; } = new();

    /// <summary>
    /// Beats and seconds follow from Bars, which is complete only after Parse has walked the form.
    /// </summary>
    public double Beats => Bars * (double)Meter;
    public double Seconds => Beats * 60.0 / Tempo;

    /// <summary>A stretch of bars with its own chords, lines and drums; the form strings sections together.</summary>
    private sealed class Section(string name, int bars)
    {
        public string Name { get; } = name;
        public int Bars { get; } = bars;
        public List<(double Start, double Length, Chord? Chord)> Chords { get; } = new();
        public List<Note> Notes { get; } = new();
        /// <summary>
        /// Set once the chord styles have been added to Notes, as a section may occur several times
        /// in the form.
        /// </summary>
        public bool Arranged { get; set; }
    }

    private readonly List<(double Start, double Length, Chord? Chord)> _chords = new();

    /// <summary>The chords of the whole piece in order, with their start and length in beats.</summary>
    public IReadOnlyList<(double Start, double Length, Chord? Chord)> Chords => _chords;

    private readonly List<Section> _sections = new();
    /// <summary>
    /// Null until a "form" line is read; the sections then play in the order written.
    /// </summary>
    private List<string>? _form;

    /// <summary>
    /// Builds a complete score or throws a FormatException naming the score and, for errors within
    /// a line, the line number.
    /// </summary>
    public static Score Parse(string name, string text)
    {
        var s = new Score { Name = name };
        int n = 0;
        Section? current = null;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw;
            // "#" opens a comment at the start of a line or after a space; in "f#4" or "F#m" it is a sharp.
            for (int i = 0; i < line.Length; i++)
                if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) { line = line[..i]; break; }
            line = line.Trim();
            if (line.Length == 0) continue;
            // Only a space ends the key word; the rest is passed on trimmed.
            int sp = line.IndexOf(' ');
            var (key, rest) = sp < 0 ? (line, "") : (line[..sp], line[(sp + 1)..].Trim());
            // The helpers throw FormatException without knowing where they are, as does
            // double.Parse on a bad number; name and line are added in one place here.
            try
            {
                switch (key)
                {
                    case "bars":
                        // "bars" creates a section called "main", so it must come before any other
                        // section and can occur once.
                        if (s._sections.Count > 0) throw new FormatException("'bars' after a section");
                        current = s.AddSection("main", rest);
                        break;
                    case "section":
                    {
                        var t = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (t.Length != 3 || t[1] != "bars") throw new FormatException("section NAME bars N");
                        if (s._sections.Any(x => x.Name == t[0])) throw new FormatException($"section '{t[0]}' twice");
                        current = s.AddSection(t[0], t[2]);
                        break;
                    }
                    case "form":
                        // Names are looked up only after the whole text is read, so the form may
                        // stand before its sections. A later form line replaces an earlier one.
                        s._form = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
                        break;
                    case "chords" or "line" or "drums":
                        if (current is null) throw new FormatException($"'{key}' before 'bars' or 'section'");
                        if (key == "chords") s.ReadChords(current, rest);
                        else if (key == "line") s.ReadLine(current, rest);
                        else s.ReadDrums(current, rest);
                        break;
                    default:
                        s.Header(key, rest);
                        break;
                }
            }
            catch (FormatException e) { throw new FormatException($"{name}:{n}: {e.Message}"); }
        }
        if (s._sections.Count == 0) throw new FormatException($"{name}: no 'bars' or 'section'");
        var form = s._form ?? s._sections.Select(x => x.Name).ToList();
        // Running start of the next section in beats. In meter 4 with the form A B A and 8 bars
        // each, the sections start at 0, 32 and 64.
        double at = 0;
        foreach (var sectionName in form)
        {
            var sec = s._sections.FirstOrDefault(x => x.Name == sectionName)
                      ?? throw new FormatException($"{name}: the form names no section '{sectionName}'");
            s.Arrange(sec);
            // Notes are copied with a shifted start, leaving the section's own list unchanged for
            // its next occurrence.
            foreach (var note in sec.Notes) s.Notes.Add(note with { Start = note.Start + at });
            foreach (var c in sec.Chords) s._chords.Add((c.Start + at, c.Length, c.Chord));
            at += sec.Bars * s.Meter;
            s.Bars += sec.Bars;
        }
        // Counts repeats, unlike the limit in AddSection, which applies to a single section.
        if (s.Bars > 512) throw new FormatException($"{name}: over 512 bars");
        s.Notes.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Channel.CompareTo(b.Channel));
        return s;
    }

    private Section AddSection(string name, string bars)
    {
        // The cast drops a fraction, so "8.5" counts as 8 bars.
        int count = (int)Num(bars);
        if (count is < 1 or > 256) throw new FormatException("bars out of 1..256");
        var sec = new Section(name, count);
        _sections.Add(sec);
        return sec;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine.
    /// </summary>
    private static double Num(string t) => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture);

    private void Header(string key, string rest)
    {
        switch (key)
        {
            case "title": Title = rest; break;
            case "mood": Mood = rest; break;
            case "tempo": Tempo = Num(rest); if (Tempo is < 20 or > 300) throw new FormatException("tempo out of 20..300"); break;
            case "meter": Meter = (int)Num(rest); if (Meter is < 2 or > 7) throw new FormatException("meter out of 2..7"); break;
            // Without a number, "once" leaves the tail at its current value, 1.5 s by default.
            case "once": Loop = false; if (rest.Length > 0) Tail = Num(rest); break;
            case "loop": Loop = true; break;
            case "part": AddPart(rest); break;
            default: throw new FormatException($"unknown word '{key}'");
        }
    }

    /// <summary>
    /// The accepted style names. Each one except "line" and "drums" needs a case in Style; a name
    /// added only here would be accepted and then play nothing.
    /// </summary>
    private static readonly string[] s_styles = ["pad", "root", "root8", "walk", "arp8", "arp16", "stab", "waltz", "pulse", "bell", "line", "drums", "chime"];

    // part NAME prog P [vol V] [pan P] [oct O] [vel V] [style S] [chan C]
    private void AddPart(string rest)
    {
        var t = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (t.Length < 1) throw new FormatException("part needs a name");
        // After the name an even number of words must remain, so each setting has its value.
        if ((t.Length - 1) % 2 != 0) throw new FormatException("part settings come in pairs");
        string name = t[0], style = "pad";
        int prog = 0, vol = 100, pan = 64, oct = 4, vel = 90, chan = -1;
        for (int i = 1; i + 1 < t.Length; i += 2)
        {
            // The one setting whose value is text, so it is taken before the number is parsed.
            if (t[i] == "style") { style = t[i + 1]; continue; }
            int v = (int)Num(t[i + 1]);
            switch (t[i])
            {
                case "prog": prog = v; break;
                case "vol": vol = v; break;
                case "pan": pan = v; break;
                case "oct": oct = v; break;
                case "vel": vel = v; break;
                case "chan": chan = v; break;
                default: throw new FormatException($"unknown part setting '{t[i]}'");
            }
        }
        if (Array.IndexOf(s_styles, style) < 0) throw new FormatException($"unknown style '{style}'");
        if (prog is < 0 or > 127 || vol is < 0 or > 127 || pan is < 0 or > 127 || vel is < 1 or > 127 || oct is < 1 or > 7)
            throw new FormatException("part setting out of range");
        if (Parts.Any(p => p.Name == name)) throw new FormatException($"part '{name}' twice");
        // Drums go to channel 9 whatever "chan" says, matching the channel ReadDrums writes.
        if (style == "drums") chan = 9;
        else if (chan < 0)
        {
            // Takes the lowest channel no part uses yet, stepping over 9. That leaves 15 channels
            // for melodic parts; with all of them taken the search reaches 16 and is refused
            // below. An explicit "chan" above 15 is refused there too.
            chan = 0;
            while (chan == 9 || Parts.Any(p => p.Channel == chan)) chan++;
        }
        if (chan > 15) throw new FormatException("too many parts");
        Parts.Add(new Part(name, chan, prog, vol, pan, style, oct, vel));
    }

    /// <summary>
    /// Splits the text into bars and each bar into words, for chords, lines and drums alike.
    /// "repeat X" stands for X in every bar of the section.
    /// </summary>
    private IEnumerable<string[]> BarsOf(Section sec, string rest, string what)
    {
        List<string> bars;
        var head = rest.TrimStart('|', ' ');
        if (head.StartsWith("repeat ", StringComparison.Ordinal))
        {
            var one = head["repeat ".Length..].Trim().Trim('|').Trim();
            bars = Enumerable.Repeat(one, sec.Bars).ToList();
        }
        else bars = rest.Split('|', StringSplitOptions.TrimEntries).Where(b => b.Length > 0).ToList();
        // Empty pieces between bar signs have been dropped, so leading and trailing signs are
        // harmless, but a silent bar must be written out, for example as "-" or "r:4".
        if (bars.Count != sec.Bars) throw new FormatException($"{what} has {bars.Count} bars, section {sec.Name} {sec.Bars}");
        return bars.Select(b => b.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    private void ReadChords(Section sec, string rest)
    {
        if (sec.Chords.Count > 0) throw new FormatException("chords twice in a section");
        int bar = 0;
        Chord? last = null;
        foreach (var tokens in BarsOf(sec, rest, "chords"))
        {
            // The chords of a bar share it equally: two in a 4-beat bar last 2 beats each.
            double each = Meter / (double)tokens.Length;
            for (int i = 0; i < tokens.Length; i++)
            {
                // "%" repeats the last sounding chord, even after a "-"; before the first chord of
                // the section it is silence.
                Chord? c = tokens[i] switch { "%" => last, "-" => null, var x => Chord.Parse(x) };
                sec.Chords.Add((bar * Meter + i * each, each, c));
                if (c is not null) last = c;
            }
            bar++;
        }
    }

    // line PART | c5:1 d5 e5:2 | r:4 | ...   (lengths in beats; a note without one keeps the last length)
    private void ReadLine(Section sec, string rest)
    {
        int sp = rest.IndexOf(' ');
        if (sp < 0) throw new FormatException("line needs a part and bars");
        var part = FindPart(rest[..sp]);
        int bar = 0;
        // Kept across tokens and bar signs: after "c5:2", a plain "d5" also lasts 2 beats, in the
        // next bar as well.
        double len = 1;
        foreach (var tokens in BarsOf(sec, rest[(sp + 1)..], "line " + part.Name))
        {
            double at = bar * Meter, end = at + Meter;
            foreach (var tok in tokens)
            {
                // The accent mark comes last, after any length, as in "c5:2!", and applies to each
                // pitch of the token.
                var (pitchText, accent) = tok.EndsWith('!') ? (tok[..^1], true) : (tok, false);
                int colon = pitchText.IndexOf(':');
                if (colon >= 0) { len = Num(pitchText[(colon + 1)..]); pitchText = pitchText[..colon]; }
                if (len <= 0) throw new FormatException($"length in '{tok}'");
                // Pitches joined by "+" start together and share one length: "c5+e5:2" is two
                // notes of 2 beats.
                foreach (var p in pitchText.Split('+'))
                {
                    // A rest adds no note, but time still moves on below.
                    if (p == "r") continue;
                    int pitch = Pitch(p);
                    int vel = Math.Min(127, part.Velocity + (accent ? 18 : 0));
                    // The note sounds for 95 % of its length, leaving a small gap so that repeated
                    // pitches are heard apart.
                    sec.Notes.Add(new Note(at, len * 0.95, pitch, vel, part.Channel));
                }
                at += len;
            }
            // The tolerance allows for rounded lengths: three notes of 0.3333333 fill a beat. As
            // each bar must add up, a note held over a bar sign has to be written as two.
            if (Math.Abs(at - end) > 1e-6) throw new FormatException($"line {part.Name}: bar {bar + 1} of {sec.Name} holds {at - bar * Meter} beats, not {Meter}");
            bar++;
        }
    }

    /// <summary>
    /// Maps letters to General MIDI percussion keys. Case matters for "t" and "T", which are
    /// different drums.
    /// </summary>
    private static readonly Dictionary<char, int> s_drums = new()
    {
        ['k'] = 36, ['s'] = 38, ['h'] = 42, ['o'] = 46, ['r'] = 51, ['c'] = 49, ['t'] = 45, ['T'] = 50,
        ['x'] = 37, ['p'] = 39, ['b'] = 70, ['w'] = 76, ['g'] = 53, ['m'] = 47,
    };

    // drums PART | k.h.s.h.k.h.s.h. | ...  (four steps a beat; capitals accented, T the high tom)
    private void ReadDrums(Section sec, string rest)
    {
        int sp = rest.IndexOf(' ');
        if (sp < 0) throw new FormatException("drums needs a part and bars");
        var part = FindPart(rest[..sp]);
        if (part.Style != "drums") throw new FormatException($"part '{part.Name}' is not drums");
        int bar = 0;
        foreach (var tokens in BarsOf(sec, rest[(sp + 1)..], "drums " + part.Name))
        {
            // Spaces inside a bar are ignored, so steps can be grouped for reading.
            var steps = string.Concat(tokens);
            if (steps.Length != Meter * 4) throw new FormatException($"drums bar {bar + 1} of {sec.Name} has {steps.Length} steps, not {Meter * 4}");
            for (int i = 0; i < steps.Length; i++)
            {
                char ch = steps[i];
                if (ch == '.') continue;
                // "K" is an accented "k", but "T" is a drum of its own, so neither tom can be
                // accented.
                bool accent = char.IsUpper(ch) && ch != 'T';
                char key = accent ? char.ToLowerInvariant(ch) : ch;
                if (!s_drums.TryGetValue(key, out int pitch)) throw new FormatException($"unknown drum '{ch}'");
                // A step is a quarter of a beat: index 6 in the second bar of meter 4 is beat 4 +
                // 1.5 = 5.5.
                sec.Notes.Add(new Note(bar * Meter + i / 4.0, 0.2, pitch, Math.Min(127, part.Velocity + (accent ? 25 : 0)), 9));
            }
            bar++;
        }
    }

    /// <summary>
    /// Finds only parts already declared above the line being read.
    /// </summary>
    private Part FindPart(string name) =>
        Parts.FirstOrDefault(p => p.Name == name) ?? throw new FormatException($"no part '{name}'");

    private static readonly int[] s_pc = [9, 11, 0, 2, 4, 5, 7]; // a b c d e f g

    /// <summary>"c4" is 60; "f#5", "bb3"; octave 0 to 8.</summary>
    public static int Pitch(string t)
    {
        if (t.Length < 2 || t[0] is < 'a' or > 'g') throw new FormatException($"bad note '{t}'");
        int pc = s_pc[t[0] - 'a'], i = 1;
        // The first letter is already consumed, so "b" here is a flat: "bb3" is 11 - 1 + 48 = 58.
        // Signs add up, and "c##4" is 62.
        while (i < t.Length && t[i] is '#' or 'b') { pc += t[i] == '#' ? 1 : -1; i++; }
        // Exactly one octave digit must remain, and nothing after it.
        if (i != t.Length - 1 || t[i] is < '0' or > '8') throw new FormatException($"bad note '{t}'");
        // The pitch class is not wrapped, so "cb4" is 59, just below c4, rather than a note eleven
        // semitones up.
        int pitch = 12 * (t[i] - '0' + 1) + pc;
        if (pitch is < 12 or > 120) throw new FormatException($"note '{t}' out of range");
        return pitch;
    }

    // ---- styles over the chords

    private void Arrange(Section sec)
    {
        // Without this check a section used twice in the form would have its chord notes added
        // again at each use.
        if (sec.Arranged) return;
        sec.Arranged = true;
        var arranged = new List<Note>();
        foreach (var part in Parts)
        {
            // These parts have their notes written out by ReadLine and ReadDrums.
            if (part.Style is "line" or "drums") continue;
            foreach (var (start, length, chord) in sec.Chords)
            {
                if (chord is null) continue;
                Style(arranged, part, start, length, chord);
            }
        }
        sec.Notes.AddRange(arranged);
    }

    /// <summary>
    /// Drops a pitch out of range silently, where Pitch throws, because styles add offsets the
    /// score's writer did not type: octave 7 with a high chord and the chime's extra octave can
    /// reach 133. Velocity stays at 1 or more, as a note-on with velocity 0 means note-off in MIDI.
    /// </summary>
    private static void Add(List<Note> into, Part p, double at, double len, int pitch, int velDelta = 0)
    {
        if (pitch is < 12 or > 120) return;
        into.Add(new Note(at, len, pitch, Math.Clamp(p.Velocity + velDelta, 1, 127), p.Channel));
    }

    /// <summary>
    /// Plays one chord in the part's style. Times are in beats from the section's start, and the
    /// rhythm restarts with each chord. Loops stop 1e-9 before the end, so a rounded length such as
    /// 4/3 does not produce an extra note.
    /// </summary>
    private static void Style(List<Note> into, Part p, double start, double length, Chord c)
    {
        int baseNote = 12 * (p.Octave + 1);
        int root = baseNote + c.Root;
        // The bass of "C/E" replaces the root only in root, root8, walk and waltz; the other
        // styles use the chord tones. At octave 4 that bass is 64, above the root at 60.
        int bass = baseNote + (c.Bass ?? c.Root);
        var tones = c.Intervals.Select(i => root + i).ToArray();
        switch (p.Style)
        {
            case "pad":
                foreach (var t in tones) Add(into, p, start, length, t);
                break;
            case "root":
                Add(into, p, start, length, bass);
                break;
            case "root8":
                // Eighth notes, those between the beats 12 softer.
                for (double b = 0; b < length - 1e-9; b += 0.5) Add(into, p, start + b, 0.45, bass, b % 1 == 0 ? 0 : -12);
                break;
            case "walk":
            {
                // Root, fifth, octave, fifth, one per beat and in semitones, whatever the chord's
                // quality.
                int[] steps = [0, 7, 12, 7];
                for (int i = 0; i < length - 1e-9; i++) Add(into, p, start + i, 0.9, bass + steps[i % 4], i == 0 ? 6 : 0);
                break;
            }
            case "arp8":
            case "arp16":
            {
                double step = p.Style == "arp8" ? 0.5 : 0.25;
                // Up and back down without repeating either end: C E G gives C E G E, and C E G B
                // gives C E G B G E.
                var up = tones.Concat(tones.Reverse().Skip(1).Take(Math.Max(0, tones.Length - 2))).ToArray();
                int i = 0;
                for (double b = 0; b < length - 1e-9; b += step, i++)
                    Add(into, p, start + b, step * 1.8, up[i % up.Length], i % 4 == 0 ? 8 : 0);
                break;
            }
            case "stab":
                // Sounds on the second and fourth beats of the chord; a chord of one beat gets
                // none.
                for (double b = 1; b < length - 1e-9; b += 2)
                    foreach (var t in tones) Add(into, p, start + b, 0.4, t);
                break;
            case "waltz":
                // Bass an octave lower on the first beat, softer chords on the beats after it.
                Add(into, p, start, 0.9, bass - 12, 6);
                for (double b = 1; b < length - 1e-9; b++)
                    foreach (var t in tones) Add(into, p, start + b, 0.6, t, -10);
                break;
            case "pulse":
                for (double b = 0; b < length - 1e-9; b += 0.5)
                    foreach (var t in tones.Take(2)) Add(into, p, start + b, 0.3, t, b % 1 == 0 ? 4 : -8);
                break;
            case "bell":
                // The last interval in the table is the highest tone, so the order in s_qualities
                // matters here.
                Add(into, p, start, Math.Min(length, 4), tones[^1]);
                break;
            case "chime":
                // Tones enter 0.75 beats apart, an octave up, each 6 softer, and ring until the
                // chord ends: a 4-beat triad gets lengths 4, 3.25 and 2.5. Late tones keep at
                // least half a beat.
                for (int i = 0; i < tones.Length; i++) Add(into, p, start + i * 0.75, Math.Max(0.5, length - i * 0.75), tones[i] + 12, -i * 6);
                break;
        }
    }
}

/// <summary>A chord name: root, quality and an optional bass ("Dm7", "F#maj7", "C/E", "G7sus4").</summary>
public sealed record Chord(int Root, int[] Intervals, int? Bass)
{
    /// <summary>
    /// Semitones above the root, lowest first. Parse compares whole names and case counts, so the
    /// order of the rows does not matter; the empty name is the plain major triad.
    /// </summary>
    private static readonly (string Name, int[] Intervals)[] s_qualities =
    [
        ("maj9", [0, 4, 7, 11, 14]), ("maj7", [0, 4, 7, 11]), ("m7b5", [0, 3, 6, 10]), ("7sus4", [0, 5, 7, 10]),
        ("madd9", [0, 3, 7, 14]), ("add9", [0, 4, 7, 14]), ("sus2", [0, 2, 7]), ("sus4", [0, 5, 7]), ("dim7", [0, 3, 6, 9]),
        ("dim", [0, 3, 6]), ("aug", [0, 4, 8]), ("m9", [0, 3, 7, 10, 14]), ("m7", [0, 3, 7, 10]), ("m6", [0, 3, 7, 9]),
        ("mM7", [0, 3, 7, 11]), ("m", [0, 3, 7]), ("9", [0, 4, 7, 10, 14]), ("7", [0, 4, 7, 10]), ("6", [0, 4, 7, 9]),
        ("5", [0, 7, 12]), ("", [0, 4, 7]),
    ];

    /// <summary>
    /// Reads a capital letter and at most one sharp or flat from position i, and moves i past them
    /// for the caller.
    /// </summary>
    private static int PitchClass(string t, ref int i)
    {
        if (i >= t.Length || t[i] is < 'A' or > 'G') throw new FormatException($"bad chord '{t}'");
        int[] pcs = [9, 11, 0, 2, 4, 5, 7];
        int pc = pcs[t[i] - 'A'];
        i++;
        if (i < t.Length && t[i] == '#') { pc++; i++; }
        else if (i < t.Length && t[i] == 'b') { pc--; i++; }
        // Wraps into 0..11, so "Cb" is 11 and "B#" is 0.
        return (pc + 12) % 12;
    }

    public static Chord Parse(string t)
    {
        int i = 0;
        int root = PitchClass(t, ref i);
        // The quality is what lies between root and slash: "F#m7/C#" gives root 6, quality "m7"
        // and bass 1. With no slash the bass stays null and Style falls back to the root.
        int slash = t.IndexOf('/', i);
        string quality = slash < 0 ? t[i..] : t[i..slash];
        int? bass = null;
        if (slash >= 0)
        {
            int j = slash + 1;
            bass = PitchClass(t, ref j);
            // Text left after the bass note is an error rather than being ignored.
            if (j != t.Length) throw new FormatException($"bad chord '{t}'");
        }
        foreach (var (name, iv) in s_qualities)
            if (quality == name) return new Chord(root, iv, bass);
        throw new FormatException($"unknown chord quality in '{t}'");
    }
}
