/*
 * Pins down which request paths CdnPaths turns into content and which it answers with null. The
 * theories for Content and Share compare the Description of the result, which shows that a path
 * reached the right kind of content and the right month, day or key. Both use the same options
 * object, whose two lists decide which bonus and adventure names exist. The last test covers
 * FileSafe, which makes a cache file name out of a configured name.
 */
using Glimmerdale.Content.Cdn;

namespace Glimmerdale.Content.Tests.Cdn;

public class CdnPathTests
{
    /// <summary>
    /// The rejected cases below depend on what these lists leave out: adding puzzAd3 or Roses here
    /// would turn an expected null into a match.
    /// </summary>
    private static readonly ContentCdnOptions Options = new()
    {
        BonusKeys = () => ["Noah Ark", "Tulips"],
        AdventureLevels = () => ["puzzAd1", "puzzAd2"],
    };

    /// <summary>
    /// The rows sit on the edges of what is accepted: years 1900 and 2999, a real leap day, loading
    /// pictures 1 and 12. The platform folder varies but never shows in the description, and a day
    /// below ten has no leading zero.
    /// </summary>
    [Theory]
    [InlineData("V2Bundles56/2026-12/Android/cal2026-12", "calendar 2026-12")]
    [InlineData("V2Bundles56/2026-12/Linux/2026-12thumbnails", "thumbnails 2026-12")]
    [InlineData("V2Bundles56/2026-12/Windows/puzzle2026-12-23", "puzzle 2026-12-23")]
    [InlineData("V2Bundles56/2024-02/OSX/puzzle2024-02-29", "puzzle 2024-02-29")]
    [InlineData("V2Bundles56/1900-01/iOS/puzzle1900-01-1", "puzzle 1900-01-1")]
    [InlineData("V2Bundles56/2999-12/WebGL/puzzle2999-12-31", "puzzle 2999-12-31")]
    [InlineData("V2Bundles56/Bonus/Linux/puzzlenoahark", "bonus puzzle 'Noah Ark'")]
    [InlineData("V2Bundles56/PuzzAd/Android/puzzAd2", "adventure level 'puzzAd2'")]
    [InlineData("V2Bundles56/PuzzAd/puzzMap.png", "adventure map")]
    [InlineData("V2Bundles/ICimage.png", "probe picture")]
    [InlineData("loadingScreens/loading1.png", "loading picture 1")]
    [InlineData("loadingScreens/loading12.png", "loading picture 12")]
    public void Known_content_paths(string path, string description)
        => Assert.Equal(description, CdnPaths.Content(path, Options)?.Description);

    /// <summary>
    /// A path must match as a whole, with exact case and one spelling per item. Padded numbers such
    /// as 023 and loading01 are refused, or the same content would answer to two paths.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/V2Bundles/ICimage.png")]
    [InlineData("../V2Bundles/ICimage.png")]
    [InlineData("V2Bundles/../V2Bundles/ICimage.png")]
    [InlineData("V2Bundles56/2026-12/Linux/../../../etc/passwd")]
    [InlineData("V2Bundles56/2026-12/Linux/..%2F..%2Fsecret")]
    [InlineData("V2Bundles56\\2026-12\\Linux\\cal2026-12")]
    [InlineData("V2Bundles56//2026-12/Linux/cal2026-12")]
    [InlineData("V2Bundles56/2026-12/./cal2026-12")]
    [InlineData("V2Bundles56/2026-12/Linux/cal2026-12/")]
    [InlineData("V2Bundles56/2026-12/Linux/cal2026-11")] // folder and name disagree
    [InlineData("V2Bundles56/2026-13/Linux/cal2026-13")]
    [InlineData("V2Bundles56/2026-00/Linux/cal2026-00")]
    [InlineData("V2Bundles56/1899-12/Linux/cal1899-12")]
    [InlineData("V2Bundles56/3000-01/Linux/cal3000-01")]
    [InlineData("V2Bundles56/2026-1/Linux/cal2026-1")]
    [InlineData("V2Bundles56/+026-12/Linux/cal+026-12")]
    [InlineData("V2Bundles56/2026-12/Linux/puzzle2026-12-0")]
    [InlineData("V2Bundles56/2026-12/Linux/puzzle2026-12-32")]
    [InlineData("V2Bundles56/2026-02/Linux/puzzle2026-02-29")] // not a leap year
    [InlineData("V2Bundles56/2026-12/Linux/puzzle2026-12-023")]
    [InlineData("V2Bundles56/2026-12/Linux/puzzle2026-12-2a")]
    [InlineData("V2Bundles56/2026-12/Linux/puzzle2026-12--2")]
    [InlineData("V2Bundles56/2026-12/Lin ux/cal2026-12")]
    [InlineData("V2Bundles56/2026-12/Linux1/cal2026-12")]
    [InlineData("V2Bundles56/2026-12/ABCDEFGHIJKLMNOPQ/cal2026-12")] // 17 letters
    [InlineData("V2Bundles56/2026-12/Linux/cal2026-12\0")]
    [InlineData("V2Bundles56/2026-12/Linux/2026-12thumbnails.zip")]
    [InlineData("V2Bundles56/Bonus/Linux/puzzleunknown")]
    [InlineData("V2Bundles56/Bonus/Linux/puzzleNoah Ark")]
    [InlineData("V2Bundles56/PuzzAd/Linux/puzzAd3")]
    [InlineData("V2Bundles56/PuzzAd/Linux/puzzMap.png")]
    [InlineData("loadingScreens/loading0.png")]
    [InlineData("loadingScreens/loading13.png")]
    [InlineData("loadingScreens/loading01.png")]
    [InlineData("V2Bundles/ICimage.PNG")]
    public void Anything_else_is_unknown(string path) => Assert.Null(CdnPaths.Content(path, Options));

    /// <summary>
    /// The file name is a key followed by a suffix: TulipsS.png is Tulips plus S.png. Tulips.png
    /// carries neither suffix, so it gives null although the key exists.
    /// </summary>
    [Theory]
    [InlineData("gldBonus/Noah ArkS.png", "bonus tile 'Noah Ark'")]
    [InlineData("gldBonus/Noah Arkthumbnail.png", "bonus share picture 'Noah Ark'")]
    [InlineData("gldBonus/TulipsS.png", "bonus tile 'Tulips'")]
    [InlineData("gldBonus/noah arkS.png", null)] // keys are matched as the list spells them
    [InlineData("gldBonus/RosesS.png", null)]
    [InlineData("gldBonus/../gldBonus/TulipsS.png", null)]
    [InlineData("gldBonus/Tulips.png", null)]
    [InlineData("other/TulipsS.png", null)]
    public void Share_paths(string path, string? description)
        => Assert.Equal(description, CdnPaths.Share(path, Options)?.Description);

    [Fact]
    public void Cache_file_names_of_configured_names_cannot_leave_their_folder_or_collide()
    {
        var evil = CdnPaths.FileSafe("../../etc/passwd");
        Assert.DoesNotContain("/", evil);
        Assert.DoesNotContain("..", evil);
        // These are two different keys, so a shared file name would let one be served with the
        // other's content.
        Assert.NotEqual(CdnPaths.FileSafe("Noah Ark"), CdnPaths.FileSafe("noah ark"));
    }
}
