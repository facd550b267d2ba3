/*
 * Parses and runs the operator command line, giving back the process exit code: 0 for done, 1 for
 * refused, 2 for wrong usage or a database that cannot be opened. RunAsync hands verify over
 * before any settings are read; for the rest it splits words from options, opens the configured
 * store unless the caller passed one, and lets RunOnAsync match the words to a method of
 * OperatorActions.
 */
using Microsoft.Extensions.Configuration;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Server.Cli;

/// <summary>
/// The operators' command line, run against the configured database (the server's settings: appsettings.json,
/// environment, --database): `verify FILE`, `players list|show NAME|reset-scores NAME [MODE]|ban NAME|unban NAME`,
/// `games show ID|list NAME`. Every change is logged in the database with the operating-system user who ran it.
/// </summary>
public static class OperatorCommands
{
    /// <summary>
    /// Only the first argument is looked at, so the command word must come before any option.
    /// RunAsync reads args[0] unchecked and relies on this test having passed.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "verify" or "players" or "games";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, IGameStore? store = null,
        string? operatorName = null, TimeProvider? clock = null)
    {
        if (args[0] == "verify") return VerifyCommand.Run(args[1..], output, error);
        var (words, options) = Split(args);
        // A store passed in stays the caller's to dispose, and the options are then ignored.
        if (store != null) return await RunOnAsync(store, words, output, error, operatorName, clock);

        // Later sources override earlier ones: the file, then the environment, then the command
        // line. The file is sought beside the program, so the working directory does not matter.
        // The mapping makes --database short for --Tessera:Database.
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(options, new Dictionary<string, string> { ["--database"] = "Tessera:Database" })
            .Build();
        // Binding gives null when the section is absent, and the defaults then apply.
        var settings = config.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        var database = settings.DatabaseOrDefault();
        IGameStore opened;
        try
        {
            opened = GameStores.Open(database);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            // A SQLite file belongs to one process: with the server running on it, the commands wait for it to stop.
            error.WriteLine($"Tessera.Server {args[0]}: cannot open {GameStores.Describe(database)}: {e.Message}");
            return 2;
        }
        // The store opened here is disposed when the command ends, even by an exception.
        await using (opened) return await RunOnAsync(opened, words, output, error, operatorName, clock);
    }

    private static async Task<int> RunOnAsync(IGameStore store, string[] words, TextWriter output, TextWriter error, string? operatorName, TimeProvider? clock)
    {
        var run = new OperatorActions(store, output, operatorName ?? Environment.UserName, clock ?? TimeProvider.System);
        try
        {
            // The patterns match the exact number of words and their exact case, so "players ban"
            // without a name, or with one word too many, falls through to the usage text.
            return words switch
            {
                ["players", "list"] => await run.ListAsync(),
                ["players", "show", var name] => await run.ShowAsync(name),
                ["players", "reset-scores", var name] => await run.ResetScoresAsync(name, null),
                ["players", "reset-scores", var name, var mode] => await run.ResetScoresAsync(name, mode),
                ["players", "ban", var name] => await run.BanAsync(name, true),
                ["players", "unban", var name] => await run.BanAsync(name, false),
                ["games", "show", var id] => await run.ShowGameAsync(id),
                ["games", "list", var name] => await run.ListGamesAsync(name),
                _ => Usage(error),
            };
        }
        catch (OperatorActions.Refused e)
        {
            // A refusal goes to the error stream, which keeps the normal output fit for piping.
            error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Usage(TextWriter error)
    {
        error.WriteLine(
            """
            usage: Tessera.Server verify FILE
                   Tessera.Server players list | show NAME | reset-scores NAME [Classic|Survival|TimeAttack] | ban NAME | unban NAME
                   Tessera.Server games show ID | list NAME
                   (with the server's settings: --database FILE, --Tessera:NAME=VALUE)
            """);
        return 2;
    }

    /// <summary>The command's words, and the settings given as options (--database X, --Tessera:NAME=VALUE).</summary>
    private static (string[] Words, string[] Options) Split(string[] args)
    {
        var words = new List<string>();
        var options = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) words.Add(args[i]);
            else
            {
                options.Add(args[i]);
                // An option without "=" takes the next argument as its value, whatever that looks
                // like. For example, "players show Ann --database x.db" gives the words players,
                // show, Ann and the options --database, x.db; with "--database=x.db" nothing more
                // is consumed.
                if (!args[i].Contains('=') && i + 1 < args.Length) options.Add(args[++i]);
            }
        }
        return (words.ToArray(), options.ToArray());
    }
}
