using System.Text;

namespace Bounce.Engine.Assets;

/// <summary>The container of a bundle file: named byte entries behind a small table.</summary>
/// <remarks>
/// Layout, little-endian: the four bytes "BNDL", a format number (u32, 1), the entry count (u32);
/// then per entry its name length (u16), its UTF-8 name and its payload length (u32); then the
/// payloads in table order, back to back, and nothing after them. Entry names are relative
/// slash-separated names; the reader refuses any that could reach outside the bundle if someone
/// ever unpacked it, any entry larger than the limits, and any table that does not add up to the
/// file's length, so a truncated download never opens as a smaller bundle.
/// </remarks>
public sealed class BundleArchive
{
    public const uint FormatVersion = 1;
    public const int MaxEntries = 4096;
    public const int MaxNameBytes = 512;
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    private static ReadOnlySpan<byte> Magic => "BNDL"u8;

    private readonly Dictionary<string, ReadOnlyMemory<byte>> _entries;
    private readonly List<string> _order;

    private BundleArchive(Dictionary<string, ReadOnlyMemory<byte>> entries, List<string> order)
    { _entries = entries; _order = order; }

    public IReadOnlyList<string> EntryNames => _order;

    public bool Contains(string name) => _entries.ContainsKey(name);

    public ReadOnlyMemory<byte> Get(string name) =>
        _entries.TryGetValue(name, out var e) ? e : throw new BundleFormatException($"The bundle has no entry '{name}'.");

    /// <summary>Writes entries in the order given; the same entries always give the same bytes.</summary>
    public static byte[] Write(IReadOnlyList<KeyValuePair<string, byte[]>> entries)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic); w.Write(FormatVersion); w.Write((uint)entries.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, data) in entries)
        {
            CheckName(name);
            if (!seen.Add(name)) throw new ArgumentException($"Entry '{name}' appears twice.");
            var n = Encoding.UTF8.GetBytes(name);
            w.Write((ushort)n.Length); w.Write(n); w.Write((uint)data.Length);
        }
        foreach (var (_, data) in entries) w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Parses bundle bytes; never reads past them and never trusts a length it was given.</summary>
    /// <exception cref="BundleFormatException">The bytes are not a well-formed bundle.</exception>
    public static BundleArchive Read(ReadOnlyMemory<byte> bytes, string what)
    {
        var span = bytes.Span;
        int pos = 0;
        if (span.Length < 12 || !span[..4].SequenceEqual(Magic))
            throw new BundleFormatException($"{what} is not a bundle (bad header).");
        pos = 4;
        uint version = ReadU32(span, ref pos, what);
        if (version != FormatVersion) throw new BundleFormatException($"{what} has bundle format {version}; this build reads format {FormatVersion}.");
        uint count = ReadU32(span, ref pos, what);
        if (count > MaxEntries) throw new BundleFormatException($"{what} declares {count} entries, more than the limit of {MaxEntries}.");
        var names = new string[count];
        var lengths = new long[count];
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            int nlen = ReadU16(span, ref pos, what);
            if (nlen == 0 || nlen > MaxNameBytes) throw new BundleFormatException($"{what} has an entry name of {nlen} bytes.");
            if (pos + nlen > span.Length) throw new BundleFormatException($"{what} is truncated in its entry table.");
            string name;
            try { name = new UTF8Encoding(false, true).GetString(span.Slice(pos, nlen)); }
            catch (DecoderFallbackException) { throw new BundleFormatException($"{what} has an entry name that is not UTF-8."); }
            pos += nlen;
            if (!IsSafeName(name)) throw new BundleFormatException($"{what} has an entry '{name}' that tries to leave the bundle.");
            uint len = ReadU32(span, ref pos, what);
            if (len > MaxEntryBytes) throw new BundleFormatException($"{what} has an entry '{name}' of {len} bytes, more than the limit of {MaxEntryBytes}.");
            names[i] = name; lengths[i] = len; total += len;
        }
        if (pos + total != span.Length)
            throw new BundleFormatException($"{what} is corrupt: its table describes {pos + total} bytes but it holds {span.Length}.");
        var dict = new Dictionary<string, ReadOnlyMemory<byte>>(StringComparer.Ordinal);
        var order = new List<string>((int)count);
        for (int i = 0; i < count; i++)
        {
            if (!dict.TryAdd(names[i], bytes.Slice(pos, (int)lengths[i])))
                throw new BundleFormatException($"{what} has the entry '{names[i]}' twice.");
            order.Add(names[i]);
            pos += (int)lengths[i];
        }
        return new BundleArchive(dict, order);
    }

    /// <summary>True for a relative name of plain segments: no "..", no root, no drive, no backslash.</summary>
    public static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        foreach (var seg in name.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == "..") return false;
        return true;
    }

    private static void CheckName(string name)
    {
        if (!IsSafeName(name) || Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
            throw new ArgumentException($"'{name}' is not a valid entry name.");
    }

    private static uint ReadU32(ReadOnlySpan<byte> s, ref int pos, string what)
    {
        if (pos + 4 > s.Length) throw new BundleFormatException($"{what} is truncated.");
        uint v = BitConverter.ToUInt32(s.Slice(pos, 4)); pos += 4; return v;
    }

    private static int ReadU16(ReadOnlySpan<byte> s, ref int pos, string what)
    {
        if (pos + 2 > s.Length) throw new BundleFormatException($"{what} is truncated.");
        int v = BitConverter.ToUInt16(s.Slice(pos, 2)); pos += 2; return v;
    }
}
