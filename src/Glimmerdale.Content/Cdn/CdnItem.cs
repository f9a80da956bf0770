namespace Glimmerdale.Content.Cdn;

/// <summary>
/// One thing the CDN can serve: where it lives in the cache (a path built only from checked parts), what it is,
/// and how to make it.
/// </summary>
internal sealed record CdnItem(string CachePath, string ContentType, string Description, Func<byte[]> Generate)
{
    public const string BundleType = "application/octet-stream";
    public const string PngType = "image/png";
}
