/*
 * Forms a tree of plain fields that a profile answer is read into, with the picture type shared by
 * player and friend entries and the paging type by both friend lists. RecordJson matches keys to
 * field names exactly, case included, so renaming a field changes the JSON it reads and writes. No
 * step here replaces nulls after reading, so each branch and its inner data need a null check
 * before use.
 */
using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Records;

/// <summary>The player's social profile and friends, as the social platform's profile query answers them.</summary>
public sealed class FBPlayerData
{
    [JsonPropertyOrder(0)] public string id = "";
    [JsonPropertyOrder(1)] public string email = "";
    [JsonPropertyOrder(2)] public string first_name = "";
    [JsonPropertyOrder(3)] public string last_name = "";

    [JsonPropertyOrder(4), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Picture? picture;

    [JsonPropertyOrder(5), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Friends? friends;

    [JsonPropertyOrder(6), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public InvitableFriends? invitable_friends;

    public sealed class Picture
    {
        /// <summary>
        /// Has no ignore condition, so a null is written as "data":null, and a picture that is
        /// present may still hold no url.
        /// </summary>
        [JsonPropertyOrder(0)] public PicData? data;
    }

    public sealed class PicData
    {
        [JsonPropertyOrder(0)] public bool is_silhouette;
        [JsonPropertyOrder(1)] public string url = "";
    }

    public sealed class Friends
    {
        /// <summary>
        /// Null when the key is absent or null, which differs from an empty list; check it before
        /// looping.
        /// </summary>
        [JsonPropertyOrder(0)] public List<FriendData>? data;

        [JsonPropertyOrder(1), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Paging? paging;

        [JsonPropertyOrder(2), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Summary? summary;
    }

    public sealed class InvitableFriends
    {
        [JsonPropertyOrder(0)] public List<FriendData>? data;

        [JsonPropertyOrder(1), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Paging? paging;
    }

    public sealed class FriendData
    {
        [JsonPropertyOrder(0)] public string first_name = "";
        [JsonPropertyOrder(1)] public string last_name = "";
        [JsonPropertyOrder(2)] public string id = "";

        [JsonPropertyOrder(3), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Picture? picture;
    }

    public sealed class Paging
    {
        [JsonPropertyOrder(0)] public Cursors? cursors;
    }

    public sealed class Cursors
    {
        [JsonPropertyOrder(0)] public string before = "";
        [JsonPropertyOrder(1)] public string after = "";
    }

    public sealed class Summary
    {
        /// <summary>
        /// An absent key leaves 0, the same as a reported 0; a null summary shows that no totals
        /// came.
        /// </summary>
        [JsonPropertyOrder(0)] public int total_count;
    }
}
