/*
 * Find reads the whole file into memory, checks the ELF header, then walks the section headers for
 * symbol tables. Each such table links to a string section that holds its names, and a symbol
 * whose name was asked for has its value stored in the result. A failed check ends the search with
 * whatever was found so far, while an error in reading the file reaches the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace TeenPatti.Desktop.Platform;

/// <summary>
/// Reads the full symbol table (".symtab", local symbols included) of a 64-bit little-endian ELF shared object,
/// to find functions that the library keeps to itself. Returns nothing for anything else.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;
    /// <summary>
    /// 64 MiB, with a file of exactly that size still accepted. The limit also keeps offsets that
    /// lie within the file small enough for the int casts below.
    /// </summary>
    private const long MaxFile = 64L << 20;

    /// <summary>The addresses (relative to the load base) of the named symbols found in the file.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > MaxFile) return found;
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return found;
        if (elf[4] != 2 || elf[5] != 1) return found; // 64-bit, little-endian
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        // Rejects a header table that runs past the end of the file, so the slices taken by
        // section index stay inside the array.
        if (entrySize < 64 || sections <= 0 || sections + (long)entrySize * count > elf.Length) return found;
        for (var i = 0; i < count; i++)
        {
            var header = elf.AsSpan((int)(sections + (long)i * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || offset < 0 || offset + size > elf.Length) return found;
            // The link field is the index of the section with this table's names.
            var strings = elf.AsSpan((int)(sections + (long)link * entrySize), entrySize);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (strOffset < 0 || strOffset + strSize > elf.Length) return found;
            // Stops before a partial entry: a size of 50 gives symbols at 0 and 24 but none at 48.
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var sym = elf.AsSpan((int)at, SymbolSize);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strSize) continue;
                var start = (int)(strOffset + nameAt);
                // Searches only the rest of the string table, so with strSize 100 and nameAt 90 it
                // looks at 10 bytes; a name without a closing zero there is skipped.
                var end = Array.IndexOf(elf, (byte)0, start, (int)(strSize - nameAt));
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(elf, start, end - start);
                // If a name occurs more than once, the last value wins.
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
