namespace Glimmerdale.Bundles;

/// <summary>A bundle that cannot be trusted or used; the message says why, for the log.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string message) : base(message) { }
    public BundleException(string message, Exception inner) : base(message, inner) { }
}
