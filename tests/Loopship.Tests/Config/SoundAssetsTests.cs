/*
 * Checks the committed sound files against the key table and the sources they come from, and tries
 * the score parser, MIDI writer, Ogg length reader and loudness tools on small inputs. The tests
 * of files take asset names from the table or the score folder, build paths under the assets
 * folder, then decode and measure what they find. Music goes through NVorbis, one test case a
 * score, while effects are read as WAV in one loop that gathers the faults. The only state in
 * common is the read-only paths, so the tests can run in any order.
 */
using Loopship.Config;
using Loopship.Core.Platform;
using Loopship.SoundGen;
using NVorbis;

namespace Loopship.Tests.Config;

/// <summary>The committed sounds: every key has a file made from a source here, tracks loop without a seam, levels match.</summary>
public sealed class SoundAssetsTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above the two paths
    /// built from it.
    /// </summary>
    private static readonly string Root = Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
    /// <summary>
    /// Inside this class the plain name means this folder, which is why the generator's class of
    /// the same name is written out in full below.
    /// </summary>
    private static readonly string Sources = Path.Combine(Root, "assets", "sound-src");
    private static readonly string Sounds = Path.Combine(Root, "assets", "sounds");

    /// <summary>The staff roll's last mark, in seconds: its music must still be playing there.</summary>
    private const double StaffRollEnd = 350.768;

    /// <summary>
    /// One case a score file, so a new score is tested without an edit here. The bare name serves
    /// for both the score and its track.
    /// </summary>
    public static TheoryData<string> MusicNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in Build.MusicScores(Sources)) data.Add(Path.GetFileNameWithoutExtension(p));
        return data;
    }

    [Fact]
    public void No_sound_key_falls_back_to_a_stand_in()
    {
        var pack = new FileAssetSource(Path.Combine(Root, "assets"));
        var fallback = Loopship.SoundGen.Sources.Table().Where(t => !pack.HasSoundFile(t.Asset))
            .Select(t => $"{t.Key} ({t.Asset})").ToList();
        Assert.True(fallback.Count == 0, "no file for: " + string.Join(", ", fallback));
        // The check above looks only at finished files; this one looks in the source folder, so a
        // committed sound whose source is gone still fails.
        Assert.Empty(Loopship.SoundGen.Sources.Missing(Sources));
    }

    [Fact]
    public void Music_keys_are_ogg_tracks_and_effects_wav_files_nothing_else_lies_in_the_pack()
    {
        var table = Loopship.SoundGen.Sources.Table().ToList();
        // Keys may share an asset, hence the Distinct. Both lists are sorted ordinally, so a
        // missing file and a surplus one each break the equality.
        var expected = table.Select(t => Path.Combine(t.Music ? "music" : "effects", t.Asset + (t.Music ? ".ogg" : ".wav")))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        var actual = Directory.GetFiles(Sounds, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Sounds, f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, actual);
        long bytes = Directory.GetFiles(Sounds, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 40L * 1024 * 1024, $"the sounds take {bytes / 1048576.0:0.0} MiB");
    }

    /// <summary>
    /// Gives interleaved samples: frame i of channel c is at i * channels + c. The buffer is a
    /// multiple of the channel count, so it holds whole frames.
    /// </summary>
    private static (float[] Samples, int Channels, int Rate) Decode(string path)
    {
        using var reader = new VorbisReader(path);
        var all = new List<float>();
        var buf = new float[reader.Channels * 4096];
        int n;
        while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n));
        return (all.ToArray(), reader.Channels, reader.SampleRate);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void A_track_is_as_long_as_its_score_loops_without_a_seam_and_sits_at_the_common_loudness(string name)
    {
        var score = Score.Parse(name, File.ReadAllText(Path.Combine(Sources, "music", name + ".score")));
        var path = Path.Combine(Sounds, "music", name + ".ogg");
        var (x, ch, rate) = Decode(path);
        Assert.Equal((2, Build.Rate), (ch, rate));
        int frames = x.Length / ch;
        double seconds = frames / (double)rate;
        // A looped track must match to the frame, since even a short surplus would be heard as a
        // gap at each round. One that ends may ring on for its tail, with 0.05 s to spare.
        if (score.Loop) Assert.Equal(Build.LoopFrames(score), frames);
        else Assert.InRange(seconds, score.Seconds, score.Seconds + score.Tail + 0.05);

        // What the page headers say is what decodes: the headless player and the staff roll time the track by it.
        using (var f = File.OpenRead(path))
        {
            Assert.True(OggInfo.TryReadLength(f, out double fromPages));
            Assert.Equal(seconds, fromPages, 3);
        }

        double loudness = Loudness.Integrated(x, ch, rate);
        // Measured on the decoded samples, because lossy coding can lift a peak above what was
        // encoded.
        Assert.InRange(loudness, Build.MusicTarget - 2, Build.MusicTarget + 2);
        Assert.True(Loudness.Peak(x) <= 1.0, "clips");

        if (!score.Loop) return;
        // Round the seam the sound goes on as it goes on over any bar line: the step from the last frame to the first
        // is no bigger than the steps the track takes anyway or at its other bar lines (where notes start too), and
        // the last bar is about as loud as the first.
        int bar = (int)Math.Round(rate * 60.0 / score.Tempo * score.Meter), near = rate / 100;
        // A bar is counted in frames: tempo 120 and meter 4 give 60 / 120 * 4 = 2 seconds' worth.
        // The window about a bar line reaches a hundredth of a second to either side.
        for (int c = 0; c < ch; c++)
        {
            // The remainder wraps the last frame round to frame 0, so Step(frames - 1) is the seam
            // itself.
            float Step(int i) => Math.Abs(x[((i + 1) % frames) * ch + c] - x[i * ch + c]);
            var steps = new float[frames - 1];
            // Stops before the last frame, to keep the seam out of the steps it is judged by.
            for (int i = 0; i + 1 < frames; i++) steps[i] = Step(i);
            Array.Sort(steps);
            // The step that 99.9% of the others do not exceed, so a few stray jumps cannot raise
            // the limit.
            float usual = steps[(int)(steps.Length * 0.999)], atBars = 0;
            // Only the inner bar lines count: the track's start and end are the seam under test.
            for (int b = 1; b < score.Bars; b++)
                for (int i = b * bar - near; i < b * bar + near; i++) atBars = Math.Max(atBars, Step(i));
            float seam = Step(frames - 1);
            Assert.True(seam <= Math.Max(usual, atBars * 1.25f), $"channel {c}: seam step {seam:0.0000} over the track's {usual:0.0000} and its bar lines' {atBars:0.0000}");
        }
        // Takes one bar from the given frame, with the channels pooled into one level.
        double Rms(int from) { double s = 0; for (int i = from * ch; i < (from + bar) * ch; i++) s += x[i] * x[i]; return Math.Sqrt(s / (bar * ch)); }
        double db = 20 * Math.Log10(Rms(frames - bar) / Rms(0));
        // 6 dB either way allows the last bar from about half to about twice the first bar's
        // amplitude.
        Assert.InRange(db, -6, 6);
    }

    [Fact]
    public void The_staff_roll_song_lasts_past_the_roll_s_last_mark()
    {
        var pack = new FileAssetSource(Path.Combine(Root, "assets"));
        Assert.True(pack.SoundLength("K_uta_03_strm") > StaffRollEnd);
    }

    [Fact]
    public void Every_effect_is_short_mono_and_at_the_common_loudness()
    {
        // Faults are gathered so that one run names every bad effect, each with the first fault
        // found in it.
        var bad = new List<string>();
        foreach (var (key, asset, music) in Loopship.SoundGen.Sources.Table())
        {
            if (music) continue;
            var snd = FileAssetSource.ReadWav(File.ReadAllBytes(Path.Combine(Sounds, "effects", asset + ".wav")), loop: false);
            // Brings 16-bit samples into -1 to just under 1, the scale the loudness measure is
            // given elsewhere here.
            var x = snd.Samples.Select(s => s / 32768f).ToArray();
            double lufs = Loudness.Integrated(x, snd.Channels, snd.SampleRate);
            if (snd.Channels != 1 || snd.SampleRate != Synth.Rate) bad.Add($"{key}: {snd.Channels} ch {snd.SampleRate} Hz");
            else if (snd.Seconds is <= 0.02 or > 6) bad.Add($"{key}: {snd.Seconds:0.00} s");
            else if (Math.Abs(lufs - Build.EffectTarget) > 2) bad.Add($"{key}: {lufs:0.0} LUFS");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    [Fact]
    public void Every_source_reads()
    {
        foreach (var p in Build.MusicScores(Sources).Concat(Build.JingleScores(Sources)))
        {
            var score = Score.Parse(Path.GetFileNameWithoutExtension(p), File.ReadAllText(p));
            Assert.False(string.IsNullOrWhiteSpace(score.Mood), p + " says nothing of its mood");
            Assert.NotEmpty(score.Notes);
            // Pitches are MIDI numbers with c4 at 60, so the lowest allowed, 12, is c0.
            Assert.All(score.Notes, n => Assert.InRange(n.Pitch, 12, 120));
        }
        foreach (var (name, what, recipe) in Build.Recipes(Sources))
        {
            Assert.False(string.IsNullOrWhiteSpace(what), name);
            Assert.NotEmpty(Synth.Parse(recipe));
        }
    }

    // A score with a fault -> the words its refusal must name.
    [Theory]
    [InlineData("tempo 90\nbars 2\npart a prog 0 style line\nline a | c4:4 | c4:3 |", "bar 2")]
    [InlineData("tempo 90\nbars 2\npart a prog 0 style line\nline a | c4:4 |", "1 bars")]
    [InlineData("tempo 90\nbars 1\npart a prog 0\nchords | Cx7 |", "chord")]
    [InlineData("tempo 90\nbars 1\npart a prog 0 style line\nline a | h4:4 |", "bad note")]
    [InlineData("tempo 90\nbars 1\npart a prog 0 style line\nline a | c9:4 |", "bad note")]
    [InlineData("tempo 90\nbars 1\npart d prog 0 style drums\ndrums d | k.z.............|", "unknown drum")]
    [InlineData("tempo 90\nbars 1\npart d prog 0 style drums\ndrums d | k.h. |", "steps")]
    [InlineData("tempo 90\nsection a bars 1\nform a b", "no section 'b'")]
    [InlineData("tempo 900\nbars 1", "tempo")]
    [InlineData("tempo 90\npart a prog 200\nbars 1", "out of range")]
    [InlineData("tempo 90\nline a | c4:4 |", "before")]
    public void A_faulty_score_is_refused_with_its_line(string text, string words)
    {
        // No case sets a meter, yet c4:4 fills a bar, so four beats is the default; in the first
        // case c4:3 leaves bar 2 a beat short.
        var e = Assert.Throws<FormatException>(() => Score.Parse("t", text));
        Assert.Contains(words, e.Message);
        Assert.StartsWith("t", e.Message);
    }

    [Fact]
    public void Sections_follow_the_form_and_a_sharp_is_a_note_not_a_comment()
    {
        var s = Score.Parse("t", "tempo 120\nmeter 4\npart a prog 0 style line\nsection x bars 1\nline a | f#4:4 | # a comment\n"
                                 + "section y bars 2\nline a | c4:4 | d4:4 |\nform y x y");
        // The form y x y takes 2 + 1 + 2 bars, whatever order the sections were written in. That
        // is 20 beats, or 10 seconds at tempo 120.
        Assert.Equal(5, s.Bars);
        Assert.Equal(10.0, s.Seconds, 6);
        // The 66 is f#4 from section x, between the two rounds of y. Starts are in beats, not
        // seconds.
        Assert.Equal(new[] { 60, 62, 66, 60, 62 }, s.Notes.Select(n => n.Pitch));
        Assert.Equal(new[] { 0.0, 4, 8, 12, 16 }, s.Notes.Select(n => n.Start));
    }

    [Fact]
    public void A_midi_file_repeats_the_score_and_holds_its_tempo()
    {
        var s = Score.Parse("t", "tempo 120\nbars 1\npart a prog 5 style line\nline a | c4:2 e4:2 |");
        var mid = Midi.Write(s, copies: 3, tailBeats: 4);
        Assert.Equal("MThd"u8.ToArray(), mid[..4]);
        Assert.Equal(2, mid[11]); // tempo track and one part
        int noteOns = 0;
        // 0x90 is a note-on in the first channel. Two notes in three copies make six, which needs
        // the status byte written out before each note.
        for (int i = 0; i + 2 < mid.Length; i++) if (mid[i] == 0x90 && mid[i + 1] is 60 or 64) noteOns++;
        Assert.Equal(6, noteOns);
        // 0x51 marks the tempo event. A length byte follows, then three bytes, high one first, of
        // microseconds a beat: 60,000,000 / 120 = 500,000.
        int at = Array.IndexOf(mid, (byte)0x51);
        Assert.Equal(500_000, (mid[at + 2] << 16) | (mid[at + 3] << 8) | mid[at + 4]);
    }

    // bytes of a file -> whether its length can be read
    public static TheoryData<byte[]> NotOgg() => new()
    {
        Array.Empty<byte>(),
        "OggS"u8.ToArray(),
        Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
        File.ReadAllBytes(Path.Combine(Sounds, "effects", "s01.wav")),
        File.ReadAllBytes(Path.Combine(Sounds, "music", "K_bgm_10_strm.ogg"))[..40],
    };

    [Theory]
    [MemberData(nameof(NotOgg))]
    public void A_file_that_is_not_a_whole_ogg_stream_gives_no_length(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        // A refusal must also leave the length at 0, so that no half-read value reaches the
        // caller.
        Assert.False(OggInfo.TryReadLength(ms, out double s));
        Assert.Equal(0, s);
    }

    [Fact]
    public void Levelling_reaches_its_target_and_holds_peaks_under_the_ceiling()
    {
        var x = new float[Build.Rate * 3];
        // 200 loud frames in every 9000 over a quiet tone set the peak far above the general
        // level, so loudness and ceiling are both put to the test.
        for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Sin(i * 0.05) * (i % 9000 < 200 ? 0.9 : 0.05));
        var y = Level.To(x, 1, Build.Rate, -20, Build.Ceiling);
        Assert.InRange(Loudness.Integrated(y, 1, Build.Rate), -20.5, -19.5);
        Assert.True(Loudness.Peak(y) <= Build.Ceiling + 1e-3);
    }

    [Fact]
    public void A_full_scale_kilohertz_tone_measures_as_the_standard_says()
    {
        // A 0 dBFS 997 Hz sine in one channel reads -3.01 LUFS.
        var x = new float[48000 * 2];
        // The rate is fixed at 48000, apart from the build's own. Two seconds hold several of the
        // 0.4 s blocks that loudness is gated by.
        for (int i = 0; i < x.Length; i++) x[i] = (float)Math.Sin(2 * Math.PI * 997 * i / 48000);
        Assert.InRange(Loudness.Integrated(x, 1, 48000), -3.2, -2.8);
    }
}
