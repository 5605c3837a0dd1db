/*
 * Turns a one-line text recipe into mono samples in two steps: Parse checks the text and yields
 * layers, then Render mixes them into one buffer. Render sizes the buffer, then calls RenderLayer
 * once per repeat, and each call adds its samples to what is already there. One generator runs
 * through the whole render, so the order of layers and repeats decides which random numbers each
 * gets. Settings stay as text in the layer and are parsed on each read, with the fallback given by
 * the reader.
 */
using System.Globalization;

namespace Loopship.SoundGen;

/// <summary>
/// Sound effects made from a recipe: layers separated by ";", each a kind and settings
/// ("tone f=880 to=440 d=0.08 wave=sine r=0.06 v=0.6", "noise d=0.3 lp=3000 lpto=400 r=0.2", "fm f=300 ratio=1.41
/// index=4 d=1.2"). Every layer has a start "at", a length "d", an attack "a" and release "r", a level "v", and may
/// repeat "rep" times "every" seconds. The noise is seeded from the effect's name, so a recipe always makes the same
/// samples.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    private static readonly string[] s_kinds = ["tone", "noise", "fm"];

    /// <summary>
    /// One list serves all kinds, so a setting the kind does not use, such as wave on noise, is
    /// accepted and has no effect.
    /// </summary>
    private static readonly HashSet<string> s_keys =
        ["f", "to", "d", "wave", "a", "r", "v", "at", "rep", "every", "lp", "lpto", "hp", "q", "ratio", "index", "indexto",
         "vib", "vibf", "color", "curve", "jitter", "decay"];

    public sealed record Layer(string Kind, Dictionary<string, string> Settings)
    {
        /// <summary>
        /// The invariant culture makes "0.5" read the same on every machine; text that is not a
        /// number throws FormatException.
        /// </summary>
        public double Num(string key, double fallback) =>
            Settings.TryGetValue(key, out var v) ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) : fallback;

        public string Text(string key, string fallback) => Settings.TryGetValue(key, out var v) ? v : fallback;
    }

    public static List<Layer> Parse(string recipe)
    {
        var layers = new List<Layer>();
        foreach (var part in recipe.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The split above drops blank parts, so a trailing ";" is harmless and t[0] exists.
            var t = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (Array.IndexOf(s_kinds, t[0]) < 0) throw new FormatException($"unknown layer '{t[0]}'");
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in t.Skip(1))
            {
                int eq = kv.IndexOf('=');
                if (eq <= 0) throw new FormatException($"setting '{kv}' needs key=value");
                var key = kv[..eq];
                if (!s_keys.Contains(key)) throw new FormatException($"unknown setting '{key}'");
                // A key given twice in a layer keeps its last value.
                settings[key] = kv[(eq + 1)..];
            }
            var layer = new Layer(t[0], settings);
            // The three text settings are not checked: an unknown wave plays as sine, an unknown
            // color as white, and any curve but "exp" as linear.
            foreach (var k in settings.Keys)
                if (k is not ("wave" or "color" or "curve")) layer.Num(k, 0); // every number must read
            // A layer without d reads as 0 here and is refused, so every parsed layer states its
            // length.
            if (layer.Num("d", 0) is <= 0 or > 12) throw new FormatException("length d must be in (0, 12] seconds");
            if (layer.Num("rep", 1) is < 1 or > 64) throw new FormatException("rep out of 1..64");
            layers.Add(layer);
        }
        if (layers.Count == 0) throw new FormatException("empty recipe");
        return layers;
    }

    /// <summary>The effect's samples, mono, at <see cref="Rate"/>, before levelling.</summary>
    public static float[] Render(string name, List<Layer> layers)
    {
        // The latest end over all layers plus a 0.02 s tail: at=0.1 rep=3 every=0.2 d=0.3 gives
        // 0.1 + 0.4 + 0.3 + 0.02 = 0.82 s.
        double total = layers.Max(l => l.Num("at", 0) + (l.Num("rep", 1) - 1) * l.Num("every", 0.25) + l.Num("d", 0)) + 0.02;
        int frames = (int)Math.Ceiling(total * Rate);
        var outp = new float[frames];
        // FNV-1a hash of the name; changing it changes every effect that uses noise or jitter.
        uint seed = 2166136261;
        foreach (char ch in name) { seed ^= ch; seed *= 16777619; }
        // Setting the low bit keeps the seed from being zero, a state the xorshift generator could
        // never leave.
        var rng = new Rng(seed | 1);
        foreach (var l in layers)
        {
            int reps = (int)l.Num("rep", 1);
            for (int r = 0; r < reps; r++)
            {
                double at = l.Num("at", 0) + r * l.Num("every", 0.25);
                double jitter = l.Num("jitter", 0);
                // One draw per repeat, and only with jitter set: jitter=0.05 scales the pitch by
                // 0.95 to 1.05.
                double scale = 1 + (jitter > 0 ? (rng.NextDouble() * 2 - 1) * jitter : 0);
                RenderLayer(l, outp, (int)(at * Rate), scale, rng);
            }
        }
        return outp;
    }

    private static void RenderLayer(Layer l, float[] outp, int start, double scale, Rng rng)
    {
        double d = l.Num("d", 0.1), a = l.Num("a", 0.003), rel = Math.Min(l.Num("r", d * 0.5), d), v = l.Num("v", 0.5);
        // Both ends of the sweep take the same scale, so jitter shifts the pitch but keeps the
        // interval; without "to" the pitch holds still.
        double f = l.Num("f", 440) * scale, to = l.Num("to", l.Num("f", 440)) * scale;
        int n = (int)(d * Rate);
        string wave = l.Text("wave", "sine"), color = l.Text("color", "white");
        bool expCurve = l.Text("curve", "exp") == "exp";
        double lp = l.Num("lp", 0), lpto = l.Num("lpto", lp), hp = l.Num("hp", 0), q = Math.Clamp(l.Num("q", 0.7), 0.5, 20);
        double ratio = l.Num("ratio", 1.4), index = l.Num("index", 2), indexto = l.Num("indexto", index);
        double vib = l.Num("vib", 0), vibf = l.Num("vibf", 6), decay = l.Num("decay", 0);
        double phase = 0, mphase = 0, low = 0, band = 0, hpState = 0, prevIn = 0, brown = 0, pinkB0 = 0, pinkB1 = 0, pinkB2 = 0;
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= outp.Length) break;
            double u = i / (double)n, t = i / (double)Rate;
            // Halfway from 880 to 440 the exponential curve gives about 622 Hz, an even musical
            // glide, and the linear one 660 Hz.
            double freq = expCurve ? f * Math.Pow(to / f, u) : f + (to - f) * u;
            if (vib > 0) freq *= 1 + vib * Math.Sin(2 * Math.PI * vibf * t);
            double s;
            switch (l.Kind)
            {
                case "tone":
                    // Phase counts cycles and is accumulated, so the wave stays continuous while
                    // the frequency moves; the wrap to 0..1 is what the square, saw and triangle
                    // formulas rely on.
                    phase += freq / Rate;
                    phase -= Math.Floor(phase);
                    s = wave switch
                    {
                        "square" => phase < 0.5 ? 0.6 : -0.6,
                        "saw" => (2 * phase - 1) * 0.6,
                        "tri" => 4 * Math.Abs(phase - 0.5) - 1,
                        _ => Math.Sin(2 * Math.PI * phase),
                    };
                    break;
                case "fm":
                {
                    double idx = index + (indexto - index) * u;
                    mphase += freq * ratio / Rate;
                    phase += freq / Rate;
                    s = Math.Sin(2 * Math.PI * phase + idx * Math.Sin(2 * Math.PI * mphase));
                    break;
                }
                default:
                {
                    double w = rng.NextDouble() * 2 - 1;
                    if (color == "brown") { brown = Math.Clamp(brown + w * 0.06, -1, 1); s = brown * 2.5; }
                    else if (color == "pink")
                    {
                        pinkB0 = 0.99765 * pinkB0 + w * 0.0990460; pinkB1 = 0.96300 * pinkB1 + w * 0.2965164;
                        pinkB2 = 0.57000 * pinkB2 + w * 1.0526913; s = (pinkB0 + pinkB1 + pinkB2 + w * 0.1848) * 0.25;
                    }
                    else s = w;
                    break;
                }
            }
            if (lp > 0)
            {
                double cut = expCurve ? lp * Math.Pow(lpto / lp, u) : lp + (lpto - lp) * u;
                // State-variable low-pass whose low and band carry over between samples. The
                // cutoff is capped at Rate / 6 = 3675 Hz, where fc reaches 1, to keep the filter
                // stable, so lp=8000 sounds like lp=3675.
                double fc = 2 * Math.Sin(Math.PI * Math.Min(cut, Rate / 6.0) / Rate);
                low += fc * band;
                double high = s - low - band / q;
                band += fc * high;
                s = low;
            }
            if (hp > 0)
            {
                // One-pole high-pass, fed with the low-pass output when both are set.
                double rc = 1 / (2 * Math.PI * hp), k = rc / (rc + 1.0 / Rate);
                hpState = k * (hpState + s - prevIn);
                prevIn = s;
                s = hpState;
            }
            // With a=0 the test is never true, which avoids dividing by zero.
            double env = i < a * Rate ? i / (a * Rate) : 1;
            double fromEnd = (n - i) / (double)Rate;
            // Multiplies the attack rather than replacing it, so the two may overlap in a short
            // layer.
            if (fromEnd < rel) env *= Math.Pow(fromEnd / rel, 1.5);
            if (decay > 0) env *= Math.Exp(-t / decay);
            outp[at] += (float)(s * env * v);
        }
    }

    /// <summary>
    /// A class, so the state advances for all callers sharing the instance; results stay below 1.
    /// </summary>
    private sealed class Rng
    {
        private uint _s;
        public Rng(uint seed) { _s = seed; }
        public double NextDouble()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s / 4294967296.0;
        }
    }
}
