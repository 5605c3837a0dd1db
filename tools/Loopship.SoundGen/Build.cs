/*
 * Turns score files and effect recipes into finished sound files, using two external programs:
 * fluidsynth to play MIDI and oggenc to encode music. Build.All walks the sources; a score goes
 * through Score.Parse, then Synthesize, which has Midi.Write produce a file for fluidsynth and
 * reads the WAV back as floats. Music cuts and blends the loop, while jingles and recipes are made
 * mono and trimmed. All three then pass through Level.To, which alternates measuring with Loudness
 * and limiting until the target is near. Samples stay interleaved floats until WriteWav rounds
 * them to 16 bits.
 */
using System.Diagnostics;
using System.Globalization;
using Loopship.Core.Platform;

namespace Loopship.SoundGen;

/// <summary>
/// Renders the sound sources into the pack: music scores through the synthesizer into looping Ogg Vorbis files, jingle
/// scores and effect recipes into WAV files, every one levelled to one loudness.
/// </summary>
public sealed class Build
{
    /// <summary>The loudness every music track is levelled to.</summary>
    public const double MusicTarget = -20.0;
    /// <summary>The loudness every effect is levelled to.</summary>
    public const double EffectTarget = -20.0;
    /// <summary>No sample louder than this (-1 dBFS).</summary>
    public const double Ceiling = 0.891;
    /// <summary>Samples blended across a loop's seam.</summary>
    public const int SeamFrames = 882;
    /// <summary>
    /// The rate of the music path and the default for LoopFrames and Synthesize; at this rate
    /// SeamFrames is 20 ms. Effects use Synth.Rate instead.
    /// </summary>
    public const int Rate = 44100;

    public required string SourceDir { get; init; }
    public required string OutDir { get; init; }
    public string SoundFont { get; init; } = FindSoundFont();
    public Action<string> Log { get; init; } = Console.WriteLine;

    /// <summary>
    /// The environment variable wins and its path is not checked for existence. Otherwise the first
    /// installed candidate is taken, and with none installed the first candidate's path is returned
    /// anyway, so a caller gets a path in every case.
    /// </summary>
    public static string FindSoundFont()
    {
        var env = Environment.GetEnvironmentVariable("LOOPSHIP_SOUNDFONT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var p in new[] { "/usr/share/sounds/sf2/FluidR3_GM.sf2", "/usr/share/sounds/sf2/default-GM.sf2" })
            if (File.Exists(p)) return p;
        return "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    }

    /// <summary>
    /// Ordinal sorting makes the build order independent of the file system and the culture. A
    /// missing folder throws.
    /// </summary>
    public static IEnumerable<string> MusicScores(string sourceDir) =>
        Directory.GetFiles(Path.Combine(sourceDir, "music"), "*.score").Order(StringComparer.Ordinal);

    public static IEnumerable<string> JingleScores(string sourceDir) =>
        Directory.GetFiles(Path.Combine(sourceDir, "effects"), "*.score").Order(StringComparer.Ordinal);

    /// <summary>The effect recipes: asset name, what it is, recipe.</summary>
    public static List<(string Name, string What, string Recipe)> Recipes(string sourceDir)
    {
        var rows = new List<(string, string, string)>();
        int n = 0;
        foreach (var line in File.ReadAllLines(Path.Combine(sourceDir, "effects.tsv")))
        {
            // Counted before blank and comment lines are skipped, so the number in the error
            // matches the line in an editor.
            n++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (cells.Length != 3) throw new FormatException($"effects.tsv:{n}: three cells (name, what, recipe) expected");
            rows.Add((cells[0], cells[1], cells[2]));
        }
        return rows;
    }

    /// <summary>
    /// Renders everything, or just the asset whose file or recipe name equals the argument exactly.
    /// The name is tested before a score is parsed, so a broken score does not stop the rendering
    /// of another one. Recipes come last and share the effects folder with jingles, so a recipe
    /// with a jingle's name overwrites that jingle's WAV.
    /// </summary>
    public void All(string? only = null)
    {
        Directory.CreateDirectory(Path.Combine(OutDir, "music"));
        Directory.CreateDirectory(Path.Combine(OutDir, "effects"));
        foreach (var path in MusicScores(SourceDir))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (only is not null && only != name) continue;
            var score = Score.Parse(name, File.ReadAllText(path));
            Music(score, Path.Combine(OutDir, "music", name + ".ogg"));
        }
        foreach (var path in JingleScores(SourceDir))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (only is not null && only != name) continue;
            var score = Score.Parse(name, File.ReadAllText(path));
            var stereo = Synthesize(score, rate: Synth.Rate);
            var pcm = new float[stereo.Length / 2];
            // Left and right are averaged rather than summed, so the mono mix cannot exceed the
            // louder channel.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (stereo[2 * i] + stereo[2 * i + 1]) * 0.5f;
            pcm = TrimTail(pcm, Synth.Rate);
            WriteWav(Level.To(pcm, 1, Synth.Rate, EffectTarget, Ceiling), Synth.Rate, 1, Path.Combine(OutDir, "effects", name + ".wav"));
            Log($"effect {name} (jingle) {pcm.Length / (double)Synth.Rate:0.00}s");
        }
        foreach (var (name, _, recipe) in Recipes(SourceDir))
        {
            if (only is not null && only != name) continue;
            var pcm = TrimTail(Synth.Render(name, Synth.Parse(recipe)), Synth.Rate);
            WriteWav(Level.To(pcm, 1, Synth.Rate, EffectTarget, Ceiling), Synth.Rate, 1, Path.Combine(OutDir, "effects", name + ".wav"));
            Log($"effect {name} {pcm.Length / (double)Synth.Rate:0.00}s");
        }
    }

    /// <summary>
    /// A looping track: the score played three times over, the middle time kept, so what sounds at its start (the echo
    /// of the notes before) is what sounds after its end; the first moments are blended with what followed the end, so
    /// the seam joins sample to sample.
    /// </summary>
    public void Music(Score score, string outPath)
    {
        float[] loop;
        if (score.Loop)
        {
            // Three copies are needed: the first supplies the echoes heard at the loop's start,
            // the second is the loop, and the third shows what follows the loop's end.
            var all = Synthesize(score, copies: 3);
            int frames = LoopFrames(score);
            loop = new float[frames * 2];
            // Offsets count floats, two per frame, so the second copy starts at frames * 2 and the
            // third at twice that.
            Array.Copy(all, frames * 2, loop, 0, frames * 2);
            for (int i = 0; i < SeamFrames; i++)
            {
                // The weight starts at 0, so the first loop frame is exactly the third copy's
                // first frame, the natural successor of the loop's last frame. It then rises
                // towards 1, handing over to the loop's own samples; halfway, at frame 441, both
                // count equally.
                double w = i / (double)SeamFrames;
                for (int c = 0; c < 2; c++)
                {
                    int at = i * 2 + c;
                    float after = all[2 * frames * 2 + at];
                    loop[at] = (float)(after * (1 - w) + loop[at] * w);
                }
            }
        }
        else loop = Synthesize(score);
        var levelled = Level.To(loop, 2, Rate, MusicTarget, Ceiling);
        // The encoder reads from a file, so "x.ogg" gets a neighbour "x.tmp.wav" that is deleted
        // once encoding succeeds.
        var wav = Path.ChangeExtension(outPath, ".tmp.wav");
        WriteWav(levelled, Rate, 2, wav);
        Run("oggenc", "-Q", "-q", "1", "-o", outPath, wav);
        File.Delete(wav);
        Log($"music {score.Name} {levelled.Length / 2.0 / Rate:0.00}s {(score.Loop ? "loop" : "once")}");
    }

    /// <summary>A mono sound without the near-silence after its last sound (60 dB under its peak), faded over 20 ms.</summary>
    public static float[] TrimTail(float[] mono, int rate)
    {
        float peak = 0;
        foreach (var v in mono) peak = Math.Max(peak, Math.Abs(v));
        // For a peak of 0.5, samples below 0.0005 are cut from the end. In pure silence the
        // threshold is 0 and nothing is below it, so the length stays as it was.
        int end = mono.Length;
        while (end > 1 && Math.Abs(mono[end - 1]) < peak * 0.001f) end--;
        int fade = rate / 50;
        // Up to 20 ms of the quiet part is kept so that the fade falls after the last loud sample.
        // Where the array ends sooner, the fade reaches back into the sound itself.
        end = Math.Min(mono.Length, end + fade);
        var outp = mono[..end];
        // Runs backwards from the last sample, which is multiplied by 0, so the sound ends without
        // a click.
        for (int i = 0; i < Math.Min(fade, end); i++) outp[end - 1 - i] *= i / (float)fade;
        return outp;
    }

    /// <summary>
    /// Length of one pass in frames. Synthesize and Music must both take it from here, or the
    /// copies would be cut at the wrong places.
    /// </summary>
    public static int LoopFrames(Score score, int rate = Rate) => (int)Math.Round(score.Seconds * rate);

    /// <summary>The score through the synthesizer, stereo float samples; once played with its tail, else whole copies.</summary>
    public float[] Synthesize(Score score, int copies = 1, int rate = Rate)
    {
        var dir = Directory.CreateTempSubdirectory("loopship-sound-");
        try
        {
            // In beats, because Midi.Write counts in beats: a loop gets one extra bar, a cue its
            // tail seconds converted. A tail of 1.5 s at tempo 90 is 2.25 beats.
            double tailBeats = score.Loop ? score.Meter : score.Tail * score.Tempo / 60;
            var mid = Path.Combine(dir.FullName, "in.mid");
            var wav = Path.Combine(dir.FullName, "out.wav");
            File.WriteAllBytes(mid, Midi.Write(score, copies, tailBeats));
            Run("fluidsynth", "-n", "-i", "-q", "-g", "0.5", "-r", rate.ToString(CultureInfo.InvariantCulture), "-T", "wav", "-F", wav, SoundFont, mid);
            var data = FileAssetSource.ReadWav(File.ReadAllBytes(wav), loop: false);
            if (data.SampleRate != rate || data.Channels != 2) throw new InvalidDataException("the synthesizer wrote an unexpected format");
            // The output has a fixed length whatever the synthesizer wrote: a longer result is cut
            // and a shorter one is padded with the array's zeros. Music relies on this when it
            // indexes into the third copy.
            int want = score.Loop ? LoopFrames(score, rate) * copies + (int)(tailBeats * 60 / score.Tempo * rate)
                                  : (int)Math.Round((score.Seconds + score.Tail) * rate);
            var outp = new float[want * 2];
            for (int i = 0; i < Math.Min(outp.Length, data.Samples.Length); i++) outp[i] = data.Samples[i] / 32768f;
            return outp;
        }
        finally
        {
            // Runs on failure too, so a failed synthesizer run leaves no temporary folder behind.
            dir.Delete(recursive: true);
        }
    }

    public static void WriteWav(float[] samples, int rate, int channels, string path)
    {
        var s = new short[samples.Length];
        // Clamped before the cast, since a sample beyond full scale would otherwise wrap round to
        // the opposite sign.
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767), short.MinValue, short.MaxValue);
        // Written under another name and then moved, so a half-written file never stands under the
        // final name.
        var tmp = path + ".part";
        File.WriteAllBytes(tmp, FileAssetSource.WriteWav(new SoundData(rate, channels, s, loop: false)));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Runs a program to its end and turns a non-zero exit code into an exception carrying its
    /// error output. Arguments go through ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // Error output is read in the background while standard output is drained; reading them
        // one after the other could deadlock once the program fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err.Result.Trim()}");
    }
}

/// <summary>Levels a sound to a loudness, holding its peaks under a ceiling with a look-ahead limiter.</summary>
public static class Level
{
    /// <summary>
    /// Works on a copy, leaving the caller's samples untouched, and keeps the length.
    /// </summary>
    public static float[] To(float[] samples, int channels, int rate, double target, double ceiling)
    {
        var outp = (float[])samples.Clone();
        // Limiting lowers the loudness again, so gain and limiter are repeated until the result is
        // within 0.2 of the target, at most 12 times. A sound with high peaks may stop short of
        // it.
        for (int pass = 0; pass < 12; pass++)
        {
            double now = Loudness.Integrated(outp, channels, rate);
            // Silence has no finite loudness, and the gain below would be infinite.
            if (double.IsNegativeInfinity(now)) return outp;
            // Decibels to a factor: from -26 to -20 is 6 dB, a gain of about 2.
            double gain = Math.Pow(10, (target - now) / 20);
            for (int i = 0; i < outp.Length; i++) outp[i] = (float)(outp[i] * gain);
            Limit(outp, channels, rate, ceiling);
            if (Math.Abs(Loudness.Integrated(outp, channels, rate) - target) < 0.2) break;
        }
        return outp;
    }

    /// <summary>
    /// Scales the samples in place. One gain serves all channels of a frame, which keeps the stereo
    /// balance.
    /// </summary>
    private static void Limit(float[] x, int channels, int rate, double ceiling)
    {
        // Look-ahead of 5 ms and release of 50 ms: 220 and 2205 frames at 44100.
        int frames = x.Length / channels, look = rate / 200, release = rate / 20;
        var need = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            double peak = 0;
            for (int c = 0; c < channels; c++) peak = Math.Max(peak, Math.Abs(x[i * channels + c]));
            // A peak of 1.782 under a ceiling of 0.891 needs a gain of 0.5.
            need[i] = peak > ceiling ? ceiling / peak : 1;
        }
        // Each frame takes the lowest gain needed within the look-ahead, then the gain recovers slowly.
        var gain = new double[frames];
        // Holds frame indices whose needed gains rise from first to last, so the first is the
        // minimum of the window. Each index enters and leaves once, which keeps the scan linear
        // however long the look-ahead.
        var window = new LinkedList<int>();
        for (int i = frames - 1; i >= 0; i--)
        {
            while (window.Count > 0 && need[window.Last!.Value] >= need[i]) window.RemoveLast();
            window.AddLast(i);
            while (window.First!.Value > i + look) window.RemoveFirst();
            gain[i] = need[window.First.Value];
        }
        double g = 1, up = 1.0 / release;
        for (int i = 0; i < frames; i++)
        {
            // The gain drops at once but climbs by 1/release of the remaining distance per frame;
            // the tiny constant lets it actually arrive at 1. It never exceeds gain[i], which is
            // at most what the frame needs, so the ceiling holds.
            g = gain[i] < g ? gain[i] : Math.Min(gain[i], g + up * (1 - g) + 1e-6);
            for (int c = 0; c < channels; c++) x[i * channels + c] = (float)(x[i * channels + c] * g);
        }
    }
}
