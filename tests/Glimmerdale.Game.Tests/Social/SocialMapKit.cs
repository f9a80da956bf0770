using System.Text.Json.Nodes;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Social;

/// <summary>A social player on the map, and other players of the platform made on the wire.</summary>
internal static class SocialMapKit
{
    /// <summary>A platform account with its own game account (it plays); answers its game ticket and social id.</summary>
    public static (string Ticket, string SocialId, string Token) Player(BackendFixture f, string first, string last)
    {
        var (_, id, token) = SocialKit.MakeAccount(f, first, last);
        var login = f.Post("/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = token, ["CreateAccount"] = true });
        return (login["data"]!["SessionTicket"]!.GetValue<string>(), id, token);
    }

    /// <summary>Daily puzzles the player behind <paramref name="ticket"/> finished, as the server saw them played.</summary>
    public static void FinishPuzzles(BackendFixture f, string ticket, int count)
    {
        for (var i = 0; i < count; i++) f.PlayDayElsewhere("2017-03-15", 30, ticket);
    }

    /// <summary>
    /// The game signed in as a social player: a device account linked to a new platform account, the token kept and the
    /// profile read from the platform, as the sign-in leaves them.
    /// </summary>
    public static (string Name, string SocialId, string Token) SignInSocially(BackendFixture f, string first = "Nora", string last = "Quill")
    {
        MapFixture.SignIn(f);
        var (name, id, token) = SocialKit.MakeAccount(f, first, last);
        Assert.Equal(200, f.Wire("LinkFacebookAccount", new JsonObject { ["AccessToken"] = token })["code"]!.GetValue<int>());
        f.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(token, id)));
        f.Startup.LoginKind = "FB";
        f.Host.World.Platform.Preferences.SetString("LoginVersion", "FB");
        ReadProfile(f);
        return (name, id, token);
    }

    public static void ReadProfile(BackendFixture f)
    {
        var answer = f.Await(() => SocialPlatform.QueryAsync(SocialPlatform.ProfileQuery), "the profile");
        Assert.True(answer.Ok, answer.Error?.ToString());
        PlayerData.myFBPlayerData = System.Text.Json.JsonSerializer.Deserialize<FBPlayerData>(answer.Data!, RecordJson.Compact)!;
    }

    /// <summary>Makes two platform accounts friends (both ask).</summary>
    public static void BefriendOnPlatform(BackendFixture f, string tokenA, string nameA, string tokenB, string nameB)
    {
        f.Post("/social/me/friends", new JsonObject { ["name"] = nameB }, "Authorization", "Bearer " + tokenA);
        f.Post("/social/me/friends", new JsonObject { ["name"] = nameA }, "Authorization", "Bearer " + tokenB);
    }

    public static MapSceneRefs OpenMap(BackendFixture f, MapData month)
    {
        var view = MapFixture.Open(f, month);
        MapFixture.UntilChainEnds(f, view);
        // The daily dialog of a first visit, if any, goes away.
        if (view.Progress.openedDialog is not null) f.Run(() => view.Progress.closeDialogBox(true));
        f.Host.Advance(1f);
        return view;
    }
}
