using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Map;

// One dialog at a time over the grey backdrop; closing a dialog that a chain opened continues that chain.
public sealed partial class ProgressManager
{
    public const string TournamentDialogName = "Tournament", ShareDialogName = "ShareDialog";

    private bool _greyLeaving;

    public void openDialogBox(GameObject box)
    {
        if (S.displayDeepLink)
        {
            S.displayDeepLink = false;
            clickBlocker.SetActive(false);
        }
        if (box == derediWin && S.awardCompletedDeredi) clickBlocker.SetActive(false);
        if (box == puzzHuntPanel && World.Area<IHuntArea>().isPuzzleComplete) clickBlocker.SetActive(false);

        var kind = World.Area<IStartupArea>().LoginKind;
        if (kind is "Email" or "Anon" && box.Name is TournamentDialogName or ShareDialogName && fbLinkDialog is not null)
            box = fbLinkDialog;
        openDialog(box);
    }

    private void openDialog(GameObject box)
    {
        if (box == awardDialog) World.Area<IAchievementsArea>().setupPlayerStats();
        box.SetActive(true);
        Sound(BounceSound);
        DialogPop.Punch(box);
        // A backdrop still fading out behind the dialog that just closed comes back for this one.
        if (!greyBack.ActiveSelf || _greyLeaving) ShowGrey(GreyAlpha, 0.15f);
        // The chest plays whether or not the backdrop was already up, so its close button always comes back.
        if (box == rewardDialog) StartCoroutine(PlayMonthReward());
        openedDialog = box;
    }

    // The award list opened from the player's picture, to look through: closing it is no step of a chain.
    private bool _browsingAwards;

    /// <summary>The player's picture: the achievements and statistics to look through, once the map is at rest.</summary>
    public void browseAchievements()
    {
        if (awardDialog is null || openedDialog is not null || S.isInSetup) return;
        _browsingAwards = true;
        openDialog(awardDialog);
    }

    public void closeDialogBox(bool removeGrey)
    {
        Click();
        var box = openedDialog;
        var hunt = World.Area<IHuntArea>();
        if (_browsingAwards && box is not null && box == awardDialog)
        {
            _browsingAwards = false;
            box.SetActive(false);
        }
        else if (GameState.Current.deeplinkActivity.Length > 0)
        {
            GameState.Current.deeplinkActivity = "";
            clickBlocker.SetActive(true);
            box?.SetActive(false);
            openedDialog = null;
            setup();
        }
        else if (box is not null && box == derediWin && S.awardCompletedDeredi)
        {
            box.SetActive(false);
            if (deredisMap is not null) openDialog(deredisMap);
            S.awardCompletedDeredi = false;
            return;
        }
        else if (box is not null && box == derediWin && removeGrey)
        {
            box.SetActive(false);
        }
        else if (box is not null && box == awardDialog)
        {
            World.Area<IAchievementsArea>().clearCompletedAchievements();
            clickBlocker.SetActive(true);
            box.SetActive(false);
            openedDialog = null;
            setup();
        }
        else if (box is not null && box == deredisMap && S.showingEventPopup)
        {
            clickBlocker.SetActive(true);
            box.SetActive(false);
            S.showingEventPopup = false;
            openedDialog = null;
            setup();
        }
        else if (box is not null && box == puzzHuntPanel && S.showingEventPopup)
        {
            clickBlocker.SetActive(true);
            box.SetActive(false);
            S.showingEventPopup = false;
            openedDialog = null;
            // A finished hunt ends the chain here; its last step also takes the click blocker down.
            if (hunt.isPuzzleComplete) currentVisualState = "removeClickBlocker";
            setup();
        }
        else if (box is not null && (box == dailyPuzzle || box == rewardDialog))
        {
            clickBlocker.SetActive(true);
            box.SetActive(false);
            openedDialog = null;
            setup();
        }
        else box?.SetActive(false);
        // A chain resumed above may have opened its next dialog already (the daily one after a deep link or the
        // award list, an event's popup): that one stays open, over its backdrop.
        if (openedDialog == box) openedDialog = null;
        if (removeGrey && !S.isInSetup && openedDialog is null) FadeGreyOut();
    }

    /// <summary>A tap on an open day: the puzzle-start dialog for it.</summary>
    public void ShowPlay(string markerName)
    {
        if (openedDialog is not null) return;
        AssetBundleLoader.SelectDaily();
        AssetManager.initializePath(GameData.instance.getBundleLocation() + OpenMonth + "/");
        PlayerData.setCurrentLevel(markerName);
        Sound(BounceSound);
        playDialog.SetActive(true);
        ShowGrey(PlayGreyAlpha, 0.5f);
        DialogPop.Punch(playDialog);
        openedDialog = playDialog;
        playBox.setupHighScores();
    }

    /// <summary>A tap on a day still to come.</summary>
    public void ShowNotOpen()
    {
        if (openedDialog is not null) return;
        Sound(BounceSound);
        openSoonDialog.SetActive(true);
        ShowGrey(PlayGreyAlpha, 0.5f);
        DialogPop.Punch(openSoonDialog);
        openedDialog = openSoonDialog;
    }

    public void ShowGrey(float alpha, float seconds)
    {
        var image = greyBack.GetComponent<Image>()!;
        _greyLeaving = false;
        World.Tweens.CancelAll(greyBack);
        if (!greyBack.ActiveSelf) image.Color = image.Color.WithAlpha(0);
        greyBack.SetActive(true);
        World.Tweens.Alpha(greyBack, alpha, seconds).SetUnscaled();
    }

    public void FadeGreyOut()
    {
        World.Tweens.CancelAll(greyBack);
        _greyLeaving = true;
        World.Tweens.Alpha(greyBack, 0f, 0.5f).SetUnscaled().SetOnComplete(() =>
        {
            _greyLeaving = false;
            greyBack.SetActive(false);
        });
    }

    /// <summary>Closes the open dialog and shows the no-network dialog; its button tries again where that applies.</summary>
    public void displayNoNet()
    {
        if (openedDialog is not null) closeDialogBox(true);
        noNetDialog.SetActive(true);
        DialogPop.Punch(noNetDialog);
    }

    public void closeNoNet()
    {
        noNetDialog.SetActive(false);
        var retry = _retryAfterNoNet;
        _retryAfterNoNet = null;
        retry?.Invoke();
    }

    public void openOutOfCoins()
    {
        openedDialog = null;
        openDialogBox(outOfCoins);
    }
}
