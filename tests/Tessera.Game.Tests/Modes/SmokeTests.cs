/*
 * Starts Survival and TimeAttack with stored preferences and checks the start event, best score,
 * bar buttons and scoring of each. A start counter preset to 4 makes this start number 5, hence
 * the suffix in the expected event.
 */
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Modes;

public class SmokeTests
{
    [Theory]
    [InlineData(GameModes.Survival, "BombStart", "bomb_start_5", "HighScoreSurvival")]
    [InlineData(GameModes.TimeAttack, "RushStart", "rush_start_5", "HighScoreTimeAttack")]
    public void A_mode_starts_under_its_own_keys_with_its_bar_and_plays_drops(string mode, string counter, string startEvent, string best)
    {
        var g = new ModeGame(mode, p => { p.SetInt(counter, 4); p.SetInt(best, 77); });
        Assert.Contains(startEvent, g.Events());
        Assert.Equal("77", g.Text("HighScore"));
        Assert.Equal(ScreenNames.Playing, g.Screen);
        Assert.NotNull(g.Rt.Find("BtnPause"));
        Assert.NotNull(g.Rt.Find("BtnShop"));
        g.DropI1(0);
        g.DropI1(1);
        // Two one-cell drops that clear nothing score one point each.
        Assert.Equal(2, g.Session.Score);
    }
}
