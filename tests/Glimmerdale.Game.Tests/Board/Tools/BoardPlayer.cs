using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

/// <summary>What a player does on the board around the pieces: clicking buttons where they are drawn.</summary>
public static class BoardPlayer
{
    /// <summary>Every tool's first-use prompt already seen, on top of a returning player's notices.</summary>
    public static readonly string[] SeenEverything = [.. BoardFixture.ReturningPlayer, "rotate", "peek", "sort", "auto", "sweep"];

    public static Vector2 CanvasOf(GameObject o) => new(o.Position.X, o.Position.Y);

    /// <summary>Clicks the middle of an object where it is drawn; whatever lies on top takes the click.</summary>
    public static void Click(this BoardFixture f, GameObject o) => f.Host.Click(CanvasOf(o));

    public static void Click(this BoardFixture f, Button b) => f.Click(b.GameObject);

    /// <summary>Clicks a named button inside a dialog.</summary>
    public static void Click(this BoardFixture f, GameObject dialog, string buttonName) =>
        f.Click(dialog.FindDeep(buttonName) ?? throw new InvalidOperationException($"{dialog.Name} has no {buttonName}"));

    public static Button ToolButton(this BoardFixture f, string key) => key switch
    {
        "rotate" => f.Board.btnRotate,
        "guide" => f.Board.btnGuide,
        "sort" => f.Board.btnSort,
        "magnet" => f.Board.btnAutoFit,
        _ => f.Board.btnSweep,
    };

    public static void ClickTool(this BoardFixture f, string key) => f.Click(f.ToolButton(key));

    /// <summary>Lets a closing dialog's dimmer fade out, so the board takes the pointer again.</summary>
    public static void LetDimmerFade(this BoardFixture f) => f.Host.Advance(BoardPause.DimmerSeconds + 0.1f);

    /// <summary>What the board sent to analytics, installed over the real client for the rest of the test.</summary>
    public sealed class RecordedAppEvents : IAnalytics
    {
        /// <summary>App events, in order.</summary>
        public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();

        /// <summary>Custom events, in order.</summary>
        public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Custom { get; } = new();

        public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
            Custom.Add((name, new Dictionary<string, object>(parameters)));

        public void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
            Events.Add((name, new Dictionary<string, object>(parameters ?? new Dictionary<string, object>())));

        public IEnumerable<IReadOnlyDictionary<string, object>> Named(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters);
    }

    /// <summary>Records analytics from now on (app and custom events).</summary>
    public static RecordedAppEvents RecordAppEvents()
    {
        var events = new RecordedAppEvents();
        GameState.Current.World!.Services.Install<IAnalytics>(events);
        return events;
    }

    /// <summary>The board stands still: timer, pieces and tool bar out of play.</summary>
    public static void AssertPaused(this BoardFixture f)
    {
        Assert.False(f.Board.TimerSwitch);
        Assert.False(f.Board.puzzleMaster.ActiveSelf);
        Assert.False(f.Board.boostButtons.ActiveSelf);
        Assert.True(f.Board.greyBack.ActiveSelf);
    }

    public static void AssertRunning(this BoardFixture f)
    {
        Assert.True(f.Board.TimerSwitch);
        Assert.True(f.Board.puzzleMaster.ActiveSelf);
        Assert.True(f.Board.boostButtons.ActiveSelf);
    }
}
