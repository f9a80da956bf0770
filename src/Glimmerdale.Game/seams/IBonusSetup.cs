namespace Glimmerdale.Game.Seams;

/// <summary>The bonus-puzzle dialog's setup, handed the untouched text of the bonus list.</summary>
public interface IBonusSetup
{
    void setupBonus(string bonuses);
}

public sealed class DefaultBonusSetup : IBonusSetup
{
    public string? LastList { get; private set; }
    public void setupBonus(string bonuses) => LastList = bonuses;
}
