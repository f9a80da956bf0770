using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The month archive: a year page of twelve month buttons for jumping to any month from the earliest one to
/// today's. The year it shows outlives the scene.
/// </summary>
public sealed class MapManager : Component
{
    public static int currentDisplayedYear { get => GameState.Current.Map.currentDisplayedYear; set => GameState.Current.Map.currentDisplayedYear = value; }

    public ProgressManager progress = null!;
    public Text headerText = null!;
    public Button leftBtn = null!, rightBtn = null!;

    /// <summary>Twelve buttons named "01" to "12".</summary>
    public Button[] buttonList = [];

    /// <summary>The looks of the month buttons, index month minus 1: gold for the open month, blue otherwise.</summary>
    public Color[] goldImages = [], blueImages = [];

    /// <summary>The map moved to a month of <paramref name="year"/>: the archive opens on that year.</summary>
    public static void updateYear(int year) => currentDisplayedYear = year;

    protected override void OnEnable() => activateButtons();

    public void activateButtons()
    {
        var today = GameClock.Now;
        var earliest = World.Area<IStartupArea>().minDate;
        if (currentDisplayedYear == 0) currentDisplayedYear = today.Year;
        var year = currentDisplayedYear;
        headerText.Content = year.ToString(CultureInfo.InvariantCulture);
        leftBtn.Interactable.Value = year - 1 >= earliest.Year;
        rightBtn.Interactable.Value = year + 1 <= today.Year;
        var open = PlayerData.myMapData?.map;
        foreach (var button in buttonList)
        {
            var mm = int.Parse(button.Name, CultureInfo.InvariantCulture);
            var date = new DateTime(year, mm, 1);
            var usable = date >= new DateTime(earliest.Year, earliest.Month, 1) && date <= today;
            button.Interactable.Value = usable;
            Look(button, usable && MapData.NameOf(date) == open ? goldImages : blueImages, mm);
        }
    }

    private static void Look(Button button, Color[] images, int mm)
    {
        if (mm - 1 < images.Length) button.SetBaseColor(images[mm - 1]);
    }

    public void advanceYear()
    {
        Click();
        currentDisplayedYear++;
        activateButtons();
    }

    public void reverseYear()
    {
        Click();
        currentDisplayedYear--;
        activateButtons();
    }

    public void selectShortcut(Button picked)
    {
        Click();
        foreach (var button in buttonList)
            Look(button, button == picked ? goldImages : blueImages, int.Parse(button.Name, CultureInfo.InvariantCulture));
        var year = currentDisplayedYear;
        progress.closeDialogBox(true);
        progress.BeginMonthLoad(year.ToString("D4", CultureInfo.InvariantCulture) + "-" + picked.Name, year);
    }

    private void Click()
    {
        if (GameData.instance.SFXActive) World.Audio.Play(ProgressManager.ClickSound);
    }
}
