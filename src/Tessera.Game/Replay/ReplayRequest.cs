using Tessera.Game.Scenes;
using Tessera.Platform;
using Tessera.Rules.Records;

namespace Tessera.Game.Replay;

/// <summary>
/// A game to watch: the record, whose it is and the score its row shows, and where closing it goes back to
/// (a leaderboard as it was left, or the main menu). The title names the board; without one, the mode's.
/// </summary>
public sealed record ReplayRequest(GameRecord Record, string PlayerName = "", int? RowScore = null, string? Title = null, Action<Runtime>? OnClose = null)
{
    private sealed class Pending { public ReplayRequest? Request; }

    /// <summary>The game the next replay scene plays; it stays until another is asked for.</summary>
    public static ReplayRequest? Current(Runtime rt) => rt.ClassState<Pending>().Request;

    /// <summary>Opens the replay scene on this game at the end of the frame.</summary>
    public void Watch(Runtime rt)
    {
        rt.ClassState<Pending>().Request = this;
        rt.LoadScene(ReplayScene.SceneName);
    }
}
