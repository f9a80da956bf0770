using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Seams;

/// <summary>What the weekly tournament's backend answers fill on the tournament screen.</summary>
public interface ITournamentScreen
{
    void BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries);
    void ShowEmptyList();
    void BuildPlayerRow(int statValue, int position);

    /// <summary>A row's social identity: the id, first name and last name joined by "--".</summary>
    void LoadFriendPicture(string facebookIdAndNames);
}

/// <summary>Remembers what it was given.</summary>
public sealed class DefaultTournamentScreen : ITournamentScreen
{
    public IReadOnlyList<PlayerLeaderboardEntry>? Entries { get; private set; }
    public bool ShowsEmptyList { get; private set; }
    public (int StatValue, int Position)? PlayerRow { get; private set; }
    public List<string> FriendPictures { get; } = new();

    public void BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries) { Entries = entries; ShowsEmptyList = false; }
    public void ShowEmptyList() { Entries = []; ShowsEmptyList = true; }
    public void BuildPlayerRow(int statValue, int position) => PlayerRow = (statValue, position);
    public void LoadFriendPicture(string facebookIdAndNames) => FriendPictures.Add(facebookIdAndNames);
}
