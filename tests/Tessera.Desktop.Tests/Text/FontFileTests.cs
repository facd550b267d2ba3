using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>Reading a font's character map and baseline from the file, as the fallback search needs them.</summary>
public sealed class FontFileTests
{
    // Installed on every machine the game is built and tested on (fonts-dejavu-core).
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void The_system_font_knows_the_letters_it_draws_and_not_the_ones_it_lacks()
    {
        if (!File.Exists(DejaVuBold)) return; // only where the font is installed
        var font = FontFile.Read(DejaVuBold, out var why);
        Assert.True(font != null, why);
        foreach (var cp in "AzéŁДи".EnumerateRunes()) Assert.True(font.Has(cp.Value), $"U+{cp.Value:X4}");
        Assert.False(font.Has(0x4E2D)); // 中
        Assert.InRange(font.BaselineAt(100), 70, 85);
    }

    [Fact]
    public void Tables_give_the_map_and_the_baseline()
    {
        var font = TinyFont.Of("tiny", 'A', 0x1F600);
        Assert.True(font.Has('A'));
        Assert.True(font.Has(0x1F600));
        Assert.False(font.Has('B'));
        Assert.Equal(80, font.BaselineAt(100), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_damaged_file_is_refused_with_a_reason(int keep)
    {
        var bytes = TinyFont.Bytes(['A']);
        Assert.Null(FontFile.Parse("cut", bytes[..keep], out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_collection_gives_its_first_font_as_a_file_of_its_own()
    {
        var single = TinyFont.Bytes(['Q', 0x4E2D]);
        // A collection header pointing at one font whose table offsets count from the start of the collection.
        var ttc = new byte[16 + single.Length];
        "ttcf"u8.CopyTo(ttc);
        ttc[5] = 1; // version 1.0
        ttc[11] = 1; // one font
        ttc[15] = 16; // its directory starts at 16
        single.CopyTo(ttc, 16);
        int tables = single[5];
        for (int i = 0; i < tables; i++)
        {
            int at = 16 + 12 + i * 16 + 8;
            uint offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(at));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), offset + 16);
        }
        var font = FontFile.Parse("tiny.ttc", ttc, out var why);
        Assert.True(font != null, why);
        Assert.True(font.Has(0x4E2D));
        Assert.False(font.Has('R'));
        Assert.True(FontFile.Parse("again", font.Bytes.ToArray(), out _)!.Has('Q'));
    }
}
