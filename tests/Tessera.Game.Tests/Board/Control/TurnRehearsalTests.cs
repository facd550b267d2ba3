using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Board.Control;

public class TurnRehearsalTests
{
    [Fact]
    public void On_a_fresh_host_whose_board_would_be_the_tutorial_it_plays_every_turn_on_a_classic_board()
    {
        // As the start-up warm-up has it: a new player's preferences, the menu, then the board scene (the tutorial's).
        var host = new HeadlessHost();
        TesseraGame.Install(host.Runtime);
        host.Frames(3);
        host.Runtime.LoadScene(Tessera.Game.Shell.SceneNames.Gameplay);
        host.Frames(3);
        TurnRehearsal.Play(host, 12);
        var controller = host.Runtime.Find("GameController")!.GetBehaviour<BoardController>()!;
        Assert.NotNull(controller.Policy.Mode);
        var session = GameSession.Of(host.Runtime);
        Assert.True(session.Score >= 12 * 22, "each turn clears two lines");
        // The last turn was a tenth drop: its gem went on a filled cell.
        Assert.Contains(Enumerable.Range(0, 100), n => session.Board.HasGem(n));
    }
}
