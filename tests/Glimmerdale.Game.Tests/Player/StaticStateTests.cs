/*
 * Guards the isolation other tests rely on: a reflection scan looks for writable statics in the
 * game assembly, and two behavioural tests check that a fresh start replaces hooks and that
 * separate scopes don't share a balance. The scan covers fields by their declaration alone, while
 * the other two go through GameState's scope and FreshGame.Start.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Game.Tests.Player;

/// <summary>
/// One reset puts the whole run back only while nothing of the run lives in a static: this lists every static
/// field of the game that can be written after start-up (auto-properties' backing fields included) and fails on
/// any that is not on the short list below with its reason.
/// </summary>
public class StaticStateTests
{
    /// <summary>
    /// Keys must equal the type's full name, a dot and the field name exactly, case included; the
    /// value is the reason for the exception.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Glimmerdale.Game.Player.GameState._unscoped"] =
            "the run's state for code outside every scope; a test always has its own scope",
    };

    [Fact]
    public void The_game_keeps_nothing_of_a_run_in_a_writable_static()
    {
        // Constants and readonly fields are filtered out, and DeclaredOnly reports a field under
        // its own type only. Sorting keeps the failure message in a stable order.
        var found = typeof(GameState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !IsInsideCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => $"{t.FullName}.{f.Name}"))
            .Where(name => !Allowed.ContainsKey(name))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(found.Count == 0, "static fields outside the run's state:\n" + string.Join("\n", found));
    }

    [Fact]
    public void A_reset_forgets_the_hooks_a_test_set()
    {
        using var host = FreshGame.Start();
        Action<GameSceneRefs> loader = _ => { };
        GameSceneBuilder.AttachLoader = loader;
        AssetBundleLoader.CheckForNet = _ => Task.FromResult(false);
        MapSceneBuilder.Settings = new MapSettings();
        var settings = MapSceneBuilder.Settings;

        // The second start happens while the first host is still alive, so the hooks must be
        // replaced by starting, not by disposing.
        using var next = FreshGame.Start();
        Assert.NotSame(loader, GameSceneBuilder.AttachLoader);
        Assert.NotSame(settings, MapSceneBuilder.Settings);
        // The default is recognised by its method name, not by delegate identity.
        Assert.Equal(nameof(AssetBundleLoader.DefaultCheckForNet), AssetBundleLoader.CheckForNet.Method.Name);
    }

    [Fact]
    public async Task Two_flows_keep_two_states()
    {
        using var host = FreshGame.Start();
        PlayerData.currentBalance = 7;
        var other = await Task.Run(() =>
        {
            // Must come before FreshGame.Start, so that the reset and the balance of 3 land in the
            // task's own state and the outer 7 survives.
            GameState.BeginScope();
            using var h = FreshGame.Start();
            PlayerData.currentBalance = 3;
            return PlayerData.currentBalance;
        });
        Assert.Equal(3, other);
        Assert.Equal(7, PlayerData.currentBalance);
    }

    private static bool IsInsideCompilerGenerated(Type t)
    {
        // Starts at the declaring type because the caller has already tested the type itself, and
        // climbs every level, since a nested type need not carry the attribute its container has.
        for (var d = t.DeclaringType; d is not null; d = d.DeclaringType)
            if (d.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return true;
        return false;
    }
}
