using System.Data.Common;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.Idempotency;

/// <summary>What the first request of a key answered; no status while it is still running, no body when it was too large to keep.</summary>
public sealed record KeptAnswer(string Operation, int? Status, string? ContentType, string? Body);

/// <summary>
/// The kept keys, one row per player and key, and a count per player so the cap costs one row to check. Keys are
/// kept <see cref="IdempotencySettings.KeepFor"/>, longer than the game's outbox resends a save.
/// </summary>
public static class IdempotencyStore
{
    /// <summary>
    /// Takes the key for a first run (answers null), or answers what the key's first request answered or that it
    /// still runs. A reservation left running longer than <see cref="IdempotencySettings.StaleAfter"/> (its
    /// server stopped mid-request) is taken over.
    /// </summary>
    public static KeptAnswer? Reserve(DbTransaction tx, string player, string key, string operation, DateTimeOffset now, IdempotencySettings keep)
    {
        var at = now.ToUnixTimeMilliseconds();
        var expired = tx.Execute("DELETE FROM idempotency_keys WHERE player = @p AND created_at < @cutoff",
            ("@p", player), ("@cutoff", at - (long)keep.KeepFor.TotalMilliseconds));
        if (expired > 0) Count(tx, player, -expired);

        var first = tx.Single("SELECT operation, status, content_type, answer, created_at FROM idempotency_keys WHERE player = @p AND idem_key = @k",
            r => (Answer: new KeptAnswer(r.GetString(0), r.IsDBNull(1) ? null : r.GetInt32(1), r.NullableString(2), r.NullableString(3)), At: r.GetInt64(4)),
            ("@p", player), ("@k", key));
        if (first.Answer is { } kept)
        {
            if (kept.Status is not null || at - first.At < (long)keep.StaleAfter.TotalMilliseconds || kept.Operation != operation) return kept;
            tx.Execute("UPDATE idempotency_keys SET created_at = @at WHERE player = @p AND idem_key = @k", ("@at", at), ("@p", player), ("@k", key));
            return null;
        }

        tx.Execute("INSERT INTO idempotency_keys (player, idem_key, operation, created_at) VALUES (@p, @k, @o, @at)",
            ("@p", player), ("@k", key), ("@o", operation), ("@at", at));
        var stored = Count(tx, player, 1);
        if (stored > keep.MaxKeysPerPlayer)
        {
            // The oldest answered keys go first: a player past the cap can only lose protection for old saves.
            var dropped = tx.Execute("""
                DELETE FROM idempotency_keys WHERE player = @p AND idem_key IN (
                    SELECT idem_key FROM idempotency_keys WHERE player = @p AND status IS NOT NULL ORDER BY created_at LIMIT @n)
                """, ("@p", player), ("@n", stored - keep.MaxKeysPerPlayer));
            if (dropped > 0) Count(tx, player, -dropped);
        }
        return null;
    }

    public static bool Answer(DbTransaction tx, string player, string key, int status, string? contentType, string? body) =>
        tx.Execute("UPDATE idempotency_keys SET status = @s, content_type = @t, answer = @b WHERE player = @p AND idem_key = @k",
            ("@s", status), ("@t", contentType), ("@b", body), ("@p", player), ("@k", key)) > 0;

    /// <summary>Frees a key whose request got no answer worth keeping, so the resend runs it.</summary>
    public static bool Release(DbTransaction tx, string player, string key)
    {
        if (tx.Execute("DELETE FROM idempotency_keys WHERE player = @p AND idem_key = @k AND status IS NULL", ("@p", player), ("@k", key)) == 0)
            return false;
        Count(tx, player, -1);
        return true;
    }

    /// <summary>The keys kept for a player (for tests and the operator).</summary>
    public static long Kept(DbConnection connection, string player) =>
        connection.Scalar<long?>("SELECT stored FROM idempotency_counts WHERE player = @p", ("@p", player)) ?? 0;

    private static long Count(DbTransaction tx, string player, long change)
    {
        tx.Execute("""
            INSERT INTO idempotency_counts (player, stored) VALUES (@p, @c)
            ON CONFLICT (player) DO UPDATE SET stored = idempotency_counts.stored + @c
            """, ("@p", player), ("@c", change));
        return tx.Scalar<long>("SELECT stored FROM idempotency_counts WHERE player = @p", ("@p", player));
    }
}
