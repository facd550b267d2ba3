using Npgsql;

namespace Tessera.Online.Storage.Postgres;

/// <summary>
/// The schema as a list of migrations: version N is reached by running step N-1 on version N-1. A new step is
/// only ever appended; a shipped step is never edited, since databases out there have already run it.
/// Text columns that are compared or sorted use the "C" collation, so order and equality are by code point
/// whatever locale the cluster was made with (the same order the SQLite store gives). Each board has a B-tree
/// in board order (score, then the earlier score, then id) that the top is read from; ranks come from the
/// counts in rank_counts (see step 2).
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
        // Ranks from counts the writes keep themselves: how many players hold each score, each band of 2^10 scores
        // and each band of 2^21, per board, moved by a trigger in the same transaction as the score. Kept in key
        // order with room on each page, so a rank reads few pages and a count's update stays on its page. A rank
        // adds at most 1,024 + 2,048 + 1,024 counts, whatever the size of the board; the score-only indexes the
        // count used to walk go. Expired tokens and invite codes are purged by age, and each account's codes
        // are capped (the last three indexes).
        """
        CREATE TABLE rank_counts (
            board smallint NOT NULL,
            level smallint NOT NULL,
            key bigint NOT NULL,
            players bigint NOT NULL,
            PRIMARY KEY (board, level, key)) WITH (fillfactor = 50);
        INSERT INTO rank_counts (board, level, key, players)
        SELECT s.board, l.level, s.score >> (CASE l.level WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END), count(*)
        FROM (SELECT 0 AS board, classic_score AS score FROM players WHERE classic_score > 0
              UNION ALL SELECT 1, survival_score FROM players WHERE survival_score > 0
              UNION ALL SELECT 2, time_score FROM players WHERE time_score > 0) s
        CROSS JOIN (VALUES (0), (1), (2)) AS l(level)
        GROUP BY 1, 2, 3 ORDER BY 1, 2, 3;
        CREATE FUNCTION tessera_rank_move(b smallint, old_score integer, new_score integer) RETURNS void LANGUAGE plpgsql AS $fn$
        DECLARE
            lvl smallint;
            old_key bigint;
            new_key bigint;
        BEGIN
            -- Rows are taken in (board, level, key) order, the old key before the higher new one, so that two
            -- writes never wait for each other in opposite orders.
            FOR lvl IN 0..2 LOOP
                old_key := CASE WHEN old_score > 0 THEN old_score >> (CASE lvl WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END) END;
                new_key := CASE WHEN new_score > 0 THEN new_score >> (CASE lvl WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END) END;
                CONTINUE WHEN old_key IS NOT DISTINCT FROM new_key;
                IF old_key IS NOT NULL THEN
                    UPDATE rank_counts SET players = players - 1 WHERE board = b AND level = lvl AND key = old_key;
                    DELETE FROM rank_counts WHERE board = b AND level = lvl AND key = old_key AND players <= 0;
                END IF;
                IF new_key IS NOT NULL THEN
                    INSERT INTO rank_counts AS r (board, level, key, players) VALUES (b, lvl, new_key, 1)
                    ON CONFLICT (board, level, key) DO UPDATE SET players = r.players + 1;
                END IF;
            END LOOP;
        END
        $fn$;
        CREATE FUNCTION tessera_players_ranks() RETURNS trigger LANGUAGE plpgsql AS $fn$
        BEGIN
            IF TG_OP = 'INSERT' THEN
                PERFORM tessera_rank_move(0::smallint, 0, NEW.classic_score);
                PERFORM tessera_rank_move(1::smallint, 0, NEW.survival_score);
                PERFORM tessera_rank_move(2::smallint, 0, NEW.time_score);
            ELSIF TG_OP = 'DELETE' THEN
                PERFORM tessera_rank_move(0::smallint, OLD.classic_score, 0);
                PERFORM tessera_rank_move(1::smallint, OLD.survival_score, 0);
                PERFORM tessera_rank_move(2::smallint, OLD.time_score, 0);
            ELSE
                IF NEW.classic_score <> OLD.classic_score THEN PERFORM tessera_rank_move(0::smallint, OLD.classic_score, NEW.classic_score); END IF;
                IF NEW.survival_score <> OLD.survival_score THEN PERFORM tessera_rank_move(1::smallint, OLD.survival_score, NEW.survival_score); END IF;
                IF NEW.time_score <> OLD.time_score THEN PERFORM tessera_rank_move(2::smallint, OLD.time_score, NEW.time_score); END IF;
            END IF;
            RETURN NULL;
        END
        $fn$;
        CREATE TRIGGER players_ranks AFTER INSERT OR DELETE OR UPDATE OF classic_score, survival_score, time_score ON players
            FOR EACH ROW EXECUTE FUNCTION tessera_players_ranks();
        DROP INDEX players_classic_rank;
        DROP INDEX players_survival_rank;
        DROP INDEX players_time_rank;
        CREATE INDEX tokens_last_used ON tokens (last_used);
        CREATE INDEX invites_user ON invites (user_id, created_at);
        CREATE INDEX invites_created ON invites (created_at);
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
        // The daily challenge: a game bound to its day (played again as often as the player likes, so the seed is
        // unique per player only outside it), each day's board of the players' best with its rank counts kept by a
        // trigger as the other boards' are (a day in place of a board), streaks, and the stored secret the days' seeds
        // come from. A finished game keeps its lines and game time for the player's history.
        """
        ALTER TABLE games ADD COLUMN day integer, ADD COLUMN lines integer NOT NULL DEFAULT 0, ADD COLUMN game_ms bigint NOT NULL DEFAULT 0;
        DROP INDEX games_seed;
        CREATE UNIQUE INDEX games_seed ON games (mode, seed, user_id) WHERE finished_at IS NOT NULL AND day IS NULL;
        CREATE INDEX games_daily_best ON games (user_id, day, score) WHERE finished_at IS NOT NULL AND day IS NOT NULL AND counts;
        CREATE TABLE daily_scores (
            day integer NOT NULL,
            user_id text COLLATE "C" NOT NULL,
            score integer NOT NULL,
            at timestamptz NOT NULL,
            PRIMARY KEY (day, user_id));
        CREATE INDEX daily_board ON daily_scores (day, score DESC, at, user_id) WHERE score > 0;
        CREATE TABLE daily_rank_counts (
            day integer NOT NULL,
            level smallint NOT NULL,
            key bigint NOT NULL,
            players bigint NOT NULL,
            PRIMARY KEY (day, level, key)) WITH (fillfactor = 50);
        CREATE FUNCTION tessera_daily_rank_move(d integer, old_score integer, new_score integer) RETURNS void LANGUAGE plpgsql AS $fn$
        DECLARE
            lvl smallint;
            old_key bigint;
            new_key bigint;
        BEGIN
            FOR lvl IN 0..2 LOOP
                old_key := CASE WHEN old_score > 0 THEN old_score >> (CASE lvl WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END) END;
                new_key := CASE WHEN new_score > 0 THEN new_score >> (CASE lvl WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END) END;
                CONTINUE WHEN old_key IS NOT DISTINCT FROM new_key;
                IF old_key IS NOT NULL THEN
                    UPDATE daily_rank_counts SET players = players - 1 WHERE day = d AND level = lvl AND key = old_key;
                    DELETE FROM daily_rank_counts WHERE day = d AND level = lvl AND key = old_key AND players <= 0;
                END IF;
                IF new_key IS NOT NULL THEN
                    INSERT INTO daily_rank_counts AS r (day, level, key, players) VALUES (d, lvl, new_key, 1)
                    ON CONFLICT (day, level, key) DO UPDATE SET players = r.players + 1;
                END IF;
            END LOOP;
        END
        $fn$;
        CREATE FUNCTION tessera_daily_ranks() RETURNS trigger LANGUAGE plpgsql AS $fn$
        BEGIN
            IF TG_OP = 'INSERT' THEN
                PERFORM tessera_daily_rank_move(NEW.day, 0, NEW.score);
            ELSIF TG_OP = 'DELETE' THEN
                PERFORM tessera_daily_rank_move(OLD.day, OLD.score, 0);
            ELSIF NEW.score <> OLD.score THEN
                PERFORM tessera_daily_rank_move(NEW.day, OLD.score, NEW.score);
            END IF;
            RETURN NULL;
        END
        $fn$;
        CREATE TRIGGER daily_scores_ranks AFTER INSERT OR DELETE OR UPDATE OF score ON daily_scores
            FOR EACH ROW EXECUTE FUNCTION tessera_daily_ranks();
        CREATE TABLE daily_streaks (
            user_id text COLLATE "C" PRIMARY KEY,
            run_start integer NOT NULL, run_last integer NOT NULL,
            previous_start integer NOT NULL, previous_last integer NOT NULL,
            longest integer NOT NULL);
        CREATE TABLE server_secrets (
            name text COLLATE "C" PRIMARY KEY,
            value bytea NOT NULL);
        """,
    ];

    public static int CurrentVersion => Migrations.Length;

    /// <summary>Fills rank_counts from the players (after a bulk load that went round the trigger).</summary>
    public const string CountRanks =
        """
        INSERT INTO rank_counts (board, level, key, players)
        SELECT s.board, l.level, s.score >> (CASE l.level WHEN 0 THEN 0 WHEN 1 THEN 10 ELSE 21 END), count(*)
        FROM (SELECT 0 AS board, classic_score AS score FROM players WHERE classic_score > 0
              UNION ALL SELECT 1, survival_score FROM players WHERE survival_score > 0
              UNION ALL SELECT 2, time_score FROM players WHERE time_score > 0) s
        CROSS JOIN (VALUES (0), (1), (2)) AS l(level)
        GROUP BY 1, 2, 3 ORDER BY 1, 2, 3
        """;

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
