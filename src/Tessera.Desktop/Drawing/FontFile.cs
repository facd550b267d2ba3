using System.Buffers.Binary;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// What the game needs to know about a TrueType or OpenType file before it asks raylib to draw from it: which
/// characters it has (its Unicode character map) and where its baseline sits (its ascent and descent), read
/// straight from the file's tables. A font collection (.ttc) gives its first font, rewritten as a file of its
/// own, because raylib reads only single fonts.
/// </summary>
public sealed class FontFile
{
    private readonly (int First, int Last, int Delta, int RangeOffsetAt)[] _ranges4;
    private readonly (uint First, uint Last, uint Glyph)[] _groups12;
    private readonly byte[] _bytes;

    private FontFile(string source, byte[] bytes, int ascent, int descent,
        (int, int, int, int)[] ranges4, (uint, uint, uint)[] groups12)
    {
        Source = source;
        _bytes = bytes;
        Ascent = ascent;
        Descent = descent;
        _ranges4 = ranges4;
        _groups12 = groups12;
    }

    /// <summary>Where the font came from (a path), for the log.</summary>
    public string Source { get; }

    /// <summary>The font as a single TrueType/OpenType file: what raylib is given.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>Height above and below the baseline in font units (descent is negative), as raylib scales by them.</summary>
    public int Ascent { get; }
    public int Descent { get; }

    /// <summary>Pixels from the top of a line to the baseline when the font is drawn at <paramref name="px"/> (raylib's scale).</summary>
    public float BaselineAt(float px) => Ascent - Descent == 0 ? px : px * Ascent / (Ascent - Descent);

    /// <summary>Whether the font draws this character (glyph 0 is the font's "missing" box, which does not count).</summary>
    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    private int GlyphOf(int cp)
    {
        if (_groups12.Length > 0)
        {
            int lo = 0, hi = _groups12.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var g = _groups12[mid];
                if (cp < g.First) hi = mid - 1;
                else if (cp > g.Last) lo = mid + 1;
                else return (int)(g.Glyph + (uint)cp - g.First);
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        foreach (var (first, last, delta, rangeOffsetAt) in _ranges4)
        {
            if (cp > last) continue;
            if (cp < first) return 0;
            if (rangeOffsetAt < 0) return (cp + delta) & 0xFFFF;
            int at = rangeOffsetAt + 2 * (cp - first);
            if (at + 1 >= _bytes.Length) return 0;
            int glyph = U16(_bytes, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>Reads a font file; null when it is not one this game can draw from (and why, for the log).</summary>
    public static FontFile? Read(string path, out string? why)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
        return Parse(path, bytes, out why);
    }

    public static FontFile? Parse(string source, byte[] bytes, out string? why)
    {
        try
        {
            if (bytes.Length >= 12 && U32(bytes, 0) == 0x74746366) // 'ttcf'
                bytes = FirstOfCollection(bytes);
            var tables = Tables(bytes);
            if (!tables.TryGetValue("cmap", out var cmap)) { why = "no character map"; return null; }
            if (!tables.TryGetValue("hhea", out var hhea) || hhea.Length < 8) { why = "no horizontal header"; return null; }
            if (!tables.ContainsKey("glyf") && !tables.ContainsKey("CFF ")) { why = "no outlines (a bitmap-only font)"; return null; }
            int ascent = (short)U16(bytes, hhea.Offset + 4), descent = (short)U16(bytes, hhea.Offset + 6);
            var (ranges, groups) = CharacterMap(bytes, cmap.Offset);
            if (ranges.Length == 0 && groups.Length == 0) { why = "no Unicode character map"; return null; }
            why = null;
            return new FontFile(source, bytes, ascent, descent, ranges, groups);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            why = "the file is damaged";
            return null;
        }
    }

    private static Dictionary<string, (int Offset, int Length)> Tables(byte[] b, int directory = 0)
    {
        int count = U16(b, directory + 4);
        var tables = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = directory + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int offset = checked((int)U32(b, at + 8)), length = checked((int)U32(b, at + 12));
            if (offset < 0 || length < 0 || offset + length > b.Length) throw new ArgumentOutOfRangeException(nameof(b));
            tables[tag] = (offset, length);
        }
        return tables;
    }

    /// <summary>Picks the Unicode map: the full one (format 12) when there is one, else the basic one (format 4).</summary>
    private static ((int, int, int, int)[], (uint, uint, uint)[]) CharacterMap(byte[] b, int cmap)
    {
        int count = U16(b, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + i * 8;
            int platform = U16(b, at), encoding = U16(b, at + 2);
            int sub = cmap + checked((int)U32(b, at + 4));
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(b, sub);
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0)
        {
            int groups = checked((int)U32(b, best12 + 12));
            var list = new (uint, uint, uint)[groups];
            for (int i = 0; i < groups; i++)
            {
                int at = best12 + 16 + i * 12;
                list[i] = (U32(b, at), U32(b, at + 4), U32(b, at + 8));
            }
            return ([], list);
        }
        if (best4 < 0) return ([], []);
        int segments = U16(b, best4 + 6) / 2;
        int ends = best4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        var ranges = new (int, int, int, int)[segments];
        for (int i = 0; i < segments; i++)
        {
            int rangeOffset = U16(b, offsets + i * 2);
            ranges[i] = (U16(b, starts + i * 2), U16(b, ends + i * 2), (short)U16(b, deltas + i * 2),
                rangeOffset == 0 ? -1 : offsets + i * 2 + rangeOffset);
        }
        return (ranges, []);
    }

    /// <summary>The first font of a collection as a file of its own: its tables copied behind a fresh directory.</summary>
    private static byte[] FirstOfCollection(byte[] b)
    {
        int directory = checked((int)U32(b, 12));
        int count = U16(b, directory + 4);
        var entries = new List<(byte[] Tag, int Offset, int Length, uint Checksum)>(count);
        for (int i = 0; i < count; i++)
        {
            int at = directory + 12 + i * 16;
            int offset = checked((int)U32(b, at + 8)), length = checked((int)U32(b, at + 12));
            if (offset < 0 || length < 0 || offset + length > b.Length) throw new ArgumentOutOfRangeException(nameof(b));
            entries.Add((b[at..(at + 4)], offset, length, U32(b, at + 4)));
        }
        int header = 12 + count * 16;
        long total = header + entries.Sum(e => (long)((e.Length + 3) & ~3));
        var file = new byte[checked((int)total)];
        Array.Copy(b, directory, file, 0, 12);
        int next = header;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int at = 12 + i * 16;
            e.Tag.CopyTo(file, at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 4), e.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 8), (uint)next);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12), (uint)e.Length);
            Array.Copy(b, e.Offset, file, next, e.Length);
            next += (e.Length + 3) & ~3;
        }
        return file;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
