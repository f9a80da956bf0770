namespace Glimmerdale.Server.Hosting;

/// <summary>The server's configuration can not work; the message says which setting to change.</summary>
public sealed class ServerStartException(string message) : Exception(message);
