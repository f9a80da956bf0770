using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests;

// Areas as the tests install them: each remembers what it was asked, in order.

/// <summary>A start-up with a fixed date that keeps the step messages it is told.</summary>
public sealed class RecordingStartup(DateTime today, string? currentDate = null) : IStartupArea
{
    public DateTime todaysDate { get; set; } = today;
    public TimeSpan? ServerUtcOffset { get; set; }
    public string CurrentDate { get; set; } = currentDate ?? today.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
    public string returnCurrentDate() => CurrentDate;
    public string playFabDate => Glimmerdale.Game.Startup.LoginManager.MonthName(todaysDate);
    public DateTime minDate { get; set; } = new(2016, 1, 1);
    public string LoginKind { get; set; } = "Anon";
    public bool newUser { get; private set; }
    public void SetNewUser() => newUser = true;
    public List<string> Messages { get; } = new();
    public void updateLoginState(string myMessage) => Messages.Add(myMessage);
}

/// <summary>A map that counts what the month load told it and records the way back.</summary>
public sealed class RecordingMap : IMapArea
{
    // Process-wide, as the game's own map areas keep it, so a map scene that starts later sees what was set.
    public bool firstLoad { get => Glimmerdale.Game.Player.GameState.Current.Map.firstLoad; set => Glimmerdale.Game.Player.GameState.Current.Map.firstLoad = value; }
    public bool newMap { get; private set; }
    public int MonthsReady { get; private set; }
    public List<(GameObject Background, GameObject Foreground)> Art { get; } = new();
    public Action? OnReturn { get; set; }
    public int Returns { get; private set; }
    public void MonthIsNew() => newMap = true;
    public void checkForMap() => MonthsReady++;
    public void setupMapAB(GameObject mapBg, GameObject mapFg) => Art.Add((mapBg, mapFg));

    public void ReturnToMap()
    {
        Returns++;
        OnReturn?.Invoke();
    }
}

/// <summary>Keeps the master list and attaches records, and counts what the board reports.</summary>
public sealed class RecordingAchievements : IAchievementsArea
{
    public List<AchievementData> myAchievements { get; private set; } = new();
    public bool achievementsLoaded { get; private set; }
    public List<(string Name, int Amount)> Counted { get; } = new();
    public int DayOfWeekAwards { get; private set; }
    public List<(string Name, int Seconds)> Timed { get; } = new();

    public void SetMasterList(List<AchievementData> achievements) => myAchievements = achievements;

    public void updateAchievements(PlayerAchievementData record)
    {
        var entry = myAchievements.FirstOrDefault(a => string.Equals(a.code, record.code, StringComparison.Ordinal));
        if (entry is not null) entry.playerAchieveData = record;
    }

    public void loadAchievements()
    {
        foreach (var a in myAchievements) a.playerAchieveData ??= new PlayerAchievementData { code = a.code };
        achievementsLoaded = true;
    }

    public void updateAchievement(string name, int amount) => Counted.Add((name, amount));
    public void awardDayOfWeekAchievement() => DayOfWeekAwards++;
    public void updateTimedAchievement(string name, int seconds) => Timed.Add((name, seconds));
}

/// <summary>Remembers the tournament rows it was given.</summary>
public sealed class RecordingTournament : ITournamentArea
{
    public IReadOnlyList<PlayerLeaderboardEntry>? Entries { get; private set; }
    public bool ShowsEmptyList { get; private set; }
    public (int StatValue, int Position)? PlayerRow { get; private set; }
    public List<string> FriendPictures { get; } = new();

    public void BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries) { Entries = entries; ShowsEmptyList = false; }
    public void ShowEmptyList() { Entries = []; ShowsEmptyList = true; }
    public void BuildPlayerRow(int statValue, int position) => PlayerRow = (statValue, position);
    public void LoadFriendPicture(string playFabId, string facebookIdAndNames) => FriendPictures.Add(facebookIdAndNames);
}

/// <summary>Keeps the analytics events in order and passes them on to the real client.</summary>
public sealed class RecordingAnalytics(IAnalytics? inner = null) : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = new();
    public List<(string Name, float? ValueToSum, IReadOnlyDictionary<string, object>? Parameters)> AppEvents { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        Events.Add((name, parameters));
        inner?.CustomEvent(name, parameters);
    }

    public void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        AppEvents.Add((name, valueToSum, parameters));
        inner?.AppEvent(name, valueToSum, parameters);
    }
}

/// <summary>Keeps the latest value of each push tag and passes it on to the real client.</summary>
public sealed class RecordingPushTags(IPushTags? inner = null) : IPushTags
{
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>Every tag in the order sent.</summary>
    public List<(string Key, string Value)> Sent { get; } = new();

    public void SendTag(string key, string value)
    {
        Tags[key] = value;
        Sent.Add((key, value));
        inner?.SendTag(key, value);
    }
}

/// <summary>A hunt over a set of puzzle names, remembering what was found.</summary>
public sealed class RecordingHunt(params string[] hidingSpots) : IHuntArea
{
    public string CurrentPuzzleName { get; private set; } = "";
    public HashSet<string> Found { get; } = new(StringComparer.Ordinal);
    public bool showNewPiecePopup { get; set; }
    public void SetCurrentPuzzleName(string puzzleName) => CurrentPuzzleName = puzzleName;
    public bool IsPuzzHunt() => hidingSpots.Contains(CurrentPuzzleName);
    public bool IsPuzzleFound() => Found.Contains(CurrentPuzzleName);
    public void SetPuzzleAsFound() => Found.Add(CurrentPuzzleName);
}

/// <summary>Remembers invitations and shares.</summary>
public sealed class RecordingSocial : ISocialArea
{
    public List<int> Invited { get; } = new();
    public int Shares { get; private set; }
    public int ShareLists { get; private set; }
    public void sendSmallInvite(int row) => Invited.Add(row);
    public void SharePicture() => Shares++;
    public void initShareContent() => ShareLists++;
}

/// <summary>A coin counter that remembers what it was shown.</summary>
public sealed class RecordingCoinDisplay : Glimmerdale.Game.Player.ICoinDisplay
{
    public List<int> Shown { get; } = new();
    public List<int> Threads { get; } = new();

    public void RefreshCoins(int balance)
    {
        Shown.Add(balance);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
