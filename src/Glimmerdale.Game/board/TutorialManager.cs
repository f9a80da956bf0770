/*
 * Shows three page objects one at a time: ShowFirstPage sets the starting state, page2 and page3
 * each hide the page before and pop the next one, and end tells the board the tutorial is over
 * before hiding this component's own object.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>The three tutorial pages shown at the start of every puzzle until the player finishes a first one.</summary>
public sealed class TutorialManager : Component
{
    public GameObject tut1 = null!, tut2 = null!, tut3 = null!;

    public void ShowFirstPage()
    {
        tut1.SetActive(true);
        tut2.SetActive(false);
        tut3.SetActive(false);
        DialogPop.Punch(tut1);
    }

    public void page2() => Turn(tut1, tut2);

    public void page3() => Turn(tut2, tut3);

    public void end()
    {
        Click();
        // Without a GameManager instance the call is skipped and the tutorial still closes.
        GameManager.instance?.exitTutorial();
        GameObject.SetActive(false);
    }

    private void Turn(GameObject from, GameObject to)
    {
        Click();
        from.SetActive(false);
        to.SetActive(true);
        DialogPop.Punch(to);
    }

    private void Click()
    {
        if (GameData.instance.SFXActive) World.Audio.Play("JellyButtonClick");
    }
}
