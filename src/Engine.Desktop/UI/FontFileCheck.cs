using System.Buffers.Binary;

namespace CityDrive.Engine.Desktop.UI;

/// <summary>
/// Checks a TrueType or OpenType file's structure before raylib reads it: raylib's font reader trusts every offset
/// in the file, and a truncated or damaged one ends the process instead of failing. Checked: the header, the
/// table directory, that every table lies inside the file, and that the tables a font needs are there.
/// </summary>
static class FontFileCheck
{
    static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Null when the file looks whole, else what is wrong with it.</summary>
    public static string? Problem(byte[] file)
    {
        if (file.Length < 12) return "it is too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            return "it does not start as a TrueType or OpenType font";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        if (12 + 16L * tableCount > file.Length) return "its table directory is cut short";
        var tables = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            ReadOnlySpan<byte> entry = file.AsSpan(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > file.Length) return $"its '{tag}' table runs past the end of the file";
            tables.Add(tag);
        }
        string? missing = Required.FirstOrDefault(t => !tables.Contains(t));
        if (missing != null) return $"it has no '{missing}' table";
        if (!tables.Contains("glyf") && !tables.Contains("CFF ")) return "it has no glyph outlines";
        return null;
    }
}
