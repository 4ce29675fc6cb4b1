using System.Globalization;

namespace CityDrive.Engine.Desktop.Native;

/// <summary>
/// Finds functions that a loaded native library holds but does not export, as raylib keeps the window library it is
/// built on (GLFW) to itself. The library file's symbol table places each function relative to an exported one,
/// whose loaded address the system's loader gives. Linux only: it reads the ELF file and the process's memory map.
/// </summary>
static class HiddenFunctions
{
    /// <summary>
    /// The loaded addresses of <paramref name="names"/>, in order, in the library whose exported function
    /// <paramref name="anchor"/> is loaded at <paramref name="anchorAddress"/>.
    /// </summary>
    /// <exception cref="PlatformNotSupportedException">Not Linux.</exception>
    /// <exception cref="EntryPointNotFoundException">A function is not in the file's symbol table, or would lie outside its code.</exception>
    /// <exception cref="InvalidDataException">The library file is not one that can be read.</exception>
    public static nint[] Find(nint anchorAddress, string anchor, params string[] names)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("Only Linux libraries are searched for functions they do not export.");
        var (path, code) = MappedFile(anchorAddress);
        var values = ElfSymbolTable.Functions(path, [anchor, .. names]);
        if (!values.TryGetValue(anchor, out ulong anchorValue)) throw new EntryPointNotFoundException($"'{path}' does not name {anchor} in a symbol table.");
        ulong bias = (ulong)anchorAddress - anchorValue;
        var addresses = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!values.TryGetValue(names[i], out ulong value)) throw new EntryPointNotFoundException($"'{path}' does not name {names[i]} in its symbol table (a stripped build?).");
            ulong address = bias + value;
            if (!code.Exists(range => address >= range.start && address < range.end))
                throw new EntryPointNotFoundException($"{names[i]} would lie outside the code of '{path}'.");
            addresses[i] = (nint)address;
        }
        return addresses;
    }

    /// <summary>The file mapped at the address, and the parts of it mapped as code.</summary>
    static (string path, List<(ulong start, ulong end)> code) MappedFile(nint address)
    {
        // Each line: start-end perms offset device inode path
        var mappings = new List<(ulong start, ulong end, bool code, string path)>();
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            int dash = fields[0].IndexOf('-');
            if (dash < 0) continue;
            ulong start = ulong.Parse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            mappings.Add((start, end, fields[1].Contains('x'), fields[5].Trim()));
        }
        ulong at = (ulong)address;
        var (_, _, _, path) = mappings.Find(m => at >= m.start && at < m.end);
        if (path == null || !path.StartsWith('/')) throw new EntryPointNotFoundException("The exported function lies in no mapped library file.");
        return (path, mappings.Where(m => m.code && m.path == path).Select(m => (m.start, m.end)).ToList());
    }
}
