using Microsoft.Data.Sqlite;

namespace Glimmerdale.Server.Storage;

/// <summary>
/// The schema, as numbered steps. The file's user_version says how many have run; a step never changes once
/// shipped, new needs get a new step. Times are milliseconds since 1970 (UTC).
/// </summary>
internal static class SqliteMigrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);

        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER,
            display_name TEXT,
            username TEXT,
            username_norm TEXT UNIQUE,
            email TEXT,
            email_norm TEXT UNIQUE,
            password_hash TEXT,
            facebook_id TEXT UNIQUE,
            data_version INTEGER NOT NULL DEFAULT 0,
            coins_migrated INTEGER NOT NULL DEFAULT 0
        );

        CREATE TABLE device_logins (
            device_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id)
        );

        CREATE TABLE sessions (
            ticket_hash TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            subject_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            renewed_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX ix_sessions_subject ON sessions(kind, subject_id);

        CREATE TABLE user_data (
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;

        CREATE TABLE title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );

        CREATE TABLE statistics (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version)
        ) WITHOUT ROWID;
        CREATE INDEX ix_statistics_board ON statistics(name, version, value DESC, updated_at, player_id);

        CREATE TABLE currency (
            player_id TEXT NOT NULL REFERENCES players(id),
            code TEXT NOT NULL,
            balance INTEGER NOT NULL,
            PRIMARY KEY (player_id, code)
        ) WITHOUT ROWID;

        CREATE TABLE recovery_tokens (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        CREATE INDEX ix_recovery_player ON recovery_tokens(player_id, created_at);

        CREATE TABLE outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            created_at INTEGER NOT NULL,
            recipient TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL
        );

        CREATE TABLE support_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            created_at INTEGER NOT NULL,
            email TEXT NOT NULL,
            subject TEXT NOT NULL,
            message TEXT NOT NULL
        );

        CREATE TABLE mailing_list (
            email_norm TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            first_name TEXT,
            last_name TEXT,
            subscribed_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );

        CREATE TABLE analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX ix_analytics_player ON analytics_events(player_id, created_at);

        CREATE TABLE push_tags (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, name)
        ) WITHOUT ROWID;

        CREATE TABLE social_profiles (
            profile_id TEXT PRIMARY KEY,
            external_id TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );

        CREATE TABLE social_scores (
            leaderboard_id TEXT NOT NULL,
            profile_id TEXT NOT NULL REFERENCES social_profiles(profile_id),
            score INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_id, profile_id)
        ) WITHOUT ROWID;
        CREATE INDEX ix_social_scores_board ON social_scores(leaderboard_id, score, updated_at);
        """,
        // Records of up to 300,000 bytes do not belong inside a clustered key: an ordinary table keeps each
        // value in its own overflow chain and made writes of large records about twice as fast.
        """
        CREATE TABLE user_data_rows (
            id INTEGER PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            UNIQUE (player_id, key)
        );
        INSERT INTO user_data_rows (player_id, key, value, permission, updated_at)
            SELECT player_id, key, value, permission, updated_at FROM user_data;
        DROP TABLE user_data;
        ALTER TABLE user_data_rows RENAME TO user_data;
        """,
        // The social platform's own accounts; its access tokens live in sessions under the kind "platform".
        """
        CREATE TABLE platform_accounts (
            social_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_norm TEXT NOT NULL UNIQUE,
            first_name TEXT NOT NULL,
            last_name TEXT NOT NULL,
            email TEXT,
            password_hash TEXT,
            demo INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );

        CREATE TABLE platform_friends (
            social_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            friend_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (social_id, friend_id)
        ) WITHOUT ROWID;

        CREATE TABLE platform_friend_requests (
            from_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            to_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (from_id, to_id)
        ) WITHOUT ROWID;
        CREATE INDEX ix_platform_friend_requests_from ON platform_friend_requests(from_id, created_at);

        CREATE TABLE platform_app_events (
            id INTEGER PRIMARY KEY,
            social_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX ix_platform_app_events_account ON platform_app_events(social_id, created_at);

        CREATE TABLE platform_app_requests (
            id INTEGER PRIMARY KEY,
            request_id TEXT NOT NULL,
            sender_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            recipient_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            title TEXT NOT NULL,
            message TEXT NOT NULL,
            data TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX ix_platform_app_requests_sender ON platform_app_requests(sender_id, created_at);
        CREATE INDEX ix_platform_app_requests_recipient ON platform_app_requests(recipient_id, created_at);

        CREATE TABLE platform_shares (
            id INTEGER PRIMARY KEY,
            social_id TEXT NOT NULL REFERENCES platform_accounts(social_id),
            link TEXT NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX ix_platform_shares_account ON platform_shares(social_id, created_at);
        """,
        // What one player or address has used today of a daily quota; rows of past days are dropped as new days begin.
        """
        CREATE TABLE daily_quota (
            subject TEXT NOT NULL,
            kind TEXT NOT NULL,
            day INTEGER NOT NULL,
            used INTEGER NOT NULL,
            PRIMARY KEY (subject, kind, day)
        ) WITHOUT ROWID;
        CREATE INDEX ix_daily_quota_day ON daily_quota(day);
        """,
        // Wrong passwords of the last hour (each try is written before its password is checked, and dropped when it
        // was right), accounts made per address, and the accounts whose owner has just reset the password.
        """
        CREATE TABLE signin_failures (
            id INTEGER PRIMARY KEY,
            account TEXT NOT NULL,
            address TEXT NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX ix_signin_failures_account ON signin_failures(account, at);
        CREATE INDEX ix_signin_failures_address ON signin_failures(address, at);
        CREATE INDEX ix_signin_failures_at ON signin_failures(at);

        CREATE TABLE signin_passes (
            account TEXT PRIMARY KEY,
            until INTEGER NOT NULL
        ) WITHOUT ROWID;

        CREATE TABLE account_creations (
            address TEXT NOT NULL,
            hour INTEGER NOT NULL,
            made INTEGER NOT NULL,
            PRIMARY KEY (address, hour)
        ) WITHOUT ROWID;
        CREATE INDEX ix_account_creations_hour ON account_creations(hour);
        """,
        // The plays the server saw, the sponsor clips it started and what was paid once per player (a month's
        // reward, a bonus's award, an event reward's hour): the records that coins and rankings are checked against.
        """
        CREATE TABLE plays (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            puzzle TEXT NOT NULL,
            pieces INTEGER NOT NULL,
            started_at INTEGER NOT NULL,
            finished_at INTEGER,
            time INTEGER,
            power_paid INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX ix_plays_player ON plays(player_id, kind, puzzle);

        CREATE TABLE clips (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            started_at INTEGER NOT NULL,
            paid_at INTEGER
        );
        CREATE INDEX ix_clips_player ON clips(player_id, paid_at);

        CREATE TABLE paid_once (
            player_id TEXT NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            subject TEXT NOT NULL,
            paid_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, kind, subject)
        ) WITHOUT ROWID;
        """,
        // The keys of requests that change something, with their first answer, so a resent save counts once; a
        // count per player bounds what one player can keep.
        """
        CREATE TABLE idempotency_keys (
            player TEXT NOT NULL,
            idem_key TEXT NOT NULL,
            operation TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            status INTEGER,
            content_type TEXT,
            answer TEXT,
            PRIMARY KEY (player, idem_key)
        ) WITHOUT ROWID;
        CREATE INDEX ix_idempotency_keys_player ON idempotency_keys(player, created_at);

        CREATE TABLE idempotency_counts (
            player TEXT PRIMARY KEY,
            stored INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
        // Work that one instance of several sharing a database does at a time (the mail outbox's delivery).
        """
        CREATE TABLE leases (
            name TEXT PRIMARY KEY,
            holder TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        );
        """,
        // The throttles' buckets when every instance shares them (Glimmerdale:Throttle:Shared).
        """
        CREATE TABLE throttle_buckets (
            key TEXT PRIMARY KEY,
            tokens REAL NOT NULL,
            updated_at INTEGER NOT NULL
        );
        """,
        // A sign-in drops its player's expired tickets: with the expiry in the index it reaches just those,
        // not every ticket the player holds.
        """
        DROP INDEX ix_sessions_subject;
        CREATE INDEX ix_sessions_subject_expiry ON sessions(kind, subject_id, expires_at);
        """,
    ];

    /// <summary>
    /// The version a file has after a full Apply, taken from the array so that it rises by itself
    /// when a step is added. With the four steps here it is 4.
    /// </summary>
    public static int Latest => Steps.Length;

    /// <param name="upTo">Stop after this version (tests build old files with it).</param>
    public static void Apply(SqliteConnection connection, int upTo = int.MaxValue)
    {
        // A new file reads as 0, SQLite's default for user_version, so creating a database and
        // upgrading one take the same path.
        var current = Version(connection);
        // Checked before anything is written, so a file from a newer server is left as it was. A
        // file whose version equals the number of steps passes, and the loop below then has
        // nothing to do.
        if (current > Steps.Length)
            throw new InvalidOperationException($"the database has schema version {current}, newer than this server ({Steps.Length})");
        // A file at version 2 runs Steps[2] and Steps[3] and ends at 4; with upTo = 3 it runs
        // Steps[2] alone. Min keeps the index inside the array when upTo is left at its default.
        // An upTo at or below the current version changes nothing, as there are no steps
        // backwards.
        for (var step = current; step < Math.Min(upTo, Steps.Length); step++)
        {
            // One transaction for each step means that a failing step undoes only itself, while
            // those before it stay committed. With deferred: false the write lock is taken here,
            // at the start, not at the step's first write. Leaving the block without a commit
            // rolls the step back.
            using var tx = connection.BeginTransaction(deferred: false);
            // The command has a narrower scope than the transaction, so it is disposed before the
            // commit below.
            using (var cmd = connection.CreateCommand())
            {
                // The provider refuses to run a command whose transaction is not the one open on
                // its connection.
                cmd.Transaction = tx;
                cmd.CommandText = Steps[step] + $"\nPRAGMA user_version = {step + 1};";
                // Runs all the statements of the step in turn. If one fails, the exception skips
                // the commit, ends Apply and reaches the caller, so SqliteDatabase does not open.
                cmd.ExecuteNonQuery();
            }
            // From here on the step counts as done, and the next pass builds on its tables.
            tx.Commit();
        }
    }

    /// <summary>
    /// Only reads, so it can be called on a file without migrating it. The result is the number of
    /// steps already applied, 0 for a file that has had none.
    /// </summary>
    public static int Version(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        // SQLite integers arrive as a boxed long, which a direct cast to int would reject with an
        // exception; Convert narrows it.
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
