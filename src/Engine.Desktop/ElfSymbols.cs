/*
 * Loads the whole file into memory, walks its section headers to each full symbol table, and
 * collects the values of the wanted functions. The little-endian readers and the name reader take
 * absolute positions in that array, so section-relative offsets are added first. A stripped
 * library, having no such table, yields an empty result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Function offsets from the full symbol table of an ELF shared object, which also names the functions
/// the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The offsets of the named functions (those found) from the library's load address.</summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        // Only 64-bit (class 2), little-endian (data 1) ELF files go on, because the field
        // positions below fit no other layout.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        var sectionsAt = (long)U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), sections = U16(elf, 0x3C);
        for (var i = 0; i < sections; i++)
        {
            var header = checked((int)(sectionsAt + (long)i * sectionSize));
            if (U32(elf, header + 4) != SymbolTable)
            {
                continue;
            }
            // The table's link field is the section index of its string table: link 3 with 64-byte
            // headers gives sectionsAt + 192.
            var strings = checked((int)(sectionsAt + (long)U32(elf, header + 40) * sectionSize));
            var stringsAt = (int)U64(elf, strings + 24);
            int at = (int)U64(elf, header + 24), size = (int)U64(elf, header + 32), entry = (int)U64(elf, header + 56);
            for (var s = at; entry > 0 && s + entry <= at + size; s += entry)
            {
                // The low four bits are the type, the high four the binding, so 0x12 is a global
                // function. Undefined (imported) functions have value 0.
                if ((elf[s + 4] & 0xf) != FunctionType || U64(elf, s + 8) == 0)
                {
                    continue;
                }
                var name = Name(elf, stringsAt + (int)U32(elf, s));
                if (names.Contains(name))
                {
                    // A repeated name keeps the last value read.
                    found[name] = U64(elf, s + 8);
                }
            }
        }
        return found;
    }

    private static string Name(byte[] elf, int at)
    {
        var end = Array.IndexOf(elf, (byte)0, at);
        return end < 0 ? "" : Encoding.ASCII.GetString(elf, at, end - at);
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
