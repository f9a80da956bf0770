using System.Net.Http.Headers;
using System.Text;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Net;

/// <summary>The outcome of a request: a status and body, or an error text when it never got an answer.</summary>
public sealed record WebResponse(int Status, byte[] Body, string? Error, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>True when an answer with a 2xx status arrived.</summary>
    public bool Ok => Error is null && Status is >= 200 and < 300;
    public string Text => Encoding.UTF8.GetString(Body);

    public static WebResponse Failed(string error) => new(0, [], error, new Dictionary<string, string>());
}

/// <summary>
/// HTTP for the game: GET and POST with status, error text and body. Only the hosts of the game's own services
/// are reachable (redirects are answers, never followed) and every body is size-capped, so a bad address or a huge
/// answer cannot hurt the player.
/// Awaiting these from game code resumes in the frame loop (the world's main-thread context).
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly HttpClient _http;
    private readonly HashSet<string> _allowedAuthorities = new(StringComparer.OrdinalIgnoreCase);

    public WebRequests(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        // Redirects are not followed: one could lead away from the allowed services, past the check above.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(60);
    }

    /// <summary>Largest body accepted, in bytes.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Requests made so far, by address (what tests count).</summary>
    public int RequestCount => _requestCount;
    private int _requestCount;
    public event Action<HttpMethod, Uri>? Requested;

    /// <summary>Requests sent and not yet answered (a host running a clock faster than real time keeps pace while any are).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    private int _inFlight;

    /// <summary>Allows requests to the scheme, host and port of this address.</summary>
    public void Allow(Uri baseAddress) => _allowedAuthorities.Add(baseAddress.GetLeftPart(UriPartial.Authority));

    public bool IsAllowed(Uri uri) =>
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        _allowedAuthorities.Contains(uri.GetLeftPart(UriPartial.Authority));

    public Task<WebResponse> GetAsync(string url, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, null, null, ct);

    public Task<WebResponse> PostJsonAsync(string url, string json, IReadOnlyDictionary<string, string>? headers = null,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, url, new StringContent(json, Encoding.UTF8, "application/json"), headers, ct);

    public async Task<WebResponse> SendAsync(HttpMethod method, string url, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, CancellationToken ct)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return WebResponse.Failed($"'{url}' is not an address");
        if (!IsAllowed(uri))
            return WebResponse.Failed($"{uri.GetLeftPart(UriPartial.Authority)} is not one of the game's services");
        Interlocked.Increment(ref _requestCount);
        Interlocked.Increment(ref _inFlight);
        try
        {
            Requested?.Invoke(method, uri);
            return await SendAllowedAsync(method, uri, content, headers, ct).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task<WebResponse> SendAllowedAsync(HttpMethod method, Uri uri, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null)
            foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
        try
        {
            // Inside, nothing waits for the frame loop: only the caller's own await resumes there, once, with the answer.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is { } len && len > MaxResponseBytes)
                return WebResponse.Failed($"the answer is {len} bytes, more than {MaxResponseBytes}");
            var body = await ReadCappedAsync(response.Content, ct).ConfigureAwait(false);
            if (body is null) return WebResponse.Failed($"the answer is more than {MaxResponseBytes} bytes");
            var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers)) map[h.Key] = string.Join(",", h.Value);
            return new WebResponse((int)response.StatusCode, body, null, map);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return WebResponse.Failed("the request timed out");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.Message);
        }
        catch (IOException e) // the connection dropped while the body was arriving
        {
            return WebResponse.Failed(e.Message);
        }
    }

    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken ct)
    {
        var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using var _ = stream.ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
