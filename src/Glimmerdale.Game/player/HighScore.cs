namespace Glimmerdale.Game.Player;

/// <summary>One line of the friends' best-time list shown before and after a puzzle; not persisted.</summary>
public sealed class HighScore
{
    public const int InviteTime = 9999;

    public string PlayerName = "";
    /// <summary>Social user id of the friend or of the player.</summary>
    public string PlayerID = "";
    public string ImageLink = "";
    /// <summary>Display text of the best time.</summary>
    public string bestTime = "";
    /// <summary>Best time in seconds; 9999 for an invitation line.</summary>
    public int actualTime;
    public bool inviteFriend;
    public bool isPlayer;
}
