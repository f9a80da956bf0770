using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;
using System.Numerics;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The month picture over the calendar: one piece per cell, a day's piece shown once it was delivered, and the
/// number grid under it coloured like the day cells.
/// </summary>
public sealed class PuzzleManager : Component
{
    public static PuzzleManager? instance { get => GameState.Current.Instance<PuzzleManager>(); set => GameState.Current.SetInstance(value); }

    public static readonly Color FutureCell = new(1, 1, 1, 0.5f);

    /// <summary>The day cells the pieces follow (the map's markers).</summary>
    public GameObject markers = null!;

    public Action? continueStartUp;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sets up <paramref name="puzzle"/>, the month picture of the shown art, whose parent's child 0 is the number grid.</summary>
    public void activateCollectedPieces(GameObject? puzzle)
    {
        if (puzzle is not null) Arrange(puzzle);
        continueStartUp?.Invoke();
    }

    private void Arrange(GameObject puzzle)
    {
        var month = GameState.Current.Map.mapDateTime;
        var lastOpenDay = CalendarGrid.LastOpenDay(month, GameClock.Now);
        var grid = puzzle.Parent is { ChildCount: > 0 } art ? art.GetChild(0) : null;
        var d = 1;
        for (var i = 0; i < puzzle.ChildCount; i++)
        {
            var piece = puzzle.GetChild(i);
            var cell = i < markers.ChildCount ? markers.GetChild(i) : null;
            var name = cell?.Name ?? CalendarGrid.Blank;
            piece.Name = name;
            if (name == CalendarGrid.Blank)
            {
                piece.LocalScale = Vector3.One;
                piece.SetActive(true);
            }
            else
            {
                var earned = PlayerData.FindLevel(d.ToString(System.Globalization.CultureInfo.InvariantCulture))?.piece == Level.PieceEarned;
                piece.LocalScale = earned ? Vector3.One : new Vector3(0, 0, 1);
                piece.SetActive(earned);
                d++;
            }
            if (grid is null || i >= grid.ChildCount || cell?.ChildCount is not > 0) continue;
            var gridCell = grid.GetChild(i);
            var source = cell.GetChild(0).Find("number")?.GetComponent<Text>();
            var future = int.TryParse(source?.Content, out var dayNumber) && dayNumber > lastOpenDay;
            var text = gridCell.Children.Select(c => c.GetComponent<Text>()).FirstOrDefault(t => t is not null);
            if (text is not null) FuturePlate(gridCell, text).SetActive(future);
            if (text is not null && source is not null)
            {
                text.Content = source.Content;
                text.Color = source.Color;
                text.ShadowColor = source.ShadowColor;
                text.Shadow = true;
                text.FontSize = NumberFontSize;
            }
            if (gridCell.GetComponent<Image>() is { } picture)
                picture.Color = int.TryParse(source?.Content, out var day) && day > lastOpenDay ? FutureCell : Color.White;
        }
    }

    public const float NumberFontSize = 34;

    /// <summary>The pale plate under a day still to come's number, as on the calendar's own cells (made once, under the number).</summary>
    private static GameObject FuturePlate(GameObject gridCell, Text number)
    {
        if (gridCell.Find(MarkerManager.FuturePlate) is { } made) return made;
        var plate = UI.UiFactory.Panel(gridCell, MarkerManager.FuturePlate, new Vector2(number.GameObject.LocalPosition.X, number.GameObject.LocalPosition.Y),
            new Vector2(54, 40), MarkerManager.FuturePlateColor, 14);
        plate.RaycastTarget = false;
        plate.GameObject.SetSiblingIndex(number.GameObject.GetSiblingIndex());
        return plate.GameObject;
    }
}
