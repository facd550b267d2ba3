/*
 * Carries out the operator commands against the game store and prints plain text, tab-separated
 * for the lists. A command that takes a player first resolves the word through FindAsync, then
 * reads or changes the store by the user id found. Resets and changed bans end in LogAsync, which
 * records the action in the store and echoes it. Methods return 0 when done and throw Refused for
 * a word that names nothing, which OperatorCommands turns into exit code 1.
 */
using System.Globalization;
using Tessera.Online.Accounts.Names;
using Tessera.Online.Games;
using Tessera.Online.Storage;

namespace Tessera.Server.Cli;

/// <summary>What each operator command does to the store, and what it prints. A player is named by name or by id.</summary>
internal sealed class OperatorActions(IGameStore store, TextWriter output, string operatorName, TimeProvider clock)
{
    /// <summary>
    /// Carries a message meant for the operator; OperatorCommands.RunOnAsync prints it without a
    /// stack trace, while other exceptions pass through.
    /// </summary>
    public sealed class Refused(string message) : Exception(message);

    private const int ListLimit = 1000;

    public async Task<int> ListAsync()
    {
        var players = await store.ListPlayersAsync(ListLimit);
        output.WriteLine("ID\tNAME\tCLASSIC\tSURVIVAL\tTIMEATTACK\tDIAMONDS\tBANNED");
        foreach (var p in players) output.WriteLine(Row(p));
        // A full page is the only sign that more players may exist, so the note also appears when
        // there are exactly 1000.
        if (players.Count == ListLimit) output.WriteLine($"(the first {ListLimit} players, oldest first)");
        return 0;
    }

    public async Task<int> ShowAsync(string name)
    {
        var p = await FindAsync(name);
        output.WriteLine(Row(p));
        var balance = await store.DiamondBalanceAsync(p.UserId);
        var bests = await store.VerifiedBestsAsync(p.UserId);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"signed up {p.CreatedAt:u}; diamond ledger {balance}; verified bests Classic {bests.Classic}, Survival {bests.Survival}, TimeAttack {bests.TimeAttack}"));
        // Unfinished games are shown here too, unlike in ListGamesAsync.
        foreach (var g in await store.GamesOfAsync(p.UserId, 20)) output.WriteLine("game " + GameService.Describe(g));
        return 0;
    }

    public async Task<int> ResetScoresAsync(string name, string? modeWord)
    {
        // A null board stands for all modes, and is logged as "all".
        Board? board = null;
        // The mode is checked before the player is looked up, so a mistyped one is refused before
        // the store is touched. The cast relies on Board and the mode enum sharing their numbers.
        if (modeWord != null)
            board = GameService.ParseMode(modeWord) is { } mode ? (Board)(int)mode : throw new Refused($"\"{modeWord}\" is not a mode (Classic, Survival, TimeAttack)");
        var p = await FindAsync(name);
        await store.ResetScoresAsync(p.UserId, board);
        await LogAsync("reset-scores " + (board?.ToString() ?? "all"), p);
        return 0;
    }

    public async Task<int> BanAsync(string name, bool ban)
    {
        var p = await FindAsync(name);
        // False means the player was already in the state asked for: nothing is logged, and the
        // command still succeeds.
        if (!await store.SetBannedAsync(p.UserId, ban, clock.GetUtcNow()))
        {
            output.WriteLine($"{p.Name} ({p.UserId}) is {(ban ? "banned" : "not banned")} already");
            return 0;
        }
        await LogAsync(ban ? "ban" : "unban", p);
        return 0;
    }

    /// <summary>A player's finished games, newest first: the history the replays verified.</summary>
    public async Task<int> ListGamesAsync(string name)
    {
        var p = await FindAsync(name);
        var games = (await store.GamesOfAsync(p.UserId, ListLimit)).Where(g => g.Finished).ToList();
        output.WriteLine("FINISHED\tMODE\tDAILY\tSCORE\tLINES\tSECONDS\tPLAYED\tID");
        foreach (var g in games)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.FinishedAt:u}\t{g.Mode}\t{(g.Day is { } d ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "")}\t{g.Score}\t{g.Lines}\t{g.GameSeconds:0.###}\t{(g.Offline ? "offline" : "online")}{(g.Counts ? "" : " (scores reset)")}\t{g.GameId}"));
        return 0;
    }

    public async Task<int> ShowGameAsync(string id)
    {
        var g = await store.FindGameAsync(id) ?? throw new Refused($"no game {id}");
        var player = await store.FindPlayerAsync(g.UserId);
        output.WriteLine($"game {GameService.Describe(g)}");
        output.WriteLine($"player {player?.Name ?? "?"} ({g.UserId})");
        // The record is printed as stored, with a line feed added only if it lacks a final one.
        if (g.Record != null) output.Write(g.Record.EndsWith('\n') ? g.Record : g.Record + "\n");
        return 0;
    }

    private async Task LogAsync(string action, PlayerSummary p)
    {
        // The clock is read once so that the stored entry and the printed line bear the same time.
        var now = clock.GetUtcNow();
        await store.LogOperatorActionAsync(operatorName, action, p.UserId, now);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now:u} {operatorName}: {action} {p.Name} ({p.UserId})"));
    }

    private async Task<PlayerSummary> FindAsync(string name)
    {
        // Names are tried before ids, so a word that is one player's name and another's id finds
        // the former. A key counts only if both its account and its player exist; otherwise the
        // next key is tried.
        foreach (var key in PlayerNames.LookupKeys(name, 64))
            if (await store.FindAccountByNameAsync(key) is { } a && await store.FindPlayerAsync(a.UserId) is { } byName)
                return byName;
        return await store.FindPlayerAsync(name) ?? throw new Refused($"no player named {name}");
    }

    /// <summary>
    /// The column order must match the header written in ListAsync.
    /// </summary>
    private static string Row(PlayerSummary p) => string.Create(CultureInfo.InvariantCulture,
        $"{p.UserId}\t{p.Name}\t{p.Classic}\t{p.Survival}\t{p.TimeAttack}\t{p.Diamonds}\t{(p.Banned ? "banned" : "")}");
}
