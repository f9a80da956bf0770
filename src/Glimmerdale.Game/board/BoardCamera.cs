using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The board's keys and the camera of a big board. The space bar turns the piece under the pointer. The wheel
/// zooms about the point under the pointer, + and - about the middle of the canvas, dragging the bare table or the
/// arrow keys pan, and the fit button frames every piece. It lives on the board's camera object and moves only that object, so every board-unit rule (drags, snaps, limiters) holds at
/// any zoom. Boards of the daily sizes never turn it on: their view stays the one they were made for.
/// </summary>
public sealed class BoardCamera : Component, IScrollHandler
{
    /// <summary>Boards of more pieces than this get the camera; the daily, bonus and adventure boards have at most 96.</summary>
    public const int BigBoardPieces = 120;

    /// <summary>How far in the camera goes at least, and at most.</summary>
    public const float MinMaxZoom = 4f, MaxMaxZoom = 16f;
    /// <summary>How much a piece's pixels may be stretched on the screen at the deepest zoom before it looks soft.</summary>
    public const float MaxStretch = 1.5f;
    public const float WheelStep = 1.25f, KeyStep = 1.25f;
    /// <summary>Canvas units an arrow key pans.</summary>
    public const float KeyPan = 80f;
    /// <summary>Canvas room left round the pieces when the board is fitted.</summary>
    public const float FitMargin = 24f;

    /// <summary>The canvas band between the header and the tool bar, where a fitted board lies.</summary>
    public static readonly Vector2 ViewMin = new(-GameWorld.CanvasWidth / 2f, -GameWorld.CanvasHeight / 2f + 110),
        ViewMax = new(GameWorld.CanvasWidth / 2f, GameWorld.CanvasHeight / 2f - 90);

    public GameManager board = null!;
    /// <summary>The bare-table hit area under the pieces; shown only while the camera is on.</summary>
    public GameObject? tableGrip;
    /// <summary>The fit button; shown only while the camera is on.</summary>
    public GameObject? fitButton;

    /// <summary>How long after the last zoom step the board is drawn sharp again.</summary>
    public const float SettleSeconds = 0.2f;

    private float _baseScale;
    private bool _decided;
    private SnapshotLayer _layer = null!;
    private ScheduledCall? _settle;

    /// <summary>
    /// While a zoom is under way the window draws the board from one picture of it, scaled, instead of every
    /// piece each frame; it is drawn sharp again <see cref="SettleSeconds"/> after the last step.
    /// </summary>
    public bool HeldForZoom => _layer.Held;

    /// <summary>True on a board bigger than the daily sizes, once its pieces are placed.</summary>
    public bool IsOn { get; private set; }

    /// <summary>The zoom against the board's own view (1 = the whole table as the daily boards show it).</summary>
    public float Zoom => GameObject.LocalScale.X / _baseScale;

    protected override void Awake()
    {
        _baseScale = GameObject.LocalScale.X;
        _layer = GameObject.GetComponent<SnapshotLayer>() ?? GameObject.AddComponent<SnapshotLayer>();
        World.Keyboard.KeyPressed += OnKey;
        World.Pointer.Pressed += OnPressed;
    }

    protected override void OnDestroy()
    {
        World.Keyboard.KeyPressed -= OnKey;
        World.Pointer.Pressed -= OnPressed;
    }

    // A press may pick a piece up: the board must show it moving at once.
    private void OnPressed(GameObject? hit) => Settle();

    private void Settle()
    {
        _settle?.Cancel();
        _settle = null;
        _layer.Held = false;
    }

    /// <summary>Holds the board's picture while zooming, unless something on it is moving.</summary>
    private void HoldWhileZooming()
    {
        if (board.Pieces.draggingPiece is not null || World.Pointer.IsPressed) { Settle(); return; }
        _layer.Held = true;
        _settle?.Cancel();
        _settle = World.Scheduler.Delay(Settle, SettleSeconds, unscaled: true, owner: this);
    }

    protected override void Update()
    {
        if (_decided || board.puzzlePieces.Count == 0) return;
        _decided = true;
        IsOn = board.puzzlePieces.Count > BigBoardPieces;
        MaxZoom = DeepestCrispZoom();
        tableGrip?.SetActive(IsOn);
        fitButton?.SetActive(IsOn);
    }

    /// <summary>How far in this board zooms: as far as its pieces' pictures stay sharp, within the fixed range.</summary>
    public float MaxZoom { get; private set; } = MinMaxZoom;

    /// <summary>
    /// A big board's pieces are cut from a picture with more pixels than board units; zoomed in until a picture
    /// pixel covers more than <see cref="MaxStretch"/> canvas units, the piece would blur.
    /// </summary>
    private float DeepestCrispZoom()
    {
        var image = board.puzzlePieces[0].GameObject.GetComponent<Image>();
        if (image is null || image.Size.X <= 0) return MinMaxZoom;
        var pixelsPerUnit = image.SourceRect.Width / image.Size.X;
        return Math.Clamp(MaxStretch * pixelsPerUnit / _baseScale, MinMaxZoom, MaxMaxZoom);
    }

    /// <summary>Dialogs and the pause keep the view still, as they keep the pieces still.</summary>
    private bool Listening => IsOn && board.Pause.TimerSwitch && !board.puzzleIsComplete;

    public void OnScroll(PointerEventData e)
    {
        if (!Listening || e.ScrollDelta == 0) return;
        if (ZoomAbout(e.Position, MathF.Pow(WheelStep, e.ScrollDelta))) HoldWhileZooming();
    }

    private void OnKey(Key key)
    {
        // A typed space, minus or plus belongs to the text box that has the keyboard.
        if (World.TextFocus.Focused is not null) return;
        // The space bar turns the piece under the pointer on every board, as a tap on it does.
        if (key == Key.Space)
        {
            Settle();
            if (board.Pause.TimerSwitch && !board.puzzleIsComplete && PieceUnderPointer() is { } piece) piece.TurnFromKeyboard();
            return;
        }
        if (!Listening) return;
        switch (key)
        {
            case Key.ZoomIn: if (ZoomAbout(Vector2.Zero, KeyStep)) HoldWhileZooming(); break;
            case Key.ZoomOut: if (ZoomAbout(Vector2.Zero, 1 / KeyStep)) HoldWhileZooming(); break;
            // An arrow moves the view that way, so the table slides the other way.
            case Key.Left: PanBy(new Vector2(KeyPan, 0)); break;
            case Key.Right: PanBy(new Vector2(-KeyPan, 0)); break;
            case Key.Up: PanBy(new Vector2(0, -KeyPan)); break;
            case Key.Down: PanBy(new Vector2(0, KeyPan)); break;
        }
    }

    private PuzzlePiece? PieceUnderPointer()
    {
        for (var o = World.Pointer.Raycast(World.Pointer.Position); o is not null; o = o.Parent)
            if (o.GetComponent<PuzzlePiece>() is { } piece) return piece;
        return null;
    }

    /// <summary>
    /// Scales the board by <paramref name="factor"/> keeping the board point under <paramref name="canvasPoint"/>
    /// where it is; false when the zoom is at its end already.
    /// </summary>
    public bool ZoomAbout(Vector2 canvasPoint, float factor)
    {
        var scale = GameObject.LocalScale.X;
        var wanted = Math.Clamp(scale * factor, _baseScale, _baseScale * MaxZoom);
        if (wanted == scale) return false;
        var position = new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        var boardPoint = (canvasPoint - position) / scale;
        Set(wanted, canvasPoint - boardPoint * wanted);
        return true;
    }

    /// <summary>Moves the table by a canvas distance (a drag's delta).</summary>
    public void PanBy(Vector2 canvasDelta)
    {
        var p = GameObject.LocalPosition;
        Set(GameObject.LocalScale.X, new Vector2(p.X, p.Y) + canvasDelta);
    }

    /// <summary>Frames every active piece in the band between the header and the tool bar.</summary>
    public void FitAll()
    {
        if (!TryPieceBounds(out var min, out var max)) { Set(_baseScale, Vector2.Zero); return; }
        var room = ViewMax - ViewMin - new Vector2(2 * FitMargin);
        var size = Vector2.Max(max - min, Vector2.One);
        var scale = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), _baseScale, _baseScale * MaxZoom);
        var centre = (min + max) / 2;
        Set(scale, (ViewMin + ViewMax) / 2 - centre * scale, clamp: false);
    }

    /// <summary>The box round every active piece's picture, in board units (relative to the camera object).</summary>
    public bool TryPieceBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var any = false;
        foreach (var piece in board.puzzlePieces)
        {
            var o = piece.GameObject;
            if (!o.ActiveInHierarchy || o.GetComponent<Image>() is not { } image) continue;
            var (a, b) = image.LocalRect;
            foreach (var corner in (ReadOnlySpan<Vector2>)[a, b, new Vector2(a.X, b.Y), new Vector2(b.X, a.Y)])
            {
                var p = o.PointIn(GameObject, corner);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            any = true;
        }
        return any;
    }

    private void Set(float scale, Vector2 position, bool clamp = true)
    {
        if (clamp) position = Clamped(scale, position);
        GameObject.LocalScale = new Vector3(scale, scale, 1);
        GameObject.LocalPosition = new Vector3(position, GameObject.LocalPosition.Z);
    }

    /// <summary>The middle of the canvas stays over the table the pieces can be on, so the board is never lost.</summary>
    private static Vector2 Clamped(float scale, Vector2 position)
    {
        var centre = -position / scale;
        var limit = new Vector2(Scenes.GameSceneBuilder.LimiterX, 0);
        centre.X = Math.Clamp(centre.X, -limit.X, limit.X);
        centre.Y = Math.Clamp(centre.Y, PuzzlePiece.DragMinY, PuzzlePiece.DragMaxY);
        return -centre * scale;
    }
}

/// <summary>The bare table under a big board: dragging it pans, the wheel over it zooms.</summary>
public sealed class TableGrip : Component, IBeginDragHandler, IDragHandler, IScrollHandler
{
    public BoardCamera camera = null!;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary && camera.IsOn && camera.board.Pause.TimerSwitch) camera.PanBy(e.Delta);
    }

    public void OnScroll(PointerEventData e) => camera.OnScroll(e);
}
