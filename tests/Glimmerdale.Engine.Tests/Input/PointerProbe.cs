/*
 * Supplies components for pointer tests that record what reaches them. `PointerProbe` takes the
 * pointer events through one `Note` method, which writes a line to a journal that several probes
 * may share and keeps the event data in the probe's own list. `ClickProbe` implements the click
 * interface alone, so other events have to look for a handler further up.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.Tests.Input;

/// <summary>Handles every pointer event and writes it to a journal as "tag.event".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Journal Journal { get; set; } = new();
    public string Tag { get; set; } = "probe";
    public List<PointerEventData> Events { get; } = new();

    /// <summary>
    /// One journal line goes with one entry in `Events`. The positions in both lists match only
    /// while this probe is the sole writer to an uncleared journal.
    /// </summary>
    private void Note(string what, PointerEventData e)
    {
        Journal.Add($"{Tag}.{what}");
        Events.Add(e);
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
}

/// <summary>Handles only clicks, to show that a press needs no down handler.</summary>
internal sealed class ClickProbe : Component, IPointerClickHandler
{
    public List<PointerButton> Clicks { get; } = new();
    public void OnPointerClick(PointerEventData e) => Clicks.Add(e.Button);
}
