using System.Globalization;
using System.Text;

namespace Glimmerdale.Game.Settings;

/// <summary>What an automatic support report says about the player, the error and the device.</summary>
public sealed record SupportReportFacts
{
    public string EmailField { get; init; } = "";
    public bool SocialSdkInitialized { get; init; }
    public string FirstName { get; init; } = "";
    public string LastName { get; init; } = "";
    public string SocialId { get; init; } = "";
    public string? PlayerId { get; init; }
    public string ErrorCode { get; init; } = "";
    public string ErrorMessage { get; init; } = "";
    public string Platform { get; init; } = "";
    public string OperatingSystem { get; init; } = "";
    public string DeviceType { get; init; } = "";
    public string DeviceModel { get; init; } = "";
    public long GraphicsMemoryMb { get; init; }
    public long SystemMemoryMb { get; init; }
}

/// <summary>The support report: its reply address, its text, and the request that carries it to the support endpoint.</summary>
public static class SupportReport
{
    public const string Subject = "GLD: Automated Support";
    public const string NotFound = "Not Found";

    /// <summary>Where a player who left no usable address is answered (a setting of the build).</summary>
    public static string SupportEmail { get; } = "support@glimmerdale.example";

    /// <summary>An e-mail field counts as an address when it holds both "@" and ".".</summary>
    public static bool IsAddress(string field) => field.Contains('@') && field.Contains('.');

    public static string ReplyAddress(SupportReportFacts facts) => IsAddress(facts.EmailField) ? facts.EmailField : SupportEmail;

    /// <summary>The report's text, one fact a line, each line ending in a line break.</summary>
    public static string Message(SupportReportFacts f)
    {
        var text = new StringBuilder();
        void Line(string s) => text.Append(s).Append('\n');
        if (IsAddress(f.EmailField)) Line("Email: " + f.EmailField);
        if (f.SocialSdkInitialized)
        {
            Line(f.FirstName.Length == 0 ? "Name: " + NotFound : "Name: " + f.FirstName + " " + f.LastName);
            Line("FBID: " + (f.SocialId.Length == 0 ? NotFound : f.SocialId));
        }
        Line("PlayFab ID: " + (string.IsNullOrEmpty(f.PlayerId) ? NotFound : f.PlayerId));
        Line("");
        Line("Error Code: " + f.ErrorCode);
        Line("Error Message: " + f.ErrorMessage);
        Line("");
        Line("Platform: " + f.Platform);
        Line("OS: " + f.OperatingSystem);
        Line("Device Type: " + f.DeviceType);
        Line("Device Model: " + f.DeviceModel);
        Line("Graphics Memory: " + f.GraphicsMemoryMb.ToString(CultureInfo.InvariantCulture));
        Line("System Memory: " + f.SystemMemoryMb.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>The support endpoint's address with the reply address, subject and text escaped into its query.</summary>
    public static string Address(string supportBase, SupportReportFacts facts) =>
        string.Format(CultureInfo.InvariantCulture, supportBase.TrimEnd('/') + "/support/test.php?Email={0}&Subject={1}&Msg={2}",
            Uri.EscapeDataString(ReplyAddress(facts)), Uri.EscapeDataString(Subject), Uri.EscapeDataString(Message(facts)));
}
