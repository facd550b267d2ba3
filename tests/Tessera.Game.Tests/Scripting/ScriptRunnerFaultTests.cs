/*
 * Checks what a ScriptRunner reports when a line cannot be carried out, and how a run ends when
 * the game closes itself. The tests of bad lines and refused clicks share a headless host whose
 * "Tiny" scene holds one button that is switched off and one that moves away. The revive and quit
 * tests build a game of their own, because they need its real screens, tweens and saved
 * preferences.
 */
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scripting;

/// <summary>The script runner facing hostile input, buttons that cannot be clicked yet, and the game's own quit.</summary>
public class ScriptRunnerFaultTests
{
    /// <summary>Jumps aside whenever the pointer is held down, so a press on it can never be followed by a release on it.</summary>
    private sealed class Runaway : Behaviour
    {
        public override void Update()
        {
            // Mirrors the position in the 720-wide layout: from 100 to 620 and back. At 100 wide
            // the two places do not overlap, so a point on one misses the other.
            if (Input.PointerDown) Owner.LocalPosition = Owner.LocalPosition with { X = 720 - Owner.LocalPosition.X };
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly StringWriter _out = new(), _err = new();

    public ScriptRunnerFaultTests()
    {
        _host.Runtime.RegisterScene(new TestScene("Tiny", r =>
        {
            var off = r.Create("Off");
            off.LocalPosition = new(360, 640, 0);
            off.Size = new(100, 100);
            // Placed and sized like a normal button, so that only Interactable can be the reason
            // for the refusal.
            off.Button = new Button { Interactable = false };
            var runaway = r.Create("Runaway");
            runaway.LocalPosition = new(100, 300, 0);
            runaway.Size = new(100, 100);
            runaway.Button = new Button();
            runaway.AddBehaviour(new Runaway());
        }));
    }

    private int Run(params string[] lines) => new ScriptRunner(_host, _out).Run(lines, _err);
    /// <summary>
    /// Strips line ends only from the end, so a control character inside the message still reaches
    /// the checks.
    /// </summary>
    private string Err => _err.ToString().TrimEnd('\n', '\r');

    public static TheoryData<string, string> HostileLines => new()
    {
        { "frobnicate" + new string('x', 5_000_000), "…" },
        { "scene Gameplay\0\u001b[2J\u001b]0;owned\u0007", "\\x00\\x1B[2J\\x1B]0;owned\\x07" },
        { "set-int TotalGems 1\u202e2", "\\u202E" },
        { "dump", "usage" },
        { "focus elsewhere", "focus takes off or on, not \"elsewhere\"" },
        { "close-window now", "usage: close-window" },
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void An_error_quotes_its_input_cut_short_and_escaped(string line, string shown)
    {
        Assert.Equal(2, Run(line));
        Assert.StartsWith("error: line 1: ", Err);
        Assert.Contains(shown, Err);
        // The first case is over five million characters long, so this holds only if the quoted
        // input is cut.
        Assert.True(Err.Length < 200, $"the error is {Err.Length} characters long");
        Assert.DoesNotContain(Err, c => char.IsControl(c) || c == '\u202e');
    }

    [Fact]
    public void A_click_on_the_revive_card_while_it_grows_waits_for_it_and_lands()
    {
        var g = new ModeGame(GameModes.Classic, random: new TopRandom());
        g.Lose();
        // The card is still popping in: "NO THANKS" moves out from under a press before its release.
        Assert.True(g.Rt.Tweens.IsAnimating(g.PanelPart("BtnSkipRevive")));

        // The runner has to hold the click back until the tween asserted above no longer moves the
        // button.
        g.Click("BtnSkipRevive");

        Assert.Equal(ScreenNames.GameOver, g.Screen);
        g.Step(0.1);
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
    }

    /// <summary>
    /// "Off" is refused for its state, while "Runaway" can be pressed but is gone by the release;
    /// both must stop the script before "After" is written.
    /// </summary>
    [Theory]
    [InlineData("click Off", "cannot take a click: it does not take clicks now")]
    [InlineData("click Runaway", "did not reach it")]
    public void A_click_that_cannot_happen_is_an_error_not_a_success(string command, string message)
    {
        Assert.Equal(2, Run("scene Tiny", command, "set-int After 1"));
        Assert.StartsWith("error: line 2: ", Err);
        Assert.Contains(message, Err);
        Assert.Equal(0, _host.Runtime.Prefs.GetInt("After"));
    }

    [Fact]
    public void The_games_own_quit_ends_the_run_saved_and_says_so()
    {
        // Kept in a variable so that the test can read what was really stored, apart from the
        // values the runtime holds in memory.
        var storage = new MemoryPreferenceStorage();
        var host = new HeadlessHost(storage);
        TesseraGame.Install(host.Runtime);
        var runner = new ScriptRunner(host, _out);
        // The game's first scene must have started before the script sends "back", which brings up
        // the quit question.
        runner.RunUntilSceneStarted();

        int code = runner.Run(new[] { "set-int TotalGems 12", "back", "click BtnQuitYes", "set-int TotalGems 99", "step 5" }, _err);

        // Ending early this way counts as success, though two lines of the script are left unread.
        Assert.Equal(0, code);
        Assert.Equal("", Err);
        Assert.Equal("quit by the game", _out.ToString().Trim());
        Assert.True(runner.QuitByGame);
        Assert.Equal(12, storage.Data.Ints["TotalGems"]);
        Assert.Equal(12, host.Runtime.Prefs.GetInt("TotalGems")); // nothing after the quit ran
    }
}
