/*
 * Locates the native functions that get the current GLFW context and set its mouse button
 * callback, and hands back their addresses. TryFind first asks the loaded drawing library for them
 * as exports. On Linux it can fall back to TryFindLocal, which uses /proc/self/maps to learn which
 * file is loaded and at what base, then has ElfFunctions read symbol values from that file. An
 * address is base plus value, accepted only after the same sum reproduces the known address of an
 * exported function. Expected failures come back as false with a reason in why.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>Finds two functions of the windowing layer (GLFW) built into the drawing library: exported, or local in its symbol table.</summary>
internal static class WindowingFunctions
{
    public const string GetContext = "glfwGetCurrentContext", SetMouseButtonCallback = "glfwSetMouseButtonCallback";

    // An exported function of the library, to check that addresses read from the file match the loaded copy.
    private const string Anchor = "InitWindow";

    /// <summary>
    /// Both functions must be found by the same route: if just one is exported, the search goes on
    /// to the symbol table for the pair.
    /// </summary>
    public static bool TryFind(out IntPtr getContext, out IntPtr setCallback, out string why)
    {
        getContext = setCallback = IntPtr.Zero;
        IntPtr library;
        // The name is resolved on behalf of the Raylib_cs assembly, so the search starts from the
        // bindings the game draws with.
        try { library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null); }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            why = $"the drawing library cannot be loaded ({e.Message})";
            return false;
        }
        if (NativeLibrary.TryGetExport(library, GetContext, out getContext) &&
            NativeLibrary.TryGetExport(library, SetMouseButtonCallback, out setCallback))
        {
            why = "";
            return true;
        }
        // The fallback needs /proc and an ELF file, hence Linux only, and one exported address to
        // locate and verify the file by.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        {
            why = "the drawing library does not export its windowing functions";
            return false;
        }
        return TryFindLocal(anchor, out getContext, out setCallback, out why);
    }

    /// <summary>Finds the functions in the symbol table of the loaded library file that holds <paramref name="anchor"/>.</summary>
    internal static bool TryFindLocal(IntPtr anchor, out IntPtr getContext, out IntPtr setCallback, out string why)
    {
        getContext = setCallback = IntPtr.Zero;
        if (!TryFindMapping((ulong)anchor, out var path, out var loadBase, out why)) return false;
        Dictionary<string, ulong> symbols;
        // Names that the table lacks are simply absent from the result; a malformed file arrives
        // here as InvalidDataException.
        try { symbols = ElfFunctions.Read(File.ReadAllBytes(path), new[] { Anchor, GetContext, SetMouseButtonCallback }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            why = $"the symbol table of {path} cannot be read ({e.Message})";
            return false;
        }
        // Proves that file and loaded copy agree before any computed address is handed out. With a
        // base of 0x7f0000000000 and an InitWindow value of 0x5000, the export must sit at
        // 0x7f0000005000. A table without InitWindow, as in a stripped library, ends here too.
        if (!symbols.TryGetValue(Anchor, out var anchorValue) || loadBase + anchorValue != (ulong)anchor)
        {
            why = $"the symbol table of {path} does not match the loaded library";
            return false;
        }
        if (!symbols.TryGetValue(GetContext, out var get) || !symbols.TryGetValue(SetMouseButtonCallback, out var set))
        {
            why = $"{path} has no windowing functions in its symbol table";
            return false;
        }
        getContext = (IntPtr)(long)(loadBase + get);
        setCallback = (IntPtr)(long)(loadBase + set);
        return true;
    }

    // The file mapped over the address, and where its first page was mapped (/proc/self/maps).
    private static bool TryFindMapping(ulong address, out string path, out ulong loadBase, out string why)
    {
        path = ""; loadBase = 0; why = "";
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the process's mappings cannot be read ({e.Message})";
            return false;
        }
        var maps = new List<(ulong Start, ulong End, ulong Offset, string Path)>();
        foreach (var line in lines)
        {
            // start-end perms offset dev inode path
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            // The split stops at six fields, so a path containing spaces stays whole. Anonymous
            // mappings have no sixth field, and entries such as [heap] do not start with a slash.
            if (f.Length < 6 || !f[5].StartsWith('/')) continue;
            var range = f[0].Split('-');
            if (range.Length != 2 ||
                !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
                !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end) ||
                !ulong.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var offset)) continue;
            maps.Add((start, end, offset, f[5].Trim()));
        }
        // The end of a range is exclusive, so an address equal to it belongs to the next mapping.
        foreach (var m in maps)
            if (address >= m.Start && address < m.End) { path = m.Path; break; }
        if (path.Length == 0)
        {
            why = "the drawing library's file is not among the process's mappings";
            return false;
        }
        // A library is mapped in several pieces, and the anchor's code usually lies in a later
        // one; symbol values count from the piece with file offset 0.
        foreach (var m in maps)
            if (m.Path == path && m.Offset == 0) { loadBase = m.Start; return true; }
        why = $"the first page of {path} is not mapped";
        return false;
    }
}

/// <summary>Reads the values of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfFunctions
{
    private const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionHeaderSize = 64;

    /// <summary>The value of each wanted name that the file's symbol table defines as a function.</summary>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, IReadOnlyCollection<string> wanted)
    {
        // The 64 bytes are the size of the ELF header, so the fixed offsets read below lie inside
        // the file.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (file[4] != 2 || file[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3c..]);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(file, sectionsAt + (ulong)(i * SectionHeaderSize), SectionHeaderSize);
            // Type 2 is the full symbol table, which also lists local functions; the dynamic table
            // of exports has another type and is passed over.
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var table = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            // The link field of a symbol table's header is the index of the section holding its
            // names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) throw new InvalidDataException("symbol table without names");
            var namesHeader = Slice(file, sectionsAt + (ulong)(link * SectionHeaderSize), SectionHeaderSize);
            var names = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(namesHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(namesHeader[0x20..]));
            // A trailing partial entry is ignored: a table of 60 bytes yields entries at 0 and 24.
            for (int s = 0; s + SymbolSize <= table.Length; s += SymbolSize)
            {
                var symbol = table.Slice(s, SymbolSize);
                // The low four bits hold the type and the high four the binding, so 0x02 (local)
                // and 0x12 (global) both pass as functions. Section index 0 marks a symbol that is
                // only referenced here, not defined.
                if ((symbol[4] & 0xf) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names.Length) continue;
                var rest = names[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // The first definition of a name wins; later duplicates are dropped.
                if (wanted.Contains(name)) found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length)
    {
        // Subtracting instead of adding offset and length avoids wrap-around on huge values. In a
        // file of 100 bytes, offset 40 leaves 60, so a length of 70 throws. Past this check both
        // numbers fit an int.
        if (offset > (ulong)file.Length || length > (ulong)file.Length - offset) throw new InvalidDataException("a section lies outside the file");
        return file.Slice((int)offset, (int)length);
    }
}
