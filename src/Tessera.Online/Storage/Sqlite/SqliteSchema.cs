namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The schema as a list of migrations: version N is reached by running step N-1 on version N-1. A new step is
/// only ever appended; a shipped step is never edited, since databases out there have already run it.
/// </summary>
internal static class SqliteSchema
{
    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            user_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE players (
            user_id TEXT PRIMARY KEY,
            name TEXT NOT NULL DEFAULT '',
            diamonds INTEGER NOT NULL DEFAULT 0,
            has_rated INTEGER NOT NULL DEFAULT 0,
            classic_score INTEGER NOT NULL DEFAULT 0, classic_at INTEGER NOT NULL DEFAULT 0,
            survival_score INTEGER NOT NULL DEFAULT 0, survival_at INTEGER NOT NULL DEFAULT 0,
            time_score INTEGER NOT NULL DEFAULT 0, time_at INTEGER NOT NULL DEFAULT 0,
            friend_claimed INTEGER NOT NULL DEFAULT 0, friend_level INTEGER NOT NULL DEFAULT 0,
            survival_claimed INTEGER NOT NULL DEFAULT 0, survival_level INTEGER NOT NULL DEFAULT 0,
            classic_claimed INTEGER NOT NULL DEFAULT 0, classic_level INTEGER NOT NULL DEFAULT 0,
            time_claimed INTEGER NOT NULL DEFAULT 0, time_level INTEGER NOT NULL DEFAULT 0,
            last_login INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX players_classic ON players (classic_score DESC, classic_at, user_id) WHERE classic_score > 0;
        CREATE INDEX players_survival ON players (survival_score DESC, survival_at, user_id) WHERE survival_score > 0;
        CREATE INDEX players_time ON players (time_score DESC, time_at, user_id) WHERE time_score > 0;
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            last_used INTEGER NOT NULL);
        CREATE INDEX tokens_user ON tokens (user_id);
        CREATE TABLE friends (
            user_id TEXT NOT NULL, friend_id TEXT NOT NULL,
            PRIMARY KEY (user_id, friend_id)) WITHOUT ROWID;
        CREATE TABLE invites (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            created_at INTEGER NOT NULL);
        """,
        // Expired tokens and invite codes are purged by age, and each account's codes are capped.
        """
        CREATE INDEX tokens_last_used ON tokens (last_used);
        CREATE INDEX invites_user ON invites (user_id, created_at);
        CREATE INDEX invites_created ON invites (created_at);
        """,
        // Look-alike keys of names (filled in for existing accounts by the account service at start) and friend requests.
        """
        ALTER TABLE accounts ADD COLUMN name_skeleton TEXT;
        CREATE INDEX accounts_without_skeleton ON accounts (created_at, user_id) WHERE name_skeleton IS NULL;
        CREATE TABLE name_skeletons (
            skeleton TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id)) WITHOUT ROWID;
        CREATE TABLE friend_requests (
            from_id TEXT NOT NULL REFERENCES accounts (user_id),
            to_id TEXT NOT NULL REFERENCES accounts (user_id),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (from_id, to_id)) WITHOUT ROWID;
        CREATE INDEX friend_requests_to ON friend_requests (to_id, created_at);
        """,
        // Games the server issued and verified, the diamond ledger (opened with each player's diamonds so far), bans and who ran each operator's action.
        """
        CREATE TABLE games (
            game_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            mode INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            started_at INTEGER NOT NULL,
            finished_at INTEGER,
            score INTEGER NOT NULL DEFAULT 0,
            diamonds INTEGER NOT NULL DEFAULT 0,
            offline INTEGER NOT NULL DEFAULT 0,
            counts INTEGER NOT NULL DEFAULT 1);
        CREATE TABLE game_records (
            game_id TEXT PRIMARY KEY,
            record TEXT NOT NULL) WITHOUT ROWID;
        CREATE INDEX games_open ON games (started_at) WHERE finished_at IS NULL;
        CREATE INDEX games_player ON games (user_id, started_at);
        CREATE UNIQUE INDEX games_seed ON games (user_id, mode, seed) WHERE finished_at IS NOT NULL;
        CREATE INDEX games_best ON games (user_id, mode, score) WHERE finished_at IS NOT NULL AND counts = 1;
        CREATE TABLE diamond_ledger (
            user_id TEXT NOT NULL,
            at INTEGER NOT NULL,
            reason TEXT NOT NULL,
            amount INTEGER NOT NULL,
            once_key TEXT);
        CREATE INDEX diamond_ledger_player ON diamond_ledger (user_id, reason, at);
        CREATE UNIQUE INDEX diamond_ledger_once ON diamond_ledger (user_id, once_key) WHERE once_key IS NOT NULL;
        CREATE TABLE banned_players (
            user_id TEXT PRIMARY KEY,
            at INTEGER NOT NULL);
        CREATE TABLE operator_actions (
            at INTEGER NOT NULL,
            operator TEXT NOT NULL,
            action TEXT NOT NULL,
            target TEXT NOT NULL);
        INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key)
            SELECT user_id, CAST(strftime('%s', 'now') AS INTEGER) * 1000, 'opening', diamonds, 'opening' FROM players WHERE diamonds > 0;
        """,
        // The daily challenge: a game bound to its day (played again as often as the player likes, so the seed is
        // unique per player only outside it), each day's board of the players' best, streaks, and the stored secret
        // the days' seeds come from. A finished game keeps its lines and game time for the player's history.
        """
        ALTER TABLE games ADD COLUMN day INTEGER;
        ALTER TABLE games ADD COLUMN lines INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE games ADD COLUMN game_ms INTEGER NOT NULL DEFAULT 0;
        DROP INDEX games_seed;
        CREATE UNIQUE INDEX games_seed ON games (mode, seed, user_id) WHERE finished_at IS NOT NULL AND day IS NULL;
        CREATE INDEX games_daily_best ON games (user_id, day, score) WHERE finished_at IS NOT NULL AND day IS NOT NULL AND counts = 1;
        CREATE TABLE daily_scores (
            day INTEGER NOT NULL,
            user_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (day, user_id)) WITHOUT ROWID;
        CREATE INDEX daily_board ON daily_scores (day, score DESC, at, user_id) WHERE score > 0;
        CREATE TABLE daily_streaks (
            user_id TEXT PRIMARY KEY,
            run_start INTEGER NOT NULL, run_last INTEGER NOT NULL,
            previous_start INTEGER NOT NULL, previous_last INTEGER NOT NULL,
            longest INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE server_secrets (
            name TEXT PRIMARY KEY,
            value BLOB NOT NULL) WITHOUT ROWID;
        """,
        // The boards' indexes carry the name too, so the rows around a player are read from the index alone.
        """
        DROP INDEX players_classic;
        DROP INDEX players_survival;
        DROP INDEX players_time;
        CREATE INDEX players_classic ON players (classic_score DESC, classic_at, user_id, name) WHERE classic_score > 0;
        CREATE INDEX players_survival ON players (survival_score DESC, survival_at, user_id, name) WHERE survival_score > 0;
        CREATE INDEX players_time ON players (time_score DESC, time_at, user_id, name) WHERE time_score > 0;
        """,
    ];

    public static int CurrentVersion => Migrations.Length;

    /// <summary>Brings the database to the current version, each step in its own transaction.</summary>
    public static void Migrate(SqliteSession session)
    {
        session.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        session.InTransaction(() =>
        {
            if (session.Scalar("SELECT COUNT(*) FROM schema_version") == 0) session.Execute("INSERT INTO schema_version (version) VALUES (0)");
            return 0;
        });
        while (true)
        {
            bool done = session.InTransaction(() =>
            {
                // Read inside the write lock: two servers opening one file at once run each step once.
                var version = (int)session.Scalar("SELECT version FROM schema_version");
                if (version > CurrentVersion)
                    throw new InvalidOperationException(
                        $"the database is at schema version {version}, newer than this server's {CurrentVersion}: use a newer server");
                if (version == CurrentVersion) return true;
                foreach (var statement in Split(Migrations[version])) session.Execute(statement);
                session.Execute("UPDATE schema_version SET version = $v", ("$v", version + 1));
                return false;
            });
            if (done) return;
        }
    }

    private static IEnumerable<string> Split(string script) =>
        script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(s => s.Length > 0);
}
