using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// A picture dropped onto the window becomes a free puzzle: the player picks a piece count, the picture is cut
/// off the frame thread behind a progress bar, and the board opens with it. A picture that cannot be used gets
/// its message and nothing else happens. Drops are taken only where <paramref name="accepts"/> says so.
/// </summary>
public sealed class PictureDrops : IDisposable
{
    /// <summary>The piece counts offered, up to the picture's maximum.</summary>
    public static readonly int[] PieceChoices = [24, 48, 100, 200, 300, 500, 1_000, 2_000, 5_000, 10_000];

    public const string ChooseTitle = "Your own puzzle", CuttingTitle = "Cutting your puzzle", RefusedTitle = "Can't use this picture";
    public const string MovedMessage = "The picture of this board is no longer where it was. Drop it onto the window to go on.";
    public const string ChangedMessage = "This picture has changed since its board was kept, so the board cannot go on.";

    private readonly GameWorld _world;
    private readonly ICustomPictures _pictures;
    private readonly Func<bool> _accepts;
    private GameObject? _dialog;
    private CancellationTokenSource? _cancel;
    private volatile float _progress;
    private readonly ServiceHandle _installed;

    public PictureDrops(GameWorld world, ICustomPictures pictures, Func<bool> accepts)
    {
        _world = world;
        _pictures = pictures;
        _accepts = accepts;
        world.FileDrops.Dropped += OnDropped;
        // The map's picture button and the folder dialog hand their pictures here, as a drop does.
        _installed = world.Services.Install(this);
    }

    /// <summary>The work a drop started, until it has finished on the frame thread (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>The dialog shown, if any: the piece count, the progress bar or the refusal.</summary>
    public GameObject? Dialog => _dialog is { IsDestroyed: false } d ? d : null;

    /// <summary>How far the cut has come, 0 to 1.</summary>
    public float Progress => _progress;

    private bool Busy => Dialog is not null || !Pending.IsCompleted;

    private void OnDropped(IReadOnlyList<string> paths)
    {
        // One picture at a time, and only where a free puzzle may open; the others of a drop are not guessed at.
        if (Busy || !_accepts()) return;
        _world.RunOnMain(() => Pending = CheckAsync(paths[0]));
    }

    /// <summary>A picture chosen in the folder dialog: taken as a dropped one is (false while another is under way).</summary>
    public bool Offer(string path)
    {
        if (Busy) return false;
        Pending = CheckAsync(path);
        return true;
    }

    /// <summary>
    /// Cuts a kept free board's picture again from where it was found and opens it, so the board's own
    /// "Continue" is offered; a picture moved or changed since gets its message and nothing opens.
    /// </summary>
    public bool Resume(string key)
    {
        if (Busy) return false;
        if (FreeSources.Find(_world.Platform, key) is not { } source || !File.Exists(source.Path))
        {
            ShowRefusal(MovedMessage);
            return true;
        }
        Choose(source.Path, source.Pieces, key);
        return true;
    }

    private async Task CheckAsync(string path)
    {
        int max;
        try { max = await _pictures.MaxPiecesAsync(path); }
        catch (PictureRefusedException e)
        {
            ShowRefusal(e.Message);
            return;
        }
        ShowChoice(path, max);
    }

    private GameObject NewDialog(string title, Vector2 size, Color ribbon)
    {
        CloseDialog();
        var root = new GameObject(_world, "pictureDialog");
        root.AddComponent<DialogKeys>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var dialog = UiFactory.Node(root, "dialog");
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, title, size.Y, 420, ribbon);
        DialogPop.Punch(dialog);
        _dialog = root;
        return dialog;
    }

    private void CloseDialog()
    {
        if (_dialog is { IsDestroyed: false } d) d.Destroy();
        _dialog = null;
    }

    private void ShowChoice(string path, int max)
    {
        var choices = PieceChoices.Where(c => c <= max).ToArray();
        var perRow = 5;
        var rows = (choices.Length + perRow - 1) / perRow;
        var size = new Vector2(640, 250 + rows * 80);
        var dialog = NewDialog(ChooseTitle, size, Palette.Sky);
        UiFactory.Label(dialog, "text", "How many pieces?", new Vector2(0, size.Y / 2 - 80), new Vector2(560, 40), 26, Palette.InkSoft,
            FontWeight.Medium);
        for (var i = 0; i < choices.Length; i++)
        {
            var pieces = choices[i];
            var inRow = Math.Min(perRow, choices.Length - i / perRow * perRow);
            var x = (i % perRow - (inRow - 1) / 2f) * 115;
            var y = size.Y / 2 - 150 - i / perRow * 80;
            var label = pieces.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
            UiFactory.Button(dialog, "pieces" + pieces.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x, y),
                new Vector2(105, 60), Palette.Mint, label, 24, onClick: () => Choose(path, pieces));
        }
        DialogParts.Secondary(dialog, "cancel", "Cancel", new Vector2(0, -size.Y / 2 + 55), CloseDialog).Dismisses();
    }

    private void Choose(string path, int pieces, string? resuming = null)
    {
        var dialog = NewDialog(CuttingTitle, new Vector2(560, 260), Palette.Lilac);
        UiFactory.Label(dialog, "text", "Cutting " + pieces.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture) + " pieces…",
            new Vector2(0, 30), new Vector2(500, 40), 24, Palette.InkSoft, FontWeight.Medium);
        const float width = 440;
        UiFactory.Panel(dialog, "track", new Vector2(0, -25), new Vector2(width, 26), DialogParts.WellColor, 13);
        var fill = UiFactory.Panel(dialog, "fill", new Vector2(-width / 2, -25), new Vector2(0, 26), Palette.Mint, 13);
        fill.GameObject.AddComponent<ProgressFill>().Init(fill, width, () => _progress);
        _cancel = new CancellationTokenSource();
        var cancel = _cancel.Token;
        DialogParts.Secondary(dialog, "cancel", "Cancel", new Vector2(0, -90), () => { _cancel?.Cancel(); CloseDialog(); }).Dismisses();
        _progress = 0;
        Pending = MakeAsync(path, pieces, resuming, cancel);
    }

    private async Task MakeAsync(string path, int pieces, string? resuming, CancellationToken cancel)
    {
        FreePuzzle puzzle;
        try
        {
            // Reported from the worker; the bar reads it on the frame thread.
            puzzle = await _pictures.MakeAsync(path, pieces, new ProgressTo(p => _progress = (float)Math.Clamp(p, 0, 1)), cancel);
        }
        catch (OperationCanceledException) { return; }
        catch (PictureRefusedException e)
        {
            ShowRefusal(e.Message);
            return;
        }
        if (cancel.IsCancellationRequested) return;
        if (resuming is not null && puzzle.Key != resuming)
        {
            ShowRefusal(ChangedMessage);
            return;
        }
        FreeSources.Record(_world.Platform, puzzle.Key, path, pieces);
        CloseDialog();
        Open(_world, puzzle);
    }

    /// <summary>Opens the board with the player's picture; a board being played is kept first, as on leaving.</summary>
    public static void Open(GameWorld world, FreePuzzle puzzle)
    {
        GameManager.instance?.Keeper.KeepNow();
        AssetBundleLoader.SelectFree(puzzle);
        GameManager.coinsToSubtract = 0;
        world.Scenes.Load(GameSceneBuilder.SceneName);
    }

    private void ShowRefusal(string message)
    {
        var dialog = NewDialog(RefusedTitle, new Vector2(560, 300), Palette.Rose);
        UiFactory.Label(dialog, "text", message, new Vector2(0, 25), new Vector2(500, 110), 24, Palette.InkSoft, FontWeight.Medium).Wrap = true;
        DialogParts.Primary(dialog, "ok", "OK", new Vector2(0, -90), CloseDialog).Dismisses();
    }

    public void Dispose()
    {
        _world.FileDrops.Dropped -= OnDropped;
        _installed.Dispose();
        _cancel?.Cancel();
        CloseDialog();
    }

    private sealed class ProgressTo(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}

/// <summary>The progress bar's fill, grown each frame to what the worker has reported.</summary>
public sealed class ProgressFill : Component
{
    private Image _fill = null!;
    private float _width;
    private Func<float> _value = () => 0;

    public void Init(Image fill, float width, Func<float> value) => (_fill, _width, _value) = (fill, width, value);

    protected override void Update()
    {
        var w = _width * _value();
        _fill.Size = new Vector2(w, _fill.Size.Y);
        _fill.GameObject.LocalPosition = new Vector3(-_width / 2 + w / 2, _fill.GameObject.LocalPosition.Y, 0);
    }
}
