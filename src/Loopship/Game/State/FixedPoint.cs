namespace Loopship.Game.State;

/// <summary>
/// The fixed-point codes of the save image. Encoding keeps the whole part of the scaled value, computed in double
/// as trunc(scaled + 1e-6) and saturated to the code's range (NaN gives 0). Decoding gives the float nearest to
/// code / scale that encodes back to the same code, so load and save cycles never drift.
/// </summary>
public static class FixedPoint
{
    private const double Eps = 1e-6;

    /// <summary>Unsigned 16-bit code of a value 0..1: trunc(v × 65535).</summary>
    public static ushort EncodeP16(float v) => (ushort)Sat((double)v * 65535.0, 65535);

    /// <summary>Value of an unsigned 16-bit code: v / 65535.</summary>
    public static float DecodeP16(uint code)
    {
        if (code > 65535) code = 65535;
        float f = (float)(code / 65535.0);
        return Settle(f, (int)code, static x => EncodeP16(x));
    }

    /// <summary>Signed 16-bit code of a value -1..1: trunc((v + 1) × 0.5 × 65535).</summary>
    public static ushort EncodeS16(float v) => (ushort)Sat(((double)v + 1.0) * 0.5 * 65535.0, 65535);

    /// <summary>Value of a signed 16-bit code: (v / 65535 - 0.5) × 2.</summary>
    public static float DecodeS16(uint code)
    {
        if (code > 65535) code = 65535;
        float f = (float)((code / 65535.0 - 0.5) * 2.0);
        return Settle(f, (int)code, static x => EncodeS16(x));
    }

    /// <summary>Byte code of a value 0..1: trunc(v × 255).</summary>
    public static byte EncodeB8(float v) => (byte)Sat((double)v * 255.0, 255);

    /// <summary>Value of a byte code: v / 255.</summary>
    public static float DecodeB8(uint code)
    {
        if (code > 255) code = 255;
        float f = (float)(code / 255.0);
        return Settle(f, (int)code, static x => EncodeB8(x));
    }

    /// <summary>A seat as a byte: 255 when negative (or beyond a byte).</summary>
    public static byte EncodeSeat(int seat) => (uint)seat < 255u ? (byte)seat : (byte)255;

    private static int Sat(double scaled, int max)
    {
        double t = Math.Truncate(scaled + Eps);
        if (!(t > 0)) return 0;
        return t >= max ? max : (int)t;
    }

    // Steps f by single floats until it encodes to code; the nearest float is off by at most a step or two.
    private static float Settle(float f, int code, Func<float, int> encode)
    {
        for (int i = 0; i < 64; i++)
        {
            int e = encode(f);
            if (e == code) return f;
            f = e < code ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
        }
        return f;
    }
}
