using Glimmerdale.Engine.Graphics;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Player;

/// <summary>The values behind <see cref="PlayerData"/>, held by the run's <see cref="GameState"/>.</summary>
public sealed class PlayerState
{
    public AccountData? myAccountData;
    public MapData? myMapData;

    /// <summary>The selected day: always an element of <see cref="myMapData"/>'s levels, never a copy.</summary>
    public Level? currentLevel;

    public FBPlayerData myFBPlayerData = new();
    public string[]? myFriendIds;
    public Texture? playerFBPic;
    public LeaderboardData? mapLeaderboards;

    /// <summary>The month for which <see cref="mapLeaderboards"/> was fetched.</summary>
    public string? loadedLB;

    public List<string> bonusPlayed = new();

    /// <summary>Where the load of <see cref="bonusPlayed"/> from the server stands in this run.</summary>
    public BonusPlayedLoad bonusPlayedLoad;
    public List<string> monthsCompleted = new();
    public bool puzHuntShowTapForClues = true;
    public List<HighScore> playBoxHighScores = new();

    public int puzzleCount, bonusCount, achieveCount, shareCount;

    public AdData? myAdViews;

    /// <summary>The day the power-piece coin of today's puzzle was last earned.</summary>
    public DateTime DailyCoin;

    public EventCollection eventCollection = new(EventCollection.potentialEventNames);

    /// <summary>While true, asking for an event definition also fetches it; cleared by the first that arrives.</summary>
    public bool getFreshProgress = true;

    public bool isTester;
}

/// <summary>
/// The played bonus list's load. Until it is <see cref="Loaded"/> the list in memory is not the server's, so no
/// bonus may start and no result may save it or pay from it.
/// </summary>
public enum BonusPlayedLoad { NotRequested, Loading, Loaded, Failed }
