using Glimmerdale.Server.Throttling;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Auth;

/// <summary>
/// The gate of every operation that needs a session: the player comes from the ticket, never from the body,
/// and the player's throttle is counted here.
/// </summary>
public static class ClientAuth
{
    private const string PlayerItem = "glimmerdale.player";

    public static TBuilder RequireSessionTicket<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new TicketChecked(SessionTickets.ClientHeader)).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var ticket = http.Request.Headers[SessionTickets.ClientHeader].ToString();
            if (string.IsNullOrEmpty(ticket))
            {
                http.RequestServices.GetRequiredService<Throttles>().TakeAddress(http);
                return Client.Error(ClientErrorCode.NotAuthenticated, "This operation needs the X-Authorization header with a session ticket");
            }
            var tickets = http.RequestServices.GetRequiredService<SessionTickets>();
            var player = await tickets.ResolveAsync(SessionTickets.ClientKind, ticket, http.RequestAborted);
            if (player is null)
            {
                http.RequestServices.GetRequiredService<Throttles>().TakeAddress(http);
                return Client.Error(ClientErrorCode.InvalidSessionTicket, "The session ticket is unknown or has expired; sign in again");
            }
            http.RequestServices.GetRequiredService<Throttles>().TakePlayer(player);
            http.Items[PlayerItem] = player;
            return await next(context);
        });

    /// <summary>The signed-in player's id; only valid behind <see cref="RequireSessionTicket{TBuilder}"/>.</summary>
    public static string PlayerId(this HttpContext http) =>
        http.Items[PlayerItem] as string ?? throw new InvalidOperationException("no signed-in player on this request");
}
