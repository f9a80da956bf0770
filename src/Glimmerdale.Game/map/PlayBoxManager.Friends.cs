/*
 * Fills the friends' rows of the play box in two stages, data first and then display.
 * loadBestTimes makes sure the month's leaderboards are in memory, asking the server only when
 * loadedLB names another month, and passes the outcome to processLeaderboard. That rebuilds the
 * shared list PlayerData.playBoxHighScores in a fixed order: friends, then the player, then
 * invitations. updateHighScoreBox draws the list into the children of friendBox and starts a
 * coroutine for each friend's picture that has a link. The list may hold one entry more than Rows,
 * and the drawing ignores the surplus.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Map;

// The friends' best times of the day: up to five rows, the player placed among them, invitations to fill the rest.
public sealed partial class PlayBoxManager
{
    public const string InviteTimeText = "99:99";
    public const int FriendPicturePixels = 54, FriendPictureRegion = 50;

    /// <summary>A picture in the row's round frame (38 units across) and the stand-in icon in it.</summary>
    public const float PictureUnits = 34, StandInUnits = 30;

    /// <summary>Every row back to its loading look.</summary>
    private void ResetRows()
    {
        for (var i = 0; i < Math.Min(Rows, friendBox.ChildCount); i++)
        {
            var row = friendBox.GetChild(i);
            row.SetActive(true);
            if (RowPicture(row) is { } picture)
                UI.RoundPicture.ShowStandIn(picture, defaultFriendPicture ?? UI.InterfaceIcons.Person, StandInUnits, UI.Palette.InkSoft);
            RowText(row, 1)!.Content = LoadingName;
            row.GetChild(2).SetActive(false);
            row.GetChild(3).SetActive(true);
            TimeText(row)!.Content = "";
            row.GetChild(4).SetActive(false);
        }
    }

    /// <summary>
    /// Rows are read by child position, so the order in the scene matters: 0 holds the picture as
    /// its first child, 1 is the name, 2 shows for an invitation, 3 holds the time text as its
    /// first child, and 4 shows for the player.
    /// </summary>
    private static Image? RowPicture(GameObject row) => row.GetChild(0).ChildCount > 0 ? row.GetChild(0).GetChild(0).GetComponent<Image>() : null;
    private static Text? RowText(GameObject row, int child) => row.GetChild(child).GetComponent<Text>();
    private static Text? TimeText(GameObject row) => row.GetChild(3).ChildCount > 0 ? row.GetChild(3).GetChild(0).GetComponent<Text>() : null;

    public void loadBestTimes()
    {
        PlayerData.playBoxHighScores.Clear();
        var month = PlayerData.myMapData?.map;
        // With no month open the list stays empty and the rows are not redrawn, so they keep the
        // look they had.
        if (month is null) return;
        if (PlayerData.loadedLB == month)
        {
            processLeaderboard(true);
            return;
        }
        PlayFabDataCalls.RunMonthlyCloudScript(ok =>
        {
            // Only an answer that arrived counts as loaded: a failed fetch is tried again at the next opening.
            if (ok) PlayerData.loadedLB = month;
            // The answer can come after this component is gone. The month still counts as loaded
            // then, but the rows are left alone.
            if (!IsDestroyed) processLeaderboard(ok);
        });
    }

    public void processLeaderboard(bool success)
    {
        var rows = PlayerData.playBoxHighScores;
        // Cleared here as well, because an answer can arrive after another call has already filled
        // the list; without it, entries would appear twice.
        rows.Clear();
        bestTimeCount = 0;
        var myTime = PlayerData.getTimeInSecs();
        // A failed fetch leaves out only the friends; the player's own time and the invitations
        // still show.
        if (success) AddFriends(rows);
        if (myTime != 0) AddPlayer(rows, myTime);
        AddInvitations(rows);
        updateHighScoreBox();
    }

    private static void AddFriends(List<HighScore> rows)
    {
        var map = PlayerData.myMapData;
        var day = PlayerData.currentLevel;
        if (map is null || day is null) return;
        // The id is built from the month without its dash plus the day's id: map "2019-03" and day
        // "5" give "2019035".
        var id = PlayFabDataCalls.LeaderboardId(map.map.Replace("-", "", StringComparison.Ordinal) + day.id);
        var board = PlayerData.mapLeaderboards?.data.leaderboards.FirstOrDefault(b => b.leaderboardId == id);
        if (board is null) return;
        var friends = PlayerData.myFBPlayerData.friends?.data ?? [];
        foreach (var entry in board.leaderboard)
        {
            // One entry more than Rows is taken, so that dropping the player's own entry in
            // AddPlayer can still leave Rows friends.
            if (rows.Count >= Rows + 1) break;
            if (entry.score is not { } score) continue;
            var friend = friends.FirstOrDefault(f => f.id == entry.externalId);
            if (friend is null) continue;
            rows.Add(new HighScore
            {
                PlayerName = friend.first_name,
                PlayerID = friend.id,
                ImageLink = friend.picture?.data?.url ?? "",
                bestTime = PlayerData.convertTime(score),
                actualTime = score,
            });
        }
    }

    private static void AddPlayer(List<HighScore> rows, int myTime)
    {
        var me = PlayerData.myFBPlayerData;
        // Removes any entry the leaderboard gave for the player, who would otherwise be listed
        // twice.
        rows.RemoveAll(r => r.PlayerID == me.id);
        var sorted = rows.OrderBy(r => r.actualTime).ToList();
        rows.Clear();
        rows.AddRange(sorted);
        // Finds the first strictly slower time, so the player goes after friends with an equal
        // time: 90 among 60, 90 and 120 lands at index 2. When nobody is slower the result is -1
        // and the player goes last, where the trim below cuts the entry if Rows friends are
        // already ahead.
        var at = rows.FindIndex(r => r.actualTime > myTime);
        var mine = new HighScore
        {
            PlayerName = me.first_name,
            PlayerID = me.id,
            ImageLink = me.picture?.data?.url ?? "",
            bestTime = PlayerData.getBestTime(),
            actualTime = myTime,
            isPlayer = true,
        };
        rows.Insert(at < 0 ? rows.Count : at, mine);
        if (rows.Count > Rows) rows.RemoveRange(Rows, rows.Count - Rows);
    }

    private void AddInvitations(List<HighScore> rows)
    {
        if (rows.Count >= Rows) return;
        var invitable = PlayerData.myFBPlayerData.invitable_friends?.data ?? [];
        // bestTimeCount is both the count of invitations added and the index of the next one, so
        // processLeaderboard must reset it to 0 first.
        while (rows.Count < Rows + 1 && bestTimeCount < invitable.Count)
        {
            var friend = invitable[bestTimeCount];
            rows.Add(new HighScore
            {
                PlayerName = friend.first_name,
                PlayerID = friend.id,
                ImageLink = friend.picture?.data?.url ?? "",
                bestTime = InviteTimeText,
                actualTime = HighScore.InviteTime,
                inviteFriend = true,
            });
            bestTimeCount++;
        }
    }

    public void updateHighScoreBox()
    {
        var rows = PlayerData.playBoxHighScores;
        for (var i = 0; i < Math.Min(Rows, friendBox.ChildCount); i++)
        {
            var row = friendBox.GetChild(i);
            if (i >= rows.Count)
            {
                row.SetActive(false);
                continue;
            }
            var record = rows[i];
            row.SetActive(true);
            RowText(row, 1)!.Content = record.PlayerName;
            var picture = RowPicture(row);
            // A friend without a link, or a player without a sprite, keeps the picture already in
            // the row.
            if (record.isPlayer && ProgressManager.getPlayerSprite() is { } mine && picture is not null)
                UI.RoundPicture.Show(picture, mine, PictureUnits);
            else if (!record.isPlayer && picture is not null && record.ImageLink.Length > 0 && World.Scenes.ActiveScene == ProgressManager.SceneName)
                StartCoroutine(LoadPicture(record.ImageLink, picture));
            row.GetChild(2).SetActive(record.inviteFriend);
            // The time is hidden on an invitation row, so InviteTimeText is written below but not
            // seen.
            row.GetChild(3).SetActive(!record.inviteFriend);
            if (TimeText(row) is { } time) time.Content = record.bestTime;
            row.GetChild(4).SetActive(record.isPlayer && !record.inviteFriend);
        }
    }

    /// <summary>A friend's picture; one that does not arrive, or is not a small picture, leaves the default.</summary>
    private System.Collections.IEnumerator LoadPicture(string address, Image picture)
    {
        var request = World.Web.GetAsync(address);
        yield return request;
        if (request.Status != TaskStatus.RanToCompletion || request.CompletedResult() is not { Ok: true } response) yield break;
        Engine.Graphics.Texture texture;
        try { texture = Engine.Graphics.Texture.FromEncoded("friend", response.Body, MaxFriendPicturePixels); }
        catch (InvalidDataException e)
        {
            Log.Warning("a friend's picture did not decode: " + e.Message);
            yield break;
        }
        // Inside the row's round frame, in the picture's own colours.
        UI.RoundPicture.Show(picture, texture, PictureUnits);
    }

    public const int MaxFriendPicturePixels = 512 * 512;
}
