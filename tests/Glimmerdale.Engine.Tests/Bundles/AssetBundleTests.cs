/*
 * Checks that AssetBundle reads a valid zip bundle into templates and pictures and refuses damaged
 * or hostile ones with a BundleException that names the reason. BundleFixture supplies the valid
 * parts, and each test changes one of them before calling AssetBundle.Open. Structure, paths,
 * sizes, checksums and template contents are checked while opening, but the pixels are decoded
 * only when TryGetPicture first asks for them. Tests of refusal therefore expect the exception
 * from Open, except the one about undecodable pixels.
 */
using System.IO.Compression;
using System.Numerics;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;
using static Glimmerdale.Engine.Tests.Bundles.BundleFixture;

namespace Glimmerdale.Engine.Tests.Bundles;

public class AssetBundleTests
{
    [Fact]
    public void A_sound_bundle_gives_its_template_with_defaults_and_its_picture()
    {
        var bundle = AssetBundle.Open(Valid());

        Assert.Equal("puzzle2026-12-23", bundle.Name);
        // The names come in the manifest's order, which lists the template first.
        Assert.Equal([TemplateName, PictureName], bundle.AssetNames);
        Assert.True(bundle.TryGetTemplate(TemplateName, out var root));
        Assert.Equal(["1-1", "1-2"], root.Children.Select(c => c.Name));

        var piece = root.Children[0];
        Assert.True(piece.Active);
        Assert.Equal(new Vector2(-1.5f, 0.5f), piece.Position);
        Assert.Equal(Vector2.One, piece.Scale);
        Assert.True(piece.HasTag("PuzzlePiece"));
        Assert.Equal(new PictureRegion(0, 0, 2, 2), piece.Picture!.Region);
        Assert.Equal(Vector4.One, piece.Picture.Color);
        // The colour "#FFFFFF00" has its alpha last, so W is 0: the node draws nothing but still
        // takes hits by the shape of its picture.
        var hitBox = piece.Children[0];
        Assert.Equal(("hitBox", TemplateNode.HitAlpha, 0f), (hitBox.Name, hitBox.Hit, hitBox.Picture!.Color.W));
        Assert.Equal(new Vector2(2, 2), hitBox.Picture.Size); // size defaults to the region's
        Assert.Equal(new Vector2(0.5f, 0.5f), hitBox.Picture.Pivot);

        var other = root.Children[1];
        // These three are the values the template sets itself, where the first piece shows the
        // defaults: active and a scale of one.
        Assert.Equal((false, 90f, new Vector2(2, 2)), (other.Active, other.Rotation, other.Scale));

        Assert.True(bundle.TryGetPicture(PictureName, out var picture));
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        Assert.Equal(255, picture.AlphaAt(3, 1));
        // Pixels are stored row by row at 4 bytes each without padding, so pixel (3, 1) starts at
        // byte (1 * 4 + 3) * 4 = 28.
        Assert.Equal(180, picture.Rgba[(1 * 4 + 3) * 4]); // red of pixel (3, 1) = 3 * 60
        Assert.True(bundle.TryGetPicture(PictureName, out var again));
        Assert.Same(picture, again); // decoded once, then kept
    }

    [Fact]
    public void Look_ups_of_a_missing_name_or_of_the_other_kind_find_nothing()
    {
        var bundle = AssetBundle.Open(Valid());
        // A name that exists under the other kind gives false, just like an unknown name, and does
        // not throw.
        Assert.False(bundle.TryGetPicture(TemplateName, out _));
        Assert.False(bundle.TryGetTemplate(PictureName, out _));
        Assert.False(bundle.TryGetPicture("nothing", out _));
        Assert.False(bundle.TryGetTemplate("nothing", out _));
    }

    /// <summary>
    /// Each row holds a label for the test runner, the bundle's bytes and a fragment the error
    /// message must contain. A row spoils one thing and leaves the rest valid, so that the refusal
    /// comes from the intended check and not from an earlier one.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile()
    {
        var manifest = Manifest(TemplateAsset() + "," + PictureAsset());
        byte[] M(string m) => Utf8(m);
        (string, byte[]) tpl = ("templates/puzzle.json", Utf8(Template));
        (string, byte[]) pic = ("pictures/atlas.png", Png(4, 2));
        // Adds entries to an otherwise valid bundle, so the extra entry is the only possible
        // reason for refusal.
        byte[] With(params (string, byte[])[] extra) => Zip([("manifest.json", M(manifest)), tpl, pic, .. extra]);
        // Takes the manifest text and the full list of other entries, for rows that spoil the
        // manifest, leave an entry out or replace its contents.
        byte[] Manifested(string m, params (string, byte[])[] entries) => Zip([("manifest.json", M(m)), .. entries]);
        var valid = Valid();
        var pngWithBadCrc = Png(4, 2);
        // The last 12 bytes are the IEND chunk and the 4 before them the checksum of IDAT, so
        // index ^20 falls in the last 4 bytes of the IDAT data. XOR with a non-zero value is
        // certain to change the byte. The zip is built afterwards, so its own checksum matches and
        // only the PNG chunk's is wrong.
        pngWithBadCrc[^20] ^= 0x55;

        // Replace returns the text unchanged when it finds no match, so rewording or respacing
        // Template or Manifest can leave a row with a valid bundle, and its test then fails
        // because nothing is thrown. Some rows depend on exact numbers: the PNG cut to 40 bytes
        // keeps the signature and IHDR (8 + 25 = 33) and breaks off inside the header of IDAT, and
        // the region [3, 0, 2, 2] reaches x = 5 in a picture 4 wide.
        return new TheoryData<string, byte[], string>
        {
            { "random bytes", Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(), "not a zip" },
            { "truncated archive", valid[..(valid.Length / 2)], "zip" },
            { "empty", [], "not a zip" },
            { "parent segment", With(("../evil.png", [1])), "'.' or '..'" },
            { "climbing inside", With(("pictures/../../evil.png", [1])), "'.' or '..'" },
            { "absolute path", With(("/etc/evil", [1])), "absolute path" },
            { "backslash", With(("pictures\\..\\evil.png", [1])), "backslash" },
            { "drive letter", With(("C:/evil.png", [1])), "drive letter" },
            { "empty segment", With(("pictures//evil.png", [1])), "empty path segment" },
            { "control character", With(("pictures/ev\u0001il.png", [1])), "control character" },
            { "duplicate entry", With(("pictures/atlas.png", Png(4, 2))), "twice" },
            { "no manifest", Zip(tpl, pic), "no manifest.json" },
            { "manifest not JSON", Manifested("{ not json", tpl, pic), "not valid JSON" },
            { "manifest is an array", Manifested("[]", tpl, pic), "root is not an object" },
            { "wrong format", Manifested(manifest.Replace("glimmerdale-bundle", "other"), tpl, pic), "\"format\"" },
            { "wrong version", Manifested(manifest.Replace("\"version\": 1", "\"version\": 2"), tpl, pic), "\"version\"" },
            { "assets not an array", Manifested("""{ "format": "glimmerdale-bundle", "version": 1, "name": "x", "assets": {} }""", tpl, pic), "\"assets\"" },
            { "unknown kind", Manifested(Manifest("""{ "name": "a", "kind": "sound", "path": "pictures/a.png" }"""), pic), "unknown kind" },
            { "asset listed twice", Manifested(Manifest(PictureAsset() + "," + PictureAsset()), pic), "listed twice" },
            { "asset outside its folder", Manifested(Manifest(PictureAsset(path: "templates/puzzle.json")), tpl), "outside pictures/" },
            { "picture without a size", Manifested(Manifest("""{ "name": "a", "kind": "picture", "path": "pictures/atlas.png" }"""), pic), "\"width\"" },
            { "missing entry", Manifested(manifest, tpl), "missing" },
            { "not a PNG", Manifested(manifest, tpl, ("pictures/atlas.png", Utf8("GIF89a, honestly"))), "bad signature" },
            { "truncated PNG", Manifested(manifest, tpl, ("pictures/atlas.png", Png(4, 2)[..40])), "truncated" },
            { "PNG with a bad CRC", Manifested(manifest, tpl, ("pictures/atlas.png", pngWithBadCrc)), "CRC mismatch" },
            { "PNG of another size", Manifested(manifest, tpl, ("pictures/atlas.png", Png(4, 3))), "manifest says 4 x 2" },
            { "template draws an unknown picture", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("\"atlas\", \"region\": [2", "\"ghost\", \"region\": [2"))), pic), "not a picture of this bundle" },
            { "region outside the picture", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("[2, 0, 2, 2]", "[3, 0, 2, 2]"))), pic), "outside 'atlas'" },
            { "unknown hit shape", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("\"hit\": \"alpha\"", "\"hit\": \"circle\""))), pic), "\"hit\"" },
            { "node without a name", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("\"name\": \"1-2\"", "\"name\": \"\""))), pic), "no valid \"name\"" },
            { "position not numbers", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("[-1.5, 0.5]", "[\"left\", 0.5]"))), pic), "\"position\"" },
            { "bad colour", Manifested(manifest, ("templates/puzzle.json", Utf8(Template.Replace("#FFFFFF00", "white"))), pic), "\"color\"" },
            { "template nested too deeply", Manifested(manifest, ("templates/puzzle.json", Utf8(Nested(80))), pic), "nested too deeply" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_or_damaged_bundles_are_refused_with_the_reason(string _, byte[] bundle, string reason)
    {
        // Assert.Throws accepts exactly BundleException, so a zip, JSON or index exception that
        // escapes unwrapped fails the test.
        var e = Assert.Throws<BundleException>(() => AssetBundle.Open(bundle));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_entry_whose_header_promises_a_small_size_but_inflates_huge_is_refused()
    {
        // One MiB over the limit for a single entry, and all zeros so that the archive itself
        // stays small.
        var zeros = new byte[BundleLimits.MaxEntryBytes + 1024 * 1024]; // deflates to about 65 KiB
        // Both headers now claim 1000 bytes, so a check of the declared size alone would let the
        // entry through. The archive has no manifest, so the message matched below also shows that
        // the entry is refused before the manifest is missed.
        var bomb = LieAboutSizes(Zip(("pictures/bomb.png", zeros)), claimed: 1000);

        var e = Assert.Throws<BundleException>(() => AssetBundle.Open(bomb));
        // Refused on what came out (cut off at the promised size, so its checksum fails), without inflating 65 MiB.
        Assert.Matches("bomb.png.*(inflates past the 1000 bytes|CRC mismatch)", e.Message);
    }

    [Fact]
    public void Entries_whose_sizes_add_up_past_the_total_are_refused_before_any_is_inflated()
    {
        var chunk = new byte[60 * 1024 * 1024];
        // Five chunks of 60 MiB declare 300 MiB together. The headers are truthful here, so the
        // sum can be taken from them without inflating anything.
        var archive = Zip([("manifest.json", Utf8(Manifest(""))), .. Enumerable.Range(0, 5).Select(i => ($"pictures/p{i}.png", chunk))]);

        var e = Assert.Throws<BundleException>(() => AssetBundle.Open(archive));
        Assert.Contains("more than the", e.Message);
    }

    [Fact]
    public void Too_many_entries_are_refused()
    {
        // The manifest is an entry too, so MaxEntries pictures make the archive exactly one entry
        // too large.
        var archive = Zip([("manifest.json", Utf8(Manifest(""))), .. Enumerable.Range(0, BundleLimits.MaxEntries).Select(i => ($"pictures/p{i}.png", new byte[] { 1 }))]);
        var e = Assert.Throws<BundleException>(() => AssetBundle.Open(archive));
        Assert.Contains("entries", e.Message);
    }

    [Fact]
    public void A_damaged_entry_is_caught_by_its_checksum()
    {
        // Stored, not deflated, so one letter of the template can be changed in place.
        var archive = Zip(CompressionLevel.NoCompression,
            ("manifest.json", Utf8(Manifest(TemplateAsset() + "," + PictureAsset()))),
            ("templates/puzzle.json", Utf8(Template)),
            ("pictures/atlas.png", Png(4, 2)));
        // The match starts at the opening quote, so at + 1 is the digit and the name becomes
        // "7-2". The length stays the same and the JSON stays valid, which leaves the zip checksum
        // as the only sign of damage.
        var at = IndexOf(archive, Utf8("\"1-2\""));
        archive[at + 1] = (byte)'7';

        var e = Assert.Throws<BundleException>(() => AssetBundle.Open(archive));
        Assert.Contains("CRC mismatch", e.Message);
    }

    [Fact]
    public void A_picture_whose_chunks_are_sound_but_whose_pixels_are_not_fails_when_it_is_first_used()
    {
        // The first 4 bytes of the compressed data are kept, so the stream still begins like zlib,
        // and the rest becomes 0xFF. The chunk checksum is computed after this change and
        // therefore matches.
        var png = Png(4, 2, spoil: idat => idat[..4].Concat(Enumerable.Repeat((byte)0xFF, idat.Length - 4)).ToArray());
        var bundle = AssetBundle.Open(Zip(
            ("manifest.json", Utf8(Manifest(TemplateAsset() + "," + PictureAsset()))),
            ("templates/puzzle.json", Utf8(Template)),
            ("pictures/atlas.png", png)));

        // The Open above has to succeed. The damage surfaces only here, as an exception and not as
        // a false result, so a broken picture is not mistaken for an absent one.
        var e = Assert.Throws<BundleException>(() => bundle.TryGetPicture(PictureName, out _));
        Assert.Contains("does not decode", e.Message);
    }

    [Fact]
    public void A_bundle_file_is_read_like_its_bytes()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bundle-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, Valid());
        try { Assert.True(AssetBundle.OpenFile(path).TryGetTemplate(TemplateName, out _)); }
        finally { File.Delete(path); }
        // The file is gone by now, so this shows that a failure to read it is also reported as a
        // BundleException.
        Assert.Throws<BundleException>(() => AssetBundle.OpenFile(path));
    }

    /// <summary>
    /// Builds from the inside out: a depth of 2 gives n1 holding n0 holding leaf, so the result has
    /// depth + 1 nested nodes, 81 for the 80 used above.
    /// </summary>
    private static string Nested(int depth)
    {
        var text = """{ "name": "leaf" }""";
        for (var i = 0; i < depth; i++) text = $$"""{ "name": "n{{i}}", "children": [ {{text}} ] }""";
        return text;
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        // Throwing stops a test whose text is no longer in the archive before it changes some
        // unrelated byte.
        throw new InvalidOperationException("not found");
    }
}
