using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Board;

public class ClearingTests
{
    public static TheoryData<string, string, string, int, string[]> Cases => new()
    {
        // set-up (cells filled), piece, anchor, drop score, board afterwards (row 9 first)
        { "30-34,36-39", "I1", "35", 1 + 15, Empty() },
        { "20-23,25-29,30-33,35-39", "I21", "24", 2 + 30, Empty() },
        // combined clear: row 0 and column 0 meet at the dropped cell
        { "1-9,10,20,30,40,50,60,70,80,90", "I1", "0", 1 + 30, Empty() },
        // cell 44 clears column 4; cell 45 then still completes row 4 although 44 was emptied
        { "40-43,46-49,4,14,24,34,54,64,74,84,94", "I22", "44", 2 + 30, Empty() },
        // 47 clears row 4 and column 7 together; 56 then leaves column 6 one short (46 went with row 4)
        {
            "40-46,48,49,7,17,27,37,67,77,87,97,6,16,26,36,66,76,86,96", "Ag24", "57", 3 + 30,
            new[]
            {
                "......#...", "......#...", "......#...", "......#...", "......#...",
                "..........", "......#...", "......#...", "......#...", "......#...",
            }
        },
        // 24 completes row 2, which empties 24 again; 34 then completes column 4, the piece's own 24 still
        // counting as filled (a column test that forgets the rows this drop cleared scores 17 and leaves it)
        { "4,14,44,54,64,74,84,94,20-23,25-29", "I21", "24", 2 + 30, Empty() },
    };

    private static string[] Empty() => Enumerable.Repeat("..........", 10).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drop_clears_its_lines_cell_by_cell_and_scores_15_per_line(string filled, string kind, string anchor, int score, string[] after)
    {
        var g = new BoardGame();
        g.Run("fill " + filled, $"tray {kind} I1 I1", "drag 1 " + anchor);

        Assert.Equal(score, g.Session.Score);
        Assert.Equal(after, g.Board());
        g.AssertCountersMatchTags();
        Assert.Equal((score - PieceCatalog.Lookup(kind)!.Points) / 15, g.Session.Board.LinesClearedThisDrop);
        var popup = g.Rt.Find("TextBlock(Clone)");
        Assert.Equal("+ " + PieceCatalog.Lookup(kind)!.Points, popup!.Text!.Value);
    }

    [Fact]
    public void The_fifth_case_leaves_column_6_with_one_empty_cell_counted()
    {
        var g = new BoardGame();
        g.Run("fill 40-46,48,49,7,17,27,37,67,77,87,97,6,16,26,36,66,76,86,96", "tray Ag24 I1 I1", "drag 1 57");
        Assert.Equal(1, g.Columns[6]);
    }

    [Fact]
    public void Cleared_gems_pay_into_the_diamond_balance()
    {
        var g = new BoardGame(prefs: p => p.Set(Keys.TotalGems, 7));
        g.Run("fill 30-34,36-39", "gem 30", "gem 38", "tray I1 I1 I1", "drag 1 35");

        Assert.Equal(9, g.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal("9", g.Text("TotalGems"));
        Assert.Equal(1, g.Rt.Prefs.Get(Keys.ProfileUploadPending));
    }

    [Fact]
    public void A_drop_without_gems_leaves_the_balance_and_the_upload_flag_alone()
    {
        var g = new BoardGame(prefs: p => p.Set(Keys.TotalGems, 7));
        g.Run("fill 30-34,36-39", "tray I1 I1 I1", "drag 1 35");
        Assert.Equal(7, g.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal(0, g.Rt.Prefs.Get(Keys.ProfileUploadPending));
    }

    [Fact]
    public void The_clear_sound_plays_once_per_clear_even_with_effects_off()
    {
        var g = new BoardGame(prefs: p => p.Set(Keys.EffectsOn, 0));
        g.Run("fill 1-9,10,20,30,40,50,60,70,80,90", "tray I1 I1 I1");
        g.SoundsPlayed();
        g.Run("drag 1 0");
        Assert.Equal(new[] { "play clear" }, g.SoundsPlayed());
    }

    [Fact]
    public void Cleared_cells_flash_through_both_effect_frames_then_look_empty()
    {
        var g = new BoardGame();
        g.Run("fill 30-34,36-39", "tray I1 I1 I1", "drag 1 35");
        // The drag's last frame ran 1/60 s after the clear. The dropped cell flashes like the rest of its row.
        Assert.All(Enumerable.Range(30, 10), n => Assert.Equal("effect1", g.Image(n)));
        g.Step(0.1);
        Assert.All(Enumerable.Range(30, 10), n => Assert.Equal("effect2", g.Image(n)));
        g.Step(0.1);
        Assert.All(Enumerable.Range(30, 10), n => Assert.Equal("element0", g.Image(n)));
    }

    [Fact]
    public void A_cell_filled_again_while_its_clear_animation_runs_keeps_the_new_colour()
    {
        var g = new BoardGame();
        g.Run("fill 30-34,36-39", "tray I1 T1 I1", "drag 1 35");
        // T1 at 31 lands on 31, 41, 32, 30 at once, inside the 0.2 s animation of row 3.
        g.Run("drag 1 31");
        g.Step(0.3);
        Assert.All(new[] { 31, 41, 32, 30 }, n => Assert.Equal("element6", g.Image(n)));
        Assert.Equal("element0", g.Image(33));
    }
}
