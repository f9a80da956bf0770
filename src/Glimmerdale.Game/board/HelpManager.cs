using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The help window's page viewer: a title, a description and one picture per page, turned with a fade. The
/// board and the map each show their own pages; the page shown is kept while the window is closed.
/// </summary>
public sealed class HelpManager : Component
{
    public const string BoardScene = "game";
    public const float FadeSeconds = 0.5f;

    public static readonly (string Title, string Description)[] BoardPages =
    [
        ("Rotate\nTool", "Rotates <b>ALL</b> puzzle pieces to their proper position."),
        ("Visual\nGuide", "Take a <b>PEEK</b> at the completed puzzle."),
        ("Sweep\nTool", "Clear the <b>CLUTTER</b>. All single pieces move to the edge."),
        ("Magnet\nTool", "<b>CONNECTS</b> two random puzzle pieces."),
        ("Edges\nTool", "Only display the <b>EDGE</b> puzzle pieces."),
        ("Power\nPiece", "Connect this quickly to earn a <b>PUZZLE COIN</b>."),
    ];

    public static readonly (string Title, string Description)[] MapPages =
    [
        ("Puzzle\nAwards", "Earn coins for your <b>ACHIEVEMENTS!</b>"),
        ("Visual\nVerses", "Share completed puzzles on <b>FACEBOOK.</b>"),
        ("Weekly\nTourny", "Earn your spot on the <b>LEADERBOARD</b> for completed puzzles."),
        ("Bonus\nPuzzles", "Get even more! Play all the <b>BONUS</b> puzzles."),
        ("Archive Calendar", "Quickly go to previous monthly <b>CALENDARS.</b>"),
    ];

    public Text toolText = null!, description = null!;
    public Image[] toolImages = [];
    public int pageNum;
    public Button pageLeft = null!, pageRight = null!;
    public CanvasGroup helpGroup = null!;
    public string sceneName = BoardScene;

    /// <summary>Told the page shown once it has changed (page dots and the like).</summary>
    public event Action<int>? PageShown;

    public int LastPage => toolImages.Length - 1;

    private (string Title, string Description)[] Pages => sceneName == BoardScene ? BoardPages : MapPages;

    protected override void Awake() => ShowPage();

    protected override void OnEnable() => SetButtons();

    public void incrementPage() => Turn(+1);

    public void decrementPage() => Turn(-1);

    private void Turn(int step)
    {
        if (GameData.instance.SFXActive) World.Audio.Play("JellyButtonClick");
        pageNum += step;
        pageLeft.Interactable.Value = false;
        pageRight.Interactable.Value = false;
        var tweens = World.Tweens;
        tweens.Value(1f, 0f, FadeSeconds, a => helpGroup.Alpha = a, GameObject).SetUnscaled().SetOnComplete(() =>
        {
            ShowPage();
            tweens.Value(0f, 1f, FadeSeconds, a => helpGroup.Alpha = a, GameObject).SetUnscaled().SetOnComplete(SetButtons);
        });
    }

    /// <summary>The title, description and picture of <see cref="pageNum"/>; a page past the table keeps its texts.</summary>
    private void ShowPage()
    {
        var pages = Pages;
        if (pageNum >= 0 && pageNum < pages.Length)
        {
            toolText.Content = pages[pageNum].Title;
            description.Content = pages[pageNum].Description;
        }
        for (var i = 0; i < toolImages.Length; i++) toolImages[i].GameObject.SetActive(i == pageNum);
        PageShown?.Invoke(pageNum);
    }

    private void SetButtons()
    {
        pageLeft.Interactable.Value = pageNum != 0;
        pageRight.Interactable.Value = pageNum < LastPage;
    }
}
