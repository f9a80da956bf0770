using System.Text.Json.Nodes;

namespace Glimmerdale.Server.CloudScript;

/// <summary>A server function that ExecuteCloudScript runs by name for the signed-in player.</summary>
public interface ICloudScript
{
    string Name { get; }
    Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct);
}
