using System.Globalization;
using System.Numerics;
using Glimmerdale.BoardChild;

// Plays a board a little, then drags a piece back and forth without letting go, keeping real time, until the
// process is ended from outside. Each line on standard output says how far it got.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Glimmerdale.BoardChild DATA_FOLDER");
    return 2;
}
var game = new KeptBoardGame(args[0]);
game.Host.Advance(3.2f);
game.LayOutApart();
// Room on every side of the first group's anchor, whichever way it is turned.
game.Piece("1-1").BoardPosition = new Vector3(-150, 150, 0);
game.Join(game.Piece("1-2"), game.Piece("1-1"));
game.Join(game.Piece("2-1"), game.Piece("1-1"));
game.Join(game.Piece("4-6"), game.Piece("4-5"));
game.Host.Tap(game.CanvasOf(game.Piece("3-3")));
game.Host.Advance(4f);

// Boards kept before the drag land first, so that every board counted from here was taken during it: on a busy
// machine they could still be landing, and the test would read one of them as the board of the drag.
await game.Board.Keeper.Written;
var dragged = game.Piece("2-4");
var start = dragged.BoardPosition;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"DRAGGING {dragged.Name} {start.X} {start.Y}"));
game.DragTo(dragged, new Vector2(start.X + 40, start.Y - 200), release: false);
var pointer = game.CanvasOf(dragged);
var landed = game.Board.Keeper.KeptCount;
for (var frame = 0; ; frame++)
{
    // Back and forth across 300 canvas units, a frame every 20 ms of real time and of the game's clock.
    game.Host.MoveTo(pointer + new Vector2(150 * MathF.Sin(frame / 20f), 0));
    game.Host.Frame(0.02f);
    if (game.Board.Keeper.KeptCount != landed)
    {
        landed = game.Board.Keeper.KeptCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"KEPT {landed}"));
    }
    await Task.Delay(20);
}
