/*
 * Shows the progress of a start-up run by a QuickStartController and lets the player repeat it
 * after a failure. Register keeps the begin function for the scene; Build lays out the widgets and
 * hands them to a Status component on the root. Status calls begin once at its start, then polls
 * the controller each frame, turning its State into a caption or its Failure into the error view.
 * The retry button calls begin again for a fresh controller.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>
/// What shows while the quick start signs in and loads: the title, a turning ring and the step in progress;
/// if a step fails, the reason and a way to try again.
/// </summary>
public static class QuickStartScene
{
    public const string SceneName = "QuickStart";

    public static void Register(GameWorld world, Func<QuickStartController> begin) =>
        world.Scenes.Register(SceneName, w => Build(w, begin));

    /// <summary>
    /// Keyed by the controller's State strings, which must match exactly. A state without an entry
    /// leaves the caption as it was, but "start" is required because Build indexes it directly.
    /// </summary>
    private static readonly Dictionary<string, string> Captions = new()
    {
        ["start"] = "Opening the calendar...",
        ["PlayFabSetup"] = "Signing in...",
        ["playFabDate"] = "Building calendar...",
        ["playerData"] = "Fetching your progress...",
        ["mapData"] = "Adding sparkles...",
        ["gameData"] = "Sharpening the pieces...",
        ["done"] = "Here we go!",
    };

    private static void Build(GameWorld world, Func<QuickStartController> begin)
    {
        var root = new GameObject(world, SceneName);
        UiFactory.TableBackground(root);
        UiFactory.Label(root, "title", "Glimmerdale", new Vector2(0, 150), new Vector2(900, 120), 88, Palette.Cream, shadow: true);
        UiFactory.Label(root, "subtitle", "a puzzle for every day", new Vector2(0, 72), new Vector2(900, 50), 32, Palette.Gold);
        var ring = UiFactory.Picture(root, "spinner", new Vector2(0, -60), ProceduralTextures.TurnRing(), new Vector2(90, 90));
        ring.Color = Palette.Gold;
        var caption = UiFactory.Label(root, "caption", Captions["start"], new Vector2(0, -150), new Vector2(900, 80), 30, Palette.Cream);
        var detail = UiFactory.Label(root, "detail", "", new Vector2(0, -205), new Vector2(900, 40), 20, Palette.Cream.WithAlpha(0.6f),
            FontWeight.Regular);
        var retry = UiFactory.Button(root, "retry", new Vector2(0, -275), new Vector2(240, 68), Palette.Accent, "Try again", 30);
        retry.GameObject.SetActive(false);
        // Sits on the root rather than on the ring, so it goes on updating while the ring is
        // hidden. Init must run before Start, which calls the begin function that Init stores.
        var status = root.AddComponent<Status>();
        status.Init(begin, ring.GameObject, caption, detail, retry);
    }

    private sealed class Status : Component
    {
        private Func<QuickStartController> _begin = null!;
        private GameObject _ring = null!;
        private Text _caption = null!;
        private Text _detail = null!;
        private Button _retry = null!;
        /// <summary>
        /// Null before Start and between a failure and the next retry; Update then only turns the
        /// ring.
        /// </summary>
        private QuickStartController? _start;

        public void Init(Func<QuickStartController> begin, GameObject ring, Text caption, Text detail, Button retry)
        {
            (_begin, _ring, _caption, _detail, _retry) = (begin, ring, caption, detail, retry);
            // Undoes what the failure branch showed, then starts over. The caption is left alone,
            // as the next Update replaces it from the new controller's State.
            retry.Clicked += () =>
            {
                _retry.GameObject.SetActive(false);
                _detail.Content = "";
                _ring.SetActive(true);
                _start = _begin();
            };
        }

        protected override void Start() => _start = _begin();

        protected override void Update()
        {
            // Turns 240 degrees a second, a full turn in 1.5 seconds. Unscaled time keeps it
            // turning at that rate whatever the game's time scale is.
            _ring.LocalRotation -= 240f * World.Time.UnscaledDeltaTime;
            if (_start is null) return;
            if (_start.Failure is { } why)
            {
                _caption.Content = "The puzzle services could not be reached.\nCheck your connection and try again.";
                _detail.Content = why;
                _ring.SetActive(false);
                _retry.GameObject.SetActive(true);
                // The failed controller is dropped at once, so this branch runs once per failure
                // and a retry never runs beside the old one.
                _start.GameObject.Destroy();
                _start = null;
                return;
            }
            _caption.Content = Captions.GetValueOrDefault(_start.State, _caption.Content);
        }
    }
}
