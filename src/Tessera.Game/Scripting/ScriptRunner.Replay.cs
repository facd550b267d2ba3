using System.Globalization;
using Tessera.Game.Replay;
using Tessera.Game.Session;
using Tessera.Rules.Records;

namespace Tessera.Game.Scripting;

// Records and replays: the game being played written out as its record, and a record watched in the replay scene.
public sealed partial class ScriptRunner
{
    // Frames left after the last entry for the score to count up: a count-up goes one point a step.
    private const int CountUpFrames = 60 * 600;

    private void RegisterReplayCommands()
    {
        Register("record", (a, rest) =>
        {
            if (rest.Length == 0) throw new ScriptError("usage: record FILE");
            var record = GameSession.Of(Rt).Game?.Record ?? throw new ScriptError("no game with a record is being played");
            try
            {
                File.WriteAllText(rest, GameRecordText.Write(record));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new ScriptError($"cannot write the record to {InputEcho.Quoted(rest)}: {e.Message}");
            }
            _out.WriteLine($"record written: {record.Entries.Count.ToString(CultureInfo.InvariantCulture)} entries");
        });
        Register("replay", (a, rest) =>
        {
            if (a.Length < 1) throw new ScriptError("usage: replay FILE [SPEED]");
            // The speed is the last word when it is a number; the rest is the file, spaces and all.
            int speed = 1;
            var path = rest;
            if (a.Length >= 2 && int.TryParse(a[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var asked))
            {
                if (Array.IndexOf(ReplayBoard.Speeds, asked) < 0) throw new ScriptError($"SPEED is 1, 2 or 4, not {InputEcho.Quoted(a[^1])}");
                speed = asked;
                path = rest[..rest.LastIndexOfAny(Whitespace)].TrimEnd();
            }
            var board = OpenReplay(path);
            board.SetSpeed(speed);
            var playback = board.Playback!;
            long frames = (long)Math.Ceiling((playback.EndsAt - playback.At) / speed * 60) + CountUpFrames;
            for (long i = 0; i < frames && !board.Ended; i++) _host.Frame();
            if (!board.Ended) throw new ScriptError("the replay did not reach its end");
            _out.WriteLine($"replay ended: score {board.ShownScore.ToString(CultureInfo.InvariantCulture)}");
        });
        Register("watch", (a, rest) =>
        {
            if (rest.Length == 0) throw new ScriptError("usage: watch FILE");
            OpenReplay(rest);
        });
    }

    /// <summary>Opens a record file in the replay scene; a file that is no playable record is an error, and nothing opens.</summary>
    private ReplayBoard OpenReplay(string path)
    {
        var record = ReplayFile.Read(path, out var error) ?? throw new ScriptError(error!);
        new ReplayRequest(record).Watch(Rt);
        RunUntilSceneStarted();
        var board = ReplayBoard.Of(Rt) ?? throw new ScriptError("the replay scene did not open");
        if (board.Error != null) throw new ScriptError(board.Error);
        return board;
    }
}
