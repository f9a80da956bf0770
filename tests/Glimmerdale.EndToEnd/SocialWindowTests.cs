/*
 * Seeds an embedded server over HTTP with a week of players, their plays and a circle of friends,
 * then drives one game world through the dialogs built on that data. The single test is one long
 * sequence in which later steps rely on the accounts, session ticket, map and open dialogs left by
 * earlier ones. Game state is changed inside RunOnMain, the world is stepped until the services
 * have answered, and a picture is taken. The private helpers create accounts, record plays by
 * moving the server's clock, and turn canvas boxes into screen boxes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Startup;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Tests.Shared;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// The map's social dialogs in a real window over the real services, for a social player: the tournament with other
/// players' names and pictures, the invitation list with a search, the platform's own friend picker, the month's share
/// grid and one picture. With GLIMMERDALE_MAP_SHOTS set to a folder, the pictures are kept there.
/// </summary>
public sealed class SocialWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Passes everything to the startup area it wraps except LoginKind, which is fixed to "FB".
    /// Code asking for the login kind then sees a social player, while dates and login state stay
    /// those of the real area.
    /// </summary>
    private sealed class SocialStartup(IStartupArea inner) : IStartupArea
    {
        public DateTime todaysDate => inner.todaysDate;
        public string returnCurrentDate() => inner.returnCurrentDate();
        public string playFabDate => inner.playFabDate;
        public DateTime minDate { get => inner.minDate; set => inner.minDate = value; }
        public string LoginKind => "FB";
        public void SetNewUser() => inner.SetNewUser();
        public void updateLoginState(string myMessage) => inner.updateLoginState(myMessage);
    }

    /// <summary>
    /// The order matters throughout: other players and friendships exist before the game starts,
    /// the player's account is linked before the second map load, and most dialogs are closed
    /// before the next opens.
    /// </summary>
    [WindowFact]
    public async Task The_social_dialogs_draw_their_players_friends_and_pictures()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-social-window-" + Guid.NewGuid().ToString("N"));
        // Real time, and the time the seeded plays took on the players' own devices.
        var clock = new SharedClock(DateTimeOffset.UtcNow);
        // The server runs on the same clock object that PlayElsewhere moves, so a seeded play can
        // last its 13 seconds without the test waiting for them.
        await using var server = await EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = Path.Combine(folder, "server"), Clock = clock },
            CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var world = new GameWorld(new PlatformServices(GameFolders.Under(Path.Combine(folder, "game"))));
        GameState.Reset(world);
        GameSceneBuilder.Register(world);
        MapSceneBuilder.Register(world);
        PlayFabDataCalls.Install(new BackendSession(server.BaseAddress.ToString().TrimEnd('/')));

        // Other players of the week, and friends of the player who do not play yet.
        var me = await Account(http, "Nora", "Quill");
        // The third entry is how many plays the player finishes. These five and the player make
        // the six the tournament step waits for, so adding or removing a row means changing that
        // number too.
        string[][] players = [["Ada", "Finch", "7"], ["Bruno", "Okafor", "5"], ["Clara", "Lind", "4"], ["Devi", "Raman", "2"], ["Elif", "Demir", "1"]];
        foreach (var p in players)
        {
            var a = await Account(http, p[0], p[1]);
            // The social token signs the new account in to the game's own services; the session
            // ticket that comes back is what authorises its plays.
            var login = await Post(http, "/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = a.Token, ["CreateAccount"] = true });
            for (var i = 0; i < int.Parse(p[2], CultureInfo.InvariantCulture); i++)
                await PlayElsewhere(http, clock, login["data"]!["SessionTicket"]!.GetValue<string>());
        }
        // Five friends, the count that the invitation list and the platform's picker are both
        // waited for. Three of the first names, Jonah, Jess and Joy, start with the "j" searched
        // for later.
        foreach (var (first, last) in new[] { ("Jonah", "Brook"), ("Jess", "Amar"), ("Mila", "Stone"), ("Joy", "Hart"), ("Theo", "Vance") })
        {
            var friend = await Account(http, first, last);
            // The friendship is posted from both sides, each time with the token of the one who
            // adds the other.
            await Post(http, "/social/me/friends", new JsonObject { ["name"] = friend.Name }, ("Authorization", "Bearer " + me.Token));
            await Post(http, "/social/me/friends", new JsonObject { ["name"] = me.Name }, ("Authorization", "Bearer " + friend.Token));
        }

        var now = world.Platform.LocalNow();
        QuickStartController? start = null;
        world.RunOnMain(() =>
        {
            start = QuickStartController.Begin(world, LoginManager.MonthName(now), now.Day);
            start.Then = MapSceneBuilder.SceneName;
        });
        // MapSceneBuilder.Last is static and may still hold a map from another test's world, so
        // the map's own world is compared as well.
        Step(world, () => MapSceneBuilder.Last is { Progress.StartUpDone: true } m && m.Progress.World == world, "the first map");
        // Kept so that the wait after the second load can tell the new map from this one.
        var firstMap = MapSceneBuilder.Last;

        // The player links the social account, finishes a few days and puzzles, and comes back to the map.
        var ticket = PlayFabDataCalls.Session!.SessionTicket!;
        // The ticket belongs to the session that the quick start opened, so it is read only once
        // the first map is up. Linking ties the social account to that same game account.
        await Post(http, "/Client/LinkFacebookAccount", new JsonObject { ["AccessToken"] = me.Token }, ("X-Authorization", ticket));
        for (var i = 0; i < 3; i++) await PlayElsewhere(http, clock, ticket);
        Task<SocialPlatformAnswer>? profile = null;
        world.RunOnMain(() =>
        {
            SocialPlatform.Credentials.Keep(new SocialToken(me.Token, me.Id));
            // The wrapper takes the area installed at this moment as its inner one, so it must be
            // built before Install replaces it.
            world.Services.Install<IStartupArea>(new SocialStartup(world.Area<IStartupArea>()));
            world.Platform.Preferences.SetString("LoginVersion", "FB");
            profile = SocialPlatform.QueryAsync(SocialPlatform.ProfileQuery);
        });
        // The world moves only when the test steps it, so the task is stepped to its end before it
        // is awaited. IsCompleted is also true for a failed task; the await then throws its error
        // here.
        Step(world, () => profile is { IsCompleted: true }, "the profile");
        var answer = await profile!;
        Task<Texture?>? mine = null;
        world.RunOnMain(() => mine = SocialPlatform.DownloadPictureAsync(SocialPlatform.PictureAddress(me.Id)!));
        Step(world, () => mine is { IsCompleted: true }, "the player's picture");
        var myPicture = await mine!;
        world.RunOnMain(() => PlayerData.playerFBPic = myPicture);
        world.RunOnMain(() =>
        {
            PlayerData.myFBPlayerData = System.Text.Json.JsonSerializer.Deserialize<FBPlayerData>(answer.Data!, RecordJson.Compact)!;
            // Marks the days before today as completed, but at least three: on the 1st, Max(3, 0)
            // gives 3 levels; on the 20th, Max(3, 19) gives 19.
            foreach (var l in PlayerData.myMapData!.levels.Take(Math.Max(3, now.Day - 1)))
                (l.status, l.stars, l.time, l.piece) = (Level.Completed, 3, 140, Level.PieceEarned);
            GameState.Current.Map.firstVisit = false;
            PlayerData.currentLevel = null;
            world.Scenes.Load(MapSceneBuilder.SceneName);
        });
        // The map loaded again, not the first one still on screen until the load is applied.
        Step(world, () => MapSceneBuilder.Last is { } m && m != firstMap &&
            m.Progress is { StartUpDone: true, currentVisualState: "end", fade.ActiveSelf: false }, "the map");
        // Taken from the map just loaded; the dialogs of the first map must not be used from here
        // on.
        var map = MapSceneBuilder.Last!.Progress;
        var social = MapSceneBuilder.LastSocial!;
        Shot(world, "social-map", 0.8);

        // The puzzle-start dialog of a day the demo friends played: their pictures sit inside their round frames,
        // cut to a disc and in their own colours (not the stand-in's grey tint).
        Task<Game.Backend.SocialResult>? boards = null;
        world.RunOnMain(() => boards = PlayFabDataCalls.AuthenticateSocialLeaderboardAsync(me.Id, me.Token));
        Step(world, () => boards is { IsCompleted: true }, "the player's social boards");
        string? played = null;
        // Goes back from today to the 1st until a day has at least two rows that are neither the
        // player nor an invitation. That day's dialog is left open for the picture checks; every
        // other one is closed before the next try.
        for (var d = now.Day; d >= 1 && played is null; d--)
        {
            var day = d.ToString(CultureInfo.InvariantCulture);
            world.RunOnMain(() => map.ShowPlay(day));
            Step(world, () => PlayerData.loadedLB == PlayerData.myMapData!.map, "the friends' times");
            Settle(world, 0.3);
            if (PlayerData.playBoxHighScores.Count(r => !r.isPlayer && !r.inviteFriend) >= 2) played = day;
            else
            {
                world.RunOnMain(() => map.closeDialogBox(true));
                Settle(world, 0.6);
            }
        }
        Assert.NotNull(played);
        var friendBox = map.playBox.friendBox;
        // The second condition keeps only rows whose first child has a child of its own, since
        // PictureOf reaches for exactly that and would have nothing to take in other rows.
        var friendRows = Enumerable.Range(0, friendBox.ChildCount).Select(friendBox.GetChild)
            .Where(r => r.ActiveSelf && r.GetChild(0).ChildCount > 0).ToList();
        Engine.UI.Image PictureOf(GameObject row) => row.GetChild(0).GetChild(0).GetComponent<Engine.UI.Image>()!;
        // White means the picture is drawn without a tint. Waiting for two such rows also gives
        // the loop below something to check.
        Step(world, () => friendRows.Count(r => PictureOf(r).Color == Engine.UI.Color.White) >= 2, "two friends' pictures");
        var (rowsShot, rowsView) = SceneShots.Shot(output, world, "puzzle-start-friends-round-pictures", 1.0);
        foreach (var row in friendRows.Where(r => PictureOf(r).Color == Engine.UI.Color.White))
        {
            var frame = row.GetChild(0).GetComponent<Engine.UI.Image>()!;
            var picture = PictureOf(row);
            var (f0, f1) = ScreenBox(rowsView, frame);
            var (p0, p1) = ScreenBox(rowsView, picture);
            // One pixel of slack on each side allows for edges that fall between whole pixels.
            Assert.True(p0.X >= f0.X - 1 && p0.Y >= f0.Y - 1 && p1.X <= f1.X + 1 && p1.Y <= f1.Y + 1,
                $"{row.Name}'s picture {p0}-{p1} spills out of its frame {f0}-{f1}");
            // The middle as drawn is the picture's own middle, not darkened by a tint: the average colours of the
            // middle half, on the screen and in the picture.
            var texture = picture.Texture!;
            var drawn = System.Numerics.Vector3.Zero;
            var own = System.Numerics.Vector3.Zero;
            const int n = 8;
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    // Samples the centres of an 8 by 8 grid over the middle half: x = 0 gives u =
                    // 0.28125 and x = 7 gives 0.71875. The corner samples lie about 0.31 of the
                    // width from the centre, inside the disc's radius of 0.5, so the round cut
                    // does not touch them.
                    var (u, v) = (0.25f + 0.5f * (x + 0.5f) / n, 0.25f + 0.5f * (y + 0.5f) / n);
                    // The same u and v pick a pixel in the screenshot, offset by the picture's
                    // box, and below it one in the texture. Both are row by row with four bytes a
                    // pixel, hence the factor 4.
                    var s = ((int)(p0.Y + v * (p1.Y - p0.Y)) * rowsShot.Width + (int)(p0.X + u * (p1.X - p0.X))) * 4;
                    var t = ((int)(v * texture.Height) * texture.Width + (int)(u * texture.Width)) * 4;
                    drawn += new System.Numerics.Vector3(rowsShot.Rgba[s], rowsShot.Rgba[s + 1], rowsShot.Rgba[s + 2]);
                    own += new System.Numerics.Vector3(texture.Rgba[t], texture.Rgba[t + 1], texture.Rgba[t + 2]);
                }
            (drawn, own) = (drawn / (n * n), own / (n * n));
            output.WriteLine($"{row.Name}: picture {p0}-{p1} in frame {f0}-{f1}, middle drawn {drawn}, its own {own}");
            // The distance is over three channels of 0 to 255. A grey of 100 drawn at half
            // strength would be about 87 away and fail, while small differences from scaling stay
            // under 40.
            Assert.True(System.Numerics.Vector3.Distance(drawn, own) < 40, $"{row.Name}'s picture is drawn {drawn}, its own colour is {own}");
        }
        world.RunOnMain(() => map.closeDialogBox(true));
        Settle(world, 0.6);

        world.RunOnMain(() =>
        {
            Game.Rewards.ResetTimer.Ensure(world).initCountdown();
            map.openDialogBox(social.Tourny.GameObject);
        });
        // Six is the five seeded players and the player.
        Step(world, () => social.Tourny.playerCount >= 6, "the tournament's names and pictures");
        Shot(world, "social-tournament", 1.2);

        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.openDialogBox(social.Invite.GameObject);
        });
        // The list has to be complete before the search text is set, so that the search and the
        // selection work on all five friends.
        Step(world, () => social.Invite.friendContent.ChildCount == 5, "the invitation list");
        Settle(world, 1.2);
        world.RunOnMain(() =>
        {
            social.Invite.searchBoxObject.Text = "j";
            social.Invite.selectAllFriends();
        });
        Shot(world, "social-invite-search", 1.5);

        world.RunOnMain(() =>
        {
            social.Invite.searchBoxObject.Text = "";
            social.Invite.openInviteBox();
        });
        Step(world, () => PlatformFriendPicker.Find(world) is { list.ChildCount: 5 }, "the platform's picker");
        world.RunOnMain(() => PlatformFriendPicker.Find(world)!.list.GetChild(1).GetComponent<Engine.UI.Button>()!.Click());
        Shot(world, "social-picker", 1.0);

        world.RunOnMain(() =>
        {
            // The picker lies over the invitation dialog, so it is cancelled first. The share
            // dialog is then looked up by name beside the tournament dialog, under the same
            // parent.
            PlatformFriendPicker.Find(world)!.cancel();
            map.closeDialogBox(true);
            map.openDialogBox(social.Tourny.GameObject.Parent!.Find(Game.Map.ProgressManager.ShareDialogName)!);
        });
        // Three shown children also guarantee that the child at index 1, opened next, exists.
        Step(world, () => social.Social.shareContentHolder!.Children.Count(c => c.ActiveSelf) >= 3, "the share grid");
        Shot(world, "social-share-grid", 1.4);

        world.RunOnMain(() => social.Social.shareContentHolder!.GetChild(1).GetComponent<ShareImage>()!.shareThisImage());
        Shot(world, "social-share-single", 1.2);
        // Above the single picture's card, where the grid's month tab stands, only the dimmed grid card shows, not the tab.
        var (single, _) = SceneShots.Capture(world, 0.3, keepAs: SceneShots.KeepAs("-share-single"));
        // This is the fixed pixel (833, 88), so the check depends on the window's size and on the
        // dialog's layout.
        var at = (X: 683 + 150, Y: 384 - 296);
        var px = (at.Y * single.Width + at.X) * 4;
        var (red, blue) = (single.Rgba[px], single.Rgba[px + 2]);
        // The tab is told from the dimmed card by its blue: (60, 60, 70) differs by 10 and passes,
        // (40, 80, 120) differs by 80 and fails.
        Assert.True(blue - red < 30, $"the month tab peeks out above the single picture ({red},{single.Rgba[px + 1]},{blue})");

        world.RunOnMain(() => social.Social.shareOnFB());
        Shot(world, "social-share-platform", 1.0);
        world.RunOnMain(() => PlatformShareDialog.Find(world)!.post());
        Step(world, () => social.Social.derediText!.Content == SocialManager.Thanks, "the thanks");
        output.WriteLine("shared " + social.Social.imageLink);
        // The folder already exists here, because every Shot creates it when the variable is set.
        if (Environment.GetEnvironmentVariable("GLIMMERDALE_MAP_SHOTS") is { Length: > 0 } keep)
            await File.WriteAllTextAsync(Path.Combine(keep, "share-link.txt"), social.Social.imageLink);

        // A bonus puzzle with a link: its share window offers "Learn more" instead of a post.
        var listed = await Post(http, "/Client/GetTitleData", new JsonObject { ["Keys"] = new JsonArray("bonusMaps") }, ("X-Authorization", ticket));
        // The bonus choice, the content path and the bonus data are all set before the board scene
        // is loaded. The data is the server's own "bonusMaps" text, handed on unparsed.
        world.RunOnMain(() =>
        {
            Game.Content.AssetBundleLoader.SelectBonus();
            Game.Map.BonusStart.selectedBonus = "Noah Ark";
            Game.Content.AssetManager.initializePath(PlayFabDataCalls.Session!.CdnBase + "/V2Bundles56/Bonus/");
            Game.Board.GameManager.coinsToSubtract = 0;
            world.Area<IBonusArea>().setupBonus(listed["data"]!["Data"]!["bonusMaps"]!.GetValue<string>());
            PlayerData.myAccountData!.prompts.AddRange(["tutorial", "derediTip"]);
            world.Scenes.Load(GameSceneBuilder.SceneName);
        });
        Step(world, () => world.FindComponents<Game.Board.GameManager>().FirstOrDefault() is { puzzlePieces.Count: > 0 }, "the bonus board");
        Settle(world, 2.5);
        // The puzzle is not solved: the results are set up by hand, and the share window is opened
        // only after that.
        world.RunOnMain(() =>
        {
            var results = Game.Results.ExitLevelManager.instance!;
            results.initExitLevel();
            results.loadThumbnail();
            world.FindComponents<Game.Board.GameManager>().Single().displayShareWindow();
        });
        Shot(world, "social-bonus-learn-more", 1.5);
        Assert.Equal("Learn more", Game.Results.ExitLevelManager.instance!.shareLabel!.Content);
        // A file still held open makes the delete throw an IOException, which is ignored so that
        // tidying up cannot fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Name is what friendships are posted with, Id finds the picture and the boards, and Token
    /// serves both as bearer token and as the access token for the game's login.
    /// </summary>
    private sealed record PlatformAccount(string Name, string Id, string Token);

    private static async Task<PlatformAccount> Account(HttpClient http, string first, string last)
    {
        // A new random name for each call, "p" and ten hex digits, keeps accounts apart even where
        // the shown first and last names are the same.
        var name = "p" + Guid.NewGuid().ToString("N")[..10];
        var answer = await Post(http, "/social/accounts", new JsonObject
        {
            ["name"] = name, ["password"] = "correct-horse-9", ["first_name"] = first, ["last_name"] = last,
        });
        var data = answer["data"]!;
        return new PlatformAccount(name, data["user_id"]!.GetValue<string>(), data["access_token"]!.GetValue<string>());
    }

    /// <summary>
    /// A daily puzzle finished on the player's own device, as the server sees any play: started, then finished 13 s
    /// later by the server's clock (a Monday's 24 pieces, just over the floor, so the seeding moves the week's clock little).
    /// </summary>
    private static async Task PlayElsewhere(HttpClient http, SharedClock clock, string ticket)
    {
        // Counts back to this week's Monday in UTC. DayOfWeek starts at Sunday = 0, so adding 6
        // modulo 7 gives 0 days for Monday, 2 for Wednesday and 6 for Sunday.
        var monday = DateTime.UtcNow.Date.AddDays(-(((int)DateTime.UtcNow.DayOfWeek + 6) % 7));
        // The day number has no leading zero, so the 3rd ends in "-3". Year and month are the
        // Monday's own, which matters in a week that crosses into a new month.
        var day = monday.ToString("yyyy-MM-", CultureInfo.InvariantCulture) + monday.Day.ToString(CultureInfo.InvariantCulture);
        var start = await Post(http, "/Client/StartPlay", new JsonObject { ["Puzzle"] = new JsonObject { ["Kind"] = "Daily", ["Day"] = day } },
            ("X-Authorization", ticket));
        // Must come between start and finish, as the server measures the play on this clock. The
        // 19 plays of the others and the player's 3 move it by 286 seconds in all.
        clock.Pass(TimeSpan.FromSeconds(13));
        var finish = await Post(http, "/Client/FinishPlay", new JsonObject { ["PlayId"] = start["data"]!["PlayId"]!.GetValue<string>(), ["Time"] = 13 },
            ("X-Authorization", ticket));
        // The result is read from the answer's body, so a refused play stops the test here with
        // the server's whole answer instead of as a timeout in a later dialog.
        Assert.True(finish["code"]!.GetValue<int>() == 200, finish.ToJsonString());
    }

    /// <summary>
    /// Sends JSON with at most one extra header and returns the parsed body whatever the HTTP
    /// status, so callers judge the answer by its content. A body that is not JSON throws.
    /// </summary>
    private static async Task<JsonNode> Post(HttpClient http, string path, JsonObject body, (string Name, string Value)? header = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (header is { } h) request.Headers.Add(h.Name, h.Value);
        using var response = await http.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }


    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);

    /// <summary>
    /// The corners are sorted again after the transform because the canvas and the screen may count
    /// y in opposite directions; Min is therefore the upper left on the picture.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) ScreenBox(CanvasViewport view, Engine.UI.Graphic g)
    {
        var (min, max) = g.LocalRect;
        var a = view.ToScreen(g.GameObject.TransformPoint(min));
        var b = view.ToScreen(g.GameObject.TransformPoint(max));
        return (System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    /// <summary>
    /// Runs a set stretch of game time, about 18 frames for 0.3 seconds, without sleeping. It suits
    /// animations; to wait for a service's answer use Step, which gives real time to it.
    /// </summary>
    private static void Settle(GameWorld world, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60) world.Step(1f / 60f);
    }


    /// <summary>
    /// Drops the picture and the viewport; checks that need pixels call SceneShots directly.
    /// </summary>
    private void Shot(GameWorld world, string name, double afterSeconds) => SceneShots.Shot(output, world, name, afterSeconds);
}
