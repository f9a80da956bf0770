namespace Glimmerdale.Bundles;

/// <summary>
/// The ceilings a bundle must stay under. They sit well above anything the content generator writes (a day's
/// puzzle is a few MiB, its biggest picture 2048 x 2048) so they only ever stop damaged or hostile files.
/// </summary>
public static class BundleLimits
{
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 20_000;
    public const int MaxManifestBytes = 4 * 1024 * 1024;
    public const int MaxNameLength = 200;
    /// <summary>4096 x 4096: a decoded picture then stays at 64 MiB like an entry.</summary>
    public const int MaxPictureSide = 4096;
    public const int MaxTemplateDepth = 64;
    public const int MaxTemplateNodes = 100_000;
}
