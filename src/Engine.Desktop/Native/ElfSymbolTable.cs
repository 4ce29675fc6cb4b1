using System.Buffers.Binary;

namespace CityDrive.Engine.Desktop.Native;

/// <summary>
/// The functions an ELF64 little-endian shared library (Linux on x64 and arm64) names in its symbol tables, local
/// ones included, with their addresses relative to where the library is loaded.
/// </summary>
static class ElfSymbolTable
{
    const int sectionSymbols = 2, sectionDynamicSymbols = 11, symbolFunction = 2, symbolSize = 24, sectionHeaderSize = 64;

    /// <summary>The link-time addresses of those of <paramref name="names"/> that the file defines as functions.</summary>
    /// <exception cref="InvalidDataException">The file is not an ELF64 little-endian file, or its tables run past its end.</exception>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        ReadOnlySpan<byte> file = File.ReadAllBytes(path);
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
            throw new InvalidDataException($"'{path}' is not a 64-bit little-endian ELF file.");
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);

        var found = new Dictionary<string, ulong>();
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Slice(file, sectionTable + (ulong)(s * sectionHeaderSize), sectionHeaderSize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != sectionSymbols && type != sectionDynamicSymbols) continue;
            var symbols = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            var stringsHeader = Slice(file, sectionTable + (ulong)link * sectionHeaderSize, sectionHeaderSize);
            var strings = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]));
            for (int at = 0; at + symbolSize <= symbols.Length; at += symbolSize)
            {
                var symbol = symbols.Slice(at, symbolSize);
                ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
                if ((symbol[4] & 0xF) != symbolFunction || sectionIndex == 0) continue;
                string name = Name(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        offset <= (ulong)file.Length && length <= (ulong)file.Length - offset
            ? file.Slice((int)offset, (int)length)
            : throw new InvalidDataException("A table of the ELF file runs past its end.");

    static string Name(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length) throw new InvalidDataException("A symbol's name lies outside the ELF file's string table.");
        var rest = strings[(int)offset..];
        int end = rest.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}
