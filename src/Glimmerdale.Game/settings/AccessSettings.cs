using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Settings;

/// <summary>
/// The player's settings for how the game looks and moves, kept in the preferences of this computer (they suit
/// the person at the screen, not the account): the interface size, 100 % to 200 %, and reduced motion.
/// </summary>
public static class AccessSettings
{
    public const string SizeKey = "InterfaceSize", MotionKey = "ReduceMotion";

    /// <summary>The sizes offered, in per cent.</summary>
    public static readonly int[] Sizes = [100, 125, 150, 175, 200];

    public static int SizePercent(GameWorld world)
    {
        var kept = world.Platform.Preferences.GetInt(SizeKey, 100);
        // A hand-edited or older file gets the nearest size offered.
        return Sizes.MinBy(s => Math.Abs(s - kept));
    }

    public static void SetSizePercent(GameWorld world, int percent)
    {
        var size = Sizes.MinBy(s => Math.Abs(s - percent));
        world.Platform.Preferences.SetInt(SizeKey, size);
        world.InterfaceSize.Scale = size / 100f;
    }

    /// <summary>No shaking, flying or confetti: what moves for show fades instead.</summary>
    public static bool ReduceMotion(GameWorld world) => world.Platform.Preferences.GetInt(MotionKey, 0) == 1;

    public static void SetReduceMotion(GameWorld world, bool on) => world.Platform.Preferences.SetInt(MotionKey, on ? 1 : 0);

    /// <summary>Puts the kept interface size on the world (each scene's settings do it as they wake).</summary>
    public static void Apply(GameWorld world) => world.InterfaceSize.Scale = SizePercent(world) / 100f;
}
