using System.Buffers.Binary;
using System.Text;

namespace OstrelVolley.Desktop;

/// <summary>
/// Reads function and data symbols (local ones too) from the symbol table of a 64-bit
/// little-endian ELF shared library, as offsets from its load base. Used to reach the window
/// library's own functions that the native raylib build compiles in without exporting, and
/// raylib's own state.
/// </summary>
public static class ElfSymbolTable
{
    private const int SymbolSize = 24;
    private const uint SymTabType = 2;
    private const int ObjectType = 1;
    private const int FunctionType = 2;

    /// <summary>The offsets of the named functions found in the file; names missing are absent.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlySet<string> names) =>
        Find(path, names, 1 << FunctionType).ToDictionary(pair => pair.Key, pair => pair.Value.Offset, StringComparer.Ordinal);

    /// <summary>
    /// The offsets and sizes in bytes of the named functions and data objects (static variables
    /// too) found in the file, read in one pass.
    /// </summary>
    public static Dictionary<string, (ulong Offset, ulong Size)> FindFunctionsAndObjects(string path, IReadOnlySet<string> names) =>
        Find(path, names, (1 << FunctionType) | (1 << ObjectType));

    private static Dictionary<string, (ulong Offset, ulong Size)> Find(string path, IReadOnlySet<string> names, int types)
    {
        var found = new Dictionary<string, (ulong Offset, ulong Size)>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return found;
        }

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionEntrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Section(span, sectionOffset + ((long)i * sectionEntrySize), sectionEntrySize);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTabType)
            {
                continue;
            }

            var symbolsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var symbolsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Section(span, sectionOffset + ((long)link * sectionEntrySize), sectionEntrySize);
            if (stringsHeader.IsEmpty)
            {
                continue;
            }

            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]);
            if (symbolsAt < 0 || symbolsAt + symbolsSize > span.Length || stringsAt < 0 || stringsAt + stringsSize > span.Length)
            {
                continue;
            }

            var strings = span.Slice((int)stringsAt, (int)stringsSize);
            for (var at = symbolsAt; at + SymbolSize <= symbolsAt + symbolsSize; at += SymbolSize)
            {
                var symbol = span.Slice((int)at, SymbolSize);
                if (((1 << (symbol[4] & 0xf)) & types) == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0 && names.Contains(name))
                {
                    found.TryAdd(name, (value, BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..])));
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, long at, int size) =>
        at < 0 || size < 0x40 || at + size > file.Length ? default : file.Slice((int)at, size);
}
