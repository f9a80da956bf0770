using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Areas;

/// <summary>
/// The areas of the game that others call, each one interface in the world's service registry. A scene
/// installs its area when it starts (<c>World.Services.Install&lt;IMapArea&gt;(this, GameObject)</c>) and the
/// installation ends with the scene; these defaults answer in between.
/// </summary>
public static class GameAreas
{
    public const string MapSceneName = "MapScene";

    /// <summary>
    /// The working clients (push tags, analytics, the bonus list) and a plain default for every area whose
    /// scene is not running.
    /// </summary>
    public static void InstallDefaults(GameWorld world)
    {
        var s = world.Services;
        s.SetDefault<IPushTags>(new PushTagsClient());
        s.SetDefault<IPushNotifications>(new PushNotificationsStandIn());
        s.SetDefault<IWallet>(new Player.Wallet(world));
        s.SetDefault<IAnalytics>(new AnalyticsClient());
        s.SetDefault<IBonusArea>(new BonusList());
        s.SetDefault<IStartupArea>(new NoStartup(world));
        s.SetDefault<IMapArea>(new NoMap(world));
        s.SetDefault<IAchievementsArea>(new NoAchievements());
        // The hunt's queries and the events' records answer in every scene; the map puts its dialogs on top.
        var events = new Events.EventQueries();
        s.SetDefault<IEventsArea>(events);
        s.SetDefault<IHuntArea>(events);
        s.SetDefault<IAdventureArea>(events);
        s.SetDefault<ISocialArea>(new NoSocial());
        s.SetDefault<ITournamentArea>(new NoTournament());
        s.SetDefault<ISocialSignIn>(new Social.SocialSignInOnDemand(world));
        s.SetDefault<IRewardsArea>(new NoRewards());
        s.SetDefault<ISocialLink>(new Social.SocialLinkOnDemand(world));
    }

    public static T Area<T>(this GameWorld world) where T : class => world.Services.Get<T>();
}
