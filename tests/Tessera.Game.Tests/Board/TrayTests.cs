/*
 * Plays boards on the headless host and checks what a starting game records and deals, where the
 * three slots sit, and which piece kinds a refill may draw at a given score. The refill tests set
 * the score, make a drop through script lines and read the piece that lands in the used slot. They
 * rely on TopRandom picking the top of the range, which turns an upper bound into one piece name.
 * The last test checks the catalog order and bounds behind those names.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scenes;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Board;

public class TrayTests
{
    [Fact]
    public void A_Classic_start_counts_logs_and_labels()
    {
        var g = new BoardGame(prefs: p =>
        {
            p.Set(Keys.ClassicStarts, 4);
            p.Set(Keys.HighScoreClassic, 812);
            p.Set(Keys.TotalGems, 23);
        });
        Assert.Equal(5, g.Rt.Prefs.Get(Keys.ClassicStarts));
        Assert.Equal(new[] { "classic_start_5" }, g.Host.TakeEvents().Select(e => e.ToString()));
        Assert.Equal(("812", "0", "23"), (g.Text("HighScore"), g.Text("CurrentScore"), g.Text("TotalGems")));
        Assert.Equal(ScreenNames.Playing, g.Rt.Prefs.Get(Keys.ScreenName));
        for (int k = 1; k <= 3; k++)
        {
            var piece = g.Slot(k)!;
            Assert.NotNull(PieceCatalog.Lookup(piece.Name));
            Assert.Equal(new System.Numerics.Vector3(120 + 240 * (k - 1), 135, 0), piece.LocalPosition);
        }
    }

    [Fact]
    public void A_board_opened_without_the_loading_scene_still_deals_into_the_slots()
    {
        var host = new Platform.Headless.HeadlessHost();
        host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(host.Runtime);
        host.Frames(3);
        new Tessera.Game.Scripting.ScriptRunner(host, TextWriter.Null).Execute("scene Gameplay");

        var xs = Enumerable.Range(1, 3).Select(k => host.Runtime.FindWithTag(Tray.TagOf(k))!.LocalPosition.X);
        Assert.Equal(new[] { 120f, 360f, 600f }, xs);
    }

    // With the top draw, the refill is the last candidate of the range allowed at the score before the drop.
    [Theory]
    [InlineData(0, "Z4")]
    [InlineData(999, "Z4")]
    [InlineData(1000, "I52")]
    [InlineData(1999, "I52")]
    [InlineData(2000, "Sq9")]
    public void The_refill_withholds_the_hard_kinds_at_low_scores(int score, string refill)
    {
        var g = new BoardGame(random: new TopRandom());
        g.Session.Score = score;
        g.Run("tray I1 I1 I1", "drag 3 0");
        Assert.Equal(refill, g.Slot(3)!.Name);
    }

    [Fact]
    public void A_drop_from_990_to_1010_draws_its_refill_with_the_999_rule()
    {
        var g = new BoardGame(random: new TopRandom());
        g.Session.Score = 990;
        // I51 dropped on 30 joins the filled 35-39 into a full row, taking the score from 990 to
        // 1010. Drawn by the new score the refill would be I52, so Z4 shows that the old score was
        // used.
        g.Run("fill 35-39", "tray I1 I1 I51", "drag 3 30");
        Assert.Equal(1010, g.Session.Score);
        Assert.Equal("Z4", g.Slot(3)!.Name);
    }

    [Fact]
    public void The_refill_list_ends_with_the_nine_withheld_kinds_and_names_every_kind()
    {
        var order = PieceCatalog.RefillOrder.Select(i => PieceCatalog.All[i].Name).ToArray();
        Assert.Equal(27, order.Length);
        // Sorting both sides ignores the order, so a kind listed twice or left out fails here.
        Assert.Equal(PieceCatalog.Names.OrderBy(n => n), order.OrderBy(n => n));
        Assert.Equal(new[] { "I41", "I42", "I51", "I52", "Ag31", "Ag32", "Ag33", "Ag34", "Sq9" }, order[18..]);
        // The range is an exclusive upper index: 18 stops just before I41, 22 ends on I52 at index
        // 21, and 27 takes in Sq9.
        Assert.Equal(18, PieceCatalog.RefillRange(999));
        Assert.Equal(22, PieceCatalog.RefillRange(1000));
        Assert.Equal(27, PieceCatalog.RefillRange(2000));
    }
}
