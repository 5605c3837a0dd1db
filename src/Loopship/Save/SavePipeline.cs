namespace Loopship.Save;

/// <summary>The four layers of a save file in order: JSON text, record stream, gzip, AES.</summary>
public static class SavePipeline
{
    /// <summary>
    /// Most bytes a save file can hold: the inflate cap with room for the gzip and cipher overhead of data that does
    /// not compress. The save manager refuses a longer file before reading it all.
    /// </summary>
    public const long MaxFileBytes = GZipCompressor.MaxInflatedBytes + 1024 * 1024;

    /// <summary>The file bytes of an image; <see cref="SaveFormatException"/> for one too large to be read back.</summary>
    public static byte[] Encode<T>(T image) where T : class => new SaveEncoder().Encode(image).ToArray();

    /// <summary>The image held by file bytes; <see cref="SaveFormatException"/> for any decoding fault.</summary>
    public static T Decode<T>(byte[] file) where T : class => Decode<T>(file, keepText: false, out _);

    /// <summary>The image held by file bytes, and the JSON text it was read from.</summary>
    public static T Decode<T>(byte[] file, out byte[] json) where T : class
    {
        var image = Decode<T>(file, keepText: true, out var text);
        json = text!;
        return image;
    }

    private static T Decode<T>(byte[] file, bool keepText, out byte[]? json) where T : class
    {
        byte[] gz = Encryptor.Decrypt(file);
        byte[] stream = GZipCompressor.Decompress(gz);
        var range = BinarySerializer.FindText(stream)
                    ?? throw new SaveFormatException("the record stream holds no text");
        var text = stream.AsSpan(range.Start, range.Length);
        if (!System.Text.Unicode.Utf8.IsValid(text))
            throw new SaveFormatException("the text in the record stream is not valid UTF-8");
        var image = SaveJson.Deserialize<T>(text);
        json = keepText ? text.ToArray() : null;
        return image;
    }

    /// <summary>The JSON text held by file bytes (for tools and tests).</summary>
    public static string DecodeText(byte[] file)
    {
        byte[] stream = GZipCompressor.Decompress(Encryptor.Decrypt(file));
        return BinarySerializer.Deserialize(stream) ?? throw new SaveFormatException("the record stream holds no text");
    }
}
