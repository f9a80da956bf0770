using System.Globalization;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The version gate: an app older than the required version must be updated. Versions are "major.minor.patch"
/// and are compared part by part as numbers, so 1.10.0 is newer than 1.9.0.
/// </summary>
public static class AppVersionGate
{
    /// <summary>Whether <paramref name="app"/> is older than <paramref name="required"/>; null when either does not read.</summary>
    public static bool? IsTooOld(string app, string required)
    {
        if (Parse(app) is not { } a || Parse(required) is not { } r) return null;
        return a.CompareTo(r) < 0;
    }

    public static (int Major, int Minor, int Patch)? Parse(string version)
    {
        var parts = version.Trim().Split('.');
        if (parts.Length != 3) return null;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return null;
        return (numbers[0], numbers[1], numbers[2]);
    }
}
