namespace Glimmerdale.Content.Painting;

internal static class VillageScene
{
    public static void Paint(PaintContext ctx) => LandscapeScene.Paint(ctx);
}
