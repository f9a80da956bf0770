/*
 * Maps POST /Client/ExecuteCloudScript behind the session ticket requirement and dispatches it by
 * name. Execute searches the registered ICloudScript services, runs the match for the signed-in
 * player and wraps its JSON in the reply. A new script becomes callable by registering it as
 * another ICloudScript in ServerHost.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.CloudScript;

public sealed record ExecuteCloudScriptRequest(string? FunctionName, JsonNode? FunctionParameter = null, bool GeneratePlayStreamEvent = false);
public sealed record ExecuteCloudScriptResult(string FunctionName, int Revision, JsonNode? FunctionResult, List<string> Logs);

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
        // Names compare ordinally, so case matters: "claimmonthreward" does not find
        // "ClaimMonthReward". If two scripts share a name, the first registered wins.
        var script = scripts.FirstOrDefault(s => s.Name == req.FunctionName);
        if (script is null) return Client.Invalid($"\"{Client.Echo(req.FunctionName)}\" is not a cloud script of this server");
        var result = await script.RunAsync(http.PlayerId(), req.FunctionParameter, ct);
        return Client.Ok(new ExecuteCloudScriptResult(script.Name, 1, result, []));
    }
}
