using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.CloudScript;

public sealed record ExecuteCloudScriptRequest(string? FunctionName, JsonNode? FunctionParameter = null, bool GeneratePlayStreamEvent = false);
/// <summary>
/// The answer; <c>UtcOffsetMinutes</c> is written only for "getDateLocaleTime": how far the zone of its date-time is
/// ahead of universal time, so the game can find the tournament week's end on the server's clock.
/// </summary>
public sealed record ExecuteCloudScriptResult(string FunctionName, int Revision, JsonNode? FunctionResult, List<string> Logs,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? UtcOffsetMinutes = null);

/// <summary>ExecuteCloudScript: runs one of the server's registered functions.</summary>
public static class CloudScriptApi
{
    public static IEndpointRouteBuilder MapCloudScript(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup("/Client").RequireSessionTicket().MapPost("/ExecuteCloudScript", Execute);
        return routes;
    }

    private static async Task<Results<ClientOk<ExecuteCloudScriptResult>, ClientError>> Execute(
        ExecuteCloudScriptRequest req, HttpContext http, IEnumerable<ICloudScript> scripts, CancellationToken ct)
    {
        var script = scripts.FirstOrDefault(s => s.Name == req.FunctionName);
        if (script is null) return Client.Invalid($"\"{Client.Echo(req.FunctionName)}\" is not a cloud script of this server");
        if (script is DateLocaleTimeScript date)
        {
            var (text, offset) = date.Read();
            return Client.Ok(new ExecuteCloudScriptResult(script.Name, 1, JsonValue.Create(text), [], offset));
        }
        var result = await script.RunAsync(http.PlayerId(), req.FunctionParameter, ct);
        return Client.Ok(new ExecuteCloudScriptResult(script.Name, 1, result, []));
    }
}
