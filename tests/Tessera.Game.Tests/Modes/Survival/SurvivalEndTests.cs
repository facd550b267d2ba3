using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes.Survival;

public class SurvivalEndTests
{
    // Bombs on cells 30 and 60 (30 comes first in the scene), then one drop that clears nothing: every bomb counts
    // down by one; the first to reach "0" goes off and stops the count, so no label ever goes below "0".
    [Theory]
    [InlineData("3", "2", "2", "1", false)]
    [InlineData("1", "5", "0", "5", true)]
    [InlineData("5", "1", "4", "0", true)]
    [InlineData("1", "1", "0", "1", true)]
    public void A_bomb_goes_off_at_0_and_the_count_stops_there(string at30, string at60, string after30, string after60, bool off)
    {
        var g = new ModeGame(GameModes.Survival);
        g.Run("fill 30,60");
        foreach (var (n, label) in new[] { (30, at30), (60, at60) }) g.PlantBomb(n, int.Parse(label));
        g.DropI1(0);

        Assert.Equal(after30, g.Text("TextX30"));
        Assert.Equal(after60, g.Text("TextX60"));
        Assert.Equal(off, g.Panel != null);
    }

    [Fact]
    public void A_bomb_going_off_on_the_drop_that_left_no_fit_opens_one_offer()
    {
        var g = new ModeGame(GameModes.Survival, random: new Tessera.Game.Tests.Board.TopRandom());
        g.Lose(() =>
        {
            g.PlantBomb(25, 1);
        });
        Assert.Equal("0", g.Text("TextX25"));
        Assert.Equal(1, g.Rt.Hierarchy().Count(o => o.Name == "Rivivepanel(Clone)"));
        Assert.Equal(1, g.Session.ReviveOffers);
        Assert.Equal("5", g.Text("RiviveDiamond"));
        Assert.Equal(0, g.Controller<BoardController>().AcceptedDrops);
        g.Step(6.5);
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        Assert.Equal(1, g.Prefs.Get(Keys.SurvivalEnds));
    }

    private static readonly int[] Spots = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 20, 21, 22, 23, 24, 25, 26, 27, 28, 40 };

    /// <summary>
    /// The drop count starts over when a bomb goes off: neither the click that revives nor the next four drops
    /// plant a bomb; the fifth drop after the revive does, and the revived game goes on.
    /// </summary>
    [Theory]
    [InlineData("BtnReviveDiamond")]
    [InlineData("ViewAdsBtn")]
    public void After_a_bomb_revive_the_next_bomb_comes_on_the_fifth_drop(string control)
    {
        var g = new ModeGame(GameModes.Survival, p => p.Set(Keys.TotalGems, 50));
        for (int drop = 1; drop <= 14; drop++) g.DropI1(Spots[drop - 1]);
        Assert.NotNull(g.Panel);
        g.Step(0.3);
        g.Click(control);
        g.Host.Frame();
        Assert.Empty(g.Rt.FindAllWithTag(BoardCells.Bomb));
        for (int drop = 15; drop <= 18; drop++)
        {
            g.DropI1(Spots[drop - 1]);
            Assert.Empty(g.Rt.FindAllWithTag(BoardCells.Bomb));
        }
        g.DropI1(Spots[18]);
        var bomb = Assert.Single(g.Rt.FindAllWithTag(BoardCells.Bomb));
        Assert.Equal("9", g.Text("TextX" + BoardCells.NumberOf(bomb.Name)));
        g.Step(8);
        Assert.Equal(SceneNames.GameplaySurvival, g.Rt.CurrentScene);
    }
}
