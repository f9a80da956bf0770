/*
 * Decodes the loose pictures from PlainPictures with the engine's own reader and compares their
 * sizes, then checks that loading screens differ between two months and stop at twelve.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Graphics;

namespace Glimmerdale.Content.Tests.Generation;

public class PlainPictureTests
{
    /// <summary>
    /// The rows hold functions, not finished bytes, so a picture is made inside its own test case
    /// and an exception there fails only that row.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, int, int> Pictures() => new()
    {
        { "loading screen", () => PlainPictures.LoadingScreen(12), 1368, 768 },
        { "bonus tile", () => PlainPictures.BonusTile("Noah Ark"), 313, 168 },
        { "bonus share picture", () => PlainPictures.BonusShareThumbnail("Noah Ark"), 400, 208 },
        { "adventure map", PlainPictures.AdventureMap, PlainPictures.AdventureMapWidth, PlainPictures.AdventureMapHeight },
        { "probe", PlainPictures.Probe, 16, 16 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Plain_pictures_decode_at_the_size_the_game_cuts_from_them(string _, Func<byte[]> make, int width, int height)
    {
        var picture = Texture.FromEncoded("picture", make());
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    [Fact]
    public void Every_month_has_its_own_loading_picture_and_no_other_month_exists()
    {
        Assert.NotEqual(PlainPictures.LoadingScreen(1), PlainPictures.LoadingScreen(7));
        // 13 is the first month past the end of the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlainPictures.LoadingScreen(13));
    }
}
