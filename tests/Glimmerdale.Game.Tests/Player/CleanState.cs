using System.Globalization;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Seams;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Player;

/// <summary>Puts every piece of process-wide game state back to its start, under a fixed culture.</summary>
public static class CleanState
{
    public static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public static void Reset()
    {
        CultureInfo.CurrentCulture = EnUs;
        PlayerData.ResetForTests();
        GameData.ResetForTests();
        PlayFabDataCalls.ResetForTests();
        GameSeams.ResetForTests();
        CoinDisplays.ResetForTests();
        ErrorManager.ResetForTests();
        GameContext.ResetForTests();
    }

    /// <summary>A month whose days carry the given (status, stars, time) in day order.</summary>
    public static MapData Month(string map, params (string Status, int Stars, int Time)[] days)
    {
        var month = new MapData { map = map };
        for (var i = 0; i < days.Length; i++)
            month.levels.Add(new Level
            {
                id = (i + 1).ToString(CultureInfo.InvariantCulture),
                status = days[i].Status,
                stars = days[i].Stars,
                time = days[i].Time,
            });
        return month;
    }
}

/// <summary>A coin counter that remembers what it was shown.</summary>
public sealed class RecordingCoinDisplay : ICoinDisplay
{
    public List<int> Shown { get; } = new();
    public List<int> Threads { get; } = new();

    public void RefreshCoins(int balance)
    {
        Shown.Add(balance);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
