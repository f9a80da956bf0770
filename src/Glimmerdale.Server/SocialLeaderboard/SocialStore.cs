using System.Data.Common;
using System.Text.RegularExpressions;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.SocialLeaderboard;

/// <summary>Profiles of the social leaderboard service and one board per puzzle day, lowest time best.</summary>
public static partial class SocialStore
{
    public sealed record Entry(string ProfileId, string ExternalId, string Name, long Score, long CreatedAt, long UpdatedAt);

    /// <summary>The game reads scores as 32-bit numbers; one larger score would break the board for everyone on it.</summary>
    public const long MaxScore = int.MaxValue;

    public static bool IsBoardId(string? id) => id is not null && BoardId().IsMatch(id);

    public static bool IsScore(long score) => score is >= 0 and <= MaxScore;

    /// <summary>Keeps the entrant's best (lowest) score; answers the score kept.</summary>
    public static long Post(DbTransaction tx, string boardId, string profileId, long score, long now)
    {
        tx.Execute("""
            INSERT INTO social_scores (leaderboard_id, profile_id, score, created_at, updated_at) VALUES (@b, @p, @s, @now, @now)
            ON CONFLICT (leaderboard_id, profile_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            WHERE excluded.score < social_scores.score
            """, ("@b", boardId), ("@p", profileId), ("@s", score), ("@now", now));
        return tx.Scalar<long>("SELECT score FROM social_scores WHERE leaderboard_id = @b AND profile_id = @p", ("@b", boardId), ("@p", profileId));
    }

    public static List<Entry> Best(DbConnection c, string boardId, int count) =>
        c.Query("""
            SELECT s.profile_id, p.external_id, p.name, s.score, s.created_at, s.updated_at
            FROM social_scores s JOIN social_profiles p ON p.profile_id = s.profile_id
            WHERE s.leaderboard_id = @b ORDER BY s.score ASC, s.updated_at ASC, s.profile_id ASC LIMIT @n
            """, Map, ("@b", boardId), ("@n", count));

    public static Entry? Own(DbConnection c, string boardId, string profileId) =>
        c.Single("""
            SELECT s.profile_id, p.external_id, p.name, s.score, s.created_at, s.updated_at
            FROM social_scores s JOIN social_profiles p ON p.profile_id = s.profile_id
            WHERE s.leaderboard_id = @b AND s.profile_id = @p
            """, Map, ("@b", boardId), ("@p", profileId));

    private static Entry Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex BoardId();
}
