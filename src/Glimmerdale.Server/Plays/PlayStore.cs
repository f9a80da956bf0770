using System.Data.Common;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.Plays;

/// <summary>
/// The plays the server saw start and finish, the clips it started, and what it paid once per player. Times are
/// the server's own clock (milliseconds since 1970, UTC); a finished play's time is the client's, as checked.
/// </summary>
public static class PlayStore
{
    public sealed record Play(string Id, string PlayerId, string Kind, string Puzzle, int Pieces, long StartedAt, long? FinishedAt, int? Time, bool PowerPaid);

    public sealed record Clip(string Id, long StartedAt, long? PaidAt);

    private const string PlayColumns = "id, player_id, kind, puzzle, pieces, started_at, finished_at, time, power_paid";

    public static void Start(DbTransaction tx, Play play) =>
        tx.Execute("""
            INSERT INTO plays (id, player_id, kind, puzzle, pieces, started_at) VALUES (@id, @p, @k, @z, @n, @at)
            """, ("@id", play.Id), ("@p", play.PlayerId), ("@k", play.Kind), ("@z", play.Puzzle), ("@n", play.Pieces), ("@at", play.StartedAt));

    /// <summary>The player's own play of that id; another player's play is as good as none.</summary>
    public static Play? Find(DbTransaction tx, string playerId, string playId) =>
        tx.Single($"SELECT {PlayColumns} FROM plays WHERE id = @id AND player_id = @p", Map, ("@id", playId), ("@p", playerId));

    /// <summary>Marks the play finished unless it already is; false when another finish came first.</summary>
    public static bool Finish(DbTransaction tx, string playId, long now, int time) =>
        tx.Execute("UPDATE plays SET finished_at = @now, time = @t WHERE id = @id AND finished_at IS NULL",
            ("@now", now), ("@t", time), ("@id", playId)) == 1;

    public static bool TakePowerPiece(DbTransaction tx, string playId) =>
        tx.Execute("UPDATE plays SET power_paid = 1 WHERE id = @id AND power_paid = 0", ("@id", playId)) == 1;

    /// <summary>Finished plays of a kind, counted per puzzle (a day's replays each count).</summary>
    public static Dictionary<string, (long Count, int BestTime)> Finished(DbTransaction tx, string playerId, string kind) =>
        tx.Query("""
            SELECT puzzle, COUNT(*), MIN(time) FROM plays WHERE player_id = @p AND kind = @k AND finished_at IS NOT NULL GROUP BY puzzle
            """, r => (Puzzle: r.GetString(0), Count: r.GetInt64(1), Best: (int)r.GetInt64(2)), ("@p", playerId), ("@k", kind))
            .ToDictionary(r => r.Puzzle, r => (r.Count, r.Best), StringComparer.Ordinal);

    public static long FinishedCount(DbTransaction tx, string playerId) =>
        tx.Scalar<long>("SELECT COUNT(*) FROM plays WHERE player_id = @p AND finished_at IS NOT NULL", ("@p", playerId));

    /// <summary>The first finished play of one puzzle, by finish time; none when it was never finished.</summary>
    public static string? FirstFinished(DbTransaction tx, string playerId, string kind, string puzzle) =>
        tx.Scalar<string>("""
            SELECT id FROM plays WHERE player_id = @p AND kind = @k AND puzzle = @z AND finished_at IS NOT NULL
            ORDER BY finished_at, id LIMIT 1
            """, ("@p", playerId), ("@k", kind), ("@z", puzzle));

    /// <summary>Finished since a moment, by puzzle name (for an event's run).</summary>
    public static HashSet<string> FinishedSince(DbTransaction tx, string playerId, string kind, long since) =>
        tx.Query("SELECT DISTINCT puzzle FROM plays WHERE player_id = @p AND kind = @k AND finished_at IS NOT NULL AND started_at >= @s",
            r => r.GetString(0), ("@p", playerId), ("@k", kind), ("@s", since)).ToHashSet(StringComparer.Ordinal);

    /// <summary>The best kept time of a day's finished plays by the player linked to a social leaderboard profile.</summary>
    public static long? BestDayTimeOfProfile(DbTransaction tx, string profileId, string day) =>
        tx.Scalar<long?>("""
            SELECT MIN(pl.time) FROM social_profiles s JOIN players p ON p.facebook_id = s.external_id
            JOIN plays pl ON pl.player_id = p.id AND pl.kind = 'daily' AND pl.puzzle = @d AND pl.finished_at IS NOT NULL
            WHERE s.profile_id = @s
            """, ("@s", profileId), ("@d", day));

    public static void StartClip(DbTransaction tx, string playerId, string clipId, long now) =>
        tx.Execute("INSERT INTO clips (id, player_id, started_at) VALUES (@id, @p, @now)", ("@id", clipId), ("@p", playerId), ("@now", now));

    public static Clip? FindClip(DbTransaction tx, string playerId, string clipId) =>
        tx.Single("SELECT id, started_at, paid_at FROM clips WHERE id = @id AND player_id = @p",
            r => new Clip(r.GetString(0), r.GetInt64(1), r.NullableInt64(2)), ("@id", clipId), ("@p", playerId));

    public static bool PayClip(DbTransaction tx, string clipId, long now) =>
        tx.Execute("UPDATE clips SET paid_at = @now WHERE id = @id AND paid_at IS NULL", ("@now", now), ("@id", clipId)) == 1;

    /// <summary>Clips paid since a moment: the views that still count against the allowance.</summary>
    public static List<long> ClipsPaidSince(DbTransaction tx, string playerId, long since) =>
        tx.Query("SELECT paid_at FROM clips WHERE player_id = @p AND paid_at IS NOT NULL AND paid_at > @s ORDER BY paid_at",
            r => r.GetInt64(0), ("@p", playerId), ("@s", since));

    /// <summary>Records that something was paid; false when it had been paid before.</summary>
    public static bool TakeOnce(DbTransaction tx, string playerId, string kind, string subject, long now) =>
        tx.Execute("INSERT INTO paid_once (player_id, kind, subject, paid_at) VALUES (@p, @k, @s, @now) ON CONFLICT DO NOTHING",
            ("@p", playerId), ("@k", kind), ("@s", subject), ("@now", now)) == 1;

    public static long? PaidAt(DbTransaction tx, string playerId, string kind, string subject) =>
        tx.Scalar<long?>("SELECT paid_at FROM paid_once WHERE player_id = @p AND kind = @k AND subject = @s",
            ("@p", playerId), ("@k", kind), ("@s", subject));

    public static List<string> PaidSubjects(DbTransaction tx, string playerId, string kind) =>
        tx.Query("SELECT subject FROM paid_once WHERE player_id = @p AND kind = @k ORDER BY subject", r => r.GetString(0), ("@p", playerId), ("@k", kind));

    private static Play Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), (int)r.GetInt64(4),
        r.GetInt64(5), r.NullableInt64(6), r.IsDBNull(7) ? null : (int)r.GetInt64(7), r.GetInt64(8) != 0);
}
