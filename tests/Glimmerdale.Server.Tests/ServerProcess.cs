/*
 * Starts the built server with dotnet on a free loopback port and hands it over once /health
 * answers with success. Each process gets a data folder of its own, while the caller supplies the
 * PostgreSQL connection string, so the records can outlast a killed process. KillAsync ends the
 * process but leaves the object and folder in place; DisposeAsync is still needed to remove them.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Glimmerdale.Server.Tests;

/// <summary>The standalone server as a process of its own on loopback, so that a test can kill it with SIGKILL.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private ServerProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }
    public bool HasExited => _process.HasExited;

    public static async Task<ServerProcess> StartAsync(string postgres, IReadOnlyDictionary<string, string> settings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N"));
        var port = FreePort();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glimmerdale.Server.dll"));
        foreach (var a in new[] { "--urls", $"http://127.0.0.1:{port}", "--data", folder, "--postgres", postgres }) info.ArgumentList.Add(a);
        foreach (var (k, v) in settings) info.ArgumentList.Add($"--{k}={v}");
        var process = Process.Start(info)!;
        // Both redirected pipes must be read, even if the text is dropped: a full pipe would block
        // the server in the middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Built before the server has answered, so that the timeout below can clean up process and
        // folder through DisposeAsync.
        var server = new ServerProcess(process, folder, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Checked on each round, so a server that fails at startup is reported at once with
            // its exit code instead of after 90 seconds.
            if (process.HasExited) throw new InvalidOperationException($"the server exited with {process.ExitCode} before answering");
            try
            {
                if ((await http.GetAsync("/health")).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException)
            {
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(90))
            {
                await server.DisposeAsync();
                throw new TimeoutException("the server did not answer within 90 s");
            }
            await Task.Delay(100);
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing the process might still do.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        // Kill only requests the end; after this wait the process is gone and HasExited is true.
        await _process.WaitForExitAsync();
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is closed on return,
    /// which frees the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // After KillAsync this is skipped and only the handle and folder remain to be released.
        // The folder goes last, when the process can no longer write to it.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
