/*
 * Nests a month's answer in three levels: the outer record holds the data, the data holds the
 * boards, and each board holds its entrants. After reading, each level replaces its own null child
 * with an empty one, so code can loop down to the entrants without checking those containers.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>The friends' best times of one month, as the social leaderboard's "GetMonthlyScores" answers them.</summary>
public sealed class LeaderboardData : IJsonOnDeserialized
{
    [JsonPropertyOrder(0)] public int status;
    [JsonPropertyOrder(1)] public Data data = new();

    /// <summary>
    /// The initializer covers an absent key, but an explicit "data":null overwrites it; this
    /// callback then puts in a new Data, whose own initializer supplies an empty board list.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized() => data ??= new Data();

    public sealed class Data : IJsonOnDeserialized
    {
        [JsonPropertyOrder(0)] public long server_time;
        [JsonPropertyOrder(1)] public List<Leaderboard> leaderboards = new();

        void IJsonOnDeserialized.OnDeserialized() => leaderboards ??= new List<Leaderboard>();
    }

    /// <summary>One puzzle day's board.</summary>
    public sealed class Leaderboard : IJsonOnDeserialized
    {
        [JsonPropertyOrder(0)] public string leaderboardId = "";
        [JsonPropertyOrder(1)] public List<Leaderboard2> leaderboard = new();

        /// <summary>
        /// Nullable so that an absent index stays distinct from 0, the first position in a list.
        /// </summary>
        [JsonPropertyOrder(2), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public int? selfIndex;

        void IJsonOnDeserialized.OnDeserialized() => leaderboard ??= new List<Leaderboard2>();
    }

    /// <summary>One entrant of a day's board.</summary>
    public sealed class Leaderboard2
    {
        [JsonPropertyOrder(0)] public string externalId = "";
        [JsonPropertyOrder(1)] public string name = "";
        [JsonPropertyOrder(2)] public string pictureUrl = "";
        [JsonPropertyOrder(3)] public string playerId = "";

        /// <summary>
        /// Kept as a raw node, so a text, number or object here reads without failing the whole
        /// record.
        /// </summary>
        [JsonPropertyOrder(4), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public JsonNode? authenticationType;

        /// <summary>
        /// Null means that no score came, which an int would turn into a time of 0.
        /// </summary>
        [JsonPropertyOrder(5), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public int? score;

        [JsonPropertyOrder(6), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public JsonNode? createdAt;

        [JsonPropertyOrder(7), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public JsonNode? updatedAt;
    }
}
