using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Player;

/// <summary>The app record, title data "AppSettings": content addresses and the lowest app version allowed.</summary>
public sealed class AppData
{
    [JsonPropertyOrder(0)] public string AppName = "";
    /// <summary>Base address of the content CDN's bundles.</summary>
    [JsonPropertyOrder(1)] public string BundleLocation = "";
    [JsonPropertyOrder(2)] public string ShareLocation = "";
    [JsonPropertyOrder(3)] public string PageLocation = "";
    /// <summary>Lowest app version still allowed to play, "major.minor.patch".</summary>
    [JsonPropertyOrder(4)] public string AndroidVer = "";
    [JsonPropertyOrder(5)] public string iOSVer = "";
}
