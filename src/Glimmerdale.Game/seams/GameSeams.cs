namespace Glimmerdale.Game.Seams;

/// <summary>
/// The areas the player state and the backend reach that are built elsewhere. Each starts with a plain default
/// and is replaced by the real component when its scene registers it; setting null puts the default back.
/// </summary>
public static class GameSeams
{
    private static IStartupController? _startup;
    private static IMapProgress? _map;
    private static IAchievementsManager? _achievements;
    private static ITournamentScreen? _tournament;
    private static IBonusSetup? _bonus;
    private static IPushTags? _push;
    private static IAnalyticsEvents? _analytics;

    public static IStartupController Startup { get => _startup ??= new DefaultStartupController(); set => _startup = value; }
    public static IMapProgress Map { get => _map ??= new DefaultMapProgress(); set => _map = value; }
    public static IAchievementsManager Achievements { get => _achievements ??= new DefaultAchievementsManager(); set => _achievements = value; }
    public static ITournamentScreen Tournament { get => _tournament ??= new DefaultTournamentScreen(); set => _tournament = value; }
    public static IBonusSetup BonusSetup { get => _bonus ??= new DefaultBonusSetup(); set => _bonus = value; }
    public static IPushTags PushTags { get => _push ??= new DefaultPushTags(); set => _push = value; }
    public static IAnalyticsEvents Analytics { get => _analytics ??= new DefaultAnalyticsEvents(); set => _analytics = value; }

    internal static void ResetForTests()
    {
        _startup = null;
        _map = null;
        _achievements = null;
        _tournament = null;
        _bonus = null;
        _push = null;
        _analytics = null;
    }
}
