/*
 * Decides whether a request to add coins was earned and pays it inside one write transaction.
 * PayAsync gathers what the rules need from outside that transaction, then Pay switches on the
 * request's Purpose. In each paying branch the client's Amount must match the server's own figure
 * before anything is marked paid, and the balance changes last. A refusal is a thrown
 * ClientException that carries the current balance.
 */
using System.Data.Common;
using System.Text.Json;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Plays;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Currency;

/// <summary>
/// What an AddUserVirtualCurrency may pay: the power piece once per running daily play, a bonus's award once on its
/// first finished play, a sponsor clip the server started once its length has passed, within the allowance of
/// "FlexSettings" (AdCount views per AdCD seconds). Each check and its payment are one write, so requests racing
/// for the same coins pay once.
/// </summary>
public sealed class CoinEarnings(TimeProvider clock, IOptions<ServerSettings> settings, CdnNames names, EventRewards rewards)
{
    public const string PowerPiece = "PowerPiece", Clip = "Clip", BonusAward = "BonusAward";
    public const int PowerPieceCoins = 1;

    /// <summary>The power piece never comes before the 60th second of a play's timer.</summary>
    public const int PowerPieceEarliestSeconds = 60;

    /// <summary>
    /// AdFree names the event reward that replaces a clip. BonusKind is the kind under which
    /// TakeOnce records paid awards, so a changed value would no longer match the claims already
    /// stored.
    /// </summary>
    public const string AdFree = "AdFree", BonusKind = "bonus-award";

    /// <summary>Reads what the rules need from title data first: a write's transaction reads only through itself.</summary>
    public async Task<int> PayAsync(IDatabase db, string playerId, ChangeCurrencyRequest req, CancellationToken ct)
    {
        // Pay looks up bonus awards through names in synchronous code, so the refresh has to be
        // awaited before the write starts.
        await names.RefreshAsync(ct);
        // Only the Clip branch reads titles: FlexSettings for its allowance and the event keys for
        // the AdFree reward. Other purposes get an empty dictionary and skip the read.
        var titles = req.Purpose == Clip
            ? await db.ReadAsync(c => TitleDataStore.Read(c, ["FlexSettings", .. EventRewards.Events]), ct)
            : new Dictionary<string, string>();
        return await db.WriteAsync(tx => Pay(tx, playerId, req, titles), ct);
    }

    private int Pay(DbTransaction tx, string playerId, ChangeCurrencyRequest req, Dictionary<string, string> titles)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var rules = settings.Value.Plays;
        var slack = rules.TimeSlackSeconds * 1000L;
        switch (req.Purpose)
        {
            case PowerPiece:
            {
                var play = FindPlay(tx, playerId, req);
                if (play.Kind != PuzzleCatalog.Daily) throw NotEarned(tx, playerId, "Only a daily puzzle has a power piece");
                // An unfinished play passes, and a finished one still pays within the slack: with
                // 5 s of slack, a request 5,000 ms after the finish pays and one at 5,001 ms does
                // not.
                if (play.FinishedAt is { } done && now - done > slack) throw NotEarned(tx, playerId, "That play is over; its power piece can no longer pay");
                // Here the slack shortens the wait: with 5 s of it, the piece can pay from 55,000
                // ms after the start.
                if (now - play.StartedAt < (PowerPieceEarliestSeconds - rules.TimeSlackSeconds) * 1000L)
                    throw NotEarned(tx, playerId, "The power piece comes after a minute of play");
                Expect(tx, playerId, req, PowerPieceCoins);
                // Taking the piece is both the check and the mark, so a repeated request for the
                // same play gets false and stops before the payment.
                if (!PlayStore.TakePowerPiece(tx, play.Id)) throw NotEarned(tx, playerId, "That play's power piece has been paid");
                return CurrencyStore.Change(tx, playerId, PowerPieceCoins);
            }
            case BonusAward:
            {
                var play = FindPlay(tx, playerId, req);
                if (play.Kind != PuzzleCatalog.Bonus || play.FinishedAt is null) throw NotEarned(tx, playerId, "A bonus award is paid for a finished bonus play");
                // Replays of a bonus have their own play ids, so only the id of the first finished
                // play matches.
                if (PlayStore.FirstFinished(tx, playerId, PuzzleCatalog.Bonus, play.Puzzle) != play.Id)
                    throw NotEarned(tx, playerId, "The award is paid on the bonus's first finished play only");
                // A bonus missing from names counts as an award of 0 and is refused below.
                var award = names.Bonus(play.Puzzle)?.Award ?? 0;
                if (award <= 0) throw NotEarned(tx, playerId, "That bonus has no award");
                Expect(tx, playerId, req, award);
                if (!PlayStore.TakeOnce(tx, playerId, BonusKind, play.Puzzle, now)) throw NotEarned(tx, playerId, "That bonus's award has been paid");
                return CurrencyStore.Change(tx, playerId, award);
            }
            case Clip:
            {
                var (coin, count, window) = Allowance(titles.GetValueOrDefault("FlexSettings"));
                var since = now - window * 1000L;
                // The window slides with the clock. A count of 0 refuses every clip, AdFree views
                // included.
                if (PlayStore.ClipsPaidSince(tx, playerId, since).Count >= count)
                    throw NotEarned(tx, playerId, $"{count} clips have paid in the last {window} s");
                Expect(tx, playerId, req, coin);
                if (req.PlayId is null)
                {
                    // "AdFree": paid without a clip, and still counted as a view.
                    if (!rewards.Use(tx, playerId, AdFree, titles)) throw NotEarned(tx, playerId, "A clip pays only for a clip the server started (no \"AdFree\" reward is in force)");
                    // A view without a clip gets a made-up id, started and paid at the same
                    // moment, so that ClipsPaidSince counts it towards the allowance.
                    var free = "free-" + Auth.Secrets.NewToken();
                    PlayStore.StartClip(tx, playerId, free, now);
                    PlayStore.PayClip(tx, free, now);
                    return CurrencyStore.Change(tx, playerId, coin);
                }
                var clip = PlayStore.FindClip(tx, playerId, req.PlayId) ?? throw NotEarned(tx, playerId, "This player started no clip of that id");
                // No slack applies here: the full ClipSeconds must have passed since the server
                // recorded the start.
                if (now - clip.StartedAt < rules.ClipSeconds * 1000L) throw NotEarned(tx, playerId, "That clip has not played to its end");
                if (!PlayStore.PayClip(tx, clip.Id, now)) throw NotEarned(tx, playerId, "That clip has been paid");
                return CurrencyStore.Change(tx, playerId, coin);
            }
            default:
                throw NotEarned(tx, playerId, $"Coins are added only for what was earned: Purpose \"{PowerPiece}\", \"{Clip}\" or \"{BonusAward}\" with its PlayId");
        }
    }

    /// <summary>The refusal, with the true balance for the client to show.</summary>
    public static ClientException NotEarned(DbTransaction tx, string playerId, string message) =>
        new(ClientErrorCode.CoinsNotEarned, message, balance: CurrencyStore.Balance(tx, playerId));

    /// <summary>
    /// A missing, empty or overlong id is refused before any lookup, with the same answer as an id
    /// that finds no play for this player.
    /// </summary>
    private static PlayStore.Play FindPlay(DbTransaction tx, string playerId, ChangeCurrencyRequest req) =>
        req.PlayId is { Length: > 0 and <= PlaysApi.MaxIdLength } id && PlayStore.Find(tx, playerId, id) is { } play
            ? play : throw NotEarned(tx, playerId, "PlayId must name a play this player started");

    /// <summary>
    /// The request's Amount is only compared, never paid: for an award of 5, a request for 50 is
    /// refused.
    /// </summary>
    private static void Expect(DbTransaction tx, string playerId, ChangeCurrencyRequest req, int earned)
    {
        if (req.Amount != earned) throw NotEarned(tx, playerId, $"That earns {earned} coins, not {req.Amount}");
    }

    /// <summary>"FlexSettings": AdCoin per view, AdCount views per AdCD seconds.</summary>
    private static (int Coin, int Count, int Window) Allowance(string? json)
    {
        // With missing or unparsable settings these defaults stand, and the count of 0 means no
        // clip pays.
        int coin = 0, count = 0, window = 3600;
        if (json is not null)
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object)
                {
                    if (root.TryGetProperty("AdCoin", out var c) && c.TryGetInt32(out var n)) coin = n;
                    if (root.TryGetProperty("AdCount", out var k) && k.TryGetInt32(out var m)) count = m;
                    if (root.TryGetProperty("AdCD", out var w) && w.TryGetInt32(out var s)) window = Math.Max(0, s);
                }
            }
            catch (JsonException) { }
        }
        // Limits what title data can set: an AdCoin of 5000 becomes 1000, and a negative AdCount
        // becomes 0.
        return (Math.Clamp(coin, 0, 1000), Math.Max(0, count), window);
    }
}
