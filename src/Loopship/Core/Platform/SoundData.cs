namespace Loopship.Core.Platform;

/// <summary>Decoded sound: interleaved signed 16-bit PCM.</summary>
public sealed class SoundData
{
    public SoundData(int sampleRate, int channels, short[] samples, bool loop)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentNullException.ThrowIfNull(samples);
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        Loop = loop;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    /// <summary>True for music, which plays as a loop.</summary>
    public bool Loop { get; }
    public double Seconds => Samples.Length / ((double)SampleRate * Channels);

    /// <summary>
    /// The clip of a sound the pack has a file for, as the resource manager records it: the audio backend reads that
    /// file itself (by the asset name) when it plays, so the samples are not read here and the clip holds none.
    /// </summary>
    public static SoundData InPack { get; } = new(1, 1, [], loop: false);
}
