namespace Glimmerdale.Content.Painting;

/// <summary>The kinds of scene the painter can make; each paints many different pictures from its seed.</summary>
public enum PictureTheme
{
    Landscape,
    Seascape,
    Flowers,
    NightSky,
    Pattern,
    Mountains,
    Forest,
    Village,
    Autumn,
    Winter,
}
