using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>The typeface shipped in assets/fonts, one face per weight.</summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly (FontWeight Weight, string File)[] Files =
    [
        (FontWeight.Regular, "Quicksand-Regular.ttf"),
        (FontWeight.Medium, "Quicksand-Medium.ttf"),
        (FontWeight.Bold, "Quicksand-Bold.ttf"),
    ];

    private readonly FontFace[] _faces;

    private FontLibrary(FontFace[] faces) => _faces = faces;

    public FontFace this[FontWeight weight] => _faces[(int)weight];

    /// <summary>Reads the faces (no GPU work yet).</summary>
    public static FontLibrary Open(string? directory = null)
    {
        var dir = directory ?? FindFontDirectory()
            ?? throw new FileNotFoundException(
                $"The fonts were not found: looked for assets/fonts/{Files[0].File} in {AppContext.BaseDirectory} and its parent folders.");
        var faces = new FontFace[Files.Length];
        foreach (var (weight, file) in Files)
            faces[(int)weight] = new FontFace(weight, File.ReadAllBytes(Path.Combine(dir, file)));
        return new FontLibrary(faces);
    }

    /// <summary>assets/fonts next to the program, else in the nearest parent folder that has it (a source checkout).</summary>
    public static string? FindFontDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, Files[0].File))) return candidate;
        }
        return null;
    }

    public void Preload()
    {
        foreach (var f in _faces) f.Preload();
    }

    /// <summary>Whether any face is rasterising a size in the background (text drawn now uses a stand-in).</summary>
    public bool Pending
    {
        get
        {
            foreach (var f in _faces)
                if (f.Pending) return true;
            return false;
        }
    }

    /// <summary>After each frame laid out, at the interface time given: lets go of big sizes no longer drawn.</summary>
    public void EndFrame(double now)
    {
        foreach (var f in _faces) f.EndFrame(now);
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }
}
