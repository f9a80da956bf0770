using System.Globalization;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>
/// The services go away in the middle of play and come back: the player sees numbered errors and the "not yet saved"
/// mark, and once the game is started again the day solved meanwhile is on the server, with the coins exact.
/// </summary>
public sealed class ServerDownJourney(ITestOutputHelper output)
{
    [Fact]
    public async Task The_services_stop_mid_play_the_errors_show_and_a_restart_keeps_everything_saved()
    {
        await using var game = await JourneyGame.StartAsync("server-down", seed: 5);
        var today = JourneyGame.Today.Day.ToString(CultureInfo.InvariantCulture);

        // A guest's day, saved: today solved, its piece in the picture, the coins of the claims.
        var map = game.SignInAsGuest();
        var board = game.PlayFromDailyDialog(map);
        game.PlayBoard(board);
        game.TapThroughToScore(board);
        game.BackToMap(board);
        map = game.UntilMap();
        game.UntilChainEnds(map);
        game.UntilServer(() => game.Wire.Month("2026-12").levels.Single(l => l.id == today).piece == Level.PieceEarned, "today's piece on the server");
        game.Until(() => PlayFabDataCalls.SavesOutstanding == 0, "the saves to land");
        var coins = game.Wire.Coins();
        Assert.Equal(coins, PlayerData.currentBalance);

        // Mid-play on an earlier day the services stop; the saves of the result wait in the outbox, the month before cannot be loaded.
        board = game.PlayDay(map, 15);
        // The board charges for an earlier day as it opens: that charge is the last thing saved.
        game.UntilServer(() => game.Wire.Coins() == PlayerData.currentBalance && PlayFabDataCalls.SavesOutstanding == 0, "the day's price on the server");
        var beforeDay = coins;
        coins = game.Wire.Coins();
        Assert.True(coins < beforeDay, $"an earlier day cost nothing ({coins} of {beforeDay} coins)");
        var account = RecordJson.Parse<AccountData>(game.Wire.UserData("AccountInfo")!);
        output.WriteLine($"saved: {coins} coins, prompts {string.Join(",", account.prompts)}");
        await game.StopServerAsync();
        game.PlayBoard(board);
        game.TapThroughToScore(board);
        game.BackToMap(board);
        map = game.UntilMap();
        game.UntilChainEnds(map);
        Assert.Empty(ErrorManager.RaisedErrors);
        Assert.True(PlayFabDataCalls.SavesOutstanding > 0, "the day's saves did not wait");
        game.Until(() => game.IsShown("savePending"), "the not-yet-saved mark");
        var offlineCoins = PlayerData.currentBalance;
        var offlineDay = PlayerData.myMapData!.levels.Single(l => l.id == "15");
        Assert.Equal(Level.Completed, offlineDay.status);
        output.WriteLine($"offline: {offlineCoins} coins, {PlayFabDataCalls.SavesOutstanding} saves waiting");
        game.TapWhenReady(() => map.prevMonthBtn.GameObject, "the month before");
        game.Until(() => ErrorManager.instance is { panel.ActiveInHierarchy: true }, () => $"the error panel (raised: {Raised()})");
        var shownCodes = ErrorManager.instance!.errorList!.Content;
        output.WriteLine($"raised: {Raised()}; listed: {shownCodes}");
        Assert.NotEmpty(ErrorManager.RaisedErrors);
        Assert.All(ErrorManager.RaisedErrors, e => Assert.Contains(e.Code, shownCodes));
        Assert.All(ErrorManager.RaisedErrors, e => Assert.Matches("^1[0-9][0-9]$", e.Code));

        // The services come back over the same folder; the game is started again over its own, and the guest goes on:
        // the saves the first run left are sent again, and day 15 is on the server, counted once.
        await game.StartServerAsync();
        game.StartGame();
        game.TapWhenReady("btnContinue", "the returning guest's warning");
        map = game.UntilMap();
        game.UntilChainEnds(map);
        game.UntilServer(() => PlayFabDataCalls.SavesOutstanding == 0, "the earlier run's saves");
        game.Until(() => !game.IsShown("savePending"), "the not-yet-saved mark to go");
        Assert.Empty(ErrorManager.RaisedErrors);
        var server15 = game.Wire.Month("2026-12").levels.Single(l => l.id == "15");
        Assert.Equal((Level.Completed, offlineDay.stars, offlineDay.time), (server15.status, server15.stars, server15.time));
        Assert.Equal(offlineCoins, game.Wire.Coins());
        Assert.Equal(offlineCoins, PlayerData.currentBalance);
        var day = PlayerData.myMapData!.levels.Single(l => l.id == today);
        Assert.Equal((Level.Completed, Level.PieceEarned), (day.status, day.piece));
        Assert.True(map.puzzle!.Children.First(c => c.Name == today).ActiveSelf, "today's piece is gone from the month picture");
        Assert.Contains("tutorial", PlayerData.myAccountData!.prompts);
        // The account the server holds is the one saved while it was down: every earlier prompt and those seen offline.
        var serverPrompts = RecordJson.Parse<AccountData>(game.Wire.UserData("AccountInfo")!).prompts;
        Assert.Equal(PlayerData.myAccountData!.prompts.Order(), serverPrompts.Order());
        Assert.Subset(serverPrompts.ToHashSet(), account.prompts.ToHashSet());
    }

    private static string Raised() => string.Join(", ", ErrorManager.RaisedErrors.Select(e => e.Code + " " + e.Message));
}
