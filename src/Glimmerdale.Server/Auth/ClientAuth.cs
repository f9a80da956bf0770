using Glimmerdale.Server.Throttling;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Auth;

/// <summary>
/// Marks the operations that need a session. The ticket is checked by <see cref="SessionGate"/> before the body
/// is read, so a made-up ticket costs one indexed read and never a parse of what it sent.
/// </summary>
public static class ClientAuth
{
    internal const string PlayerItem = "glimmerdale.player";

    public static TBuilder RequireSessionTicket<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new TicketChecked(SessionTickets.ClientHeader, SessionTickets.ClientKind));

    /// <summary>The signed-in player's id (or social profile); only valid on an endpoint that checks a ticket.</summary>
    public static string PlayerId(this HttpContext http) =>
        http.Items[PlayerItem] as string ?? throw new InvalidOperationException("no signed-in player on this request");
}

/// <summary>
/// Checks the ticket of every endpoint marked <see cref="TicketChecked"/>, after routing and before anything
/// reads the body. A good ticket counts against its player's throttle; a missing one has already counted
/// against the address; a bad one counts against the address here.
/// </summary>
public sealed class SessionGate(RequestDelegate next, SessionTickets tickets, Throttles throttles)
{
    public async Task InvokeAsync(HttpContext http)
    {
        if (http.GetEndpoint()?.Metadata.GetMetadata<TicketChecked>() is not { Kind: SessionTickets.ClientKind or SessionTickets.SocialKind } check)
        {
            await next(http);
            return;
        }
        var ticket = http.Request.Headers[check.Header].ToString();
        if (ticket.Length == 0)
            throw new ClientException(ClientErrorCode.NotAuthenticated, $"This operation needs the {check.Header} header with a session ticket");
        var kind = check.Kind;
        var subject = await tickets.ResolveAsync(kind, ticket, http.RequestAborted);
        if (subject is null)
        {
            await throttles.TakeAddressAsync(http);
            throw new ClientException(ClientErrorCode.InvalidSessionTicket, "The session ticket is unknown or has expired; sign in again");
        }
        await throttles.TakePlayerAsync(kind == SessionTickets.ClientKind ? subject : kind + ":" + subject, http.RequestAborted);
        http.Items[ClientAuth.PlayerItem] = subject;
        await next(http);
    }
}
