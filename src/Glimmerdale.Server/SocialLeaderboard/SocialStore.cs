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

    /// <summary>The entrant's kept score, or none.</summary>
    public static long? Kept(DbTransaction tx, string boardId, string profileId) =>
        tx.Scalar<long?>("SELECT score FROM social_scores WHERE leaderboard_id = @b AND profile_id = @p", ("@b", boardId), ("@p", profileId));

    /// <summary>
    /// The best of the entrant and the entrant's friends on the social platform: the friends' times the game
    /// shows are its friends', however many players are faster.
    /// </summary>
    public static List<Entry> BestAmongFriends(DbConnection c, string boardId, string profileId, int count) =>
        // Driven from the friend list, so the cost follows the number of friends, not of the board's entrants.
        c.Query("""
            WITH circle (profile_id) AS (
                SELECT @me
                UNION
                SELECT fp.profile_id FROM social_profiles mine
                JOIN platform_friends f ON f.social_id = mine.external_id
                JOIN social_profiles fp ON fp.external_id = f.friend_id
                WHERE mine.profile_id = @me)
            SELECT s.profile_id, p.external_id, p.name, s.score, s.created_at, s.updated_at
            FROM circle JOIN social_scores s ON s.leaderboard_id = @b AND s.profile_id = circle.profile_id
            JOIN social_profiles p ON p.profile_id = s.profile_id
            ORDER BY s.score ASC, s.updated_at ASC, s.profile_id ASC LIMIT @n
            """, Map, ("@b", boardId), ("@me", profileId), ("@n", count));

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
