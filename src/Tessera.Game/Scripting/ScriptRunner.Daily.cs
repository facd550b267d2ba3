/*
 * Registers one script command that presses the main menu's daily button, runs frames while the
 * challenge is starting, checks the session's ticket, then follows two scene loads. A failed check
 * throws ScriptError, which ends the script in Run.
 */
using System.Diagnostics;
using Tessera.Game.Online.Games;
using Tessera.Game.Session;
using Tessera.Game.Shell.MainMenu;

namespace Tessera.Game.Scripting;

/// <summary>"daily": starts the day's challenge as the menu's button does and waits until its board has started.</summary>
public sealed partial class ScriptRunner
{
    private void RegisterDailyCommands()
    {
        Register("daily", (a, _) =>
        {
            Expect(a, 0, "daily");
            var button = Rt.Find(DailyButton.ObjectName)?.GetBehaviour<DailyButton>()
                ?? throw new ScriptError("daily starts from the main menu's daily button, and there is none in this scene");
            var challenge = DailyChallenge.Of(Rt);
            if (!challenge.CanAsk) throw new ScriptError("the daily challenge needs the server: log in, with a network");
            button.Press();
            var clock = Stopwatch.StartNew();
            while (challenge.Starting)
            {
                // Measured in real time from the press, so the 10 seconds hold however many frames
                // have run.
                if (clock.Elapsed > SettleLimit) throw new ScriptError("the server did not answer the daily challenge's start");
                _host.Frame();
                Thread.Sleep(1);
            }
            _host.Frame();
            // Starting going false only ends the wait; the ticket, answered and for the daily
            // board, proves success.
            if (GameSession.Of(Rt).Ticket is not { Board: Rules.Protocol.BoardName.Daily, Answered: true } ticket)
                throw new ScriptError("the server did not start the daily challenge (it answered no day's game)");
            // The loading scene, then the board.
            RunUntilSceneStarted();
            // Each call follows one pending load, at most 600 frames, plus one frame.
            RunUntilSceneStarted();
            _out.WriteLine($"daily {ticket.Date} seed {ticket.Seed}");
        });
    }
}
