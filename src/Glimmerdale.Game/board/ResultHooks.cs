using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Seams;

namespace Glimmerdale.Game.Board;

// The result screens' calls into areas built elsewhere (invitations and sharing, the puzzle hunt, the bonus
// list's dialog). Each has a plain default so the result screens work fully without them.

/// <summary>Sends a friend in the result screen's table an invitation (the social area).</summary>
public interface IFriendInvites { void sendSmallInvite(int row); }

/// <summary>What the share window's share button does (the social area's sharing).</summary>
public interface IShareActions { void Share(GameManager board); }

/// <summary>The puzzle hunt's side of the hunt window: the puzzle on the board counts as found.</summary>
public interface IHuntFinds
{
    /// <summary>The map shows the newly found piece when it opens.</summary>
    bool showNewPiecePopup { get; set; }

    void SetPuzzleAsFound();
}

/// <summary>The bonus puzzle being played, as the bonus dialog selected it.</summary>
public interface IBonusSelection { BonusPuzzleData? selectedBonusPuzzle { get; } }

public static class ResultHooks
{
    // The defaults are written once, in Reset.
    static ResultHooks() => Reset();

    public static IFriendInvites Invites { get; set; } = null!;
    public static IShareActions Share { get; set; } = null!;
    public static IHuntFinds Hunt { get; set; } = null!;
    public static IBonusSelection Bonus { get; set; } = null!;

    public static void Reset()
    {
        Invites = new LoggedInvites();
        Share = new NoSharing();
        Hunt = new RememberedFinds();
        Bonus = new BonusFromList();
    }

    private sealed class LoggedInvites : IFriendInvites
    {
        public void sendSmallInvite(int row) => Log.Info($"invitation for row {row} waits for the social area");
    }

    private sealed class NoSharing : IShareActions
    {
        public void Share(GameManager board) => Log.Info("sharing waits for the social area");
    }

    /// <summary>Keeps the found state in memory until the hunt exists.</summary>
    public sealed class RememberedFinds : IHuntFinds
    {
        public bool showNewPiecePopup { get; set; }
        public int Found { get; private set; }
        public void SetPuzzleAsFound() => Found++;
    }

    /// <summary>
    /// The selected key's record in the bonus list as it last arrived (the bonus dialog's copy of the list),
    /// read again each time, so a list that arrives later is seen.
    /// </summary>
    public sealed class BonusFromList : IBonusSelection
    {
        public BonusPuzzleData? selectedBonusPuzzle
        {
            get
            {
                if (GameSeams.BonusSetup is not DefaultBonusSetup { LastList: { Length: > 0 } text }) return null;
                try
                {
                    return RecordJson.Parse<BonusPuzzleList>(text).bonusPuzzles
                        .FirstOrDefault(b => b is not null && string.Equals(b.key, BonusStart.selectedBonus, StringComparison.Ordinal));
                }
                catch (JsonException e)
                {
                    Log.Warning($"the bonus list did not read: {e.Message}");
                    return null;
                }
            }
        }
    }
}
