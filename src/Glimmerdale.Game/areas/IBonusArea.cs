using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Areas;

/// <summary>The bonus puzzles: the dialog is handed the list, and the board asks which bonus it plays.</summary>
public interface IBonusArea
{
    /// <summary>The untouched text of the bonus list, as it arrived with the configuration.</summary>
    void setupBonus(string bonuses);

    /// <summary>The record of the bonus puzzle being played (<see cref="BonusStart.selectedBonus"/>), if the list has it.</summary>
    BonusPuzzleData? selectedBonusPuzzle { get; }
}

/// <summary>
/// Keeps the list as it last arrived and finds the selected key in it each time it is asked, so a list that
/// arrives later is seen. Enough for the board; the bonus dialog adds its tiles on top of this.
/// </summary>
public sealed class BonusList : IBonusArea
{
    private string? _text;
    private BonusPuzzleList? _parsed;

    public void setupBonus(string bonuses)
    {
        _text = bonuses;
        _parsed = null;
    }

    public BonusPuzzleData? selectedBonusPuzzle
    {
        get
        {
            if (_text is not { Length: > 0 } text) return null;
            try { _parsed ??= RecordJson.Parse<BonusPuzzleList>(text); }
            catch (JsonException e)
            {
                Log.Warning($"the bonus list did not read: {e.Message}");
                return null;
            }
            return _parsed.bonusPuzzles.FirstOrDefault(b => b is not null &&
                string.Equals(b.key, BonusStart.selectedBonus, StringComparison.Ordinal));
        }
    }
}
