/*
 * Runs SqliteGameStore on real files in a temp folder and checks what callers see when the file is
 * linked, deleted, replaced, read-only, growing or out of room. Faults are made from outside with
 * file calls, or on the writer's own connection through OnWriterAsync, and are then read back as
 * exceptions and through CheckHealth. A lost file keeps writes refused, while a full disk lets
 * them work again once there is room.
 */
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Tests.Storage;

/// <summary>What the embedded store does about its files: who may read them, two paths to one file, and a file that goes away or cannot be written.</summary>
public sealed class SqliteFileFaultTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Creates the account before saving its profile, so the store has really written to its files
    /// by the time a test looks at them or takes them away.
    /// </summary>
    private static async Task AddPlayerAsync(IGameStore store, string id, int classic)
    {
        await store.CreateAccountAsync(new StoredAccount(id, "P" + id, "p" + id, "hash", T0));
        await store.SaveProfileAsync(id, PlayerProfile.Empty with { ClassicScore = classic }, T0);
    }

    [Fact]
    public async Task The_database_and_its_companions_are_for_this_user_only_in_a_folder_made_for_this_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither folder exists yet, so Open has to create both; the mode check below covers the
        // inner one.
        var file = Path.Combine(_folder.Path, "new", "deeper", "game.db");
        await using (var store = SqliteGameStore.Open(file))
        {
            await AddPlayerAsync(store, "1", 10);
            // The -wal and -shm files are looked at while the store is open, because SQLite
            // normally removes them when the last connection closes.
            foreach (var f in new[] { file, file + "-wal", file + "-shm", file + ".lock" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
        }
        // A file left readable by others (an older version, a copy) is tightened at the next opening.
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        // The mode set above is 644 in octal, readable by everybody; opening must bring it back to
        // 600.
        await using (SqliteGameStore.Open(file)) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_second_store_through_a_symlink_to_the_file_or_its_folder_is_refused(bool linkTheFolder)
    {
        if (OperatingSystem.IsWindows()) return;
        var real = Directory.CreateDirectory(_folder.File("real")).FullName;
        var file = Path.Combine(real, "game.db");
        await using var first = SqliteGameStore.Open(file);
        // Either the folder or the file itself is the link, so the path differs from the first
        // store's while the file is the same. A lock that went by the path as given would miss
        // this.
        var other = linkTheFolder
            ? Path.Combine(Directory.CreateSymbolicLink(_folder.File("linked"), real).FullName, "game.db")
            : File.CreateSymbolicLink(_folder.File("link.db"), file).FullName;
        var e = Assert.Throws<IOException>(() => SqliteGameStore.Open(other));
        Assert.Contains("in use", e.Message);
    }

    [Fact]
    public async Task A_database_file_deleted_under_the_store_is_noticed_and_later_writes_are_refused_not_lost()
    {
        var file = _folder.File("game.db");
        await using var store = SqliteGameStore.Open(file);
        await AddPlayerAsync(store, "1", 10);
        Assert.True(store.CheckHealth().Writable);

        // On Unix, deleting an open file leaves the store's handles working, so a write could seem
        // to succeed and vanish once they close.
        File.Delete(file);
        var e = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.SaveProfileAsync("1", PlayerProfile.Empty with { ClassicScore = 20 }, T0).AsTask());
        Assert.Contains("deleted or replaced", e.Message);
        var health = store.CheckHealth();
        Assert.False(health.Writable);
        Assert.Contains(file, health.Problem);
        // Refused from now on, without trying: a write into the vanished file would be gone at the next start.
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.RecordLoginAsync("1", T0).AsTask());
        // Reads still answer from the open file, and the score is 10, not 20: the refused save
        // left nothing behind.
        Assert.Equal(10, (await store.StandingAsync(Board.Classic, "1"))!.Score);
    }

    [Fact]
    public async Task A_database_file_replaced_under_the_store_is_noticed_without_any_write()
    {
        var file = _folder.File("game.db");
        await using var store = SqliteGameStore.Open(file);
        await AddPlayerAsync(store, "1", 10);
        File.Copy(file, _folder.File("copy.db"));
        // The rename puts another file under the same path while the store still holds the old
        // one, so checking only that the path exists would not show the change.
        File.Move(_folder.File("copy.db"), file, overwrite: true);
        // The checkpoint thread looks at least every quarter second; wait for it by what it reports, not by a clock.
        for (int i = 0; i < 200 && store.CheckHealth().Writable; i++) await Task.Delay(25);
        // The loop gives up after 200 waits of 25 ms, about five seconds, so a replacement that
        // goes unnoticed fails here instead of hanging.
        Assert.False(store.CheckHealth().Writable);
    }

    [NotAsRootFact]
    public async Task A_database_that_cannot_be_written_is_refused_at_opening_in_one_line()
    {
        if (OperatingSystem.IsWindows()) return;
        var file = _folder.File("game.db");
        // The first opening leaves a complete database, so the second meets a file whose only
        // trouble is its mode.
        await (SqliteGameStore.Open(file)).DisposeAsync();
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        var e = Assert.Throws<StoreUnavailableException>(() => SqliteGameStore.Open(file));
        Assert.Contains("cannot be written", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task The_write_ahead_log_stays_small_under_writes_that_never_pause()
    {
        var file = _folder.File("game.db");
        await using var store = SqliteGameStore.Open(file);
        const int Players = 20_000;
        // Fills a large table first, so that the random saves below spread over many different
        // pages.
        store.Import(Enumerable.Range(0, Players).Select(i => (new StoredAccount($"p{i}", $"P{i}", $"p{i}", "-", T0), PlayerProfile.Empty)), T0);
        long largest = 0;
        // Every write changes a page of its own, so without checkpoints that finish the log would pass 120 MB.
        await Task.WhenAll(Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            var random = new Random(w);
            for (int k = 0; k < 1_000; k++)
            {
                await store.SaveProfileAsync($"p{random.Next(Players)}", new PlayerProfile(k, 0, random.Next(1, 1_000_000), 0, false), T0);
                // Each of the 32 writers samples the log at every 16th save, 63 times in its
                // 1,000; an unknown size counts as 0.
                if (k % 16 == 0) Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), store.CheckHealth().WalBytes ?? 0));
            }
        })));
        // The lower bound fails the test if no sample ever saw a log, which would make the 64 MiB
        // limit meaningless.
        Assert.InRange(largest, 1, 64L << 20);
    }
}

/// <summary>A test that needs file permissions to hold, which they do not for root.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a test whose Skip is null and reports the others with the text as the reason, so
    /// the choice is made here by platform and user.
    /// </summary>
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file modes";
        else if (Environment.UserName == "root") Skip = "root writes a read-only file anyway; run as another user to check the refusal";
    }
}

/// <summary>A full disk, made by capping the database's pages on the writer's connection.</summary>
public sealed class SqliteFullDiskTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Writes_on_a_full_disk_fail_as_unavailable_are_logged_once_and_work_again_once_there_is_room()
    {
        var log = new List<string>();
        await using var store = SqliteGameStore.Open(_folder.File("game.db"), new SqliteStoreOptions { Log = m => { lock (log) log.Add(m); } });
        await store.CreateAccountAsync(new StoredAccount("first", "First", "first", "hash", T0));
        // The page cap belongs to one connection, so it has to be set on the writer's. At the
        // present page count the file cannot grow, though free space inside its pages may still
        // take a few rows.
        await store.OnWriterAsync(s => s.Execute($"PRAGMA max_page_count = {s.Scalar("PRAGMA page_count")}"));

        // Many writes, alone and together: each fails as unavailable, and the fault is logged once.
        var failures = 0;
        await Task.WhenAll(Enumerable.Range(0, 300).Select(async i =>
        {
            try
            {
                // Each row carries over 700 characters, so 300 of them need more than 210,000, far
                // beyond what a nearly empty database has free.
                await store.CreateAccountAsync(new StoredAccount($"u{i}", new string('x', 200) + i, $"u{i}", new string('h', 500), T0));
            }
            catch (StoreUnavailableException)
            {
                Interlocked.Increment(ref failures);
            }
        }));
        // Some early rows may still fit, so the test asks for failures but not for all 300.
        Assert.True(failures > 0);
        var health = store.CheckHealth();
        Assert.False(health.Writable);
        Assert.Contains("full", health.Problem);
        Assert.Single(log);
        Assert.Contains("full", log[0]);
        // SQLite may roll back by itself when the disk is full, and an explicit rollback then
        // fails because no transaction is active; that second error must not be logged in place of
        // the real one.
        Assert.DoesNotContain(log, m => m.Contains("no transaction"));

        await store.OnWriterAsync(s => s.Execute("PRAGMA max_page_count = 1000000"));
        // This save has to be tried although the store last reported itself unwritable. Once it
        // returns, health is back and the recovery has been logged as the second line.
        await store.SaveProfileAsync("first", PlayerProfile.Empty with { ClassicScore = 5 }, T0);
        Assert.True(store.CheckHealth().Writable);
        Assert.Equal(2, log.Count);
        Assert.Contains("work again", log[1]);
        Assert.Equal(5, (await store.GetProfileAsync("first"))!.ClassicScore);
    }
}
