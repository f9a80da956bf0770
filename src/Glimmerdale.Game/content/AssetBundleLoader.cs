namespace Glimmerdale.Game.Content;

/// <summary>
/// The board scene's puzzle loader. The puzzle-kind flags are process-wide: every start path sets both, so at
/// most one is true (daily: neither).
/// </summary>
public sealed partial class AssetBundleLoader
{
    public static bool isBonus;
    public static bool isPuzzAd;
}
