/*
 * Parses the text of a profile query into fields and builds the JSON answer from them. Parse
 * splits the text at commas outside parentheses and hands each entry to ParseField, which checks
 * it against the fixed name lists and reads its modifiers; bad input throws ClientException with
 * InvalidParams. ProfileAnswer.Build then asks the parsed query what to include and writes members
 * in its own fixed order. Friends are divided by whether they have a game account linked: those
 * who do go under friends, the others under invitable_friends.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// The Graph-style field list of the profile query, for example
/// "id,email,first_name,last_name,picture,friends.limit(1000).fields(first_name,last_name,id,picture)".
/// </summary>
public sealed record ProfileQuery(IReadOnlyList<ProfileQuery.Field> Fields)
{
    public const int MaxLength = 1000;
    public const int MaxLimit = 1000;
    public const int DefaultLimit = 25;

    public static readonly string[] PersonFields = ["id", "first_name", "last_name", "name", "picture"];
    /// <summary>
    /// Parsing accepts exactly these names. A name added here also needs a branch in
    /// ProfileAnswer.Build, or it is accepted and then missing from the answer.
    /// </summary>
    public static readonly string[] ProfileFields = ["id", "email", "first_name", "last_name", "name", "picture", "friends", "invitable_friends"];
    private static readonly string[] ListFields = ["friends", "invitable_friends"];

    /// <summary>
    /// Limit and SubFields have meaning for the two friend lists only; other fields carry 0 and an
    /// empty list.
    /// </summary>
    public sealed record Field(string Name, int Limit, IReadOnlyList<string> SubFields);

    public bool Has(string name) => Fields.Any(f => f.Name == name);

    public Field? Get(string name) => Fields.FirstOrDefault(f => f.Name == name);

    /// <summary>Reads the list; with none given, the profile's id and names.</summary>
    public static ProfileQuery Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new([new("id", 0, []), new("first_name", 0, []), new("last_name", 0, [])]);
        if (text.Length > MaxLength) throw Bad($"fields is longer than {MaxLength} characters");
        var fields = new List<Field>();
        foreach (var part in SplitTopLevel(text))
        {
            var field = ParseField(part.Trim());
            // Compares names without modifiers, so "friends,friends.limit(5)" is refused and Get
            // has a single match to find.
            if (fields.Any(f => f.Name == field.Name)) throw Bad($"the field {field.Name} is asked for twice");
            fields.Add(field);
        }
        return new(fields);
    }

    /// <summary>
    /// Takes off one modifier per pass. For "friends.limit(50).fields(id,name)" the first pass sets
    /// the limit to 50 and leaves "fields(id,name)", and the second sets the sub-fields. A bare
    /// "friends" keeps the default of 25 and the id and two names.
    /// </summary>
    private static Field ParseField(string text)
    {
        var dot = text.IndexOf('.');
        var name = dot < 0 ? text : text[..dot];
        if (!ProfileFields.Contains(name)) throw Bad($"the profile has no field \"{Shorten(name)}\"");
        var isList = ListFields.Contains(name);
        if (!isList && dot >= 0) throw Bad($"the field {name} takes no modifiers");
        var limit = DefaultLimit;
        IReadOnlyList<string> sub = ["id", "first_name", "last_name"];
        var rest = dot < 0 ? "" : text[(dot + 1)..];
        while (rest.Length > 0)
        {
            var open = rest.IndexOf('(');
            var close = MatchingClose(rest, open);
            // An open of -1 means no parenthesis and 0 means no modifier name. This has to come
            // before the slices below, which would fail on a negative index.
            if (open <= 0 || close < 0) throw Bad($"the modifiers of {name} are malformed");
            var modifier = rest[..open];
            var argument = rest[(open + 1)..close];
            switch (modifier)
            {
                // NumberStyles.None takes digits only, so a sign, a space or a number too large
                // for an int fails the guard and falls to the next case, as do 0 and 1001.
                case "limit" when int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxLimit:
                    limit = n;
                    break;
                case "limit":
                    throw Bad($"limit must be 1 to {MaxLimit}");
                case "fields":
                    var names = SplitTopLevel(argument).Select(s => s.Trim()).ToList();
                    // Sub-fields are plain names without modifiers of their own. An empty argument
                    // has already been refused by SplitTopLevel.
                    if (names.Any(s => !PersonFields.Contains(s)) || names.Distinct().Count() != names.Count)
                        throw Bad($"a friend has only the fields {string.Join(", ", PersonFields)}, each once");
                    sub = names;
                    break;
                default:
                    throw Bad($"unknown modifier \"{Shorten(modifier)}\"");
            }
            rest = rest[(close + 1)..];
            if (rest.Length > 0)
            {
                // Whatever follows a closing parenthesis must start with the dot of the next
                // modifier.
                if (rest[0] != '.') throw Bad($"the modifiers of {name} are malformed");
                rest = rest[1..];
            }
        }
        return new(name, isList ? limit : 0, isList ? sub : []);
    }

    /// <summary>
    /// Splits at commas outside parentheses: "id,friends.fields(id,name)" gives "id" and
    /// "friends.fields(id,name)". The parts keep their surrounding spaces, so callers trim them.
    /// </summary>
    private static List<string> SplitTopLevel(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        var current = new StringBuilder();
        foreach (var ch in text)
        {
            // Depth is lowered inside the condition, so a ')' with no '(' before it is caught
            // where it stands.
            if (ch == '(') depth++;
            else if (ch == ')' && --depth < 0) throw Bad("fields has an unmatched ')'");
            if (ch == ',' && depth == 0)
            {
                parts.Add(current.ToString());
                current.Clear();
            }
            else current.Append(ch);
        }
        if (depth != 0) throw Bad("fields has an unmatched '('");
        parts.Add(current.ToString());
        // Covers leading, trailing and doubled commas as well as empty text, which yields one
        // empty part.
        if (parts.Any(p => p.Trim().Length == 0)) throw Bad("fields has an empty entry");
        return parts;
    }

    /// <summary>
    /// Index of the ')' that closes the '(' at open, skipping nested pairs: for "fields(a(b)c)"
    /// with open at 6 it is 12. Gives -1 when open is negative or nothing closes it.
    /// </summary>
    private static int MatchingClose(string text, int open)
    {
        if (open < 0) return -1;
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Keeps client text quoted in an error to 43 characters at most, dots included.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static ClientException Bad(string message) => new(ClientErrorCode.InvalidParams, message);
}

/// <summary>Builds the profile answer with the members, in the order, of the game's profile record.</summary>
public static class ProfileAnswer
{
    /// <summary>
    /// Must hold each name in ProfileQuery.PersonFields, since a name missing here is left out of
    /// the entries. A new name also needs its own arm in the switch in List, whose default writes a
    /// picture.
    /// </summary>
    private static readonly string[] FriendOrder = ["first_name", "last_name", "id", "name", "picture"];

    /// <param name="friends">Every friend of the account; the query's limits are applied here.</param>
    public static JsonObject Build(ProfileQuery query, PlatformStore.Account me, IReadOnlyList<PlatformStore.Friend> friends, string pictureBase)
    {
        var o = new JsonObject();
        if (query.Has("id")) o["id"] = me.SocialId;
        // An account without an email still gets the member, as an empty string.
        if (query.Has("email")) o["email"] = me.Email ?? "";
        if (query.Has("first_name")) o["first_name"] = me.FirstName;
        if (query.Has("last_name")) o["last_name"] = me.LastName;
        if (query.Has("name")) o["name"] = $"{me.FirstName} {me.LastName}";
        if (query.Has("picture")) o["picture"] = Picture(pictureBase, me.SocialId);
        // The count is taken before the limit: with 30 playing friends and a limit of 25, data
        // holds 25 entries and total_count says 30.
        if (query.Get("friends") is { } f)
            o["friends"] = List(f, friends.Where(x => x.Plays).ToList(), pictureBase, friendCount: friends.Count(x => x.Plays));
        if (query.Get("invitable_friends") is { } i)
            o["invitable_friends"] = List(i, friends.Where(x => !x.Plays).ToList(), pictureBase, friendCount: null);
        return o;
    }

    public static string PictureUrl(string pictureBase, string socialId) => $"{pictureBase}/{socialId}/picture?type=square";

    private static JsonObject Picture(string pictureBase, string socialId) =>
        new() { ["data"] = new JsonObject { ["is_silhouette"] = false, ["url"] = PictureUrl(pictureBase, socialId) } };

    private static JsonObject List(ProfileQuery.Field field, List<PlatformStore.Friend> all, string pictureBase, int? friendCount)
    {
        // The first entries are kept in the order the caller gave. With none, data is an empty
        // array and both cursors are empty strings.
        var shown = all.Take(field.Limit).ToList();
        var data = new JsonArray();
        foreach (var friend in shown)
        {
            var entry = new JsonObject();
            // The friend's members in the record's order, whatever order the query named them in.
            foreach (var name in FriendOrder.Where(field.SubFields.Contains))
                entry[name] = name switch
                {
                    "first_name" => friend.FirstName,
                    "last_name" => friend.LastName,
                    "id" => friend.SocialId,
                    "name" => $"{friend.FirstName} {friend.LastName}",
                    _ => Picture(pictureBase, friend.SocialId),
                };
            data.Add(entry);
        }
        var list = new JsonObject
        {
            ["data"] = data,
            ["paging"] = new JsonObject
            {
                ["cursors"] = new JsonObject
                {
                    ["before"] = shown.Count > 0 ? Cursor(shown[0].SocialId) : "",
                    ["after"] = shown.Count > 0 ? Cursor(shown[^1].SocialId) : "",
                },
            },
        };
        // A null count, as invitable_friends passes, leaves the summary out; a count of 0 still
        // writes it.
        if (friendCount is { } count) list["summary"] = new JsonObject { ["total_count"] = count };
        return list;
    }

    /// <summary>
    /// Base64 of the id without its padding: a 16-digit id makes 24 characters ending in "==", so
    /// 22 remain.
    /// </summary>
    private static string Cursor(string socialId) => Convert.ToBase64String(Encoding.UTF8.GetBytes(socialId)).TrimEnd('=');
}
