/*
 * Holds the skip message for tests that need a window.
 */
namespace Glimmerdale.EndToEnd;

internal static class NoDisplay
{
    public const string Reason = "no display to open a window on (DISPLAY is not set); run under `xvfb-run -a dotnet test`";
}
