using System.Globalization;
using Tessera.Rules.Protocol;
using RulesGame = Tessera.Rules.Play.Game;
using RulesMode = Tessera.Rules.Modes.GameMode;

namespace Tessera.Game.Session;

/// <summary>
/// The server's start of the game being loaded ("start_game"): asked for as the game loads, answered with
/// the game's id and seed. The game deals from the server's seed only when the answer is in before the
/// first deal; otherwise it deals from the host's own source and goes up as played offline.
/// </summary>
public sealed class GameTicket(BoardName board)
{
    /// <summary>The board the game was started for (the daily challenge is played on Classic rules).</summary>
    public BoardName Board { get; } = board;

    public RulesMode Rules => BoardNames.Rules(Board);

    public string? GameId { get; private set; }
    public ulong? Seed { get; private set; }
    /// <summary>The day a daily game counts for, as the server said.</summary>
    public string? Date { get; private set; }

    /// <summary>The server answered with a game the client can play.</summary>
    public bool Answered => GameId != null;

    /// <summary>The server gave no usable answer: the game is played on a local seed.</summary>
    public bool Failed { get; private set; }

    /// <summary>The game the ticket's deal went to, once dealt; <see cref="DealtFromServer"/> says from whose seed.</summary>
    public RulesGame? Game { get; private set; }

    public bool DealtFromServer { get; private set; }

    /// <summary>Reads a "start_game" reply; false (and failed) when it is not one: a failure, a cut-off or a garbled reply.</summary>
    public bool Answer(string reply)
    {
        if (Answered || Failed) return Answered;
        var r = ReplyLayouts.StartGame.Read(reply);
        var id = r.Text(StartGameField.GameId);
        var date = r.Has(ReplyLayouts.StartGame.IndexOf(StartGameField.Date)) ? r.Text(StartGameField.Date) : null;
        ulong seed = 0;
        bool ok = IsGameId(id) && ulong.TryParse(r.Text(StartGameField.Seed), NumberStyles.None, CultureInfo.InvariantCulture, out seed)
            && (Board != BoardName.Daily || BoardNames.TryDate(date, out _));
        if (!ok)
        {
            Failed = true;
            return false;
        }
        GameId = id;
        Seed = seed;
        Date = Board == BoardName.Daily ? date : null;
        return true;
    }

    /// <summary>
    /// The seed to deal a new game of the mode from, or null (a local deal) when the answer is not in, was
    /// not usable, or is for another mode. Asked once, at the first deal: an answer after it is not used.
    /// </summary>
    internal ulong? TakeSeed(RulesMode mode)
    {
        if (Game != null) return null;
        DealtFromServer = Answered && mode == Rules;
        return DealtFromServer ? Seed : null;
    }

    internal void Dealt(RulesGame game) => Game ??= game;

    /// <summary>The server's id of this game, or "" for a game it did not deal (sent as played offline).</summary>
    public string IdFor(RulesGame game) => game == Game && DealtFromServer ? GameId! : "";

    // Ids go back to the server and into a file name's neighbour: plain characters of a sane length only.
    private static bool IsGameId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
