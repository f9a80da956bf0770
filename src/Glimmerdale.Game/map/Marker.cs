using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Game.Map;

/// <summary>One day cell of the calendar: a press opens the day, or the not-yet-open notice; a blank cell does nothing.</summary>
public sealed class Marker : Component, IPointerDownHandler
{
    public bool playable;

    public void setPlayable() => playable = true;
    public void setUnplayable() => playable = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || ProgressManager.instance is not { } map) return;
        if (playable) map.ShowPlay(Name);
        else if (Name != CalendarGrid.Blank) map.ShowNotOpen();
    }
}
