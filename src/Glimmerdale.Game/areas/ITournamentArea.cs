using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Areas;

/// <summary>The weekly tournament's screen, filled by the backend's answers.</summary>
public interface ITournamentArea
{
    void BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries);
    void ShowEmptyList();
    void BuildPlayerRow(int statValue, int position);

    /// <summary>
    /// The social identity of the player <paramref name="playFabId"/>: the id, first name and last name joined by "--";
    /// empty when the backend had none for them.
    /// </summary>
    void LoadFriendPicture(string playFabId, string facebookIdAndNames);

    /// <summary>The dialog that shows the tournament, for the map's ways into it; none without a screen.</summary>
    GameObject? Dialog => null;
}

/// <summary>No tournament screen.</summary>
public sealed class NoTournament : ITournamentArea
{
    public void BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries) { }
    public void ShowEmptyList() { }
    public void BuildPlayerRow(int statValue, int position) { }
    public void LoadFriendPicture(string playFabId, string facebookIdAndNames) { }
}
