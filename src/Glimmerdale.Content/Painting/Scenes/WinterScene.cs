namespace Glimmerdale.Content.Painting;

internal static class WinterScene
{
    public static void Paint(PaintContext ctx) => LandscapeScene.Paint(ctx);
}
