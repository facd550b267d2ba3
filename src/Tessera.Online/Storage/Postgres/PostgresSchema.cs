using Npgsql;

namespace Tessera.Online.Storage.Postgres;

/// <summary>
/// The schema as a list of migrations: version N is reached by running step N-1 on version N-1. A new step is
/// only ever appended; a shipped step is never edited, since databases out there have already run it.
/// Text columns that are compared or sorted use the "C" collation, so order and equality are by code point
/// whatever locale the cluster was made with (the same order the SQLite store gives). Each board has two
/// B-trees on its score: one in board order (score, then the earlier score, then id) that the top is read
/// from, and a narrow one on the score alone, deduplicated by PostgreSQL, that a rank counts over.
/// </summary>
internal static class PostgresSchema
{
    // Any fixed number: the advisory lock that lets one of several servers starting at once migrate.
    private const long MigrationLock = 0x7E55E4A_0001;

    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            user_id text COLLATE "C" PRIMARY KEY,
            name text COLLATE "C" NOT NULL,
            name_key text COLLATE "C" NOT NULL UNIQUE,
            password_hash text NOT NULL,
            created_at timestamptz NOT NULL);
        CREATE TABLE players (
            user_id text COLLATE "C" PRIMARY KEY,
            name text COLLATE "C" NOT NULL DEFAULT '',
            diamonds integer NOT NULL DEFAULT 0,
            has_rated boolean NOT NULL DEFAULT false,
            classic_score integer NOT NULL DEFAULT 0, classic_at timestamptz,
            survival_score integer NOT NULL DEFAULT 0, survival_at timestamptz,
            time_score integer NOT NULL DEFAULT 0, time_at timestamptz,
            friend_claimed integer NOT NULL DEFAULT 0, friend_level integer NOT NULL DEFAULT 0,
            survival_claimed integer NOT NULL DEFAULT 0, survival_level integer NOT NULL DEFAULT 0,
            classic_claimed integer NOT NULL DEFAULT 0, classic_level integer NOT NULL DEFAULT 0,
            time_claimed integer NOT NULL DEFAULT 0, time_level integer NOT NULL DEFAULT 0,
            last_login timestamptz);
        CREATE INDEX players_classic ON players (classic_score DESC, classic_at, user_id) WHERE classic_score > 0;
        CREATE INDEX players_survival ON players (survival_score DESC, survival_at, user_id) WHERE survival_score > 0;
        CREATE INDEX players_time ON players (time_score DESC, time_at, user_id) WHERE time_score > 0;
        CREATE INDEX players_classic_rank ON players (classic_score) WHERE classic_score > 0;
        CREATE INDEX players_survival_rank ON players (survival_score) WHERE survival_score > 0;
        CREATE INDEX players_time_rank ON players (time_score) WHERE time_score > 0;
        CREATE TABLE tokens (
            token_hash text COLLATE "C" PRIMARY KEY,
            user_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id),
            last_used timestamptz NOT NULL);
        CREATE INDEX tokens_user ON tokens (user_id);
        CREATE TABLE friends (
            user_id text COLLATE "C" NOT NULL,
            friend_id text COLLATE "C" NOT NULL,
            PRIMARY KEY (user_id, friend_id));
        CREATE TABLE invites (
            code_hash text COLLATE "C" PRIMARY KEY,
            user_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id),
            created_at timestamptz NOT NULL);
        """,
        // Look-alike keys of names (filled in for existing accounts by the account service at start) and friend requests.
        """
        ALTER TABLE accounts ADD COLUMN name_skeleton text COLLATE "C";
        CREATE INDEX accounts_without_skeleton ON accounts (created_at, user_id) WHERE name_skeleton IS NULL;
        CREATE TABLE name_skeletons (
            skeleton text COLLATE "C" PRIMARY KEY,
            user_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id));
        CREATE TABLE friend_requests (
            from_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id),
            to_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id),
            created_at timestamptz NOT NULL,
            PRIMARY KEY (from_id, to_id));
        CREATE INDEX friend_requests_to ON friend_requests (to_id, created_at);
        """,
        // Games the server issued and verified, the diamond ledger (opened with each player's diamonds so far), bans and who ran each operator's action.
        """
        CREATE TABLE games (
            game_id text COLLATE "C" PRIMARY KEY,
            user_id text COLLATE "C" NOT NULL REFERENCES accounts (user_id),
            mode smallint NOT NULL,
            seed bigint NOT NULL,
            started_at timestamptz NOT NULL,
            finished_at timestamptz,
            score integer NOT NULL DEFAULT 0,
            diamonds integer NOT NULL DEFAULT 0,
            offline boolean NOT NULL DEFAULT false,
            counts boolean NOT NULL DEFAULT true);
        CREATE TABLE game_records (
            game_id text COLLATE "C" PRIMARY KEY,
            record text NOT NULL);
        CREATE INDEX games_open ON games (started_at) WHERE finished_at IS NULL;
        CREATE INDEX games_player ON games (user_id, started_at);
        CREATE UNIQUE INDEX games_seed ON games (user_id, mode, seed) WHERE finished_at IS NOT NULL;
        CREATE INDEX games_best ON games (user_id, mode, score) WHERE finished_at IS NOT NULL AND counts;
        CREATE TABLE diamond_ledger (
            user_id text COLLATE "C" NOT NULL,
            at timestamptz NOT NULL,
            reason text COLLATE "C" NOT NULL,
            amount integer NOT NULL,
            once_key text COLLATE "C");
        CREATE INDEX diamond_ledger_player ON diamond_ledger (user_id, reason, at);
        CREATE UNIQUE INDEX diamond_ledger_once ON diamond_ledger (user_id, once_key) WHERE once_key IS NOT NULL;
        CREATE TABLE banned_players (
            user_id text COLLATE "C" PRIMARY KEY,
            at timestamptz NOT NULL);
        CREATE TABLE operator_actions (
            at timestamptz NOT NULL,
            operator text NOT NULL,
            action text NOT NULL,
            target text NOT NULL);
        INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key)
            SELECT user_id, now(), 'opening', diamonds, 'opening' FROM players WHERE diamonds > 0;
        """,
    ];

    public static int CurrentVersion => Migrations.Length;

    /// <summary>
    /// Brings the database to the current version, each step in its own transaction under an advisory lock, so
    /// several servers started together against one database run every step exactly once.
    /// </summary>
    public static void Migrate(NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        while (true)
        {
            using var tx = connection.BeginTransaction();
            Execute(connection, "SELECT pg_advisory_xact_lock($1)", MigrationLock);
            Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
            using (var read = new NpgsqlCommand("SELECT version FROM schema_version", connection))
            {
                if (read.ExecuteScalar() is not int version)
                {
                    Execute(connection, "INSERT INTO schema_version (version) VALUES (0)");
                    version = 0;
                }
                if (version > CurrentVersion)
                    throw new InvalidOperationException(
                        $"the database is at schema version {version}, newer than this server's {CurrentVersion}: use a newer server");
                if (version == CurrentVersion)
                {
                    tx.Commit();
                    return;
                }
                // PostgreSQL runs DDL inside the transaction: a step either happens whole or not at all.
                Execute(connection, Migrations[version]);
                Execute(connection, "UPDATE schema_version SET version = $1", version + 1);
            }
            tx.Commit();
        }
    }

    private static void Execute(NpgsqlConnection connection, string sql, params object[] values)
    {
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var v in values) command.Parameters.Add(new NpgsqlParameter { Value = v });
        command.ExecuteNonQuery();
    }
}
