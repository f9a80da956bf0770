using Glimmerdale.Game.Player;
using Glimmerdale.Game.Seams;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>A signed-out local player with a fresh account and a balance, as the board tests need.</summary>
public static class TestPlayer
{
    public static void Reset(int balance)
    {
        PlayerData.ResetForTests();
        GameSeams.ResetForTests();
        PlayerData.myAccountData = AccountTemplate.NewAccount();
        PlayerData.currentBalance = balance;
    }
}
