/*
 * Creates the loading interface under the scene root, then adds the loader component to
 * refs.LoaderObject and hands it those objects along with the board's targets. Build reaches it
 * through the default AttachLoader delegate as its last step, because refs must already hold the
 * finished board objects. The fail dialog is a child of the loading window, so hiding the window
 * hides the dialog too.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// The content loader with its loading window (spinner and caption), the full-screen overlay it fades at
    /// start, and the failure dialog with its message, coin and network icons and the way back.
    /// </summary>
    public static AssetBundleLoader AttachContentLoader(GameSceneRefs refs)
    {
        var root = refs.Root;
        // The extra 8 units let the centred panel reach 4 units past each canvas edge.
        var overlay = UiFactory.Panel(root, "fadeOverlay", Vector2.Zero, new Vector2(GameWorld.CanvasWidth + 8, GameWorld.CanvasHeight + 8),
            Color.Hex("#1C3C47"));
        overlay.RaycastTarget = false;

        var window = UiFactory.Blocker(root, "loadingWindow", Color.Hex("#1C3C47D0"), active: true);
        window.AddComponent<CanvasGroup>();
        var content = UiFactory.Node(window, "content");
        var spinner = UiFactory.Picture(content, "loadingIndicator", new Vector2(0, 30), ProceduralTextures.TurnRing(), new Vector2(120, 120));
        spinner.Color = Palette.Gold;
        UiFactory.Label(content, "caption", "Getting today's puzzle ready...", new Vector2(0, -70), new Vector2(600, 50), 30,
            Palette.Cream, shadow: true);

        // Parented to the window rather than to content, so the spinner and caption can be hidden
        // while the dialog stays up.
        var dialog = UiFactory.Panel(window, "failDialog", Vector2.Zero, new Vector2(560, 340), Palette.Cream, 36, takesPointer: true);
        dialog.OutlineWidth = 3;
        var coin = UiFactory.Picture(dialog.GameObject, "coinIcon", new Vector2(0, 100), IconTextures.Coin(), new Vector2(84, 84));
        // Shares the coin icon's position, so only one of the two should be active; the coin is
        // the one shown at first.
        var net = UiFactory.Panel(dialog.GameObject, "internetIcon", new Vector2(0, 100), new Vector2(92, 92), Palette.Sky, 46);
        UiFactory.Picture(net.GameObject, "signal", new Vector2(0, 4), IconTextures.Signal(), new Vector2(64, 64));
        net.GameObject.SetActive(false);
        var message = UiFactory.Label(dialog.GameObject, "errorMessage", AssetBundleLoader.DownloadFailedMessage, new Vector2(0, 0),
            new Vector2(480, 110), 25, Palette.Ink, FontWeight.Medium);
        var back = UiFactory.Button(dialog.GameObject, "back", new Vector2(0, -112), new Vector2(240, 68), Palette.Accent, "OK", 30);
        dialog.GameObject.SetActive(false);

        var loader = refs.LoaderObject.AddComponent<AssetBundleLoader>();
        loader.refs = refs;
        loader.puzzleTarget = refs.PuzzleTarget;
        loader.solutionTarget = refs.SolutionTarget;
        loader.solutionText = refs.SolutionText;
        loader.gameManager = refs.GameManagerObject;
        loader.loadingIndicator = spinner.GameObject;
        loader.fadeWindow = window;
        loader.fadeOverlay = overlay.GameObject;
        loader.failDialog = dialog.GameObject;
        loader.errorMessage = message;
        loader.coinIcon = coin.GameObject;
        loader.internetIcon = net.GameObject;
        // Wired last because the handler belongs to the loader, which is created after the button.
        back.Clicked += loader.returnToProgress;
        return loader;
    }
}
