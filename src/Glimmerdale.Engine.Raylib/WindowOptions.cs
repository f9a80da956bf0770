using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Raylib;

/// <summary>How the game window opens and what it does besides drawing.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1366;
    public int Height { get; init; } = 768;
    public string Title { get; init; } = "Glimmerdale";

    /// <summary>
    /// The most frames per second; 0 follows the display's refresh rate (with vsync where the display has it, and
    /// 60 where its rate cannot be read). At rest the window runs no frames at all, whatever this says.
    /// </summary>
    public int TargetFps { get; init; }

    /// <summary>
    /// Asks for 4x multisampling. The renderer smooths its own edges, so this only refines pictures turned off the
    /// quarter turns; a software renderer pays several times the fill cost for it.
    /// </summary>
    public bool Multisample { get; init; } = true;

    /// <summary>
    /// Keeps each frame and draws again only where the next one differs (a dragged piece, a ticking timer), then
    /// copies the whole to the window. Off, every frame is drawn whole. Never with multisampling.
    /// </summary>
    public bool PartialRedraw { get; init; } = true;

    /// <summary>Opens the window unmapped (tests); it still renders and can be captured.</summary>
    public bool Hidden { get; init; }

    /// <summary>When set, a PNG of the window is written here once the world has run <see cref="ScreenshotAfterSeconds"/> of its unscaled time.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfterSeconds { get; init; } = 1.0;
    public bool QuitAfterScreenshot { get; init; }

    /// <summary>Draws the frame time in a corner.</summary>
    public bool ShowStats { get; init; }

    /// <summary>The bars around the canvas when the window's shape differs from it.</summary>
    public Color LetterboxColor { get; init; } = new(0.075f, 0.08f, 0.1f);

    /// <summary>What shows on the canvas where nothing is drawn.</summary>
    public Color CanvasColor { get; init; } = new(0.13f, 0.14f, 0.17f);

    /// <summary>Where the fonts are; null looks for assets/fonts next to the program, then in its parent folders.</summary>
    public string? FontDirectory { get; init; }
}
