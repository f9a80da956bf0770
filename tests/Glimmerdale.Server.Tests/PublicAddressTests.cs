/*
 * Checks which base address the server puts into links it hands out. Without a configured public
 * base, a listening address that does not name one reachable place must stop the start; with one,
 * that base is used. The last test starts an ordinary fixture and shows that a forged Host header
 * changes neither title data nor a mailed link. The first two tests call EmbeddedServer directly,
 * because they need their own Urls, and so clean up their own folders.
 */
using System.Text.RegularExpressions;
using Glimmerdale.Server.Hosting;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public sealed class PublicAddressTests
{
    /// <summary>
    /// Only builds a unique path and creates nothing, so callers check Directory.Exists before they
    /// delete.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "glimmerdale-server-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first four cases spell "all interfaces" in different ways. The last holds no wildcard
    /// but two loopback addresses, and is refused just the same.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://*:0")]
    [InlineData("http://+:0")]
    [InlineData("http://127.0.0.1:0;http://[::1]:0")]
    public async Task A_wildcard_address_without_a_public_base_refuses_to_start_and_names_the_setting(string urls)
    {
        var folder = NewFolder();
        try
        {
            var e = await Assert.ThrowsAsync<ServerStartException>(() =>
                EmbeddedServer.StartAsync(new ServerStartOptions { DataDirectory = folder, Urls = urls }, CancellationToken.None));
            Assert.Contains("Glimmerdale:PublicBase", e.Message);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_wildcard_address_with_a_public_base_hands_out_that_base()
    {
        var folder = NewFolder();
        try
        {
            // Declared inside the try, so the server is disposed and lets go of its files before
            // the finally block deletes the folder.
            await using var server = await EmbeddedServer.StartAsync(new ServerStartOptions
            {
                DataDirectory = folder,
                Urls = "http://0.0.0.0:0",
                Settings = new Dictionary<string, string?> { ["Glimmerdale:PublicBase"] = "https://play.example.org/" },
            }, CancellationToken.None);
            var port = server.BaseAddress.Port;
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            var login = await http.PostAsync("/Client/LoginWithAndroidDeviceID",
                new StringContent("{\"AndroidDeviceId\":\"d1\",\"CreateAccount\":true}", System.Text.Encoding.UTF8, "application/json"));
            var ticket = JsonNode.Parse(await login.Content.ReadAsStringAsync())!["data"]!["SessionTicket"]!.GetValue<string>();
            using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/GetTitleData")
            {
                Content = new StringContent("{\"Keys\":[\"AppSettings\"]}", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Authorization", ticket);
            // Setting Host leaves the connection itself unchanged, so an address built from the
            // request would show evil.example here.
            request.Headers.Host = "evil.example";
            var answer = JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!;
            // AppSettings is a string that itself holds JSON, hence the second parse.
            var app = JsonNode.Parse(answer["data"]!["Data"]!["AppSettings"]!.GetValue<string>())!;
            // The configured base ends in a slash, yet only one slash may stand before cdn.
            Assert.Equal("https://play.example.org/cdn/V2Bundles56/", app["BundleLocation"]!.GetValue<string>());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_host_header_never_reaches_title_data_a_mailed_link_or_a_picture_address()
    {
        await using var s = await StartAsync();
        // A Uri without a path prints with a trailing slash; it is trimmed so that paths can be
        // appended.
        var own = s.BaseAddress.ToString().TrimEnd('/');
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "old-password" }, null);

        using var recover = new HttpRequestMessage(HttpMethod.Post, "/Client/SendAccountRecoveryEmail")
        {
            Content = new StringContent("{\"Email\":\"ann@example.com\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        recover.Headers.Host = "evil.example";
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(recover)).Status);
        var mail = await File.ReadAllTextAsync(Recovery.Outbox.Files(s.Services.GetRequiredService<DataFolders>())[^1]);
        // The pattern accepts any host, so a link built on the wrong one is still found and then
        // fails the prefix check with a clear message.
        var link = Regex.Match(mail, @"\S+/account/reset\?token=\S+").Value;
        Assert.StartsWith(own + "/account/reset?token=", link);

        var (ticket, _) = await s.NewPlayerAsync();
        using var titles = new HttpRequestMessage(HttpMethod.Post, "/Client/GetTitleData")
        {
            Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json"),
        };
        titles.Headers.Add("X-Authorization", ticket);
        titles.Headers.Host = "evil.example";
        var data = (await s.SendAsync(titles)).Body!["data"]!["Data"]!;
        // The whole answer is searched, so a forged host in any other title data key would fail
        // the test too.
        Assert.DoesNotContain("evil.example", data.ToJsonString());
        var app = JsonNode.Parse(data["AppSettings"]!.GetValue<string>())!;
        Assert.Equal((own + "/cdn/V2Bundles56/", own + "/share/", own + "/"),
            (app["BundleLocation"]!.GetValue<string>(), app["ShareLocation"]!.GetValue<string>(), app["PageLocation"]!.GetValue<string>()));
    }
}
