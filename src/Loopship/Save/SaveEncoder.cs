using System.Buffers;
using System.IO.Compression;
using System.Text.Json;

namespace Loopship.Save;

/// <summary>
/// Encodes images into file bytes (the same four layers as <see cref="SavePipeline.Encode{T}"/>) in buffers it keeps
/// from one file to the next. One encoder is used by one thread at a time; what it returns stays valid until its next
/// call. It refuses an image whose file the reader would refuse, so that no write replaces a readable file with one
/// that is not.
/// </summary>
public sealed class SaveEncoder
{
    private readonly ArrayBufferWriter<byte> _json = new(64 * 1024);
    private Utf8JsonWriter? _writer;
    private readonly MemoryStream _gzip = new(16 * 1024);
    private byte[] _file = new byte[16 * 1024];

    /// <summary>The JSON text of the last image encoded.</summary>
    public ReadOnlySpan<byte> Json => _json.WrittenSpan;

    /// <summary>Writes the JSON text of an image (then in <see cref="Json"/>).</summary>
    public void WriteJson<T>(T image) where T : class
    {
        _json.ResetWrittenCount();
        _writer ??= SaveJson.NewWriter(_json);
        SaveJson.WriteTo(_writer, _json, image);
    }

    /// <summary>The file bytes of an image.</summary>
    public ReadOnlySpan<byte> Encode<T>(T image) where T : class
    {
        WriteJson(image);
        return EncodeJson();
    }

    /// <summary>The file bytes of the JSON text last written by <see cref="WriteJson{T}"/>.</summary>
    public ReadOnlySpan<byte> EncodeJson()
    {
        ReadOnlySpan<byte> text = _json.WrittenSpan;
        if (BinarySerializer.StreamLength(text.Length) > GZipCompressor.MaxInflatedBytes)
            throw new SaveFormatException("the image is too large for a save file: it would not be read back");

        _gzip.SetLength(0);
        using (var gz = new GZipStream(_gzip, CompressionLevel.Optimal, leaveOpen: true))
        {
            Span<byte> head = stackalloc byte[BinarySerializer.MaxHeadLength];
            gz.Write(head[..BinarySerializer.WriteHead(head, text.Length)]);
            gz.Write(text);
            gz.WriteByte(BinarySerializer.MessageEnd);
        }
        var compressed = new ReadOnlySpan<byte>(_gzip.GetBuffer(), 0, (int)_gzip.Length);
        int length = Encryptor.CipherLength(compressed.Length);
        if (length > SavePipeline.MaxFileBytes)
            throw new SaveFormatException("the image is too large for a save file: it would not be read back");
        if (_file.Length < length) _file = new byte[Math.Max(length, _file.Length * 2)];
        int written = Encryptor.EncryptInto(compressed, _file);
        return new ReadOnlySpan<byte>(_file, 0, written);
    }
}
