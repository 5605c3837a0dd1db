using System.Buffers.Binary;
using System.Globalization;

namespace Loopship.Core.Platform;

/// <summary>
/// Functions of a native library that it does not export, found by name in the library file's symbol table (a
/// 64-bit little-endian ELF file), and the checks that make such a find safe to call: the window host reaches the
/// GLFW inside Raylib's library this way. Only reads files: no native call.
/// </summary>
public static class NativeSymbols
{
    private const int SymbolSize = 24;
    private const uint SectionSymbolTable = 2; // SHT_SYMTAB
    private const uint SegmentLoad = 1; // PT_LOAD
    private const uint SegmentExecutable = 1; // PF_X
    private const int TypeFunction = 2; // STT_FUNC
    private const ushort SectionUndefined = 0, SectionReserved = 0xFF00; // SHN_UNDEF, SHN_LORESERVE (SHN_ABS and the rest)

    /// <summary>
    /// The values (addresses relative to the file's load address) of the named functions in the file's symbol table,
    /// 0 for a name the table does not give as a function that can be called: one defined in a section of the file,
    /// of non-zero size, lying whole in a segment loaded executable, at an address no other function of the table
    /// claims (a table whose entry was pointed at another function is not trusted for that name). Null when the file
    /// is not a 64-bit little-endian ELF file or has no symbol table; throws <see cref="IOException"/> (or
    /// <see cref="EndOfStreamException"/>) for one cut short. The stream must seek.
    /// </summary>
    public static ulong[]? ReadFunctions(Stream file, params string[] names)
    {
        var header = Read(file, 0, 64);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1) return null;
        long segmentsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x20));
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int segmentSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x36));
        int segmentCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x38));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < 64 || sectionCount == 0 || segmentSize < 56 || segmentCount == 0) return null;

        // The address ranges loaded executable.
        var segments = Read(file, segmentsAt, segmentSize * segmentCount);
        var code = new List<(ulong Start, ulong End)>();
        for (int p = 0; p < segmentCount; p++)
        {
            var ph = segments.AsSpan(p * segmentSize, 56);
            if (BinaryPrimitives.ReadUInt32LittleEndian(ph) != SegmentLoad) continue;
            if ((BinaryPrimitives.ReadUInt32LittleEndian(ph[4..]) & SegmentExecutable) == 0) continue;
            ulong start = BinaryPrimitives.ReadUInt64LittleEndian(ph[0x10..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(ph[0x28..]);
            if (start + size >= start) code.Add((start, start + size));
        }

        var sections = Read(file, sectionsAt, sectionSize * sectionCount);
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = sections.AsSpan(s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SectionSymbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entry < SymbolSize || link >= sectionCount || size > 64 << 20) return null;
            var strings = sections.AsSpan(link * sectionSize, 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsSize > 64 << 20) return null;
            var table = Read(file, at, (int)size);
            var text = Read(file, stringsAt, (int)stringsSize);
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            var values = new ulong[names.Length];
            var claims = new Dictionary<ulong, int>(); // functions of the table at each address
            for (long o = 0; o + SymbolSize <= size; o += entry)
            {
                var sym = table.AsSpan((int)o, SymbolSize);
                if ((sym[4] & 0xF) != TypeFunction) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                ushort section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                if (section != SectionUndefined && value != 0) claims[value] = claims.GetValueOrDefault(value) + 1;
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name <= 0 || name >= text.Length) continue;
                var rest = text.AsSpan(name);
                int zero = rest.IndexOf((byte)0);
                if (zero < 0) continue;
                rest = rest[..zero];
                for (int w = 0; w < wanted.Length; w++)
                {
                    if (values[w] != 0 || !rest.SequenceEqual(wanted[w])) continue;
                    ulong length = BinaryPrimitives.ReadUInt64LittleEndian(sym[16..]);
                    if (section == SectionUndefined || section >= SectionReserved || length == 0) continue;
                    if (!Inside(code, value, length)) continue;
                    values[w] = value;
                }
            }
            for (int w = 0; w < values.Length; w++)
                if (values[w] != 0 && claims.GetValueOrDefault(values[w]) != 1) values[w] = 0;
            return values;
        }
        return null;
    }

    private static bool Inside(List<(ulong Start, ulong End)> ranges, ulong at, ulong length)
    {
        foreach (var (start, end) in ranges)
            if (at >= start && at < end && length <= end - at) return true;
        return false;
    }

    /// <summary>
    /// The file mapped at an address of this process, from the lines of /proc/self/maps ("start-end perms offset dev
    /// inode path"); null when no file is mapped there.
    /// </summary>
    public static string? MappedFile(IEnumerable<string> maps, ulong address)
    {
        foreach (var line in maps)
            if (Mapping(line) is { } m && address >= m.Start && address < m.End)
                return m.Path;
        return null;
    }

    /// <summary>
    /// Whether an address lies in a mapping of the given file that may be executed, from the lines of
    /// /proc/self/maps.
    /// </summary>
    public static bool InExecutableMapping(IEnumerable<string> maps, string path, ulong address)
    {
        foreach (var line in maps)
            if (Mapping(line) is { } m && address >= m.Start && address < m.End)
                return m.Executable && m.Path == path;
        return false;
    }

    private static (ulong Start, ulong End, bool Executable, string? Path)? Mapping(string line)
    {
        int dash = line.IndexOf('-'), space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash || space + 4 >= line.Length) return null;
        if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            return null;
        bool executable = line[space + 3] == 'x'; // perms: r w x p
        int slash = line.IndexOf('/', space);
        return (start, end, executable, slash < 0 ? null : line[slash..]);
    }

    private static byte[] Read(Stream file, long at, int count)
    {
        var buffer = new byte[count];
        file.Position = at;
        file.ReadExactly(buffer);
        return buffer;
    }
}
