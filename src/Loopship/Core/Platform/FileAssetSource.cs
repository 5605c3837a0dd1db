using System.Buffers.Binary;

namespace Loopship.Core.Platform;

/// <summary>Where the asset pack lies.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The pack's directory: the LOOPSHIP_ASSETS environment variable when set, else the first "assets" directory
    /// holding a "fonts" folder found walking up from the program's directory and then from the working directory (the
    /// font files themselves may be missing or damaged: that costs their characters, not the pack). Null when there is
    /// none.
    /// </summary>
    public static string? FindAssetsDirectory()
    {
        var env = Environment.GetEnvironmentVariable("LOOPSHIP_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
            }
        }
        return null;
    }
}

/// <summary>
/// The asset pack on disk: pictures under "textures/" (any sub-directory, found by file name without extension) and
/// sounds under "sounds/". WAV files (8 or 16-bit PCM) are read here; other picture and sound formats need a decoder
/// from the host (<see cref="ImageDecoder"/>, <see cref="SoundDecoder"/>; the desktop host plugs in Raylib's). A file
/// that cannot be read counts as missing and goes to the stand-in hook. The index is built once, at construction.
/// </summary>
public sealed class FileAssetSource : IAssetSource
{
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sounds = new(StringComparer.Ordinal);

    public FileAssetSource(string? root)
    {
        Root = root;
        if (root is null) return;
        Index(Path.Combine(root, "textures"), _textures);
        Index(Path.Combine(root, "sounds"), _sounds);
    }

    public string? Root { get; }

    /// <summary>Upper bound on a data file; a larger one counts as missing.</summary>
    public const long MaxDataBytes = 64L * 1024 * 1024;

    /// <summary>A data file under <see cref="Root"/>; a path that is rooted or climbs out of the pack gives null.</summary>
    public byte[]? LoadData(string path)
    {
        if (Root is null || string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/', '\\'))
            if (part is "" or "." or "..") return null;
        string full = Path.Combine(Root, path);
        try
        {
            // Not a regular file (a pipe, a device, a directory), or too long: missing, as for its reader's line.
            return AssetFiles.ReadAllBytes(full, MaxDataBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public Func<string, ImageData?>? TextureStandIn { get; set; }
    public Func<string, SoundData?>? SoundStandIn { get; set; }

    /// <summary>The size of the picture the stand-in hook would make for a name; (0, 0) when it cannot tell.</summary>
    public Func<string, (int Width, int Height)>? TextureStandInSize { get; set; }

    public bool TryGetTextureSize(string name, out int width, out int height)
    {
        width = height = 0;
        if (_textures.TryGetValue(FilePart(name), out var path) && ImageDecoder is not null)
            return TryReadPngSize(path, out width, out height);
        if (TextureStandInSize is { } size) (width, height) = size(name);
        return width > 0 && height > 0;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The width and height a PNG file declares in its header; false for anything else (read in full instead).
    private static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var f = AssetFiles.OpenRead(path);
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (w is 0 or > 16384 || h is 0 or > 16384) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    /// <summary>Called when a picture the stand-in hook gave is no longer kept by the caller.</summary>
    public Action<string>? TextureStandInRelease { get; set; }

    public void ReleaseTexture(string name)
    {
        if (TakeAhead(FilePart(name)) is { } dropped) Drop(dropped);
        if (!_textures.ContainsKey(FilePart(name))) TextureStandInRelease?.Invoke(name);
    }

    /// <summary>
    /// True: <see cref="ReadAhead"/> decodes a picture file on the thread pool with <see cref="AheadDecoder"/>. False
    /// (the default): pictures are read when they are asked for, on the caller's thread.
    /// </summary>
    public bool DecodeAhead { get; set; }

    /// <summary>
    /// Reads a picture file (full path) on a pool thread for <see cref="ReadAhead"/>: it must be safe beside anything
    /// the caller's thread does, so it is managed code by default (<see cref="PngDecoder"/>), never a native library
    /// that the window's thread uses too. Null, or a failure, sends the picture to <see cref="ImageDecoder"/> when it
    /// is asked for.
    /// </summary>
    public Func<string, ImageData?> AheadDecoder { get; set; } = PngDecoder.DecodeFile;

    /// <summary>
    /// Given, once, every picture read ahead that nobody took (released before it was asked for): by default its
    /// buffer goes back to <see cref="PixelBuffers"/>. Called on the thread that finished the read, or the caller's.
    /// </summary>
    public Action<ImageData> AheadDropped { get; set; } = static image =>
    {
        if (image.Recyclable) PixelBuffers.Return(image.Rgba);
    };

    // Pictures being read (or read) ahead by their file part. Each is handed over exactly once: LoadTexture takes it
    // (the picture is then the caller's), or ReleaseTexture drops it (the picture goes to AheadDropped once read).
    private readonly Dictionary<string, Task<ImageData?>> _ahead = new(StringComparer.Ordinal);

    /// <summary>Pictures read ahead and not yet taken or dropped.</summary>
    public int PendingAhead
    {
        get { lock (_ahead) return _ahead.Count; }
    }

    public void ReadAhead(string name)
    {
        if (!DecodeAhead || ImageDecoder is null) return;
        var decode = AheadDecoder;
        string key = FilePart(name);
        if (!_textures.TryGetValue(key, out var path)) return;
        lock (_ahead)
        {
            if (!_ahead.ContainsKey(key)) _ahead[key] = Task.Run(() => decode(path));
        }
    }

    private Task<ImageData?>? TakeAhead(string key)
    {
        lock (_ahead) return _ahead.Remove(key, out var pending) ? pending : null;
    }

    private void Drop(Task<ImageData?> pending)
    {
        var dropped = AheadDropped;
        pending.ContinueWith(static (t, state) =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { } image) ((Action<ImageData>)state!)(image);
            else _ = t.Exception; // a failed read nobody asked for: seen here, so it is not reported as unobserved
        }, dropped, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The picture read ahead, or null when the read failed or its layout was left to the caller's decoder.
    private static ImageData? Taken(Task<ImageData?> pending)
    {
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null; // the caller reads the file again, and warns of what goes wrong then
        }
    }

    /// <summary>Reads a picture file (full path); null when it cannot.</summary>
    public Func<string, ImageData?>? ImageDecoder { get; set; }

    /// <summary>Reads a sound file that is not WAV (full path); null when it cannot.</summary>
    public Func<string, SoundData?>? SoundDecoder { get; set; }

    /// <summary>Writes one line per asset that could not be read (null: silent).</summary>
    public Action<string>? Warn { get; set; }

    public bool HasTextureFile(string name) => _textures.ContainsKey(name);
    public bool HasSoundFile(string name) => _sounds.ContainsKey(FilePart(name));

    public ImageData? LoadTexture(string name)
    {
        if (_textures.TryGetValue(FilePart(name), out var path) && ImageDecoder is { } decode)
        {
            try
            {
                var img = (TakeAhead(FilePart(name)) is { } pending ? Taken(pending) : null) ?? decode(path);
                if (img is not null) return img;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                Warn?.Invoke($"texture {name}: {e.Message}");
            }
            catch (Exception e)
            {
                // Not a damage a reader reports (an overflow, a fault of a reader itself): the picture still gets its
                // stand-in, and the line names the failure so that it is not mistaken for a damaged file.
                Warn?.Invoke($"texture {name}: the reader failed ({e.GetType().Name}: {e.Message})");
            }
        }
        return TextureStandIn?.Invoke(name);
    }

    public SoundData? LoadSound(string name)
    {
        if (_sounds.TryGetValue(FilePart(name), out var path))
        {
            try
            {
                var snd = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                    ? ReadWav(AssetFiles.ReadAllBytes(path, MaxDataBytes), loop: IsMusicName(name))
                    : SoundDecoder?.Invoke(path);
                if (snd is not null) return snd;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                Warn?.Invoke($"sound {name}: {e.Message}");
            }
        }
        return SoundStandIn?.Invoke(name);
    }

    public IEnumerable<string> SoundFileNames => _sounds.Keys;

    public string? SoundFile(string name) => _sounds.TryGetValue(FilePart(name), out var path) ? path : null;

    private readonly Dictionary<string, double> _oggLengths = new(StringComparer.Ordinal);

    /// <summary>An Ogg file's length comes from its pages, without decoding it (read once); other sounds are read.</summary>
    public double SoundLength(string name)
    {
        if (_sounds.TryGetValue(FilePart(name), out var path) && path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            if (_oggLengths.TryGetValue(path, out double known)) return known;
            try
            {
                using var f = AssetFiles.OpenRead(path); // reads whole spans
                if (OggInfo.TryReadLength(f, out double seconds))
                {
                    _oggLengths[path] = seconds;
                    return seconds;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn?.Invoke($"sound {name}: {e.Message}");
            }
        }
        return LoadSound(name)?.Seconds ?? 0;
    }

    /// <summary>Music asset names are the tracks ("..._strm") and any with "bgm" in them; they loop.</summary>
    public static bool IsMusicName(string name) =>
        name.EndsWith("_strm", StringComparison.Ordinal) || name.Contains("bgm", StringComparison.OrdinalIgnoreCase);

    private static string FilePart(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    private static void Index(string dir, Dictionary<string, string> map)
    {
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var key = Path.GetFileNameWithoutExtension(f);
            map.TryAdd(key, f);
        }
    }

    /// <summary>The highest sample rate a WAVE file may declare; a higher one is damage (the header of a sound file
    /// the audio backend would be handed reckons its byte rate in 32 bits).</summary>
    public const int MaxSampleRate = 384_000;

    /// <summary>Reads a RIFF WAVE of 8 or 16-bit PCM, mono or stereo, at most <see cref="MaxSampleRate"/> samples a
    /// second. Throws <see cref="InvalidDataException"/> otherwise.</summary>
    public static SoundData ReadWav(ReadOnlySpan<byte> b, bool loop)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            pos += 8;
            int len = (int)Math.Min(size, (uint)(b.Length - pos));
            var body = b.Slice(pos, len);
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 && format != 0xFFFE) throw new InvalidDataException("WAVE is not PCM");
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            pos += len + (len & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException("WAVE lacks fmt or data");
        if (channels is < 1 or > 2) throw new InvalidDataException($"unsupported WAVE layout ({channels} channels)");
        if (rate is <= 0 or > MaxSampleRate) throw new InvalidDataException($"WAVE sample rate {(uint)rate} Hz is not one a sound has");
        short[] samples;
        if (bits == 16)
        {
            samples = new short[data.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        else if (bits == 8)
        {
            samples = new short[data.Length];
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        else throw new InvalidDataException($"unsupported WAVE sample size {bits}");
        samples = samples.Length % channels == 0 ? samples : samples[..^(samples.Length % channels)];
        return new SoundData(rate, channels, samples, loop);
    }

    /// <summary>Writes 16-bit PCM as a RIFF WAVE (the desktop audio hands music streams to Raylib this way).</summary>
    public static byte[] WriteWav(SoundData sound)
    {
        int dataLen = sound.Samples.Length * 2;
        var b = new byte[44 + dataLen];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataLen));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)sound.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)sound.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(sound.SampleRate * sound.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(sound.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataLen);
        for (int i = 0; i < sound.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), sound.Samples[i]);
        return b;
    }
}

/// <summary>
/// The asset pack's files read by path (pictures, sounds, text tables, fonts): the one home where the game opens
/// files of the pack, the asset source's own reads among them. Everything else reaches files through the storage or
/// the asset source. Only a regular file is read, and nothing waits (<see cref="RegularFile"/>): a pipe, a device, a
/// directory or a link to one or to nothing in a file's place throws <see cref="StorageNotAFileException"/>, which
/// every reader of the pack takes as a damaged file. Links are followed (a packager may link the pack's files to the
/// system's copies) as long as they end at a regular file.
/// </summary>
public static class AssetFiles
{
    public static bool Exists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>A whole file of the pack, no longer than <see cref="FileAssetSource.MaxDataBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path) => ReadAllBytes(path, FileAssetSource.MaxDataBytes);

    /// <summary>A whole file of the pack; <see cref="StorageFileTooLongException"/> past <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = RegularFile.OpenFollowingLinks(path, path);
        return RegularFile.ReadAll(handle, maxBytes, path);
    }

    /// <summary>A file of the pack opened for reading, without a buffer of its own (its readers read whole spans).</summary>
    public static Stream OpenRead(string path)
    {
        var handle = RegularFile.OpenFollowingLinks(path, path);
        try { return new FileStream(handle, FileAccess.Read, bufferSize: 0); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
