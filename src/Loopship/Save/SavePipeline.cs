namespace Loopship.Save;

/// <summary>The four layers of a save file in order: JSON text, record stream, gzip, AES.</summary>
public static class SavePipeline
{
    /// <summary>
    /// Most bytes a save file can hold: the inflate cap with room for the gzip and cipher overhead of data that does
    /// not compress. The save manager refuses a longer file before reading it all.
    /// </summary>
    public const long MaxFileBytes = GZipCompressor.MaxInflatedBytes + 1024 * 1024;

    /// <summary>The file bytes of an image.</summary>
    public static byte[] Encode<T>(T image) where T : class
    {
        byte[] json = SaveJson.SerializeToUtf8(image);
        byte[] stream = BinarySerializer.SerializeUtf8(json);
        byte[] gz = GZipCompressor.Compress(stream);
        return Encryptor.Encrypt(gz);
    }

    /// <summary>The image held by file bytes; <see cref="SaveFormatException"/> for any decoding fault.</summary>
    public static T Decode<T>(byte[] file) where T : class
    {
        byte[] gz = Encryptor.Decrypt(file);
        byte[] stream = GZipCompressor.Decompress(gz);
        var range = BinarySerializer.FindText(stream)
                    ?? throw new SaveFormatException("the record stream holds no text");
        var text = stream.AsSpan(range.Start, range.Length);
        if (!System.Text.Unicode.Utf8.IsValid(text))
            throw new SaveFormatException("the text in the record stream is not valid UTF-8");
        return SaveJson.Deserialize<T>(text);
    }

    /// <summary>The JSON text held by file bytes (for tools and tests).</summary>
    public static string DecodeText(byte[] file)
    {
        byte[] stream = GZipCompressor.Decompress(Encryptor.Decrypt(file));
        return BinarySerializer.Deserialize(stream) ?? throw new SaveFormatException("the record stream holds no text");
    }
}
