namespace Glimmerdale.Game.Seams;

/// <summary>What the month load needs of the map scene's controller.</summary>
public interface IMapProgress
{
    /// <summary>The map is in its first load after sign-in, so a loaded month answers the start-up instead.</summary>
    bool firstLoad { get; }

    /// <summary>The month just loaded had no record and was made from the calendar.</summary>
    void MonthIsNew();

    /// <summary>The month's record has arrived after the first visit; the map shows it.</summary>
    void checkForMap();
}

public sealed class DefaultMapProgress : IMapProgress
{
    public bool firstLoad { get; set; }
    public bool newMap { get; set; }
    public int MonthsReady { get; private set; }
    public void MonthIsNew() => newMap = true;
    public void checkForMap() => MonthsReady++;
}
