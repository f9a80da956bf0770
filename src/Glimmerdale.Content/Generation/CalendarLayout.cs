using System.Numerics;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// Where the month's calendar sits on the 1366 x 768 map canvas (origin at the centre, y up). The calendar art's
/// number grid and month picture use these cells; the map's day cells should use the same ones (docs/content.md).
/// </summary>
public static class CalendarLayout
{
    public const int CanvasWidth = 1366;
    public const int CanvasHeight = 768;
    public const int Columns = 7;
    public const int Rows = 6;
    /// <summary>Cell 0 is always blank and a 31-day month that starts on a Sunday ends in cell 37.</summary>
    public const int Cells = 38;
    public const int CellWidth = 112;
    public const int CellHeight = 90;
    public const int Width = Columns * CellWidth;
    public const int Height = Rows * CellHeight;
    public static readonly Vector2 Centre = new(0, -40);
    /// <summary>How far the calendar's glass panel reaches past the cells on every side.</summary>
    public const int PanelMargin = 14;

    /// <summary>Centre of cell <paramref name="index"/> (reading order, seven per row) relative to <see cref="Centre"/>.</summary>
    public static Vector2 CellCentre(int index)
        => new((index % Columns - (Columns - 1) / 2f) * CellWidth, ((Rows - 1) / 2f - index / Columns) * CellHeight);

    /// <summary>Cell index of a grid cell (row and column from 1, row 1 at the top).</summary>
    public static int CellIndex(int row, int column) => (row - 1) * Columns + (column - 1);
}
