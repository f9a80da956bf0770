using System.Collections;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Social;

namespace Glimmerdale.Game.Map;

// A social player whose picture did not come in time at sign-in gets it fetched again on the map.
public sealed partial class ProgressManager
{
    /// <summary>Downloads tried for the player's picture in one visit, and the wait after a failed one.</summary>
    public const int PictureFetchAttempts = 3;
    public const float PictureRetrySeconds = 2f;

    private bool _fetchingPicture;

    /// <summary>Picture downloads the map started (for the tests).</summary>
    public int PictureFetches { get; private set; }

    // Only the stand-in the sign-in put there after its wait; no picture at all means no social sign-in ran.
    private static bool StillDefaultPicture => ReferenceEquals(PlayerData.playerFBPic, FBLoginManager.DefaultPicture);

    /// <summary>The avatar's first child shows the player's picture (its lower-left 50 x 50 pixels).</summary>
    public void PlacePlayer()
    {
        if (getPlayerSprite() is { } picture && avatar.ChildCount > 0 && avatar.GetChild(0).GetComponent<Image>() is { } shown)
            shown.SetPicture(picture, new PixelRect(0, 0, Math.Min(50, picture.Width), Math.Min(50, picture.Height)));
    }

    private void FetchPlayerPicture()
    {
        // One fetch a visit at a time: a month change while it runs does not start another.
        if (_fetchingPicture) return;
        var url = PlayerData.myFBPlayerData.picture?.data?.url;
        if (string.IsNullOrEmpty(url)) return;
        _fetchingPicture = true;
        StartCoroutine(Fetch(url));
    }

    // Bounded: a platform that never serves the picture leaves the default one, without asking for ever.
    private IEnumerator Fetch(string url)
    {
        for (var attempt = 0; attempt < PictureFetchAttempts; attempt++)
        {
            if (attempt > 0) yield return new WaitForSecondsRealtime(PictureRetrySeconds);
            PictureFetches++;
            var download = SocialPlatform.DownloadPictureAsync(url);
            yield return download;
            if (download.Status == TaskStatus.RanToCompletion && download.CompletedResult() is { } picture)
            {
                PlayerData.playerFBPic = picture;
                PlacePlayer();
                _fetchingPicture = false;
                yield break;
            }
        }
        Log.Info($"the profile picture did not come in {PictureFetchAttempts} tries; the default picture stays");
        _fetchingPicture = false;
    }
}
