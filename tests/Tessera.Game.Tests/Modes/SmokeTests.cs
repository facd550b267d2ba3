using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Modes;

public class SmokeTests
{
    [Theory]
    [InlineData(GameModes.Survival)]
    [InlineData(GameModes.TimeAttack)]
    public void A_mode_opens_with_its_bar_and_plays_drops(string mode)
    {
        var g = new ModeGame(mode);
        Assert.NotNull(g.Rt.Find("BtnPause"));
        g.DropI1(0);
        g.DropI1(1);
        Assert.Equal(2, g.Data.ClassicScore);
    }
}
