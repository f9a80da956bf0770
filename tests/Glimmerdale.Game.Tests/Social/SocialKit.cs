using System.Net;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Net;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Social;

/// <summary>The player's side of the social tests: the sign-in dialog driven by pointer and keyboard, accounts made on the wire.</summary>
public static class SocialKit
{
    public const string Password = "correct-horse-9";

    public static void ClickOn(BackendFixture f, GameObject target)
    {
        f.Host.Advance(0.8f); // past the dialog's pop
        f.Host.Click(new Vector2(target.Position.X, target.Position.Y));
    }

    public static void TypeInto(BackendFixture f, Engine.UI.InputField field, string text)
    {
        ClickOn(f, field.GameObject);
        Assert.True(field.IsFocused, "the field took the keyboard");
        f.Host.Type(text);
    }

    public static SocialSignInDialog WaitForDialog(BackendFixture f) =>
        WaitFor(f, () => SocialSignInDialog.Find(f.Host.World), "the sign-in dialog");

    public static T WaitFor<T>(BackendFixture f, Func<T?> find, string what) where T : class
    {
        T? found = null;
        f.RunUntil(() => (found = find()) is not null, what);
        return found!;
    }

    /// <summary>Types a name and password into the open dialog and presses "Sign in".</summary>
    public static void SignInWith(BackendFixture f, string name, string password)
    {
        var dialog = WaitForDialog(f);
        dialog.nameField.Text = "";
        dialog.passwordField.Text = "";
        TypeInto(f, dialog.nameField, name);
        TypeInto(f, dialog.passwordField, password);
        ClickOn(f, dialog.signInBtn.GameObject);
    }

    /// <summary>A social account made straight on the platform: its sign-in name, social id and a live token.</summary>
    public static (string Name, string Id, string Token) MakeAccount(BackendFixture f, string first = "Nora", string last = "Quill")
    {
        var name = "p" + Guid.NewGuid().ToString("N")[..10];
        var data = f.Post("/social/accounts", new JsonObject
        {
            ["name"] = name, ["password"] = Password, ["first_name"] = first, ["last_name"] = last,
        })["data"]!;
        return (name, data["user_id"]!.GetValue<string>(), data["access_token"]!.GetValue<string>());
    }

    /// <summary>Starts a social sign-in the way the start-up does; the answer lands in the returned box.</summary>
    public static Box<SocialSignInResult> StartSignIn(BackendFixture f)
    {
        var box = new Box<SocialSignInResult>();
        f.Run(() => f.Host.World.Area<ISocialSignIn>().SignIn(r => box.Value = r));
        return box;
    }

    /// <summary>Puts a handler between the game and the real server (to refuse, stall or change some answers).</summary>
    public static ScriptedHandler Intercept(BackendFixture f)
    {
        var handler = new ScriptedHandler();
        f.Host.World.Web = new WebRequests(handler);
        f.Host.World.Web.Allow(f.Session.ServerUrl);
        return handler;
    }

    public static HttpResponseMessage Envelope(HttpStatusCode status, string error, int code) =>
        new(status)
        {
            Content = new StringContent(
                new JsonObject { ["code"] = (int)status, ["status"] = status.ToString(), ["error"] = error, ["errorCode"] = code, ["errorMessage"] = error }
                    .ToJsonString(), Encoding.UTF8, "application/json"),
        };
}

public sealed class Box<T> where T : class
{
    public T? Value { get; set; }
}

/// <summary>Passes requests to the real server unless a rule answers (or stalls) them; counts every path asked for.</summary>
public sealed class ScriptedHandler : DelegatingHandler
{
    public ScriptedHandler() : base(new SocketsHttpHandler { AllowAutoRedirect = false }) { }

    /// <summary>A rule answers a request itself (a response), stalls it (<see cref="Stall"/>) or lets it through (null).</summary>
    public Func<HttpRequestMessage, HttpResponseMessage?>? Rule { get; set; }

    /// <summary>A rule's answer for a request that never gets one.</summary>
    public static readonly HttpResponseMessage Stall = new(HttpStatusCode.Continue);

    /// <summary>Rewrites the real answer of requests the predicate picks.</summary>
    public Func<HttpRequestMessage, JsonNode, JsonNode>? Rewrite { get; set; }
    public Func<HttpRequestMessage, bool> RewriteWhen { get; set; } = _ => false;

    private readonly List<string> _paths = new();
    public IReadOnlyList<string> Paths { get { lock (_paths) return _paths.ToList(); } }
    public int Count(string path) => Paths.Count(p => p == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        lock (_paths) _paths.Add(request.RequestUri!.AbsolutePath);
        if (Rule?.Invoke(request) is { } answer)
        {
            if (ReferenceEquals(answer, Stall)) await Task.Delay(Timeout.Infinite, ct);
            return answer;
        }
        var response = await base.SendAsync(request, ct);
        if (Rewrite is null || !RewriteWhen(request)) return response;
        var node = JsonNode.Parse(await response.Content.ReadAsStringAsync(ct))!;
        return new HttpResponseMessage(response.StatusCode)
        {
            Content = new StringContent(Rewrite(request, node).ToJsonString(), Encoding.UTF8, "application/json"),
        };
    }
}

/// <summary>A rewards area that counts the countdown's starts.</summary>
public sealed class CountingRewards : IRewardsArea
{
    public int Countdowns { get; private set; }
    public void initCountdown() => Countdowns++;
}

/// <summary>A map that counts the link's stops.</summary>
public sealed class LinkWatchingMap : IMapArea
{
    public int Stops { get; private set; }
    public bool firstLoad { get; set; }
    public void MonthIsNew() { }
    public void checkForMap() { }
    public void setupMapAB(GameObject mapBg, GameObject mapFg) { }
    public void ReturnToMap() { }
    public void fbLinkStopped() => Stops++;
}
