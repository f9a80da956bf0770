/*
 * Drives the map's invitation dialog and checks which friends it lists, which ticks survive a
 * change of list, and what invitations arrive on the platform. Each test starts its own backend,
 * signs in socially and opens the map, after which the dialog is reached through the static
 * MapSceneBuilder.LastSocial. The friends come from the static PlayerData.myFBPlayerData, so a
 * test that needs particular friends puts them there before it opens the map. One test uses 120
 * made-up friends, one uses real platform accounts whose requests are read back over HTTP, and one
 * keeps the profile as the sign-in read it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Social;

public class InviteTests
{
    /// <summary>
    /// Four of the eight names begin with a J in mixed case, three of them with "jo", so a search
    /// that minds case or stops at one letter gives a different count.
    /// </summary>
    private static readonly string[] FirstNames = ["Jo", "jane", "Jonas", "Mia", "Ola", "josie", "Pim", "Ravi"];

    /// <summary>
    /// The names repeat every eight friends, and from the ninth on the index is appended to keep
    /// them distinct: 2 gives "Jonas", 10 gives "Jonas10". The id is a fixed base plus the index,
    /// so a row can be traced back to its friend.
    /// </summary>
    private static FBPlayerData.FriendData Friend(int i) => new()
    {
        first_name = FirstNames[i % FirstNames.Length] + (i < FirstNames.Length ? "" : i.ToString(CultureInfo.InvariantCulture)),
        last_name = "Kerr",
        id = (4000000000000000L + i).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Reads the names of the active rows in child order, so comparisons with it check the order as
    /// well as the content.
    /// </summary>
    private static string[] Shown(GameObject list) =>
        list.Children.Where(c => c.ActiveSelf).Select(c => c.Find("name")!.GetComponent<Text>()!.Content).ToArray();

    /// <summary>
    /// Runs one dialog through a chain of searches, where each step starts from the list and ticks
    /// the previous one left. The order of the steps therefore matters: moving one changes what the
    /// next asserts.
    /// </summary>
    [Fact]
    public async Task Of_120_invitable_friends_50_are_listed_and_the_search_finds_every_one_by_its_first_letters_ignoring_case()
    {
        await using var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        // Replaces the invitable friends the sign-in read. These 120 exist in memory alone, which
        // is enough because this test never sends an invitation.
        PlayerData.myFBPlayerData.invitable_friends = new FBPlayerData.InvitableFriends { data = Enumerable.Range(0, 120).Select(Friend).ToList() };
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        var invite = social.Invite;
        MapFixture.Press(f, social.InviteButton.GameObject);

        Assert.Equal(50, invite.friendContent.ChildCount);
        Assert.Equal("Jo K.", Shown(invite.friendContent)[0]);
        Assert.Equal("4000000000000000", invite.friendContent.GetChild(0).GetComponent<FriendBox>()!.fbFriendID);

        // A tick in the full list goes when the search list comes.
        MapFixture.Press(f, invite.friendContent.GetChild(1));
        Assert.Equal(["4000000000000001"], invite.selectedFriendIds);

        // Setting Text is enough to run the search; no key presses are simulated.
        invite.searchBoxObject.Text = "j";
        // The expected list is built from the same generator rather than from the dialog. Indices
        // 0, 1, 2 and 5 of each group of eight match, so 15 groups give 60 friends, of which 26
        // are among the first 50.
        var js = Enumerable.Range(0, 120).Select(Friend).Where(x => char.ToLowerInvariant(x.first_name[0]) == 'j').ToList();
        Assert.Equal(js.Count, invite.searchContent.ChildCount); // every J of the 120, not only of the 50 listed
        Assert.True(invite.searchView!.ActiveSelf);
        Assert.False(invite.friendView!.ActiveSelf);
        Assert.Empty(invite.selectedFriendIds);
        // The id list and the visible marks are separate state, so both are checked: a mark left
        // on would show a tick for a friend who is no longer selected.
        Assert.All(invite.friendContent.Children, c => Assert.False(c.GetComponent<FriendBox>()!.Mark.ActiveSelf));

        invite.searchBoxObject.Text = "jo";
        // "jane" drops out here, which leaves three names in each of 15 groups, 45 in all, still
        // in the order of the full list.
        var jo = js.Where(x => x.first_name.StartsWith("jo", StringComparison.OrdinalIgnoreCase)).Select(InviteManager.ShownName).ToArray();
        Assert.Equal(jo, Shown(invite.searchContent));
        Assert.Contains("josie K.", jo);

        // Select all takes what the search shows.
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/dialogs/InviteDialog/selectAll")!);
        // Selects the 45 friends found, not the 60 of the search before nor the 50 of the full
        // list.
        Assert.Equal(jo.Length, invite.selectedFriendIds.Count);
        Assert.True(invite.selectAllCheck.ActiveSelf);

        // The first letter typed over: the search finds that letter's friends, and the old ticks go with the old list.
        invite.searchBoxObject.Text = "m";
        Assert.Equal(Enumerable.Range(0, 120).Select(Friend).Where(x => x.first_name.StartsWith('M')).Select(InviteManager.ShownName), Shown(invite.searchContent));
        Assert.Empty(invite.selectedFriendIds);
        Assert.False(invite.selectAllCheck.ActiveSelf);

        // An emptied search field empties the search list, brings the full list back and resets
        // select-all along with the ticks.
        invite.searchBoxObject.Text = "";
        Assert.Equal(0, invite.searchContent.ChildCount);
        Assert.True(invite.friendView.ActiveSelf);
        Assert.False(invite.selectAll);
        Assert.Empty(invite.selectedFriendIds);
        // Shown counts active rows, so this also proves that the search left none of the 50
        // hidden.
        Assert.Equal(50, Shown(invite.friendContent).Length);

        invite.searchBoxObject.Text = "xq";
        Assert.True(invite.emptyNotice!.GameObject.ActiveSelf);
        Assert.Equal("No friend's name starts with \"xq\".", invite.emptyNotice.Content);

        // A name pasted whole finds its friends without being typed letter by letter.
        invite.searchBoxObject.Text = "Jonas";
        // Indices 2, 10, 18 and so on match, 15 friends, most of them beyond the 50 listed.
        var jonas = Enumerable.Range(0, 120).Select(Friend).Where(x => x.first_name.StartsWith("Jonas", StringComparison.Ordinal)).Select(InviteManager.ShownName);
        Assert.Equal(jonas, Shown(invite.searchContent));
        Assert.Contains("Jonas K.", Shown(invite.searchContent));

        // Closed with a tick and opened again: the same 50 friends, none ticked.
        invite.searchBoxObject.Text = "";
        MapFixture.Press(f, invite.friendContent.GetChild(2));
        Assert.Single(invite.selectedFriendIds);
        // Closing takes time on the game clock, so the dialog is checked for being gone after a
        // second has been advanced.
        f.Run(invite.closeInviteBox);
        f.Host.Advance(1f);
        Assert.False(invite.GameObject.ActiveInHierarchy);
        MapFixture.Press(f, social.InviteButton.GameObject);
        Assert.True(invite.GameObject.ActiveInHierarchy);
        Assert.Equal(50, invite.friendContent.ChildCount);
        Assert.Empty(invite.selectedFriendIds);
        Assert.All(invite.friendContent.Children, c => Assert.False(c.GetComponent<FriendBox>()!.Mark.ActiveSelf));
        // With the ticks gone the invite button must be off again, or an empty invitation could be
        // sent.
        Assert.False(invite.inviteBtn!.Interactable.Value);
    }

    /// <summary>
    /// Follows invitations to the receiving accounts by two routes, the game's own dialog and then
    /// the platform's picker. Their message texts differ, which is how the test tells the two
    /// apart.
    /// </summary>
    [Fact]
    public async Task The_ticked_friends_get_the_games_invitation_and_the_platforms_own_picker_sends_its_own()
    {
        await using var f = await BackendFixture.StartAsync();
        var (myName, myId, myToken) = SocialMapKit.SignInSocially(f);
        // The two friends get platform accounts but no login to the game, and the test expects
        // them among the invitable friends.
        var (zoeName, _, zoeToken) = SocialKit.MakeAccount(f, "Zoe", "Park");
        var (yanName, _, yanToken) = SocialKit.MakeAccount(f, "Yan", "Cole");
        SocialMapKit.BefriendOnPlatform(f, myToken, myName, zoeToken, zoeName);
        SocialMapKit.BefriendOnPlatform(f, myToken, myName, yanToken, yanName);
        // The sign-in read the profile before these friendships existed, so it is read again;
        // otherwise the dialog would have neither friend to list.
        SocialMapKit.ReadProfile(f);
        Assert.Equal(["Zoe", "Yan"], PlayerData.myFBPlayerData.invitable_friends!.data!.Select(d => d.first_name));

        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        var invite = social.Invite;
        MapFixture.Press(f, social.InviteButton.GameObject);
        f.Host.Advance(1f);
        Assert.Equal(["Zoe P.", "Yan C."], Shown(invite.friendContent));

        // Ticked twice is not ticked; then both through select-all.
        MapFixture.Press(f, invite.friendContent.GetChild(0));
        Assert.Single(invite.selectedFriendIds);
        MapFixture.Press(f, invite.friendContent.GetChild(0));
        Assert.Empty(invite.selectedFriendIds);
        Assert.False(invite.selectAll);
        Assert.False(invite.inviteBtn!.Interactable.Value, "nobody to invite yet");
        Assert.False(invite.emptyNotice!.GameObject.ActiveSelf);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/dialogs/InviteDialog/selectAll")!);
        Assert.True(invite.selectAll, "select-all is on");
        Assert.Equal(2, invite.selectedFriendIds.Count);
        Assert.True(invite.inviteBtn.Interactable.Value);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/dialogs/InviteDialog/inviteBtn")!);
        Assert.False(invite.GameObject.ActiveSelf);
        // Sending goes over the real server and takes real time, so the test polls both inboxes
        // until something has arrived.
        f.RunUntil(() => Requests(f, zoeToken).Count > 0 && Requests(f, yanToken).Count > 0, "the invitations");
        // Single also fails if the same friend was sent the invitation twice.
        var got = Requests(f, zoeToken).Single()!;
        Assert.Equal(("Come play Glimmerdale", "Glimmerdale Invite!", myId),
            (got["message"]!.GetValue<string>(), got["title"]!.GetValue<string>(), got["from"]!["id"]!.GetValue<string>()));

        // The platform's own picker, over the invitation dialog, with the game held still.
        f.Host.Advance(1f);
        MapFixture.Press(f, social.InviteButton.GameObject);
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/dialogs/InviteDialog/moreBtn")!);
        var picker = PlatformFriendPicker.Find(f.Host.World)!;
        // The picker stops the scaled game clock while it is open; the last assertion of this test
        // checks that it runs again afterwards.
        Assert.Equal(0, f.Host.World.Time.TimeScale);
        f.RunUntil(() => picker.list.ChildCount == 2, "the picker's friends");
        f.Host.Advance(0.5f);
        // Ticks the second friend alone. Yan therefore ends with two requests and Zoe stays at
        // one.
        MapFixture.Press(f, picker.list.GetChild(1));
        MapFixture.Press(f, picker.sendBtn.GameObject);
        f.RunUntil(() => PlatformFriendPicker.Find(f.Host.World) is null, "the picker's answer");
        Assert.Equal(2, Requests(f, yanToken).Count);
        // The picker's request was sent last and is found at index 0, so the inbox is read newest
        // first.
        Assert.Equal(("Come play this great game!", "Try out Glimmerdale!"),
            (Requests(f, yanToken)[0]!["message"]!.GetValue<string>(), Requests(f, yanToken)[0]!["title"]!.GetValue<string>()));
        Assert.Single(Requests(f, zoeToken));
        Assert.Equal(1, f.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// Asks the platform directly, outside the game, for the requests received by the owner of the
    /// token. The answer is an envelope whose "data" holds the list in a further "data", hence the
    /// double lookup.
    /// </summary>
    private static JsonArray Requests(BackendFixture f, string token)
    {
        using var http = new HttpClient { BaseAddress = f.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/social/me/apprequests");
        request.Headers.Add("Authorization", "Bearer " + token);
        using var response = http.Send(request);
        var text = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
        return JsonNode.Parse(text)!["data"]!["data"]!.AsArray();
    }

    /// <summary>
    /// Checks the handover between two dialogs: the puzzle dialog closes, the invitation dialog
    /// becomes the progress manager's opened dialog, and the grey background stays on behind it.
    /// </summary>
    [Fact]
    public async Task The_puzzle_start_dialogs_invite_button_gives_way_to_the_invitation_dialog()
    {
        await using var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        var view = SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        f.Run(() => view.Progress.ShowPlay("3"));
        f.Host.Advance(1f);
        var button = view.PlayBox.inviteAllButton;
        Assert.True(button.ActiveInHierarchy, "a social player has the invite button");
        MapFixture.Press(f, button);
        Assert.False(view.PlayBox.GameObject.ActiveSelf);
        Assert.Same(MapSceneBuilder.LastSocial!.Invite.GameObject, view.Progress.openedDialog);
        Assert.True(view.Progress.greyBack.ActiveSelf);
        // This player has no friend left to invite: the list says so.
        Assert.Equal((true, InviteManager.NoFriends), (MapSceneBuilder.LastSocial!.Invite.emptyNotice!.GameObject.ActiveSelf, MapSceneBuilder.LastSocial!.Invite.emptyNotice.Content));
    }
}
