/*
 * Steps through the pages of pageData with a fade. ChangePage locks both arrows, fades helpGroup
 * out, lets FillPage swap the content while it is invisible, then fades back in, and SetArrows
 * unlocks the arrows only at the end. OnEnable shows the page pageNum already holds, without a
 * fade.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>An event's help box: pages of a description, a title and a picture, turned with a fade.</summary>
public sealed class EventHelpManager : Component
{
    public const float FadeSeconds = 0.5f;

    public sealed class Page
    {
        public string description = "";
        public string toolText = "";
        public GameObject? toolImage;
    }

    public Page[] pageData = [];
    public int pageNum;
    public Text description = null!, toolText = null!;
    public Button pageLeft = null!, pageRight = null!;
    public CanvasGroup helpGroup = null!;

    protected override void OnEnable()
    {
        helpGroup.Alpha = 1;
        FillPage();
        SetArrows();
    }

    public void ChangePage(int delta)
    {
        if (GameData.instance.SFXActive) World.Audio.Play("JellyButtonClick");
        // The inner Max keeps the upper bound at 0 when pageData is empty, as Math.Clamp throws if
        // max is below min. With 3 pages, 2 + 1 stays at 2.
        pageNum = Math.Clamp(pageNum + delta, 0, Math.Max(0, pageData.Length - 1));
        pageLeft.Interactable.Value = false;
        pageRight.Interactable.Value = false;
        var tweens = World.Tweens;
        tweens.Value(1f, 0f, FadeSeconds, a => helpGroup.Alpha = a, GameObject).SetUnscaled().SetOnComplete(() =>
        {
            FillPage();
            tweens.Value(0f, 1f, FadeSeconds, a => helpGroup.Alpha = a, GameObject).SetUnscaled().SetOnComplete(SetArrows);
        });
    }

    private void FillPage()
    {
        if (pageNum < 0 || pageNum >= pageData.Length) return;
        description.Content = pageData[pageNum].description;
        toolText.Content = pageData[pageNum].toolText;
        // Goes through all pages so that the picture of the page just left is hidden too.
        for (var i = 0; i < pageData.Length; i++) pageData[i].toolImage?.SetActive(i == pageNum);
    }

    private void SetArrows()
    {
        var last = pageData.Length - 1;
        // With 3 pages, page 0 enables right only, page 1 both and page 2 left only; with one page
        // or none, both stay off.
        if (pageNum >= last)
        {
            pageLeft.Interactable.Value = last > 0;
            pageRight.Interactable.Value = false;
        }
        else
        {
            pageLeft.Interactable.Value = pageNum != 0;
            pageRight.Interactable.Value = true;
        }
    }
}
