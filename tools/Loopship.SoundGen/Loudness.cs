/*
 * Measures how loud interleaved samples sound, as the feedback value for Level.To. Integrated
 * filters each channel through two Biquad stages, sums the squares per frame, averages them over
 * overlapping blocks and gates the quiet blocks in two steps. Negative infinity means that nothing
 * was loud enough to measure, and callers must handle it.
 */
namespace Loopship.SoundGen;

/// <summary>
/// Loudness of a sound in LUFS: K-weighted mean square over 400 ms blocks with 75 % overlap, blocks under -70 LUFS
/// dropped, then blocks more than 10 LU under the mean of the rest dropped. A sound shorter than one block is measured
/// as one block over its length.
/// </summary>
public static class Loudness
{
    public static double Integrated(float[] samples, int channels, int rate)
    {
        int frames = samples.Length / channels;
        if (frames == 0) return double.NegativeInfinity;
        var weighted = new double[frames];
        // Filters carry state, so each channel gets new ones. Channel powers are added, not
        // averaged: the same signal in two channels measures about 3 dB above mono.
        for (int c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(rate);
            var high = Biquad.HighPass(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = high.Step(shelf.Step(samples[i * channels + c]));
                weighted[i] += y * y;
            }
        }
        // At 44100 a block is 17640 frames and a hop 4410. Frames after the last whole block are
        // not measured.
        int block = (int)(0.4 * rate), hop = block / 4;
        var powers = new List<double>();
        if (frames < block) powers.Add(weighted.Average());
        else
            for (int start = 0; start + block <= frames; start += hop)
            {
                double sum = 0;
                for (int i = start; i < start + block; i++) sum += weighted[i];
                powers.Add(sum / block);
            }
        var kept = powers.Where(p => Lufs(p) > -70).ToList();
        if (kept.Count == 0) return double.NegativeInfinity;
        // The mean is taken over powers and only then converted. The loudest kept block is never
        // below the mean, so the second gate cannot leave an empty list to average.
        double relative = Lufs(kept.Average()) - 10;
        var gated = kept.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>
    /// Largest absolute sample over all channels; the guard is there because Max throws on an empty
    /// sequence.
    /// </summary>
    public static double Peak(float[] samples) => samples.Length == 0 ? 0 : samples.Max(s => Math.Abs(s));

    /// <summary>
    /// A mean square of 0.01 gives -20.691. Zero maps to negative infinity, which fails the -70
    /// gate.
    /// </summary>
    private static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>
    /// A second-order filter that remembers its last two inputs and outputs, so samples must be fed
    /// in order and one instance serves one channel.
    /// </summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        private Biquad(double b0, double b1, double b2, double a1, double a2) { _b0 = b0; _b1 = b1; _b2 = b2; _a1 = a1; _a2 = a2; }

        public double Step(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            // The older values are moved first; the other order would overwrite them.
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }

        // The two weighting stages, designed for any rate from their analogue prototypes.
        public static Biquad HighShelf(int rate)
        {
            double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
            // The tangent compensates for the frequency warping of the digital form. Low
            // frequencies pass at gain 1, the highest at vh, about 1.585 or 4 dB.
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public static Biquad HighPass(int rate)
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            // The numerator sums to zero, so a constant offset adds nothing to the loudness once
            // the filter has settled.
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
