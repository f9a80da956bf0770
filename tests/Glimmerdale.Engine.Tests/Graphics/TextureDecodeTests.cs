/*
 * Checks Texture.FromEncoded from two sides: small PNGs built by the fixture's Png must come back
 * as exact RGBA bytes, and unusable data must end in an InvalidDataException whose message holds
 * the reason. The refused cases sit in a theory table that pairs each input with the words to look
 * for.
 */
using Glimmerdale.Engine.Graphics;
using static Glimmerdale.Engine.Tests.Bundles.BundleFixture;

namespace Glimmerdale.Engine.Tests.Graphics;

public class TextureDecodeTests
{
    [Fact]
    public void Pixels_come_as_stored_straight_alpha_and_every_colour_type_as_rgba()
    {
        // An alpha of 3 loses the colour to a premultiplied round trip (201 would come back as 170).
        var faint = Texture.FromEncoded("faint", Png(2, 1, pixel: (x, _) => [201, 77, (byte)(3 + x), (byte)(3 + x * 250)]));
        // The second pixel, x = 1, has blue 3 + 1 = 4 and alpha 3 + 250 = 253, so a nearly clear
        // and a nearly opaque pixel are both compared.
        Assert.Equal(new byte[] { 201, 77, 3, 3, 201, 77, 4, 253 }, faint.Rgba);

        var grey = Texture.FromEncoded("grey", Png(2, 1, pixel: (x, _) => [(byte)(10 + x)], colourType: 0));
        Assert.Equal(new byte[] { 10, 10, 10, 255, 11, 11, 11, 255 }, grey.Rgba);

        var greyAlpha = Texture.FromEncoded("grey-alpha", Png(1, 1, pixel: (_, _) => [90, 7], colourType: 4));
        Assert.Equal(new byte[] { 90, 90, 90, 7 }, greyAlpha.Rgba);

        // A picture one wide and two high shows a swapped width and height, and the last colour
        // byte (3, then 4) shows rows out of order.
        var rgb = Texture.FromEncoded("rgb", Png(1, 2, pixel: (_, y) => [1, 2, (byte)(3 + y)], colourType: 2));
        Assert.Equal((1, 2), (rgb.Width, rgb.Height));
        Assert.Equal(new byte[] { 1, 2, 3, 255, 1, 2, 4, 255 }, rgb.Rgba);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var png = Png(4, 2);
        return new TheoryData<string, byte[], string>
        {
            { "no bytes", [], "not a picture" },
            { "not a picture", Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(), "not a picture" },
            // Refused on the header alone: 20000 x 20000 would be 1.6 GB of pixels.
            { "header larger than allowed", ClaimingSize(png, 20_000, 20_000), "larger than allowed" },
            { "image data cut short", Png(64, 64, spoil: idat => idat[..(idat.Length / 2)]), "does not decode" },
            { "image data spoiled", Png(4, 2, spoil: idat => idat[..2].Concat(Enumerable.Repeat((byte)0xFF, idat.Length - 2)).ToArray()), "does not decode" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_cannot_be_used_are_refused_with_the_reason(string _, byte[] data, string reason)
    {
        // The limit is 16,777,216 pixels. The claimed 400,000,000 is over it, while the damaged 64
        // x 64 and 4 x 2 pictures are well under, so those have to fail in decoding instead.
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromEncoded("picture", data, maxPixels: 4096 * 4096));
        Assert.Contains(reason, e.Message);
    }
}
