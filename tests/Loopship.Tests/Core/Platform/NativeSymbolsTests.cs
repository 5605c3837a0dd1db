/*
 * Checks the look-up of functions by name in an ELF library, and the test of whether an address
 * lies in that library's executable mapping. Entries is a separate, simple reader of the symbol
 * table: it gives each entry's place in the file's bytes, which the main test uses both to alter
 * one entry and to know the right values of the others. The altered bytes go to ReadFunctions from
 * memory, so the library on disk stays as it is.
 */
using System.Buffers.Binary;
using Loopship.Core.Platform;
using Loopship.Tests.Desktop;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The symbol table look-up that finds the GLFW functions inside Raylib's library: on the real library as built, and
/// with one entry doctored in every way that would make the window host call something that is not the function.
/// </summary>
public class NativeSymbolsTests
{
    private static readonly string[] Names =
        ["InitWindow", "IsMouseButtonPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];

    private static string Library => Path.Combine(Path.GetDirectoryName(NoDisplayTests.HostPath)!, "libraylib.so");

    // The symbol table's entries by name: the offset of each in the file.
    private static Dictionary<string, int> Entries(byte[] elf)
    {
        // These offsets follow the 64-bit ELF header: where the section headers start is at 0x28,
        // the size of one at 0x3A and their count at 0x3C.
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int size = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A)), count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        var entries = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            var sh = elf.AsSpan((int)sectionsAt + s * size, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue;
            int at = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), length = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            // The link field at 0x28 of a symbol table's header is the index of the section
            // holding its names; an entry's name is an offset into that section, ended by a zero
            // byte.
            var strings = elf.AsSpan((int)sectionsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]) * size, 64);
            int text = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (int o = at; o + 24 <= at + length; o += 24)
            {
                int name = text + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(o));
                int end = Array.IndexOf(elf, (byte)0, name);
                // The first entry wins when a name occurs twice, as names of local symbols may.
                entries.TryAdd(System.Text.Encoding.ASCII.GetString(elf, name, end - name), o);
            }
        }
        return entries;
    }

    public static TheoryData<string> Doctorings => new()
    {
        "as built", "of size 0", "undefined", "absolute", "an object", "pointing into data", "pointing at another function",
        "running past the code",
    };

    [SkippableTheory]
    [MemberData(nameof(Doctorings))]
    public void Only_a_defined_function_of_the_librarys_code_is_given(string doctoring)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window host's library is an ELF file on Linux only");
        // On Linux a missing library fails the test instead of skipping it, so an unbuilt host
        // cannot pass unnoticed.
        Assert.True(File.Exists(Library), "the window host is not built (dotnet build src/Loopship.Desktop): " + Library);
        var elf = File.ReadAllBytes(Library);
        var entries = Entries(elf);
        int e = entries["glfwSetMouseButtonCallback"];
        // The spans are windows onto elf, so writing to them alters the bytes read below. Within a
        // 24-byte entry the type is at 4, the section index at 6, the value at 8 and the size at
        // 16.
        var value = elf.AsSpan(e + 8, 8);
        var size = elf.AsSpan(e + 16, 8);
        var section = elf.AsSpan(e + 6, 2);
        ulong other(string name, int field) => BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(entries[name] + field));
        switch (doctoring)
        {
            case "of size 0": size.Clear(); break;
            case "undefined": section.Clear(); break;
            case "absolute": BinaryPrimitives.WriteUInt16LittleEndian(section, 0xFFF1); break;
            // The low four bits hold the symbol's type, 1 being a data object; the mask keeps the
            // binding in the upper four.
            case "an object": elf[e + 4] = (byte)((elf[e + 4] & 0xF0) | 1); break;
            case "pointing into data": BinaryPrimitives.WriteUInt64LittleEndian(value, other("_glfw", 8)); break;
            case "pointing at another function":
                // Value and size are both copied from a real function, so the entry agrees with
                // itself and must be refused all the same.
                BinaryPrimitives.WriteUInt64LittleEndian(value, other("glfwSetCharCallback", 8));
                BinaryPrimitives.WriteUInt64LittleEndian(size, other("glfwSetCharCallback", 16));
                break;
            case "running past the code": BinaryPrimitives.WriteUInt64LittleEndian(size, 1UL << 40); break;
        }
        var found = NativeSymbols.ReadFunctions(new MemoryStream(elf), Names);
        Assert.NotNull(found);
        for (int i = 0; i < Names.Length; i++)
        {
            // Results stand in the order of Names, with 0 for a refused one. One bad entry must
            // not cost the other four their values.
            if (Names[i] == "glfwSetMouseButtonCallback" && doctoring != "as built") Assert.True(found[i] == 0, $"{Names[i]} {doctoring}: {found[i]:x}");
            else Assert.True(found[i] != 0 && found[i] == other(Names[i], 8), $"{Names[i]}: {found[i]:x}");
        }
    }

    [Fact]
    public void A_file_that_is_no_ELF_file_gives_nothing()
    {
        Assert.Null(NativeSymbols.ReadFunctions(new MemoryStream(new byte[128]), Names));
        // A file cut inside its header is an error the caller takes.
        Assert.ThrowsAny<IOException>(() => NativeSymbols.ReadFunctions(new MemoryStream([0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1]), Names));
    }

    [Theory]
    // An address in the library's code, in its data, in another library's code, and in no mapping.
    [InlineData(0x7f0000001100UL, "/opt/game/libraylib.so")]
    [InlineData(0x7f0000201100UL, null)]
    [InlineData(0x7f0000401100UL, null)]
    [InlineData(0x100UL, null)]
    public void Only_the_librarys_own_code_mapping_is_executable_for_it(ulong address, string? mapped)
    {
        string[] maps =
        [
            "7f0000000000-7f0000001000 r--p 00000000 08:01 1234 /opt/game/libraylib.so",
            "7f0000001000-7f0000101000 r-xp 00001000 08:01 1234 /opt/game/libraylib.so",
            "7f0000201000-7f0000301000 rw-p 00101000 08:01 1234 /opt/game/libraylib.so",
            "7f0000401000-7f0000501000 r-xp 00001000 08:01 99 /usr/lib/libother.so",
            "7ffd00000000-7ffd00021000 rw-p 00000000 00:00 0 [stack]",
        ];
        // 0x7f0000001100 falls in the second line, which is r-xp and of the right file.
        // 0x7f0000201100 falls in the same file's rw-p line, 0x7f0000401100 in another file's code
        // and 0x100 in no line, so both the file and the execute permission must match.
        Assert.Equal(mapped is not null, NativeSymbols.InExecutableMapping(maps, "/opt/game/libraylib.so", address));
        if (mapped is not null) Assert.Equal(mapped, NativeSymbols.MappedFile(maps, address));
    }
}
