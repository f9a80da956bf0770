using System.Net;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>Passes the game's requests to the real server, holding or failing the ones a test names.</summary>
public sealed class GateHandler() : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
{
    public Func<Uri, Task?> Hold { get; set; } = _ => null;
    public Func<Uri, bool> Fail { get; set; } = _ => false;

    /// <summary>Fails a request by what it asks for: its address and body (empty for none).</summary>
    public Func<Uri, string, bool>? FailAsking { get; set; }
    public Action<Uri>? Answered { get; set; }
    public Func<Uri, HttpResponseMessage?> Replace { get; set; } = _ => null;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var uri = request.RequestUri!;
        if (Fail(uri)) return new HttpResponseMessage(HttpStatusCode.InternalServerError);
        if (FailAsking is { } asking &&
            asking(uri, request.Content is { } content ? await content.ReadAsStringAsync(cancellationToken) : ""))
            return new HttpResponseMessage(HttpStatusCode.InternalServerError);
        if (Replace(uri) is { } replaced) return replaced;
        if (Hold(uri) is { } wait) await wait;
        var response = await base.SendAsync(request, cancellationToken);
        Answered?.Invoke(uri);
        return response;
    }

    public static bool IsCalendar(Uri u) => u.AbsolutePath.Contains("/Android/cal", StringComparison.Ordinal);
}
