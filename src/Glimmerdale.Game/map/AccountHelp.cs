using System.Globalization;
using System.Text;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The map's help request: the account's id and the device, sent to the support endpoint with no reply address,
/// so support can find the account the player asks about.
/// </summary>
public static class AccountHelp
{
    public const string Subject = "GLD: Help";
    public const string SentLog = "Message sent";

    /// <summary>One fact a line, each line ending in a line break.</summary>
    public static string Message(SupportReportFacts f)
    {
        var text = new StringBuilder();
        void Line(string s) => text.Append(s).Append('\n');
        Line("ID: " + (f.PlayerId ?? ""));
        if (f.SocialSdkInitialized)
        {
            Line(f.FirstName.Length == 0 ? "Name: " + SupportReport.NotFound : "Name: " + f.FirstName + " " + f.LastName);
            Line("FBID: " + (f.SocialId.Length == 0 ? SupportReport.NotFound : f.SocialId));
        }
        Line("Platform: " + f.Platform);
        Line("OS: " + f.OperatingSystem);
        Line("Device Type: " + f.DeviceType);
        Line("Device Model: " + f.DeviceModel);
        Line("Graphics Memory: " + f.GraphicsMemoryMb.ToString(CultureInfo.InvariantCulture));
        Line("System Memory: " + f.SystemMemoryMb.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>The support endpoint with an empty e-mail, the subject and the message escaped into its query.</summary>
    public static string Address(string supportBase, SupportReportFacts facts) =>
        string.Format(CultureInfo.InvariantCulture, supportBase.TrimEnd('/') + "/support/test.php?Email={0}&Subject={1}&Msg={2}",
            Uri.EscapeDataString(""), Uri.EscapeDataString(Subject), Uri.EscapeDataString(Message(facts)));

    /// <summary>Only web pages open from the game; anything else (a file, a custom scheme) is refused.</summary>
    public static bool IsWebPage(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
