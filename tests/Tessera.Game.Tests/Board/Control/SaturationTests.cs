/*
 * Drives a board game, the shop video and the bare preference store to the ends of the int range
 * and checks the stored number, and on the board also the text shown. Each test seeds its own
 * start value, so none depends on another.
 */
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Board.Control;

/// <summary>Diamonds and scores stop at the top of the 32-bit range instead of wrapping to a negative value.</summary>
public class SaturationTests
{
    [Fact]
    public void A_gem_cleared_at_the_top_of_the_balance_keeps_the_top()
    {
        var g = new BoardGame(prefs: p => p.Set(Keys.TotalGems, int.MaxValue));
        // Row 3 lacks only cell 35, so I1 there completes it and clears the gem on cell 30 while
        // the balance is already full.
        g.Run("fill 30-34,36-39", "gem 30", "tray I1 I1 I1", "drag 1 35");

        Assert.Equal(int.MaxValue, g.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal("2147483647", g.Text("TotalGems"));
    }

    [Fact]
    public void A_score_at_the_top_stays_there_and_its_count_up_ends()
    {
        var g = new BoardGame();
        // Only 3 points of room are left, so the 16 points of the drop would overrun the top by
        // 13.
        g.Session.Score = int.MaxValue - 3;
        g.Run("fill 30-34,36-39", "tray I1 I1 I1", "drag 1 35"); // 1 point and a line: 16 more

        Assert.Equal(int.MaxValue, g.Session.Score);
        g.Host.Step(1); // a wrapping count-up would be showing negative numbers by now
        Assert.Equal("2147483647", g.Text("CurrentScore"));
    }

    [Fact]
    public void The_shop_video_at_the_top_of_the_balance_keeps_the_top()
    {
        var g = new ModeGame(GameModes.Classic, p => p.Set(Keys.TotalGems, int.MaxValue - 2));
        g.Run("click BtnShop", "step 0.4", "click BtnWatchVideo", "step 0.1");
        Assert.Equal(int.MaxValue, g.Prefs.Get(Keys.TotalGems));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, -25, -15)]
    [InlineData(40, 2, 42)]
    public void Adding_to_a_key_saturates_at_the_ends_of_the_range(int start, int delta, int expected)
    {
        var p = new Platform.Preferences(new Platform.MemoryPreferenceStorage());
        p.Set(Keys.ClassicEnds, start);
        // The returned sum and the stored one are checked apart; 10 - 25 = -15 shows that zero is
        // no floor.
        Assert.Equal(expected, p.Add(Keys.ClassicEnds, delta));
        Assert.Equal(expected, p.Get(Keys.ClassicEnds));
    }
}
