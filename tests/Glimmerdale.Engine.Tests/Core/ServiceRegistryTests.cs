/*
 * Checks which offer of a service answers in a test game's world: the newest installation still in
 * place, then older ones, then the default. The tests reach the registry through the shared
 * `TestGame`, and `Current` asks it afresh on each read, so a release shows in the very next
 * assertion. xUnit builds a new instance of the class per test, so an installation left in place
 * by one test can't answer in another.
 */
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Tests.Core;

public class ServiceRegistryTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private interface IGreeter { string Name { get; } }
    private sealed record Greeter(string Name) : IGreeter;

    private ServiceRegistry Services => _game.World.Services;
    private string Current => Services.Get<IGreeter>().Name;

    [Fact]
    public void The_newest_installation_answers_and_releasing_any_uncovers_what_is_left()
    {
        Services.SetDefault<IGreeter>(new Greeter("default"));
        Assert.Equal("default", Current);
        var a = Services.Install<IGreeter>(new Greeter("a"));
        var b = Services.Install<IGreeter>(new Greeter("b"));
        Assert.Equal("b", Current);

        // Released out of order: the one still installed keeps answering.
        a.Release();
        Assert.Equal("b", Current);
        b.Dispose();
        Assert.Equal("default", Current);
        // `b` was already ended by `Dispose`, so this second ending must change nothing.
        b.Release();
        Assert.Equal("default", Current);
    }

    [Fact]
    public void An_installation_tied_to_a_scene_object_ends_with_the_scene()
    {
        Services.SetDefault<IGreeter>(new Greeter("default"));
        _game.World.Scenes.Register("first", w =>
        {
            var root = new GameObject(w, "first");
            w.Services.Install<IGreeter>(new Greeter("first"), root);
        });
        _game.World.Scenes.Register("second", w => new GameObject(w, "second"));

        _game.World.Scenes.LoadNow("first");
        Assert.Equal("first", Current);
        _game.World.Scenes.LoadNow("second");
        // The assertion comes one frame after the load, so the first scene's installation has
        // until then to end.
        _game.Host.Frame();
        Assert.Equal("default", Current);
    }

    [Fact]
    public void Asking_for_a_service_nobody_offers_names_it()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Services.Get<IGreeter>());
        Assert.Contains(nameof(IGreeter), e.Message);
        Assert.Null(Services.TryGet<IGreeter>());
    }
}
