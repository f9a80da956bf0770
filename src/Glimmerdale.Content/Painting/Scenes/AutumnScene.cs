namespace Glimmerdale.Content.Painting;

internal static class AutumnScene
{
    public static void Paint(PaintContext ctx) => LandscapeScene.Paint(ctx);
}
