using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The profile write's statements, prepared once on the writer's connection and run straight on SQLite: a
/// profile write is the server's most frequent write, and through the ADO.NET layer binding and stepping cost
/// as much as SQLite's own work. Only the writer thread uses it.
/// </summary>
internal sealed class ProfileRows : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _read;
    private readonly sqlite3_stmt _insert;
    private readonly sqlite3_stmt[] _update = new sqlite3_stmt[8];
    private readonly sqlite3_stmt[] _updateIfStill = new sqlite3_stmt[8];
    private readonly sqlite3_stmt[] _updateRowIfStill = new sqlite3_stmt[8];
    // Where each player's row was last found: an update by row number finds it in one step instead of two
    // (the id's index, then the table). Only a hint, checked by the update like the scores.
    private readonly Dictionary<string, long> _rows = new(StringComparer.Ordinal);
    private const int MaxRows = 200_000;

    /// <summary>A player's best scores and name as the row holds them.</summary>
    public readonly record struct Scores(int Classic, int Survival, int TimeAttack, string Name);

    public ProfileRows(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        try
        {
            _read = Prepare("SELECT classic_score, survival_score, time_score, name, rowid FROM players WHERE user_id = ?1");
            _insert = Prepare("INSERT INTO players (user_id) VALUES (?1) ON CONFLICT (user_id) DO NOTHING");
            for (int rising = 0; rising < 8; rising++)
            {
                var update = UpdateText(rising);
                _update[rising] = Prepare(update);
                const string still = " AND classic_score = ?8 AND survival_score = ?9 AND time_score = ?10 AND name = ?11";
                _updateIfStill[rising] = Prepare(update + still);
                _updateRowIfStill[rising] = Prepare(update.Replace("WHERE user_id = ?1", "WHERE rowid = ?12 AND user_id = ?1") + still);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Only the boards whose score rises are set: an index entry is rewritten whenever its columns are, even to
    /// the same values, and a write that raises nothing then changes one page instead of four.
    /// (bit 0 Classic, 1 Survival, 2 Time Attack)
    /// </summary>
    private static string UpdateText(int rising) =>
        "UPDATE players SET diamonds = ?2, has_rated = MAX(has_rated, ?3)" +
        ((rising & 1) != 0 ? ", classic_score = ?4, classic_at = ?7" : "") +
        ((rising & 2) != 0 ? ", survival_score = ?5, survival_at = ?7" : "") +
        ((rising & 4) != 0 ? ", time_score = ?6, time_at = ?7" : "") +
        " WHERE user_id = ?1";

    public static int Rising(in Scores old, PlayerProfile p) =>
        (p.ClassicScore > old.Classic ? 1 : 0) | (p.SurvivalScore > old.Survival ? 2 : 0) | (p.TimeAttackScore > old.TimeAttack ? 4 : 0);

    /// <summary>The row's scores and name, or null when the player has no row.</summary>
    public Scores? Read(string userId)
    {
        var s = _read;
        try
        {
            raw.sqlite3_bind_text(s, 1, userId);
            int rc = raw.sqlite3_step(s);
            if (rc == raw.SQLITE_DONE) return null;
            if (rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, _db);
            if (_rows.Count >= MaxRows) _rows.Clear();
            _rows[userId] = raw.sqlite3_column_int64(s, 4);
            return new Scores(raw.sqlite3_column_int(s, 0), raw.sqlite3_column_int(s, 1), raw.sqlite3_column_int(s, 2),
                raw.sqlite3_column_text(s, 3).utf8_to_string() ?? "");
        }
        finally
        {
            raw.sqlite3_reset(s);
        }
    }

    public void Insert(string userId)
    {
        raw.sqlite3_bind_text(_insert, 1, userId);
        Step(_insert);
    }

    /// <summary>Writes the profile over a row holding <paramref name="old"/>.</summary>
    public void Update(string userId, in Scores old, PlayerProfile p, long at) => Step(Bind(_update[Rising(old, p)], userId, p, at));

    /// <summary>
    /// Writes the profile only if the row still holds <paramref name="old"/> (scores and name), in one statement:
    /// what the caller believes of the row is checked where the row is found anyway. False when it does not (or
    /// there is no row), and nothing is written.
    /// </summary>
    public bool UpdateIfStill(string userId, in Scores old, PlayerProfile p, long at)
    {
        bool byRow = _rows.TryGetValue(userId, out long row);
        var s = Bind((byRow ? _updateRowIfStill : _updateIfStill)[Rising(old, p)], userId, p, at);
        if (byRow) raw.sqlite3_bind_int64(s, 12, row);
        raw.sqlite3_bind_int(s, 8, old.Classic);
        raw.sqlite3_bind_int(s, 9, old.Survival);
        raw.sqlite3_bind_int(s, 10, old.TimeAttack);
        raw.sqlite3_bind_text(s, 11, old.Name);
        Step(s);
        return raw.sqlite3_changes(_db) == 1;
    }

    private static sqlite3_stmt Bind(sqlite3_stmt s, string userId, PlayerProfile p, long at)
    {
        raw.sqlite3_bind_text(s, 1, userId);
        raw.sqlite3_bind_int(s, 2, p.Diamonds);
        raw.sqlite3_bind_int(s, 3, p.HasRated ? 1 : 0);
        raw.sqlite3_bind_int(s, 4, p.ClassicScore);
        raw.sqlite3_bind_int(s, 5, p.SurvivalScore);
        raw.sqlite3_bind_int(s, 6, p.TimeAttackScore);
        raw.sqlite3_bind_int64(s, 7, at);
        return s;
    }

    private void Step(sqlite3_stmt s)
    {
        try
        {
            int rc = raw.sqlite3_step(s);
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
        }
        finally
        {
            raw.sqlite3_reset(s);
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
        return stmt;
    }

    public void Dispose()
    {
        _read?.Dispose();
        _insert?.Dispose();
        foreach (var s in _update) s?.Dispose();
        foreach (var s in _updateIfStill) s?.Dispose();
        foreach (var s in _updateRowIfStill) s?.Dispose();
    }
}
