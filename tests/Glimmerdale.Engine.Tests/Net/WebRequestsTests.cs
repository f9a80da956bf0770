/*
 * Checks which addresses WebRequests will ask, how it caps bodies, and how failures come back.
 * Answers and failures alike arrive as a response with Ok, Status and Error; only cancellation by
 * the caller throws. Tests of single behaviours replace the network with an Answering handler, fed
 * by streams that are endless, broken or slow as needed, while the last two run the real client
 * against LoopbackServer. An address must be passed to Allow before it is asked for, which Web
 * does for the shared Service address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerdale.Engine.Net;

namespace Glimmerdale.Engine.Tests.Net;

public class WebRequestsTests
{
    private const string Service = "http://127.0.0.1:5123";

    /// <summary>Answers every request with what the test says, counting them.</summary>
    private sealed class Answering(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// A field, because Interlocked.Increment needs it by reference.
        /// </summary>
        public int Calls;
        public readonly List<HttpRequestMessage> Requests = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Interlocked.Increment(ref Calls);
            // Recorded before the answer is made, so a request that then fails or hangs is still
            // kept.
            Requests.Add(request);
            return answer(request, ct);
        }
    }

    /// <summary>
    /// ByteArrayContent knows its size, so these answers announce a Content-Length, unlike those
    /// from Streamed.
    /// </summary>
    private static Answering Bytes(int count, HttpStatusCode status = HttpStatusCode.OK) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(new byte[count]) }));

    /// <summary>
    /// The one stream is handed to every request, so a handler made here suits a single request; a
    /// second would carry on where the first stopped.
    /// </summary>
    private static Answering Streamed(Stream body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new UnsizedContent(body) }));

    /// <summary>A body whose length is not announced (as with chunked answers).</summary>
    private sealed class UnsizedContent(Stream body) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => body.CopyToAsync(stream);
        /// <summary>
        /// Returning false leaves Content-Length unset, so the reader learns the size only by
        /// reading.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = 0; return false; }
        /// <summary>
        /// Hands over the stream itself. The base method would first copy the whole body into
        /// memory, and the stream's position would no longer tell how far the client read.
        /// </summary>
        protected override Task<Stream> CreateContentReadStreamAsync() => Task.FromResult(body);
    }

    /// <summary>Gives <paramref name="length"/> bytes, then fails as a dropped connection does (or ends, when it does not).</summary>
    private sealed class Generated(long length, bool dropsAtEnd = false) : Stream
    {
        /// <summary>
        /// Exposed through Position, so a test can see how much was taken from the stream.
        /// </summary>
        private long _given;
        /// <summary>
        /// Overriding the synchronous Read is enough, since the base Stream's asynchronous reads
        /// fall back to it.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The end is tested before any bytes are given, so a drop shows only on the read after
            // the last byte: with length 500, all 500 arrive first and the next read throws.
            if (_given >= length)
            {
                if (dropsAtEnd) throw new IOException("The connection was reset.");
                return 0;
            }
            var n = (int)Math.Min(count, length - _given);
            Array.Fill(buffer, (byte)'x', offset, n);
            _given += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _given; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The default cap of 1000 bytes is what the size tests place their cases around.
    /// </summary>
    private static WebRequests Web(HttpMessageHandler handler, long cap = 1000, TimeSpan? timeout = null)
    {
        var web = new WebRequests(handler, timeout) { MaxResponseBytes = cap };
        web.Allow(new Uri(Service + "/"));
        return web;
    }

    [Theory]
    [InlineData("http://127.0.0.1:5124/cdn/x")] // another port
    [InlineData("https://127.0.0.1:5123/cdn/x")] // another scheme
    [InlineData("http://localhost:5123/cdn/x")] // another name for the host
    [InlineData("http://example.com/cdn/x")]
    [InlineData("http://user@127.0.0.1:5123/cdn/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:5123/x")]
    [InlineData("/cdn/x")]
    [InlineData("not an address")]
    public async Task Addresses_outside_the_games_services_are_refused_without_a_request(string url)
    {
        // This handler would answer any request with 200 and 10 bytes, so a failed response can
        // come only from the address being refused.
        var handler = Bytes(10);
        using var web = Web(handler);

        var get = await web.GetAsync(url);
        var post = await web.PostJsonAsync(url, "{}");

        Assert.False(get.Ok);
        Assert.False(post.Ok);
        Assert.NotNull(get.Error);
        // Status 0 with an Error means no server answered.
        Assert.Equal(0, get.Status);
        Assert.Equal(0, handler.Calls);
        Assert.Equal(0, web.RequestCount);
    }

    [Fact]
    public async Task An_allowed_address_gets_its_answer_with_status_headers_and_body()
    {
        var handler = new Answering(async (request, _) =>
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync();
            var answer = new HttpResponseMessage(HttpStatusCode.Accepted) { Content = new StringContent($"got {body}") };
            answer.Headers.Add("X-Echo", request.Headers.GetValues("X-Authorization"));
            return answer;
        });
        using var web = Web(handler);

        // Upper case reaches the scheme as well as the path, and must still match the address
        // allowed in lower case.
        var response = await web.PostJsonAsync(Service.ToUpperInvariant() + "/Client/Login", "{\"a\":1}",
            new Dictionary<string, string> { ["X-Authorization"] = "ticket" });

        Assert.True(response.Ok);
        Assert.Equal(202, response.Status);
        Assert.Equal("got {\"a\":1}", response.Text);
        // The header was sent as X-Echo, so this lookup must ignore case.
        Assert.Equal("ticket", response.Headers["x-echo"]);
        Assert.Equal("application/json", handler.Requests[0].Content!.Headers.ContentType!.MediaType);
        Assert.Equal(1, web.RequestCount);
    }

    [Fact]
    public async Task An_error_status_is_an_answer_that_is_not_ok()
    {
        // Ok is false both here and for a failed request; the null Error is what tells a server's
        // answer apart from a failure.
        using var web = Web(Bytes(3, HttpStatusCode.NotFound));

        var response = await web.GetAsync(Service + "/cdn/nothing");

        Assert.False(response.Ok);
        Assert.Null(response.Error);
        Assert.Equal(404, response.Status);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public async Task A_body_announced_larger_than_the_cap_is_refused(int size, bool ok)
    {
        using var web = Web(Bytes(size));

        var response = await web.GetAsync(Service + "/share/p.png");

        Assert.Equal(ok, response.Ok);
        // A refused body is empty, neither null nor the part that fits.
        Assert.Equal(ok ? size : 0, response.Body.Length);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    [InlineData(50_000_000, false)]
    public async Task A_body_of_unannounced_length_is_cut_off_at_the_cap(long size, bool ok)
    {
        var body = new Generated(size);
        using var web = Web(Streamed(body));

        var response = await web.GetAsync(Service + "/share/p.png");

        Assert.Equal(ok, response.Ok);
        // Allows one read of 81,920 bytes beyond the cap. Only the 50,000,000 byte case can break
        // this bound, as it would if the body were read to its end.
        Assert.True(body.Position <= 1000 + 81920, "reading stopped soon after the cap");
        if (!ok) Assert.Contains("1000", response.Error);
    }

    [Fact]
    public async Task A_connection_dropped_in_the_middle_of_the_body_is_an_error_answer()
    {
        // 500 bytes stay below the cap of 1000, so the error can come only from the failing read
        // after them.
        using var web = Web(Streamed(new Generated(500, dropsAtEnd: true)));

        var response = await web.GetAsync(Service + "/cdn/bundle");

        Assert.False(response.Ok);
        Assert.NotNull(response.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_answer()
    {
        // Throws straight from the call instead of returning a failed task; the exception's
        // message must reach Error unchanged.
        using var web = Web(new Answering((_, _) => throw new HttpRequestException("Connection refused")));

        var response = await web.GetAsync(Service + "/cdn/bundle");

        Assert.Equal("Connection refused", response.Error);
    }

    [Fact]
    public async Task A_request_past_its_timeout_is_an_error_answer_and_a_cancelled_one_throws()
    {
        // This delay ends only through its token, so both the timeout and the caller's
        // cancellation have to reach the handler, or the test hangs.
        var hang = new Answering(async (_, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            return new HttpResponseMessage();
        });
        using (var quick = Web(hang, timeout: TimeSpan.FromMilliseconds(100)))
        {
            var timedOut = await quick.GetAsync(Service + "/slow");
            Assert.Equal("the request timed out", timedOut.Error);
        }

        // Five minutes keeps the timeout out of reach, so the caller's token is what ends this
        // request.
        using var patient = Web(hang, timeout: TimeSpan.FromMinutes(5));
        using var cancel = new CancellationTokenSource();
        // Not awaited yet, so that the cancellation comes while the request is under way.
        var asked = patient.GetAsync(Service + "/slow", cancel.Token);
        cancel.Cancel();
        // ThrowsAny accepts derived types such as TaskCanceledException, where Throws would demand
        // the exact type.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => asked);
    }

    /// <summary>A body that arrives in many small pieces, each one later, off the main thread.</summary>
    private sealed class Trickle(int pieces) : Stream
    {
        private int _left = pieces;
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            await Task.Run(() => Thread.Sleep(0)).ConfigureAwait(false); // as a socket does, it completes on the thread pool
            // The old value is compared: with 2000 pieces, calls 1 to 2000 give a byte each, and
            // call 2001 sees 0 and ends the body.
            if (_left-- <= 0) return 0;
            buffer.Span[0] = (byte)'x';
            return 1;
        }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void An_answer_arriving_in_pieces_reaches_the_game_in_its_frame_loop_without_a_frame_per_piece()
    {
        using var game = new TestGame();
        // Many more pieces than the frames a healthy answer takes, even on a loaded machine: a frame per piece
        // would need at least 2,000 frames.
        game.World.Web = Web(Streamed(new Trickle(2000)), cap: 4096);
        Glimmerdale.Engine.Net.WebResponse? answer = null;
        var resumedOn = 0;
        using var posted = new ManualResetEventSlim(false);
        // Subscribed before RunOnMain, so the signal for the first piece of work cannot be missed.
        game.World.WorkArrived += posted.Set;
        game.World.RunOnMain(async () =>
        {
            answer = await game.World.Web.GetAsync(Service + "/cdn/bundle");
            resumedOn = Environment.CurrentManagedThreadId;
        });

        // A frame runs only when work was posted to the main thread, so the frames counted are the hops the answer
        // made to it, however slowly the pieces come on a loaded machine. Only a hang reaches the limit.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (answer is null)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromMinutes(3), $"no answer after {frames} frames and {limit.Elapsed.TotalSeconds:F0} s");
            // A wait without a signal runs no frame and only goes round to check the time limit
            // again.
            if (!posted.Wait(TimeSpan.FromMilliseconds(500))) continue;
            // Reset before the frame, because work posted during it sets the event again;
            // resetting afterwards would wipe that signal and leave the loop waiting.
            posted.Reset();
            game.Host.Frame();
            frames++;
        }
        // Removed while the event still exists: posted is disposed before game, and a later signal
        // would reach a disposed object.
        game.World.WorkArrived -= posted.Set;

        Assert.Equal(2000, answer!.Body.Length);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.True(frames < 1000, $"the answer took {frames} frames");
    }

    /// <summary>A tiny HTTP server on loopback that gives one fixed answer to every connection.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which is known only once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        public int Connections;

        public LoopbackServer(Func<int, string> answer)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                // Connections are served one after another; the next is accepted only when the
                // current one is answered and closed.
                while (true)
                {
                    TcpClient client;
                    // Dispose stops the listener, which makes the pending accept throw, and that
                    // ends the loop.
                    try { client = await _listener.AcceptTcpClientAsync(); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref Connections);
                    using (client)
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        var seen = new StringBuilder();
                        // Reads to the blank line that ends the request headers, or until the
                        // client closes. A request body is not waited for, which is enough for the
                        // GETs sent here.
                        while (!seen.ToString().Contains("\r\n\r\n"))
                        {
                            var n = await stream.ReadAsync(buffer);
                            if (n == 0) break;
                            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer(Port)));
                    }
                }
            });
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public string Address => $"http://127.0.0.1:{Port}";
        public void Dispose() => _listener.Stop();
    }

    [Fact]
    public async Task A_redirect_to_an_address_outside_the_games_services_is_not_followed()
    {
        // Following the redirect would give status 200 and the text "secret", so a wrong result is
        // plain in the response as well as in the connection count.
        using var elsewhere = new LoopbackServer(_ => "HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\nsecret");
        using var service = new LoopbackServer(_ =>
            $"HTTP/1.1 302 Found\r\nLocation: {elsewhere.Address}/picture.png\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var web = new WebRequests();
        // Only the first server is allowed. The other differs just in its port, which is enough to
        // put it outside.
        web.Allow(new Uri(service.Address));

        var response = await web.GetAsync(service.Address + "/share/picture.png");

        Assert.False(response.Ok);
        Assert.Equal(302, response.Status); // handed back as the answer it is
        Assert.NotEqual("secret", response.Text);
        Assert.Equal(1, service.Connections);
        Assert.Equal(0, elsewhere.Connections);
    }

    [Fact]
    public async Task The_real_client_reads_an_answer_from_loopback()
    {
        using var service = new LoopbackServer(_ => "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
        using var web = new WebRequests();
        // Uri gives an address without a path the path "/", so this allows the same kind of base
        // address as Web does.
        web.Allow(new Uri(service.Address));

        var response = await web.GetAsync(service.Address + "/cdn/x");

        Assert.True(response.Ok);
        Assert.Equal("hello", response.Text);
    }
}
