using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Board;

// Small interfaces through which the board reaches areas that come later. Each has a plain default so the
// board plays fully without them; the later areas install their own implementation in BoardHooks.

/// <summary>The board's settings panel.</summary>
public interface ISettingsPanel { void initSettings(); }

/// <summary>Achievements counted by finished puzzles.</summary>
public interface IBoardAwards
{
    void updateAchievement(string name, int amount);
    void awardDayOfWeekAchievement();
    void updateTimedAchievement(string name, int seconds);
}

/// <summary>The puzzle hunt's view of the puzzle on the board.</summary>
public interface IBoardHunt
{
    bool IsPuzzHunt();
    bool IsPuzzleFound();
}

/// <summary>Social-platform app events.</summary>
public interface IAppEvents { void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters); }

/// <summary>
/// The board's result screens. The default (<see cref="BasicBoardExtensions"/>) is the full result sequence; a
/// later area may wrap it.
/// </summary>
public interface IBoardExtensions
{
    void loadThumbnail(GameManager board);
    void displayScoreWindow(GameManager board);
    void displayPuzzHuntWindow(GameManager board);
}

public static class BoardHooks
{
    // The defaults are written once, in Reset.
    static BoardHooks() => Reset();

    public static IBoardAwards Awards { get; set; } = null!;
    public static IBoardHunt Hunt { get; set; } = null!;
    public static IAppEvents AppEvents { get; set; } = null!;
    public static IBoardExtensions Extensions { get; set; } = null!;

    /// <summary>What the later areas still find as the default (for tests and the closing inventory).</summary>
    public static void Reset()
    {
        Awards = new NoAwards();
        Hunt = new NoHunt();
        AppEvents = new LoggedAppEvents();
        Extensions = new BasicBoardExtensions();
    }

    private sealed class NoAwards : IBoardAwards
    {
        public void updateAchievement(string name, int amount) { }
        public void awardDayOfWeekAchievement() { }
        public void updateTimedAchievement(string name, int seconds) { }
    }

    private sealed class NoHunt : IBoardHunt
    {
        public bool IsPuzzHunt() => false;
        public bool IsPuzzleFound() => false;
    }

    private sealed class LoggedAppEvents : IAppEvents
    {
        public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
            Engine.Core.Log.Info($"app event {name}");
    }
}
