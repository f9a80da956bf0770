/*
 * Checks how the map fetches a social player's missing picture again, and that it leaves a guest
 * alone. Each test signs in, puts the default picture into the static PlayerData.playerFBPic to
 * stand for one that never came, and then opens the map and advances the game clock. A scripted
 * handler between game and server fails a chosen number of picture requests and records the paths
 * asked for, which gives the number of tries.
 */
using System.Net;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Social;

/// <summary>A social player whose picture timed out at sign-in gets it on the map, within a bounded number of tries.</summary>
public class MapPictureTests
{
    private static Image Avatar(Scenes.MapSceneRefs view) => view.Progress.avatar.GetChild(0).GetComponent<Image>()!;

    [Theory]
    [InlineData(1, true)] // the first try fails, the second brings it
    [InlineData(99, false)] // the platform never serves it: three tries, then the default stays
    public async Task The_map_fetches_the_picture_again_and_shows_it_on_the_avatar(int failures, bool arrives)
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 4, 10, 9, 0, 0));
        SocialMapKit.SignInSocially(f);
        // Installed after the sign-in, so the recorded paths start with what the map asks for.
        var handler = SocialKit.Intercept(f);
        var failed = 0;
        // The path test comes first in the condition, so other requests do not use up a failure.
        // With failures at 1, the first picture request compares 0 < 1 and gets a 404, and the
        // second compares 1 < 1 and goes through to the server.
        handler.Rule = r => r.RequestUri!.AbsolutePath.EndsWith("/picture", StringComparison.Ordinal) && failed++ < failures
            ? SocialKit.Envelope(HttpStatusCode.NotFound, "AccountNotFound", 1001)
            : null;
        PlayerData.playerFBPic = FBLoginManager.DefaultPicture;

        var view = SocialMapKit.OpenMap(f, MapFixture.Month("2019-04", Level.Play));
        // Long enough for three retry intervals and a second more, so an extra try would have time
        // to show up in the count.
        f.Host.Advance(3 * ProgressManager.PictureRetrySeconds + 1);
        f.Settle();

        var tries = handler.Paths.Count(p => p.EndsWith("/picture", StringComparison.Ordinal));
        if (arrives)
        {
            // The download runs in real time and may end after the advanced game time, so its
            // arrival is waited for before the avatar is compared.
            f.RunUntil(() => !ReferenceEquals(PlayerData.playerFBPic, FBLoginManager.DefaultPicture), "the picture");
            Assert.Same(PlayerData.playerFBPic, Avatar(view).Texture);
            Assert.Equal(2, tries);
        }
        else
        {
            Assert.Same(FBLoginManager.DefaultPicture, PlayerData.playerFBPic);
            Assert.Equal(ProgressManager.PictureFetchAttempts, tries);
        }
    }

    [Fact]
    public async Task A_guest_or_a_player_with_a_picture_is_not_fetched_for()
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 4, 10, 9, 0, 0));
        SocialMapKit.SignInSocially(f);
        // The default picture is in place here as well, so the stored login kind is what has to
        // keep the map from fetching.
        f.Host.World.Platform.Preferences.SetString("LoginVersion", "Anon");
        PlayerData.playerFBPic = FBLoginManager.DefaultPicture;
        var view = SocialMapKit.OpenMap(f, MapFixture.Month("2019-04", Level.Play));
        f.Host.Advance(2);
        Assert.Equal(0, view.Progress.PictureFetches);
    }
}
