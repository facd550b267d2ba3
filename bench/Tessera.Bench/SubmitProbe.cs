/*
 * Times seven phases in turn against a temporary database of 100,000 seeded players and prints
 * calls per second for each. The first four call the store and the verifier directly on one set of
 * games. A second set is then started, and the last three phases work with its players and forms,
 * ending in whole requests through the protocol. The order matters: a game has to be started
 * before it is found, finished or submitted, and what the fourth phase finishes explains refusals
 * in the last. One stopwatch is shared and restarted for each phase.
 */
using System.Diagnostics;
using Tessera.Online;
using Tessera.Online.Games;
using Tessera.Online.Storage;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;

namespace Tessera.Bench;

/// <summary>The parts of a game submission without HTTP, from 64 tasks at once: dotnet run -c Release -- --submit-probe</summary>
internal static class SubmitProbe
{
    public static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try so that it is disposed before the finally block deletes the
            // folder holding its database.
            await using var core = new OnlineCore(SeedPlayers.Create(Path.Combine(folder, "p.db"), 100_000), new OnlineSettings());
            var games = Enumerable.Range(1, 64).Select(s => PlayedGames.Play(GameMode.Classic, (ulong)s)).ToArray();
            var texts = games.Select(g => GameRecordText.Write(g.Record!)).ToArray();
            const int perTask = 2000;
            // Built before the clock starts, so the timed loops do not pay for it. Neighbouring
            // tasks share players but not seeds: player 3000 comes up for t = 3, i = 0 and again
            // for t = 2, i = 1000.
            var started = new StoredGame[64, perTask];
            for (int t = 0; t < 64; t++)
                for (int i = 0; i < perTask; i++)
                    started[t, i] = new StoredGame($"{i:D6}-{t:D3}", SeedPlayers.Id(t * 1000 + i), GameMode.Classic, games[t].Seed, DateTimeOffset.UtcNow);
            var sw = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                // Each task awaits one call before making the next, so at most 64 calls are in
                // flight.
                for (int i = 0; i < perTask; i++) await core.Store.StartGameAsync(started[t, i], 8);
            })));
            Report("start (store)", sw, 64 * perTask);
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                for (int i = 0; i < perTask; i++) await core.Store.FindGameAsync(started[t, i].GameId);
            })));
            Report("find (store)", sw, 64 * perTask);
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(() =>
            {
                for (int i = 0; i < perTask; i++) GameVerifier.Verify(texts[t], new GameCheck(games[t].Seed, GameMode.Classic));
            })));
            Report("verify", sw, 64 * perTask);
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                for (int i = 0; i < perTask; i++)
                    await core.Store.FinishGameAsync(started[t, i] with { FinishedAt = DateTimeOffset.UtcNow, Score = 5, Record = texts[t] }, DateTimeOffset.UtcNow);
            })));
            Report("finish (store)", sw, 64 * perTask);

            // The whole protocol request, from 64 tasks: a board read beside a submission of a started game.
            // Each player plays each seed once: 64 seeds per player.
            var tokens = new Dictionary<string, string>();
            // Covers just the players the forms below use: i / 64 runs from 0 to 1999 / 64 = 31,
            // and perTask / 64 is also 31, hence the <= in the loop.
            for (int t = 0; t < 64; t++)
                for (int p = 0; p <= perTask / 64; p++) tokens[SeedPlayers.Id(t * 1000 + p)] = await core.Accounts.Tokens.IssueAsync(SeedPlayers.Id(t * 1000 + p));
            var forms = new FormFields[64, perTask];
            for (int t = 0; t < 64; t++)
                for (int i = 0; i < perTask; i++)
                {
                    // The suffix keeps these ids apart from the first set's. The seed and the
                    // record text below must share the index i % 64, since a record is checked
                    // against its game's seed.
                    var g = new StoredGame($"{i:D6}-{t:D3}-w", SeedPlayers.Id(t * 1000 + i / 64), GameMode.Classic, games[i % 64].Seed, DateTimeOffset.UtcNow);
                    await core.Store.StartGameAsync(g, perTask);
                    forms[t, i] = FormFields.Of(("action", "submit_game"), ("userId", g.UserId), ("token", tokens[g.UserId]), ("gameId", g.GameId),
                        ("record", texts[i % 64]), ("hash", core.Settings.HashString));
                }
            // Restarted only here, so issuing tokens and starting the second set of games stay out
            // of the figures.
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                var board = FormFields.Of(("action", "get_lbClassic"), ("userId", SeedPlayers.Id(t * 1000)), ("token", tokens[SeedPlayers.Id(t * 1000)]), ("hash", core.Settings.LeaderboardToken));
                for (int i = 0; i < perTask; i++) await core.Protocol.HandleAsync(board);
            })));
            Report("get_lbClassic", sw, 64 * perTask);
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                // Looks up and replays the same games that the next phase submits, without the
                // protocol around them, so the two rates can be compared.
                for (int i = 0; i < perTask; i++)
                {
                    var f = forms[t, i];
                    var g = await core.Store.FindGameAsync(f["gameId"]!);
                    var v = GameVerifier.Verify(f["record"], new GameCheck(g!.Seed, g.Mode));
                    await core.Store.IsBannedAsync(g.UserId);
                }
            })));
            Report("find + verify", sw, 64 * perTask);
            sw.Restart();
            int refused = 0;
            await Task.WhenAll(Enumerable.Range(0, 64).Select(t => Task.Run(async () =>
            {
                // A 200 reply stops at the pattern and is not counted. Every other reply raises
                // the counter, and only the first two, where the new value is 1 or 2, print their
                // body.
                for (int i = 0; i < perTask; i++)
                    if ((await core.Protocol.HandleAsync(forms[t, i])) is { Status: not 200 } r && Interlocked.Increment(ref refused) < 3)
                        Console.WriteLine(r.BodyText);
            })));
            Report("submit_game", sw, 64 * perTask);
            Console.WriteLine($"refused {refused} (seeds the first part finished for the same players)");
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, rather
            // than failing the probe or hiding an exception from the try block.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The rate is for all tasks together over wall time: 128,000 calls in 4 s print as 32,000 /s.
    /// </summary>
    private static void Report(string name, Stopwatch sw, int n) =>
        Console.WriteLine($"{name,-16} {n / sw.Elapsed.TotalSeconds,10:N0} /s");
}
