using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Tests.Generation;

public class NamedPictureTests
{
    [Theory]
    // The operators' seeded bonus puzzles: each name shows what it says.
    [InlineData("Noah Ark", PictureTheme.Seascape)]
    [InlineData("Sunny Meadow", PictureTheme.Flowers)]
    [InlineData("Lighthouse Bay", PictureTheme.Seascape)]
    [InlineData("Winter Cabin", PictureTheme.Winter)]
    [InlineData("Hot Air Balloons", PictureTheme.Mountains)]
    [InlineData("Candy Shop", PictureTheme.Village)]
    [InlineData("Koi Pond", PictureTheme.Forest)]
    [InlineData("Starry Harbour", PictureTheme.NightSky)]
    // Plurals and longer words of the same stem, in any case.
    [InlineData("SNOWY Peaks", PictureTheme.Winter)]
    [InlineData("Tulips", PictureTheme.Flowers)]
    [InlineData("Woodland Walk", PictureTheme.Forest)]
    public void A_bonus_puzzles_name_chooses_the_scene_it_shows(string key, PictureTheme theme)
    {
        Assert.Equal(theme, PictureSource.ThemeOfName("bonus:" + key));
        // As the bundles name it, the words run together in lower case.
        Assert.Equal(theme, PictureSource.ThemeOfName(PuzzleBundles.BonusPictureKey(key)));
    }

    [Fact]
    public void A_name_with_no_telling_word_keeps_a_scene_of_its_own_every_time() =>
        Assert.Equal(PictureSource.ThemeOfName("adventure-map"), PictureSource.ThemeOfName("adventure-map"));
}
