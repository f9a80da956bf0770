/*
 * Pins down the JSON text of the game's records, so that a changed member name, order, default or
 * date form fails here before it breaks stored data. The main theory parses a sample with
 * RecordJson, writes it back and compares the two texts character by character. The remaining
 * tests cover what a round trip cannot show: absent or null members, refused input, the
 * new-account template and tuning data without lists.
 */
using System.Text.Json;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests.Player;

/// <summary>The stored and exchanged records: exact member names, order, layout and date forms.</summary>
public class RecordFormTests
{
    /// <summary>
    /// The raw string drops the indentation shared with its closing quotes, leaving the layout that
    /// ToIndented must reproduce. The login date is plain text and keeps its unpadded "2018-3-7",
    /// while puzzPow is a real date carrying the full seven fraction digits.
    /// </summary>
    private const string Account = """
        {
          "id": "acc-7",
          "lastLoginDate": "2018-3-7",
          "coins": 25,
          "puzzles": 4,
          "musicActive": false,
          "soundActive": true,
          "lastMap": "2018-03",
          "prompts": [
            "tutorial",
            "h2",
            "LBUpdate"
          ],
          "sunBesTime": 75,
          "monBesTime": 0,
          "tueBesTime": 0,
          "wedBesTime": 3600,
          "thuBesTime": 0,
          "friBesTime": 0,
          "satBesTime": 181,
          "puzzPow": "2018-03-07T13:05:09.1234567"
        }
        """;

    private const string Month = """
        {
          "map": "2017-03",
          "status": "open",
          "done": 1,
          "levels": [
            {
              "id": "1",
              "status": "completed",
              "stars": 3,
              "time": 95,
              "piece": "yes"
            },
            {
              "id": "2",
              "status": "lock",
              "stars": 0,
              "time": 0,
              "piece": "no"
            }
          ]
        }
        """;

    /// <summary>
    /// The two times show that a fraction is written only when there is one, and without trailing
    /// zeros: ".5", not ".5000000".
    /// </summary>
    private const string Ads = """
        {
          "adViews": 2,
          "adTimes": [
            "2018-03-07T13:05:09",
            "2018-03-07T13:05:09.5"
          ]
        }
        """;

    /// <summary>
    /// Each row pairs a text with the function that parses and rewrites it, because the record type
    /// differs from row to row and one theory method could not name it. Several samples guard a
    /// special point. The second leaderboard has no selfIndex, and its entry has no score or
    /// timestamps, so unset members must stay out of the output. The event hint contains angle
    /// brackets, which System.Text.Json escapes by default and which must come back unescaped here.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Forms => new()
    {
        { Account, t => RecordJson.ToIndented(RecordJson.Parse<AccountData>(t)) },
        { Month, t => RecordJson.ToIndented(RecordJson.Parse<MapData>(t)) },
        { Ads, t => RecordJson.ToIndented(RecordJson.Parse<AdData>(t)) },
        {
            """{"status":200,"data":{"server_time":1766484000000,"leaderboards":[{"leaderboardId":"HS2018035","leaderboard":[{"externalId":"fb-1","name":"Ann Baker","pictureUrl":"http://127.0.0.1/social/fb-1/picture?type=square","playerId":"p1","authenticationType":"Facebook","score":75,"createdAt":1766484000000,"updatedAt":1766484000001}],"selfIndex":0},{"leaderboardId":"HS2018036","leaderboard":[{"externalId":"fb-2","name":"Bo","pictureUrl":"","playerId":"p2"}]}]}}""",
            t => RecordJson.ToCompact(RecordJson.Parse<LeaderboardData>(t))
        },
        {
            """{"Testing":1,"EventDate":"12/22/2026","EventDateTime":"12:00:00 AM","EventDateEnd":"1/11/2027","EventDateEndTime":"11:59:59 PM","Reward":"PlayFree","EventLevels":[{"id":1,"PuzzleName":"adventure1","time":120}],"EventPuzzHunt":{"EventHiddingSpots":[{"LevelId":"2026-12-23","Hint":"Look at <b>today</b>"}]}}""",
            t => RecordJson.ToCompact(RecordJson.Parse<EventData>(t))
        },
        {
            """{"EventDate":"12/22/2026","EventTime":"9:15 AM","EventComplete":true,"RewardClaimDate":"12/23/2026 1:05:09 PM","RewardType":"AdFree","OptionalArgs":{"LastLevel":"4","2026-12-23":"True"}}""",
            t => RecordJson.ToCompact(RecordJson.Parse<EventProgress>(t))
        },
        {
            """{"achievements":[{"description":"Finish 10 puzzles","coin":20,"category":"puzzle","title":"Ten","required":10,"code":"p10"},{"description":"Under five minutes","coin":5,"category":"time","title":"Quick","required":300,"code":"t300"}]}""",
            t => RecordJson.ToCompact(RecordJson.Parse<PlayerAchievements>(t))
        },
        {
            """[{"code":"p10","currentCount":3,"completed":false},{"code":"t300","currentCount":0,"completed":true}]""",
            t => RecordJson.ToCompact(RecordJson.Parse<List<PlayerAchievementData>>(t))
        },
        {
            """{"bonusPuzzles":[{"key":"Noah Ark","cost":0,"award":25,"link":"","puzTalk":"All aboard!"},{"key":"Winter Fair","cost":5,"award":0,"link":"http://127.0.0.1/share/","puzTalk":"Brr."}]}""",
            t => RecordJson.ToCompact(RecordJson.Parse<BonusPuzzleList>(t))
        },
        { """["2016-10","2017-01"]""", t => RecordJson.NameList(RecordJson.ParseNameList(t)) },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_record_reads_and_writes_back_to_exactly_its_text(string text, Func<string, string> roundTrip) =>
        Assert.Equal(text, roundTrip(text));

    [Fact]
    public void Date_times_carry_up_to_seven_fraction_digits_and_no_zone()
    {
        // A tick is 100 nanoseconds, so 1,234,560 ticks are 0.123456 seconds, and the seventh
        // digit, a zero, is left out. The second value is UTC, yet no "Z" may be written.
        var ads = new AdData { adTimes = [new DateTime(2018, 3, 7, 13, 5, 9), new DateTime(2018, 3, 7, 13, 5, 9, DateTimeKind.Utc).AddTicks(1_234_560)] };
        var text = RecordJson.ToCompact(ads);
        Assert.Equal("""{"adViews":0,"adTimes":["2018-03-07T13:05:09","2018-03-07T13:05:09.123456"]}""", text);
        // DateTime equality compares ticks and ignores Kind, so the UTC value still matches after
        // its zone is lost.
        Assert.Equal(ads.adTimes, RecordJson.Parse<AdData>(text).adTimes);
        // Another writer's zone is read as the same clock time.
        Assert.Equal(new DateTime(2018, 3, 7, 13, 5, 9), RecordJson.Parse<AdData>("""{"adTimes":["2018-03-07T13:05:09Z"]}""").adTimes[0]);
    }

    [Fact]
    public void Absent_members_keep_their_defaults_and_lists_are_never_null()
    {
        // An explicit null for a list must end up as an empty list, as an absent one does, so
        // callers can loop over prompts without a null check. musicActive is absent too and must
        // stay true, not fall to false.
        var account = RecordJson.Parse<AccountData>("""{"coins":3,"prompts":null}""");
        Assert.Equal(3, account.coins);
        Assert.Empty(account.prompts);
        Assert.True(account.musicActive);
        Assert.Equal(default, account.puzzPow);

        Assert.Empty(RecordJson.Parse<AdData>("""{"adViews":1}""").adTimes);
        Assert.Empty(RecordJson.Parse<EventProgress>("""{"EventDate":"04/08/1979"}""").OptionalArgs);
        Assert.Empty(RecordJson.Parse<MapData>("""{"map":"2017-03"}""").levels);
    }

    /// <summary>
    /// The rows are an empty text, a JSON null, an array, a word in place of a number, a word in
    /// place of a date, and an object that is never closed. Assert.Throws accepts exactly
    /// JsonException, so callers can rely on that one type. The null row matters because a plain
    /// deserializer would return null for it without complaint.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"coins":"many"}""")]
    [InlineData("""{"puzzPow":"yesterday"}""")]
    [InlineData("""{"coins":1""")]
    public void A_text_that_is_not_the_record_is_refused(string text) =>
        Assert.Throws<JsonException>(() => RecordJson.Parse<AccountData>(text));

    [Fact]
    public void Member_names_are_matched_exactly()
    {
        var account = RecordJson.Parse<AccountData>("""{"Coins":9,"coins":2}""");
        Assert.Equal(2, account.coins);
    }

    [Fact]
    public void The_shipped_template_starts_a_player_with_nothing()
    {
        var account = AccountTemplate.NewAccount();
        Assert.Equal(0, account.coins);
        Assert.Empty(account.prompts);
        // Going through the DayOfWeek values checks all seven weekday times without naming their
        // fields; 0 means no time yet.
        Assert.All(Enum.GetValues<DayOfWeek>(), d => Assert.Equal(0, account.GetWeekdayBestTime(d)));
        Assert.True(account.musicActive && account.soundActive);
        // A second account is a separate record.
        account.prompts.Add("tutorial");
        Assert.Empty(AccountTemplate.NewAccount().prompts);
    }

    [Fact]
    public void Tuning_without_lists_reads_as_empty_lists()
    {
        var data = new GameData();
        // The text has neither promotions nor events, and it carries a member, "extra", that must
        // not stop the parse. With empty lists in place, the two lookups below answer false
        // instead of failing on null.
        data.setFlexSettings(RecordJson.Parse<FlexData>("""{"AdCoin":5,"AdCD":3600,"AdCount":3,"minDate":9,"extra":{"x":1}}"""));
        Assert.Empty(data.myFlexData!.promotions!);
        Assert.Empty(data.myFlexData.events!);
        Assert.False(data.checkPromotion("rotateFree"));
        Assert.False(data.CheckForEvent("puzHunt"));
        // The three numbers differ, so a getter that read the wrong member would be caught: the
        // reward comes from AdCoin, the expiry from AdCD and the allowance from AdCount.
        Assert.Equal((5, 3600, 3), (data.getReward(), data.getAdExpTimer(), data.getAdCountAllowed()));
    }
}
