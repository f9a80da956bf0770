namespace Glimmerdale.Content.Generation;

/// <summary>
/// How many pieces each puzzle has (rule written in docs/content.md): a gentle Monday that grows through the
/// week to a weekend puzzle, bigger bonus puzzles, adventure levels that grow with their order. Cells are square;
/// the picture is the largest grid of them that fits the board area of <see cref="BoardWidth"/> x <see cref="BoardHeight"/>.
/// </summary>
public static class PuzzleGrid
{
    public const int BoardWidth = 840;
    public const int BoardHeight = 560;

    public readonly record struct Grid(int Rows, int Columns)
    {
        public int Pieces => Rows * Columns;
        public int CellSide => Math.Min(BoardWidth / Columns, BoardHeight / Rows);
        public int PictureWidth => Columns * CellSide;
        public int PictureHeight => Rows * CellSide;
    }

    public static Grid ForDay(int year, int month, int day) => new DateOnly(year, month, day).DayOfWeek switch
    {
        DayOfWeek.Monday => new Grid(4, 6),
        DayOfWeek.Tuesday => new Grid(5, 7),
        DayOfWeek.Wednesday => new Grid(5, 8),
        DayOfWeek.Thursday => new Grid(6, 8),
        DayOfWeek.Friday => new Grid(6, 9),
        DayOfWeek.Saturday => new Grid(7, 10),
        _ => new Grid(8, 10),
    };

    public static Grid Bonus => new(8, 12);

    private static readonly Grid[] AdventureSteps =
        [new(4, 6), new(5, 7), new(5, 8), new(6, 8), new(6, 9), new(7, 10), new(7, 10), new(8, 10), new(8, 12), new(8, 12)];

    /// <summary>Level <paramref name="index"/> (0 = first of the event's list); later levels than ten keep the largest grid.</summary>
    public static Grid ForAdventureLevel(int index) => AdventureSteps[Math.Clamp(index, 0, AdventureSteps.Length - 1)];
}
