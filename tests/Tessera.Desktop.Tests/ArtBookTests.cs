using Tessera.Desktop.Art;
using Tessera.Game.Assets;

namespace Tessera.Desktop.Tests;

public class ArtBookTests
{
    public static TheoryData<string> SpriteNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in Sprites.All) d.Add(s.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_has_visible_art_of_its_stated_size(string name)
    {
        var art = ArtBook.Draw(name);
        Assert.Equal(name, art.Name);
        Assert.True(art.Width > 0 && art.Height > 0);
        Assert.Equal(art.Width * art.Height * 4, art.Rgba.Length);
        Assert.Contains(art.Rgba.Where((_, i) => i % 4 == 3), a => a > 0);
        if (art.IsNineSlice) Assert.InRange(art.SliceBorder, 1, Math.Min(art.Width, art.Height) / 2 - 1);
    }

    [Fact]
    public void The_seven_piece_tiles_have_seven_distinct_colours_and_the_empty_slot_is_darker()
    {
        var centres = Enumerable.Range(0, 8).Select(i => Centre(ArtBook.Draw("element" + i))).ToArray();
        for (int i = 1; i <= 7; i++)
            for (int j = i + 1; j <= 7; j++)
                Assert.True(Distance(centres[i], centres[j]) > 40, $"element{i} and element{j} look alike");
        for (int i = 1; i <= 7; i++) Assert.True(Luma(centres[0]) < Luma(centres[i]) - 40, $"the empty slot is not dimmer than element{i}");
    }

    [Fact]
    public void Plates_drawn_at_any_size_are_nine_slices_and_cells_are_not()
    {
        foreach (var name in new[] { "panel", "board_frame", "button_green", "button_blue", "button_orange", "button_red", "button_grey" })
            Assert.True(ArtBook.Draw(name).IsNineSlice, name);
        Assert.False(ArtBook.Draw("element3").IsNineSlice);
    }

    [Fact]
    public void Transparent_pixels_carry_their_neighbours_colour_so_filtering_leaves_no_dark_fringe()
    {
        var art = ArtBook.Draw("icon_close");
        // A transparent pixel right beside the white cross, on its diagonal.
        int x = 30, y = 30;
        int i = (y * art.Width + x) * 4;
        Assert.Equal(0, art.Rgba[i + 3]);
        Assert.True(art.Rgba[i] > 200 && art.Rgba[i + 1] > 200 && art.Rgba[i + 2] > 200);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_colour_blind_glyph_spans_a_third_of_its_tile_and_nothing_else_on_it_is_as_bright(int colour)
    {
        var art = ArtBook.Draw($"element{colour}-pattern");
        // The glyph is the white part of the tile: its box, from every near-white pixel on the tile.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < art.Height; y++)
            for (int x = 0; x < art.Width; x++)
            {
                int i = (y * art.Width + x) * 4;
                if (art.Rgba[i + 3] < 250 || Math.Min(art.Rgba[i], Math.Min(art.Rgba[i + 1], art.Rgba[i + 2])) < 235) continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        Assert.True(Math.Max(w, h) >= art.Width / 3, $"the glyph is {w}x{h} on a {art.Width}-pixel tile");
        // One shape in the middle: a highlight dot in a corner would stretch the box off-centre.
        Assert.InRange((x0 + x1) / 2f, art.Width / 2f - 6, art.Width / 2f + 6);
        Assert.InRange((y0 + y1) / 2f, art.Height / 2f - 9, art.Height / 2f + 6);
    }

    [Fact]
    public void A_sprite_drawn_on_a_thread_that_drew_others_first_matches_one_drawn_on_a_fresh_thread()
    {
        // The canvases reuse their buffers on a thread: what one picture left there must not show in the next.
        // An icon (two canvases at once, one made from the other) after a bright plate, the tiny dim plate
        // between two full-size sprites, and the first sprite again after all of them.
        string[] order = ["button_orange", "icon_close", "dim", "effect1", "element3", "button_orange"];
        var fresh = order.Distinct().ToDictionary(n => n, n => OnNewThread(() => ArtBook.Draw(n)).Rgba);
        var inTurn = OnNewThread(() => order.Select(ArtBook.Draw).ToArray());
        foreach (var art in inTurn) Assert.Equal(fresh[art.Name], art.Rgba);
    }

    private static T OnNewThread<T>(Func<T> make)
    {
        T result = default!;
        var thread = new Thread(() => result = make());
        thread.Start();
        thread.Join();
        return result;
    }

    [Fact]
    public void An_unknown_name_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => ArtBook.Draw("nonsense"));
        Assert.Contains("nonsense", e.Message);
    }

    private static (int R, int G, int B) Centre(SpriteArt a)
    {
        int i = (a.Height / 2 * a.Width + a.Width / 2) * 4;
        return (a.Rgba[i], a.Rgba[i + 1], a.Rgba[i + 2]);
    }

    private static double Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    private static double Luma((int R, int G, int B) c) => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
}
