using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale;

/// <summary>A puzzle generated on the spot, for playing without the content service.</summary>
public static class LocalPuzzles
{
    public static BoardPuzzle Make(int rows, int columns, DateOnly day, int seed)
    {
        var name = ContentNames.DailyPuzzle(ContentNames.Month(day.Year, day.Month), day.Day);
        var bundle = AssetBundle.Open(PuzzleBundles.Custom(day.Year, day.Month, day.Day, rows, columns, seed));
        return new BoardPuzzle(bundle, name, ContentNames.Solution(name), ContentNames.Text(name));
    }
}
