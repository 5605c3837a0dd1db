using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Loopship.Game.State;

namespace Loopship.Save;

/// <summary>
/// Which game a slot file holds and where it stands in it: its player's name, level and loop, and its day and state.
/// </summary>
public readonly record struct SaveHead(string Name, int Level, int Loop, int Day, int State)
{
    /// <summary>The head of a game's image (a name it lacks read as the empty name, as the load reads it).</summary>
    public static SaveHead Of(SaveDataManager.SaveDataFileImage img)
        => new(img.pellName ?? "", img.pellLv, img.loop, img.day, img.state);
}

/// <summary>What the read of a file's head came to.</summary>
public enum SaveHeadResult
{
    /// <summary>The head was read: the members that tell the game, by the whole read's rules.</summary>
    Read = 0,
    /// <summary>The file is one the whole read refuses too (the reason is said): no game is read from it.</summary>
    Refused = 1,
    /// <summary>The head cannot be told from the part read (a member missing or far on, a text cut short): the whole read answers.</summary>
    Unsure = 2,
}

/// <summary>
/// Reads the head of a game's save file, the members at the start of its image that tell which game it is and where it
/// stands, without decoding the rest: the file's last cipher blocks (its padding, and the length the gzip trailer
/// gives), then from its start only as much as is deciphered and inflated to reach those members; the rest of the file
/// is never read. What it refuses, the load refuses too: a length that is not whole cipher blocks or is too long,
/// padding that is not the cipher's, not a gzip stream, an inflated length past the cap, a record stream not of its one
/// layout or whose text is not as long as the gzip trailer says, a text that does not parse in the part read, a head
/// member that does not fit its field, a point no game goes on from (the load's save-point check, on those members).
/// The members between the head's are skipped as JSON, not read into an image. Every length the file gives is checked
/// against the file before it is used, and no more than <see cref="MaxHeadText"/> bytes of text are looked at (a few
/// more inflated). It cannot see damage past the part it reads (the gzip checksum is over the whole stream): a file
/// whose head reads may still be one the load refuses. One reader is used by one thread at a time; it keeps its buffers
/// from one file to the next.
/// </summary>
public sealed class SaveHeadReader : IDisposable
{
    /// <summary>Most bytes of the JSON text inflated to find the head; past them the whole read answers.</summary>
    public const int MaxHeadText = 64 * 1024;

    private const int Block = Encryptor.BlockSize / 8;
    // The cipher is read and deciphered a kilobyte first (the head of every file the game writes lies in it), then in
    // pieces of four.
    private const int FirstPiece = 1024, Piece = 4096;
    // The bytes of the record stream inflated first: the head of a file the game writes ends some 235 bytes in with a
    // name of three letters, so they hold it for any name the name entry takes (eight letters, five in Japanese or
    // Chinese, some fifteen bytes); a longer one takes a piece more. The inflater does only as much work as it is asked
    // for, so this is kept short.
    private const int FirstInflated = 256;

    private readonly Aes _aes;
    // The block cipher alone, kept from one file to the next (a one-shot CBC call sets up the cipher anew each time):
    // CBC is undone by hand, each deciphered block taken with the cipher block before it.
    private readonly ICryptoTransform _blocks;
    private readonly byte[] _iv;
    private readonly byte[] _cipher = new byte[Piece];
    private readonly byte[] _tail = new byte[3 * Block], _plainTail = new byte[2 * Block];
    private byte[] _plain = new byte[Piece];
    private readonly CipherSource _source;

    /// <summary>Bytes of the file read by the last call.</summary>
    public long FileBytesRead { get; private set; }

    /// <summary>Bytes of the record stream inflated by the last call.</summary>
    public long BytesInflated { get; private set; }

    /// <summary>Why the last call refused the file or was unsure of it (null after a head read).</summary>
    public string? Why { get; private set; }

    /// <summary>A reader under the cipher settings in force (<see cref="Encryptor.Settings"/>).</summary>
    public SaveHeadReader() : this(Encryptor.Settings) { }

    internal SaveHeadReader(SaveCipherSettings settings)
    {
        var (key, iv) = Encryptor.DeriveKeyAndIV(settings);
        _aes = Aes.Create();
        _aes.KeySize = Encryptor.KeySize;
        _aes.BlockSize = Encryptor.BlockSize;
        _aes.Key = key;
        _aes.Mode = CipherMode.ECB;
        _aes.Padding = PaddingMode.None;
        _blocks = _aes.CreateDecryptor();
        _iv = iv;
        _source = new CipherSource(this);
    }

    public void Dispose()
    {
        _blocks.Dispose();
        _aes.Dispose();
    }

    // Deciphers count bytes (whole blocks) of cipher from its offset into the start of plain, CBC with the IV given
    // (a block, not inside what plain is written): each block deciphered alone, then taken with the one before it (the
    // first with the IV), eight bytes at a time.
    private void DecipherCbc(byte[] cipher, int offset, int count, ReadOnlySpan<byte> iv, byte[] plain)
    {
        if (_blocks.TransformBlock(cipher, offset, count, plain, 0) != count)
            throw new CryptographicException("the block cipher did not decipher every block");
        var p = MemoryMarshal.Cast<byte, ulong>(plain.AsSpan(0, count));
        var before = MemoryMarshal.Cast<byte, ulong>(cipher.AsSpan(offset, count - Block));
        var first = MemoryMarshal.Cast<byte, ulong>(iv[..Block]);
        p[0] ^= first[0];
        p[1] ^= first[1];
        for (int i = 2; i < p.Length; i++) p[i] ^= before[i - 2];
    }

    /// <summary>The last read was refused only for the point its head is at, which no game goes on from: the head it
    /// gave still names the game (its player and loop) the file is one of.</summary>
    public bool PointRefused { get; private set; }

    /// <summary>
    /// Reads the head of the game image a file holds (<paramref name="file"/> a seekable stream of its bytes). Read:
    /// <paramref name="head"/> is the head as the whole read gives it. Refused and Unsure: <see cref="Why"/> says why.
    /// File-system errors are raised.
    /// </summary>
    public SaveHeadResult Read(Stream file, out SaveHead head)
    {
        head = default;
        Why = null;
        PointRefused = false;
        FileBytesRead = 0;
        BytesInflated = 0;
        long length = file.Length;
        if (length > SavePipeline.MaxFileBytes) return Refuse("the file is too long to be a save file");
        if (length == 0 || length % Block != 0) return Refuse("the file's length is not a whole number of cipher blocks");

        // The last two blocks, deciphered with the block before them (or the first block's IV): the padding, and the
        // gzip stream's trailer (its checksum and length, the last 8 of its bytes).
        int blocks = (int)Math.Min(length / Block, 3);
        var tail = _tail.AsSpan(0, blocks * Block);
        ReadAt(file, length - tail.Length, tail);
        int deciphered = Math.Min(blocks, 2) * Block;
        ReadOnlySpan<byte> tailIv = blocks > 2 ? tail[..Block] : _iv;
        DecipherCbc(_tail, tail.Length - deciphered, deciphered, tailIv, _plainTail);
        var plainTail = _plainTail.AsSpan(0, deciphered);
        int pad = plainTail[^1];
        if (pad is < 1 or > Block) return Refuse("the file does not decrypt (wrong padding)");
        for (int i = 1; i <= pad; i++)
            if (plainTail[^i] != pad) return Refuse("the file does not decrypt (wrong padding)");
        long gzLength = length - pad;
        if (gzLength < 18) return Refuse("not a gzip stream");
        // gzLength >= 18 leaves at least 2 blocks, so the trailer lies in the blocks deciphered.
        uint inflatedLength = BinaryPrimitives.ReadUInt32LittleEndian(plainTail[(deciphered - pad - 4)..]);
        if (inflatedLength > GZipCompressor.MaxInflatedBytes) return Refuse("the gzip stream inflates beyond the allowed size");

        _source.Start(file, gzLength, length);
        if (!_source.StartsAsGzip()) return Refuse("not a gzip stream");
        try
        {
            using var gz = new GZipStream(_source, CompressionMode.Decompress, leaveOpen: true);
            return ReadRecords(gz, inflatedLength, out head);
        }
        catch (InvalidDataException)
        {
            return Refuse("the gzip stream is damaged");
        }
        catch (SaveFormatException e)
        {
            return Refuse(e.Message);
        }
        finally
        {
            FileBytesRead = _source.FileBytesRead + tail.Length;
        }
    }

    // The record stream's header and length prefix, checked as the whole read checks them, then the text's head.
    private SaveHeadResult ReadRecords(GZipStream gz, uint inflatedLength, out SaveHead head)
    {
        head = default;
        int have = 0;
        bool ended = false;
        // The header, the string record's type and id, and the length prefix of at most 5 bytes.
        while (have < BinarySerializer.MaxHeadLength && !ended) ended = !Inflate(gz, ref have);
        var data = _plain.AsSpan(0, have);
        if (have < BinarySerializer.HeaderLength + 1) return Unsure("the record stream ends in its header");
        var header = BinarySerializer.Header;
        const int typeAt = 17;
        if (!data[..typeAt].SequenceEqual(header[..typeAt])) return Refuse("the record stream's header is not the expected one");
        if (data[typeAt] != header[typeAt]) return Refuse("the record stream holds no text");
        if (!data[typeAt..BinarySerializer.HeaderLength].SequenceEqual(header[typeAt..]))
            return Refuse("the record stream's string record is not the expected one");

        int pos = BinarySerializer.HeaderLength;
        uint textLength = 0;
        int shift = 0;
        while (true)
        {
            if (pos >= have) return Unsure("the record stream ends inside the length prefix");
            if (shift == 35) return Refuse("the record stream's length prefix is longer than 5 bytes");
            byte b = data[pos++];
            if (shift == 28 && (b & 0xF8) != 0) return Refuse("the record stream's length prefix is out of range");
            textLength |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0) break;
        }
        // The whole read takes a stream of exactly the header, the text and the end record, as long as the gzip
        // trailer says: a text of any other length is refused there.
        if ((long)pos + textLength + 1 != inflatedLength)
            return Refuse("the record stream's text is not as long as the gzip stream says");

        int textStart = pos;
        while (true)
        {
            int inText = (int)Math.Min(have - textStart, textLength);
            bool whole = inText == textLength;
            var text = _plain.AsSpan(textStart, inText);
            var progress = ReadMembers(text, whole, out int consumed);
            if (progress == Progress.Read)
            {
                if (!System.Text.Unicode.Utf8.IsValid(text[..consumed]))
                    return Refuse("the text in the record stream is not valid UTF-8");
                return GoesOn(out head);
            }
            if (progress == Progress.Ended) return Unsure("the image ends before its head does");
            if (whole || ended) return Unsure("the text ends before its head does");
            if (inText >= MaxHeadText) return Unsure("the head lies further on than is read for it");
            ended = !Inflate(gz, ref have);
        }
    }

    private enum Progress { Read, NeedsMore, Ended }

    // The head's members, as the last text read gave them; a member not met is empty, as in the image the whole read
    // starts from.
    private string? _name;
    private ushort _level, _loop;
    private byte _autoMode, _day, _state, _totalNum;
    private int _unread;
    private const int AllMembers = (1 << 7) - 1;

    /// <summary>
    /// Reads the members at the top of the start of a JSON object's text, by the whole read's rules (the same reader
    /// and options, each head member read as its field is), until every head member was met: the rest of the text is not
    /// looked at. <paramref name="final"/> says whether the text given is the whole text. A text that does not parse in
    /// the part read, or a head member that does not fit, raises <see cref="SaveFormatException"/> as the whole read
    /// would. <paramref name="consumed"/> is how many bytes of the text the members read take.
    /// </summary>
    private Progress ReadMembers(ReadOnlySpan<byte> text, bool final, out int consumed)
    {
        consumed = 0;
        _name = null;
        _level = _loop = 0;
        _autoMode = _day = _state = _totalNum = 0;
        _unread = AllMembers;
        try
        {
            var r = new Utf8JsonReader(text, final, new JsonReaderState(SaveJson.ReadOptions));
            if (!r.Read()) return final ? throw new SaveFormatException("empty JSON text") : Progress.NeedsMore;
            if (r.TokenType != JsonTokenType.StartObject) throw new SaveFormatException("the JSON text is not an object");
            while (true)
            {
                if (!r.Read()) return final ? throw new SaveFormatException("unexpected end of the JSON text") : Progress.NeedsMore;
                if (r.TokenType == JsonTokenType.EndObject) return Progress.Ended;
                if (r.TokenType != JsonTokenType.PropertyName) throw new SaveFormatException("malformed JSON object");
                int member = r.ValueTextEquals("pellName"u8) ? 0 : r.ValueTextEquals("pellLv"u8) ? 1 : r.ValueTextEquals("loop"u8) ? 2
                    : r.ValueTextEquals("autoMode"u8) ? 3 : r.ValueTextEquals("day"u8) ? 4 : r.ValueTextEquals("state"u8) ? 5
                    : r.ValueTextEquals("totalNum"u8) ? 6 : -1;
                if (member < 0)
                {
                    if (!r.TrySkip()) return Progress.NeedsMore;
                }
                else
                {
                    if (!r.Read()) return final ? throw new SaveFormatException("unexpected end of the JSON text") : Progress.NeedsMore;
                    switch (member)
                    {
                        case 0: _name = SaveJson.ReadText(ref r, "pellName"); break;
                        case 1: _level = SaveJson.ReadInteger<ushort>(ref r, "pellLv"); break;
                        case 2: _loop = SaveJson.ReadInteger<ushort>(ref r, "loop"); break;
                        case 3: _autoMode = SaveJson.ReadInteger<byte>(ref r, "autoMode"); break;
                        case 4: _day = SaveJson.ReadInteger<byte>(ref r, "day"); break;
                        case 5: _state = SaveJson.ReadInteger<byte>(ref r, "state"); break;
                        default: _totalNum = SaveJson.ReadInteger<byte>(ref r, "totalNum"); break;
                    }
                    _unread &= ~(1 << member);
                }
                consumed = (int)r.BytesConsumed;
                if (_unread == 0) return Progress.Read;
            }
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("the JSON text does not parse: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveFormatException("the JSON text does not fit the image: " + e.Message, e);
        }
    }

    // The image the load's save-point check is asked of: the head's members, every other member empty.
    private readonly SaveDataManager.SaveDataFileImage _point = new();

    // The head read, as a point a game goes on from (the load's save-point check, on the head's members): refused where
    // the check refuses it; unsure where the check reads more than the head (a loop under way that counts no one: its
    // seats are read).
    private SaveHeadResult GoesOn(out SaveHead head)
    {
        head = new SaveHead(_name ?? "", _level, _loop, _day, _state);
        bool underWay = GameData.IsSaveState(_state) && _day is >= 1 and <= GameData.LastDay && _state != GameData.gs_MakeLoop;
        if (underWay && _totalNum == 0) return Unsure("a loop under way counting no one: its seats are read whole");
        var p = _point;
        (p.pellLv, p.loop, p.autoMode, p.day, p.state, p.totalNum) = (_level, _loop, _autoMode, _day, _state, _totalNum);
        if (GameData.CheckSavePoint(p) is { } wrong)
        {
            PointRefused = true;
            return Refuse("the saved game cannot go on: " + wrong);
        }
        return SaveHeadResult.Read;
    }

    // Inflates one more piece into the plain buffer after what it holds (grown as needed, never past the head's
    // bound): FirstInflated bytes first, then as much again as it holds; false once the stream gives nothing more.
    private bool Inflate(GZipStream gz, ref int have)
    {
        int want = Math.Max(FirstInflated, have);
        if (_plain.Length - have < want)
        {
            int grown = Math.Min(Math.Max(_plain.Length * 2, have + want), BinarySerializer.MaxHeadLength + MaxHeadText + Piece);
            if (grown <= have) return false;
            if (grown > _plain.Length) Array.Resize(ref _plain, grown);
            want = Math.Min(want, _plain.Length - have);
        }
        int read = gz.Read(_plain, have, want);
        have += read;
        BytesInflated += read;
        return read > 0;
    }

    private static void ReadAt(Stream file, long at, Span<byte> into)
    {
        file.Position = at;
        file.ReadExactly(into);
    }

    private SaveHeadResult Refuse(string why)
    {
        Why = why;
        return SaveHeadResult.Refused;
    }

    private SaveHeadResult Unsure(string why)
    {
        Why = why;
        return SaveHeadResult.Unsure;
    }

    /// <summary>
    /// The gzip stream a file holds, deciphered a piece at a time from its start as the inflater asks for it (each
    /// piece's IV the last cipher block before it), ending where the padding starts.
    /// </summary>
    private sealed class CipherSource(SaveHeadReader owner) : Stream
    {
        private readonly byte[] _pieceBuffer = new byte[Piece];
        private Stream _file = Null;
        private long _gzLength, _read, _length, _position;
        private readonly byte[] _nextIv = new byte[Block];
        private int _at, _held;

        public long FileBytesRead { get; private set; }

        public void Start(Stream file, long gzLength, long length)
        {
            _file = file;
            _gzLength = gzLength;
            _length = length;
            _read = _position = 0;
            _at = _held = 0;
            FileBytesRead = 0;
            owner._iv.CopyTo(_nextIv, 0);
        }

        // Whether the stream's first bytes are those of a gzip stream of deflate data, as the whole read checks.
        public bool StartsAsGzip()
        {
            if (!Fill()) return false;
            var plain = _pieceBuffer.AsSpan(_at, _held - _at);
            return plain.Length >= 3 && plain[0] == 0x1F && plain[1] == 0x8B && plain[2] == 8;
        }

        // Deciphers the next piece when the last one is used up; false at the end of the gzip stream.
        private bool Fill()
        {
            if (_at < _held) return true;
            long left = _gzLength - _read;
            if (left <= 0) return false;
            // Whole blocks, the block that holds the padding included (the padding itself is left out below).
            long fileLeft = _length - _position;
            int n = (int)Math.Min(_position == 0 ? FirstPiece : Piece, fileLeft);
            if (n <= 0) return false;
            var cipher = owner._cipher.AsSpan(0, n);
            _file.Position = _position;
            _file.ReadExactly(cipher);
            _position += n;
            FileBytesRead += n;
            owner.DecipherCbc(owner._cipher, 0, n, _nextIv, _pieceBuffer);
            cipher[^Block..].CopyTo(_nextIv);
            _at = 0;
            _held = (int)Math.Min(n, left);
            _read += _held;
            return _held > 0;
        }

        public override int Read(Span<byte> buffer)
        {
            if (buffer.IsEmpty || !Fill()) return 0;
            int n = Math.Min(buffer.Length, _held - _at);
            _pieceBuffer.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
