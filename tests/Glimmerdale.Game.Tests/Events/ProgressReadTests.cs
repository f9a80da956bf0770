using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using static Glimmerdale.Game.Tests.Events.EventFixture;

namespace Glimmerdale.Game.Tests.Events;

/// <summary>The events' progress read failing and answering late, while the player is on the map.</summary>
public class ProgressReadTests
{
    /// <summary>
    /// The server answers the game's reads of the events' progress with its 500 envelope while <see cref="Failing"/>
    /// holds; the test looks at what the server holds under a ticket of its own, which is always answered.
    /// </summary>
    private sealed class FailProgressReads : IStartupFilter
    {
        public volatile bool Failing = true;
        public volatile string? GameTicket;
        public int Refused;

        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext http, RequestDelegate rest) =>
            {
                if (Failing && http.Request.Path == "/Client/GetUserData" && http.Request.Headers["X-Authorization"] == GameTicket)
                {
                    http.Request.EnableBuffering();
                    var body = await new StreamReader(http.Request.Body, Encoding.UTF8, leaveOpen: true).ReadToEndAsync();
                    http.Request.Body.Position = 0;
                    if (body.Contains(EventCollection.PuzAdventure, StringComparison.Ordinal) || body.Contains(EventCollection.PuzHunt, StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref Refused);
                        await new ClientError(ClientErrorCode.InternalServerError, "The service is having a moment").WriteAsync(http.Response, http.RequestAborted);
                        return;
                    }
                }
                await rest(http);
            });
            next(app);
        };
    }

    private static readonly DateTime Start = Today.AddDays(-2);

    /// <summary>Signs the game in, and the test beside it as the same player with a ticket of its own.</summary>
    private static Func<string, EventProgress?> SignIn(BackendFixture f, FailProgressReads reads)
    {
        var device = Guid.NewGuid().ToString("N");
        MapFixture.SignIn(f, device: device);
        reads.GameTicket = PlayFabDataCalls.Session!.SessionTicket;
        var login = f.Post("/Client/LoginWithAndroidDeviceID",
            new JsonObject { ["TitleId"] = "GLIMMERDALE", ["AndroidDeviceId"] = device, ["CreateAccount"] = false });
        var ticket = login["data"]!["SessionTicket"]!.GetValue<string>();
        return key => f.Post("/Client/GetUserData", new JsonObject { ["Keys"] = new JsonArray(key) }, "X-Authorization", ticket)
            ["data"]?["Data"]?[key]?["Value"]?.GetValue<string>() is { } text ? RecordJson.Parse<EventProgress>(text) : null;
    }

    /// <summary>What the server holds before the run: the adventure at level 7, two golden pieces found.</summary>
    private static (EventProgress Adventure, EventProgress Hunt) Held(BackendFixture f)
    {
        var adventure = Begun(Start.AddMinutes(5), lastLevel: "7");
        var hunt = Begun(Start.AddMinutes(6));
        hunt.OptionalArgs[Spot(3)] = "True";
        hunt.OptionalArgs[Spot(9)] = "True";
        f.PutUserData(EventCollection.PuzAdventure, RecordJson.ToCompact(adventure));
        f.PutUserData(EventCollection.PuzHunt, RecordJson.ToCompact(hunt));
        return (adventure, hunt);
    }

    [Fact]
    public async Task A_late_read_keeps_the_adventure_level_and_the_golden_pieces_the_map_visit_in_between_saves_nothing_over_them()
    {
        var reads = new FailProgressReads();
        await using var f = await BackendFixture.StartAsync(Today, configure: s => s.AddSingleton<IStartupFilter>(reads));
        var stored = SignIn(f, reads);
        Held(f);
        GameData.instance.setFlexSettings(new FlexData { events = [EventCollection.PuzAdventure, EventCollection.PuzHunt] });
        PlayerData.eventCollection.SetEventData(EventCollection.PuzAdventure, Adventure(Start, Today.AddDays(3)));
        PlayerData.eventCollection.SetEventData(EventCollection.PuzHunt, Hunt(Start, Today.AddDays(3), 12));
        f.Run(() =>
        {
            PlayFabDataCalls.GetEventProgress(EventCollection.PuzAdventure);
            PlayFabDataCalls.GetEventProgress(EventCollection.PuzHunt);
        });

        // A whole map visit while the reads fail: the events wait, and nothing goes over the server's records.
        var (map, events) = OpenMap(f);
        MapFixture.UntilChainEnds(f, map);
        Assert.True(reads.Refused >= 2);
        Assert.False(events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel.ActiveSelf);
        Assert.False(events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel.ActiveSelf);
        Assert.Equal("7", stored(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"]);
        Assert.Equal(2, stored(EventCollection.PuzHunt)!.OptionalArgs.Count);

        // The service comes back within the retries: the answers are the player's records, and the events show.
        reads.Failing = false;
        f.RunUntil(() => PlayerData.eventCollection.IsProgressRead(EventCollection.PuzAdventure)
                         && PlayerData.eventCollection.IsProgressRead(EventCollection.PuzHunt), "the late reads");
        f.Settle();
        Assert.Empty(ErrorManager.RaisedErrors);
        Assert.Equal("7", PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"]);
        Assert.True(events.Panel.TryGetEventButton(EventCollection.PuzAdventure)!.eventPanel.ActiveSelf);
        Assert.True(events.Panel.TryGetEventButton(EventCollection.PuzHunt)!.eventPanel.ActiveSelf);
        Assert.True(PuzzHuntManager.IsPuzzleFound(Spot(3)) && PuzzHuntManager.IsPuzzleFound(Spot(9)));
        Assert.Equal("7", stored(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"]);

        // A piece found now joins the two on the server.
        f.Run(() => PuzzHuntManager.SetPuzzleAsFound(Spot(5)));
        f.RunUntil(() => stored(EventCollection.PuzHunt)!.OptionalArgs.Count == 3, "the third piece saved");
        Assert.Equal(["2019-04-3", "2019-04-5", "2019-04-9"], stored(EventCollection.PuzHunt)!.OptionalArgs.Keys.Order());
    }

    [Fact]
    public async Task A_read_that_never_answers_raises_103_after_its_retries_and_the_records_stay_the_servers()
    {
        var reads = new FailProgressReads();
        await using var f = await BackendFixture.StartAsync(Today, configure: s => s.AddSingleton<IStartupFilter>(reads));
        var stored = SignIn(f, reads);
        var (adventure, _) = Held(f);
        PlayerData.eventCollection.SetEventData(EventCollection.PuzAdventure, Adventure(Start, Today.AddDays(3)));
        GameData.instance.setFlexSettings(new FlexData { events = [EventCollection.PuzAdventure, EventCollection.PuzHunt] });

        f.Run(() => PlayFabDataCalls.GetEventProgress(EventCollection.PuzAdventure));
        // The game's own reflex while the read is out: a fresh record saved. It waits for the read, which never comes.
        f.Run(() =>
        {
            PlayerData.eventCollection.GiveFreshProgress(EventCollection.PuzAdventure);
            PlayFabDataCalls.SaveEventProgress(EventCollection.PuzAdventure);
        });
        f.RunUntil(() => ErrorManager.RaisedErrors.Any(e => e.Code == "103"), "error 103");
        Assert.Equal(7, reads.Refused);
        Assert.Equal(RecordJson.ToCompact(adventure), RecordJson.ToCompact(stored(EventCollection.PuzAdventure)!));
        Assert.False(PlayerData.eventCollection.IsProgressRead(EventCollection.PuzAdventure));
    }
}
