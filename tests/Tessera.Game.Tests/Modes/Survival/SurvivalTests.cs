using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes.Survival;

public class SurvivalTests
{
    // Drops land on these cells in order: no line is ever completed, so nothing clears on its own.
    private static readonly int[] Spots = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 20, 21, 22, 23, 24, 25, 26, 27, 28 };

    private static List<SceneObject> Bombs(ModeGame g) => g.Rt.FindAllWithTag(BoardCells.Bomb);
    private static string Label(ModeGame g, SceneObject cell) => g.Text("TextX" + BoardCells.NumberOf(cell.Name));

    /// <summary>What the board shows after each of the first fourteen drops: bombs, their labels, diamonds.</summary>
    [Fact]
    public void Drops_1_to_14_plant_count_down_and_set_off_the_first_bomb()
    {
        var g = new ModeGame(GameModes.Survival, p => p.Set(Keys.TotalGems, 0));
        SceneObject? first = null, second = null;
        for (int drop = 1; drop <= 14; drop++)
        {
            g.DropI1(Spots[drop - 1]);
            var bombs = Bombs(g);
            switch (drop)
            {
                case < 5:
                    Assert.Empty(bombs);
                    break;
                case 5:
                    first = Assert.Single(bombs);
                    Assert.Equal("9", Label(g, first));
                    Assert.Equal(Tessera.Game.Assets.Sprites.Bomb, first.Image!.Sprite);
                    break;
                case < 10:
                    Assert.Equal((14 - drop).ToString(), Label(g, first!));
                    break;
                case 10:
                    Assert.Equal(2, bombs.Count);
                    second = bombs.Single(b => b != first);
                    Assert.Equal("4", Label(g, first!));
                    Assert.Equal("9", Label(g, second));
                    var diamond = Assert.Single(g.Rt.FindAllWithTag(BoardCells.Diamond));
                    Assert.Equal("diamond", diamond.Image!.Sprite!.Name);
                    Assert.Equal("", Label(g, diamond));
                    break;
                case < 14:
                    Assert.Null(g.Panel);
                    Assert.Equal((14 - drop).ToString(), Label(g, first!));
                    break;
                case 14:
                    Assert.Equal("0", Label(g, first!));
                    Assert.Equal(BoardCells.Bomb, first!.Tag);
                    Assert.NotNull(g.Panel);
                    Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
                    Assert.Equal("5", g.Text("RiviveDiamond"));
                    Assert.Equal(1, g.Session.ReviveOffers);
                    Assert.Equal(0, g.Controller<BoardController>().AcceptedDrops);
                    break;
            }
        }
        g.AssertCountersMatchTags();
    }

    [Fact]
    public void Clearing_a_bomb_on_the_drop_it_would_go_off_saves_the_game()
    {
        var g = new ModeGame(GameModes.Survival);
        for (int drop = 1; drop <= 13; drop++) g.DropI1(Spots[drop - 1]);
        var first = Bombs(g).OrderBy(b => int.Parse(Label(g, b))).First();
        Assert.Equal("1", Label(g, first));

        // Fill the bomb's row except one cell, then complete it with drop 14.
        int row = BoardCells.NumberOf(first.Name) / 10;
        var open = Enumerable.Range(row * 10, 10).Where(n => g.Cell(n).Tag == BoardCells.EmptySlot).ToList();
        int last = open[^1];
        foreach (var n in open.Take(open.Count - 1)) g.Run($"fill {n}");
        g.DropI1(last);

        Assert.Null(g.Panel);
        Assert.Equal("", Label(g, first));
        Assert.Equal(BoardCells.EmptySlot, first.Tag);
        Assert.Equal(ScreenNames.Playing, g.Screen);
        g.AssertCountersMatchTags();
    }

    [Theory]
    // A diamond in a row that an I1 completes.
    [InlineData("fill 40-43,46-49|gem 45", "I1", 44)]
    // A diamond at 55, where row 5 and column 5 cross; Ag21 on 44 fills 44, 54 (completing row 5) and then 45
    // (completing column 5), so the diamond's cell is cleared twice in one drop.
    [InlineData("fill 50-53,56-59|fill 5,15,25,35,65,75,85,95|fill 42,43,46-49|gem 55", "Ag21", 44)]
    public void A_cleared_diamond_pays_exactly_one(string setup, string piece, int cell)
    {
        var g = new ModeGame(GameModes.Survival, p => p.Set(Keys.TotalGems, 3));
        g.Run(setup.Split('|'));
        g.Drop(piece, cell);
        Assert.Equal(4, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal("4", g.Text("TotalGems"));
        Assert.Equal(1, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Empty(g.Rt.FindAllWithTag(BoardCells.Diamond));
        g.AssertCountersMatchTags();
    }

    [Theory]
    [InlineData("fill 37", 37)]
    [InlineData("fill 37,52", 37)] // with two candidates the first is taken, whatever the draw
    public void A_bomb_step_takes_the_only_or_the_first_plain_filled_cell(string setup, int expected)
    {
        var g = new ModeGame(GameModes.Survival);
        for (int drop = 1; drop <= 4; drop++) g.DropI1(Spots[drop - 1]);
        g.Run("empty 0-99", setup);
        // Drop 5 onto a cell whose row and column it does not complete; its own cell is a candidate too, so
        // use a piece that clears itself away: fill row 9 but 99 and drop there.
        g.Run("fill 90-98");
        g.DropI1(99);
        var bomb = Assert.Single(Bombs(g));
        Assert.Equal(expected, BoardCells.NumberOf(bomb.Name));
        Assert.Equal("9", Label(g, bomb));
    }

    [Fact]
    public void Bombs_count_down_also_on_a_fifth_drop_that_finds_nothing_to_plant_on()
    {
        var g = new ModeGame(GameModes.Survival);
        for (int drop = 1; drop <= 4; drop++) g.DropI1(Spots[drop - 1]);
        g.Run("empty 0-99", "fill 0-8");
        g.PlantBomb(44, 5);
        g.DropI1(9); // clears row 0: no plain filled cell is left to plant on
        Assert.Equal(new[] { g.Cell(44) }, Bombs(g));
        Assert.Equal("4", g.Text("TextX44"));
    }

    [Fact]
    public void Bomb_and_diamond_cells_block_placement_like_filled_cells()
    {
        var g = new ModeGame(GameModes.Survival);
        g.PlantBomb(44, 10);
        g.Run("gem 45");
        g.Run("tray I1 I1 I1");
        foreach (var target in new[] { 44, 45 })
        {
            g.Run($"drag 1 {target}");
            Assert.Equal(0, g.Session.Score);
        }
    }
}
