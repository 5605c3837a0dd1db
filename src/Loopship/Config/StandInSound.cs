using Loopship.Core.Platform;

namespace Loopship.Config;

/// <summary>
/// Stand-in sounds derived from the key: each music key a quiet tone pattern that loops without a seam, each effect
/// a short blip. Pitch, rhythm and sweep come from a hash of the key, so the same key always sounds the same and
/// different keys can be told apart.
/// </summary>
internal static class StandInSound
{
    private static readonly int[] s_scale = [0, 2, 4, 7, 9, 12, 14, 16];

    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) { h ^= ch; h *= 16777619; }
        // Spread the bits so keys that differ in the last character still differ everywhere.
        h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12; h *= 0x297A2D39; h ^= h >> 15;
        return h;
    }

    /// <summary>Eight notes of a pentatonic pattern over a root from the key, two bars at a tempo from the key.</summary>
    public static SoundData Music(string key, int rate)
    {
        uint h = Hash(key);
        double root = 196.0 * Math.Pow(2, (h % 12) / 12.0);
        int bpm = 84 + (int)(h >> 4) % 48;
        int steps = 16;
        int stepSamples = rate * 60 / bpm / 2;
        var samples = new short[stepSamples * steps];
        uint pattern = Hash(key + "#");
        for (int s = 0; s < steps; s++)
        {
            uint bits = (pattern >> (s * 2 % 32)) & 3;
            if (bits == 0 && s % 4 != 0) continue; // a rest, but every beat sounds
            int degree = s_scale[(int)(((pattern >> (s % 29)) + (uint)s) % (uint)s_scale.Length)];
            double f = root * Math.Pow(2, degree / 12.0);
            int len = bits == 3 ? stepSamples * 2 : stepSamples;
            for (int i = 0; i < len; i++)
            {
                int at = (s * stepSamples + i) % samples.Length;
                double env = Math.Min(1, i / (rate * 0.01)) * Math.Pow(1 - i / (double)len, 2);
                double t = i / (double)rate;
                double v = Math.Sin(2 * Math.PI * f * t) * 0.7 + Math.Sin(2 * Math.PI * f * 2 * t) * 0.2;
                samples[at] = (short)Math.Clamp(samples[at] + v * env * 3200, short.MinValue, short.MaxValue);
            }
        }
        // A soft bass note on each bar start keeps two music keys with close patterns apart.
        for (int bar = 0; bar < 2; bar++)
        {
            int start = bar * steps / 2 * stepSamples, len = stepSamples * 4;
            for (int i = 0; i < len; i++)
            {
                double env = Math.Min(1, i / (rate * 0.02)) * (1 - i / (double)len);
                double v = Math.Sin(2 * Math.PI * root / 2 * i / rate) * env * 1800;
                samples[start + i] = (short)Math.Clamp(samples[start + i] + v, short.MinValue, short.MaxValue);
            }
        }
        return new SoundData(rate, 1, samples, loop: true);
    }

    /// <summary>One to three short pulses with a pitch sweep, 0.06 to 0.35 seconds long.</summary>
    public static SoundData Effect(string key, int rate)
    {
        uint h = Hash(key);
        int pulses = 1 + (int)(h % 3);
        double pulseSeconds = 0.05 + ((h >> 3) % 8) * 0.012;
        double gap = 0.03;
        double f0 = 330 * Math.Pow(2, ((h >> 7) % 24) / 12.0);
        double sweep = ((int)((h >> 12) % 5) - 2) * 0.5; // octaves over a pulse
        bool square = ((h >> 16) & 1) == 1;
        int pulseLen = (int)(pulseSeconds * rate), gapLen = (int)(gap * rate);
        var samples = new short[pulses * pulseLen + (pulses - 1) * gapLen];
        double phase = 0;
        for (int p = 0; p < pulses; p++)
        {
            int start = p * (pulseLen + gapLen);
            double fp = f0 * (1 + 0.25 * p);
            for (int i = 0; i < pulseLen; i++)
            {
                double u = i / (double)pulseLen;
                double f = fp * Math.Pow(2, sweep * u);
                phase += 2 * Math.PI * f / rate;
                double wave = square ? Math.Sign(Math.Sin(phase)) * 0.5 : Math.Sin(phase);
                double env = Math.Min(1, i / (rate * 0.004)) * (1 - u);
                samples[start + i] = (short)(wave * env * 9000);
            }
        }
        return new SoundData(rate, 1, samples, loop: false);
    }
}
