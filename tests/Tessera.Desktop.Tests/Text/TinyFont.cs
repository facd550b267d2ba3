/*
 * Builds a tiny font in memory for tests, with big-endian cmap, glyf and hhea tables. Bytes fills
 * the tables, writes a directory of 16-byte entries and copies each table in behind it. Of hands
 * the result to FontFile.Parse and throws with the parser's reason when that gives null.
 */
using System.Buffers.Binary;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>The smallest font file the game reads: a character map of the given characters, a header, no outlines worth drawing.</summary>
public static class TinyFont
{
    public static FontFile Of(string name, params int[] codepoints) =>
        FontFile.Parse(name, Bytes(codepoints), out var why) ?? throw new InvalidOperationException(why);

    public static byte[] Bytes(int[] codepoints, short ascent = 800, short descent = -200)
    {
        // The groups of a format 12 map must ascend without overlapping, so duplicates are dropped
        // and the rest sorted.
        var sorted = codepoints.Distinct().Order().ToArray();
        var cmap = new byte[12 + 16 + sorted.Length * 12];
        W16(cmap, 2, 1); // one encoding record
        W16(cmap, 4, 3); W16(cmap, 6, 10); W32(cmap, 8, 12);
        W16(cmap, 12, 12); W32(cmap, 16, (uint)(16 + sorted.Length * 12)); W32(cmap, 24, (uint)sorted.Length);
        for (int i = 0; i < sorted.Length; i++)
        {
            // Each group spans one character, and glyph numbers start at 1 because 0 is the
            // missing glyph: codepoints 66 and 65 make 65 glyph 1 and 66 glyph 2.
            int at = 28 + i * 12;
            W32(cmap, at, (uint)sorted[i]); W32(cmap, at + 4, (uint)sorted[i]); W32(cmap, at + 8, (uint)(i + 1));
        }
        var hhea = new byte[36];
        W16(hhea, 4, (ushort)ascent); W16(hhea, 6, (ushort)descent);
        var glyf = new byte[4];
        (string Tag, byte[] Data)[] tables = [("cmap", cmap), ("glyf", glyf), ("hhea", hhea)];
        int header = 12 + tables.Length * 16;
        var file = new byte[header + tables.Sum(t => (t.Data.Length + 3) & ~3)];
        W32(file, 0, 0x00010000); W16(file, 4, (ushort)tables.Length);
        int next = header;
        for (int i = 0; i < tables.Length; i++)
        {
            int at = 12 + i * 16;
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(file, at);
            W32(file, at + 8, (uint)next); W32(file, at + 12, (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(file, next);
            // Tables start on 4-byte boundaries, so a length of 5 would advance by 8 while the
            // directory keeps the unpadded 5.
            next += (tables[i].Data.Length + 3) & ~3;
        }
        return file;
    }

    private static void W16(byte[] b, int at, ushort v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), v);
    private static void W32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
}
