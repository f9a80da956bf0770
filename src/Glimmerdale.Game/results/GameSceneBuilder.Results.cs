/*
 * Builds the result windows of the game scene in code and hands their live parts to the two
 * objects that drive them. ExitLevelManager receives the texts, pictures and star objects it
 * fills, and the board's ResultSequence receives the windows and buttons it steps through. The
 * builders run once per BuildResultScreens call, and the manager has to exist before them because
 * they write straight into its fields. Much of the contract is carried by child order, child names
 * and starting state (inactive or scaled to zero), which ExitLevelManager relies on at run time,
 * so a change of layout here can silently stop a score, picture or star from showing.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The result screens: the score window with its stars, times and the friends' table that slides out from behind
// it, the share window with the picture, the mascot and the ways on, and the puzzle hunt's golden-piece window.
public static partial class GameSceneBuilder
{
    /// <summary>
    /// Positions below are measured from a card's centre, so a card's half height gives its edges:
    /// the score card's Next button sits at -460 / 2 + 58 = -172.
    /// </summary>
    public static readonly Vector2 ScoreCardSize = new(600, 460), ShareCardSize = new(660, 500), HuntCardSize = new(520, 400);

    /// <summary>What the mascot says on the share window of a daily puzzle (bonus puzzles and adventure levels have their own words).</summary>
    public const string DailyTalk = "Beautiful work! Share today's picture with your friends.";

    /// <summary>Where the friends' table rests, tucked behind the score card, before it slides out.</summary>
    public const float FriendsTableHiddenX = -330f;

    static partial void BuildResultScreens(GameSceneContext context)
    {
        // The board and its Results sequence must already be in place, since the builders store
        // windows in that sequence and bind buttons to its methods.
        var gm = context.GameManager;
        var hud = context.Hud;
        var results = UiFactory.Node(hud, "ExitLevelManager").AddComponent<ExitLevelManager>();
        // Set before any window is built, because the manager reads its timer, plays its sounds
        // and updates the coin display through this reference without a null check.
        results.gameManager = gm;

        var sequence = gm.Results;
        BuildScoreScreen(hud, sequence, results);
        BuildShareScreen(hud, gm, sequence, results);
        BuildHuntScreen(hud, gm, sequence);
        // The component waits in its Update until it has a board with a completed puzzle, so
        // setting Board after AddComponent is early enough.
        UiFactory.Node(context.Root, "CompletionLook").AddComponent<CompletionLook>().Board = gm;
    }

    // ---- score window ----

    private static void BuildScoreScreen(GameObject hud, ResultSequence sequence, ExitLevelManager results)
    {
        // Builds the score window with empty texts; initExitLevel and setupScores write the header
        // and the times later.
        var size = ScoreCardSize;
        var window = DialogParts.Dialog(hud, "scoreScreen", new Vector2(0, 5));

        // The table is the window's first child, so the card draws over it while it rests behind.
        var dock = UiFactory.Node(window, "friendsDock", new Vector2(size.X / 2 - 8, 10));
        // At rest the table's left edge is at 292 - 330 = -38 from the window's centre and its
        // right edge at -38 + 320 = 282, inside the card's edge at 300, so nothing of it peeks
        // out.
        var table = BuildFriendsTable(dock, results);

        DialogParts.Card(window, size);
        var ribbon = DialogParts.Ribbon(window, "", size.Y, width: 380, color: Palette.Accent);
        // Relies on the ribbon's first child being its caption. If that child had no Text, the
        // header would be null and initExitLevel would fail when it writes the level's name.
        results.levelHeader = ribbon.GameObject.GetChild(0).GetComponent<Text>()!;

        // Stars: the empty places, the bursts behind, and the stars that grow in.
        (float X, float Y, float Size)[] places = [(-126, 88, 96), (0, 104, 118), (126, 88, 96)];
        // Index order is the order of play, left, middle, right: PlayStar(i) switches on burst i
        // and then grows star i, so both arrays must follow the same places.
        var stars = new Image[3];
        var bursts = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var (x, y, s) = places[i];
            // The outer stars lean by 8 and -8 and the middle one stands upright. Slot and star
            // share place, size and tilt, so a grown star covers its slot exactly.
            var tilt = i == 0 ? 8 : i == 2 ? -8 : 0;
            UiFactory.Picture(window, "starSlot" + (i + 1), new Vector2(x, y), InterfaceIcons.StarSlot, new Vector2(s, s)).GameObject.LocalRotation = tilt;
            bursts[i] = BuildStarBurst(window, "starParticle" + (i + 1), new Vector2(x, y), s);
            stars[i] = UiFactory.Picture(window, "star" + (i + 1), new Vector2(x, y), InterfaceIcons.Star, new Vector2(s, s));
            // PlayStar grows an earned star from zero to full size. An unearned one stays at zero
            // and leaves its slot visible: with a rating of 2 the right place looks empty.
            stars[i].GameObject.LocalScale = Vector3.Zero;
            stars[i].GameObject.LocalRotation = tilt;
        }
        results.starList = stars;
        (results.starParticle1, results.starParticle2, results.starParticle3) = (bursts[0], bursts[1], bursts[2]);

        // The share picture's copy, framed like a photo.
        var frame = UiFactory.Panel(window, "photo", new Vector2(-140, -44), new Vector2(236, 130), Color.White, 16);
        frame.OutlineWidth = 2;
        frame.OutlineColor = Color.Hex("#E9D8BF");
        // Starts without a texture. For a daily puzzle initExitLevel copies in whatever the share
        // picture holds at that moment.
        var copy = UiFactory.Picture(frame.GameObject, "scoreShareImage", Vector2.Zero, null, new Vector2(220, 114));
        copy.Color = Color.White;
        results.scoreShareImage = copy;

        // The times.
        var times = UiFactory.Node(window, "times", new Vector2(128, 0));
        UiFactory.Label(times, "caption", "Your time", new Vector2(0, 6), new Vector2(230, 32), 22, Palette.InkSoft, FontWeight.Medium);
        DialogParts.Icon(times, "clock", InterfaceIcons.Clock, new Vector2(-82, -30), 34, Palette.Sky);
        results.timeTaken = UiFactory.Label(times, "timeTaken", "", new Vector2(14, -30), new Vector2(170, 54), 46, Palette.Ink);
        // The caption is kept as a GameObject because setupScores only shows or hides it, while
        // the best time below is kept as a Text because its content is written too.
        results.scoreHeader = UiFactory.Label(times, "scoreHeader", "Best time", new Vector2(0, -76), new Vector2(230, 28), 20,
            Palette.InkSoft, FontWeight.Medium).GameObject;
        results.score = UiFactory.Label(times, "score", "", new Vector2(0, -104), new Vector2(230, 34), 28, Palette.Ink);
        // The badge covers y from -118 to -66, the same space as the best-time caption and value.
        // setupScores therefore shows either the badge or that pair, never both.
        var record = UiFactory.Panel(times, "newRecordImage", new Vector2(0, -92), new Vector2(210, 52), Palette.Gold, 26);
        record.OutlineWidth = 3;
        record.OutlineColor = Color.White;
        DialogParts.Icon(record.GameObject, "trophy", InterfaceIcons.Trophy, new Vector2(-74, 1), 32, Color.Hex("#B86E00"));
        UiFactory.Label(record.GameObject, "label", "New record!", new Vector2(16, 0), new Vector2(160, 44), 24, Color.Hex("#7A4A00"));
        record.GameObject.AddComponent<UIPulse>().pulseSpeed = 0.6f;
        record.GameObject.SetActive(false);
        results.newRecordImage = record.GameObject;

        var next = Bouncy(window, "next", "Next", new Vector2(0, -size.Y / 2 + 58), Palette.Mint, 230, sequence.nextBtn, 1.2f, 2.6f);
        DialogParts.Icon(next.GameObject, "arrow", InterfaceIcons.Play, new Vector2(74, 0), 26, Color.White);
        // Moves the text left to make room for the arrow. The lookup depends on Bouncy naming its
        // text "label".
        next.GameObject.Find("label")!.LocalPosition = new Vector3(-14, 0, 0);

        sequence.scoreScreen = window;
        // Both hold the same table object: the manager fills its rows by child index, and the
        // sequence gets it as part of the score window.
        sequence.friendsHighScores = table;
        results.friendsHighScores = table;
    }

    /// <summary>
    /// Builds the rows that updateDisplayBoxes fills. It finds a row by its child index and the
    /// parts by the names "name", "fbImage", "iconArrowYou", "scoreStuff" and "inviteStuff"; it
    /// skips a part it can't find without an error, so renaming one here just leaves it blank.
    /// </summary>
    private static GameObject BuildFriendsTable(GameObject dock, ExitLevelManager results)
    {
        var size = new Vector2(320, 400);
        // The panel is the table's own picture, so its rows (children 0 to 4, as the result screen reads them) draw over it.
        var table = UiFactory.Node(dock, "friendsHighScores", new Vector2(FriendsTableHiddenX, 0));
        var panel = table.AddComponent<Image>();
        panel.Size = size;
        // With the pivot on the left edge the panel extends rightwards from the table's origin,
        // which is why rows and title are centred at half its width.
        panel.Pivot = new Vector2(0, 0.5f);
        panel.Color = Color.Hex("#F3ECFF");
        panel.CornerRadius = 30;
        panel.OutlineWidth = 3;
        panel.OutlineColor = Color.Hex("#DCCFF4");

        var rows = new GameObject[ExitLevelManager.FriendRows];
        for (var i = 0; i < rows.Length; i++)
        {
            // Row centres run 112, 48, -16, -80, -144. The last row, 56 high, ends at -172, above
            // the panel's lower edge at -200, so a sixth row would not fit.
            var y = size.Y / 2 - 88 - i * 64;
            var row = UiFactory.Node(table, "row" + i, new Vector2(size.X / 2 + 6, y));
            UiFactory.Panel(row, "bg", Vector2.Zero, new Vector2(280, 56), Color.White.WithAlpha(0.8f), 18);
            // A plain figure in a frame until the picture (the first child of "fbImage") arrives over it.
            var avatar = UiFactory.Panel(row, "avatar", new Vector2(-110, 0), new Vector2(44, 44), Palette.Lilac.WithAlpha(0.35f), 12);
            DialogParts.Icon(avatar.GameObject, "figure", InterfaceIcons.Person, Vector2.Zero, 34, Color.White);
            var pictureFrame = UiFactory.Node(row, "fbImage", new Vector2(-110, 0));
            var picture = UiFactory.Picture(pictureFrame, "picture", Vector2.Zero, null, new Vector2(44, 44));
            // ShowProfile switches the picture on once it has a texture, so an empty link or a
            // failed download leaves the plain figure in view.
            picture.GameObject.SetActive(false);
            UiFactory.Label(row, "name", "", new Vector2(-20, 0), new Vector2(120, 40), 21, Palette.Ink, align: TextAlign.Left);
            var you = UiFactory.Panel(row, "iconArrowYou", new Vector2(-128, 0), new Vector2(8, 34), Palette.Accent, 4);
            you.GameObject.SetActive(false);

            var score = UiFactory.Node(row, "scoreStuff", new Vector2(92, 0));
            // The time must stay the first child of "scoreStuff", since updateDisplayBoxes writes
            // to child 0.
            UiFactory.Label(score, "time", "", Vector2.Zero, new Vector2(90, 40), 22, Palette.Ink);

            var invite = UiFactory.Node(row, "inviteStuff", new Vector2(92, 0), active: false);
            UiFactory.Panel(invite, "bg", Vector2.Zero, new Vector2(92, 40), Palette.Sky, 20);
            // inviteSingleFriend takes the row from the first character of the button's name:
            // "3invite" gives '3' - '0' = 3. This holds for single-digit rows only.
            var slot = UiFactory.Button(invite, i.ToString(CultureInfo.InvariantCulture) + "invite", Vector2.Zero, new Vector2(92, 40),
                Color.Clear, "");
            slot.GameObject.GetComponent<Image>()!.OutlineWidth = 0;
            // Must remain the third child of "inviteStuff", after the background and the button:
            // inviteSingleFriend writes "Invite Sent" to child 2.
            UiFactory.Label(invite, "caption", "Invite", Vector2.Zero, new Vector2(92, 40), 18, Color.White);
            slot.Clicked += () => results.inviteSingleFriend(slot);
            // Rows start hidden; updateDisplayBoxes shows as many as there are scores and hides
            // the rest.
            row.SetActive(false);
            rows[i] = row;
        }
        // Added after the rows so that children 0 to 4 remain the rows; the title is child 5,
        // beyond the range the manager walks.
        UiFactory.Label(table, "title", "Friends", new Vector2(size.X / 2 + 6, size.Y / 2 - 32), new Vector2(260, 36), 26, Palette.Lilac);
        return table;
    }

    /// <summary>
    /// The root is created inactive and gets its flash, twinkles and radius while still off;
    /// PlayStar switches it on. Sizes follow the star: for the middle one of 118 the flash is 118 *
    /// 1.9 = 224.2 wide.
    /// </summary>
    private static GameObject BuildStarBurst(GameObject parent, string name, Vector2 at, float starSize)
    {
        var root = UiFactory.Node(parent, name, at, active: false);
        var burst = root.AddComponent<StarBurst>();
        var flash = UiFactory.Picture(root, "flash", Vector2.Zero, BoardIcons.Glow, new Vector2(starSize * 1.9f, starSize * 1.9f));
        flash.Color = Color.Hex("#FFF1A8");
        burst.Flash = flash;
        for (var i = 0; i < 8; i++)
        {
            var t = UiFactory.Picture(root, "twinkle" + i, Vector2.Zero, InterfaceIcons.Twinkle, new Vector2(34, 34));
            t.Color = i % 2 == 0 ? Color.Hex("#FFF6C8") : Color.Hex("#FFD66B");
            burst.Twinkles.Add(t);
        }
        burst.Radius = starSize * 1.05f;
        return root;
    }

    // ---- share window ----

    private static void BuildShareScreen(GameObject hud, GameManager gm, ResultSequence sequence, ExitLevelManager results)
    {
        var size = ShareCardSize;
        var window = DialogParts.Dialog(hud, "shareScreen", new Vector2(0, 0));
        DialogParts.Card(window, size);
        var ribbon = DialogParts.Ribbon(window, "", size.Y, width: 380, color: Palette.Sky);
        results.myShareHeader = ribbon.GameObject.GetChild(0).GetComponent<Text>()!;

        var frame = UiFactory.Panel(window, "photo", new Vector2(0, 85), new Vector2(436, 232), Color.White, 20);
        frame.OutlineWidth = 3;
        frame.OutlineColor = Color.Hex("#E9D8BF");
        // The spinner is added before the picture, so the picture draws over it as soon as
        // SetSharePicture activates it.
        var spinner = UiFactory.Picture(frame.GameObject, "loading", Vector2.Zero, ProceduralTextures.TurnRing(), new Vector2(64, 64));
        spinner.Color = Palette.Sky;
        spinner.GameObject.AddComponent<loadingTween>();
        // Its 416 x 216 is almost the shape of the 400 x 208 part cut from a downloaded picture
        // (1.926 against 1.923), so the two should be changed together.
        var picture = UiFactory.Picture(frame.GameObject, "shareImage", Vector2.Zero, null, new Vector2(416, 216));
        picture.GameObject.SetActive(false);
        results.shareImage = picture;

        // The share button sits on the picture's corner; sharing itself belongs to the social area.
        var share = UiFactory.Button(window, "shareBtn", new Vector2(186, -10), new Vector2(176, 56), Palette.Sky, "", onClick: () =>
        {
            gm.PlaySound(ResultSequence.ClickSound);
            gm.World.Area<ISocialArea>().SharePicture();
        });
        // The manager's shareBtn is the icon's Image, whose texture loadThumbnail swaps for a
        // bonus puzzle with a link; the sequence's shareBtn is the whole button object.
        results.shareBtn = DialogParts.Icon(share.GameObject, "icon", InterfaceIcons.Share, new Vector2(-58, 0), 30, Color.White);
        results.shareLabel = UiFactory.Label(share.GameObject, "label", "Share", new Vector2(16, 0), new Vector2(124, 44), 21, Color.White);
        results.learnMore = InterfaceIcons.Help;
        sequence.shareBtn = share.GameObject;

        // The bonus reward: a coin and its amount, grown in from nothing.
        var reward = UiFactory.Panel(window, "reward", new Vector2(236, 178), new Vector2(156, 60), Palette.Gold, 30);
        reward.OutlineWidth = 3;
        reward.OutlineColor = Color.White;
        var coin = UiFactory.Picture(reward.GameObject, "coin", new Vector2(-44, 0), BoardIcons.Coin, new Vector2(48, 48));
        coin.GameObject.AddComponent<GiftSpritePulse>();
        // The text has to be a direct child of the reward panel, because displayCoinsStart takes
        // the text's parent as the object to grow.
        results.coinRewardText = UiFactory.Label(reward.GameObject, "coinRewardText", "", new Vector2(20, 0), new Vector2(90, 48), 28,
            Color.Hex("#7A4A00"));
        // Without a positive award displayCoinsStart returns early, so the panel stays at zero
        // size and unseen.
        reward.GameObject.LocalScale = Vector3.Zero;

        // The mascot and what it says.
        UiFactory.Picture(window, "mascot", new Vector2(-246, -100), InterfaceIcons.Mascot, new Vector2(118, 118));
        var bubble = UiFactory.Panel(window, "bubble", new Vector2(50, -100), new Vector2(440, 104), Color.Hex("#EEF5FF"), 26);
        bubble.OutlineWidth = 2;
        bubble.OutlineColor = Color.Hex("#CFE0F7");
        // A square turned by 45 reaches about 18 from its centre, so at x -172 it sticks out past
        // the bubble's left edge at -170, towards the mascot. Drawn after the bubble in the same
        // colour, it also hides the outline where they meet.
        UiFactory.Panel(window, "tail", new Vector2(-172, -104), new Vector2(26, 26), Color.Hex("#EEF5FF"), 5).GameObject.LocalRotation = 45;
        // The daily words are the starting content: initExitLevel replaces them for bonus puzzles
        // and adventure levels and leaves them alone on a daily puzzle.
        var talk = UiFactory.Label(window, "puzTalk", DailyTalk, new Vector2(54, -100), new Vector2(410, 96), 21, Palette.Ink, FontWeight.Medium);
        talk.Wrap = true;
        results.puzTalk = talk;
        sequence.derediChat = talk.GameObject;

        // The ways on, centred whatever is shown.
        var row = UiFactory.Node(window, "buttons", new Vector2(0, -size.Y / 2 + 50));
        // The layout places the buttons, hence their zero positions. Together they take 240 + 28 +
        // 220 = 488 of the card's 660.
        row.AddComponent<RowLayout>().Spacing = 28;
        var replay = Bouncy(row, "replayButton", "Play again", Vector2.Zero, Palette.Mint, 240, sequence.retryLevel, 1.5f, 3.2f);
        replay.GameObject.Find("label")!.LocalPosition = new Vector3(-20, 0, 0);
        DialogParts.Price(replay.GameObject, ResultSequence.ReplayCost, new Vector2(88, 0));
        var map = Bouncy(row, "mapButton", "Calendar", Vector2.Zero, Palette.Accent, 220, sequence.returnToProgress, 2.1f, 3.2f);
        map.GameObject.Find("label")!.LocalPosition = new Vector3(18, 0, 0);
        DialogParts.Icon(map.GameObject, "icon", InterfaceIcons.Calendar, new Vector2(-66, 0), 32, Color.White);
        // Comes after both buttons are made, as each is given a reference to the other.
        LinkBounces(replay.GameObject, map.GameObject);

        sequence.shareScreen = window;
        AttachSocial(window, share, talk);
        sequence.replayButton = replay.GameObject;
    }

    // ---- puzzle hunt ----

    private static void BuildHuntScreen(GameObject hud, GameManager gm, ResultSequence sequence)
    {
        // This window comes before the score window for a puzzle hunt; its Continue button asks
        // the board for the score window.
        var size = HuntCardSize;
        var window = DialogParts.Dialog(hud, "puzzHuntScreen", new Vector2(0, 10));
        DialogParts.Card(window, size);
        DialogParts.Ribbon(window, "Golden piece!", size.Y, color: Palette.Accent);
        var glow = UiFactory.Picture(window, "glow", new Vector2(0, 48), BoardIcons.Glow, new Vector2(230, 230));
        glow.Color = Color.Hex("#FFD66B").WithAlpha(0.8f);
        glow.GameObject.AddComponent<GiftSpritePulse>();
        // Added after the glow so that it draws in front. The sequence receives the piece alone,
        // without the glow.
        var piece = UiFactory.Picture(window, "goldenPiece", new Vector2(0, 48), InterfaceIcons.GoldenPiece, new Vector2(150, 150));
        var text = UiFactory.Label(window, "text", "You found a golden piece hidden in this puzzle!", new Vector2(0, -70),
            new Vector2(440, 70), 25, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        Bouncy(window, "continue", "Continue", new Vector2(0, -size.Y / 2 + 58), Palette.Mint, 230, () => gm.displayScoreWindow(), 1f, 3f);
        sequence.puzzHuntScreen = window;
        sequence.goldenPiece = piece.GameObject;
    }

    // ---- parts ----

    /// <summary>
    /// A rounded button that bounces now and then to invite a tap. Its bounce is added before the button itself,
    /// so it hears the pointer first and passes it on.
    /// </summary>
    private static Button Bouncy(GameObject parent, string name, string label, Vector2 position, Color color, float width, Action onClick,
        float bounceStart, float bounceSpeed)
    {
        var size = new Vector2(width, 66);
        // The panel itself must take the pointer, since the bounce and the button are both
        // components on it rather than on a child.
        var panel = UiFactory.Panel(parent, name, position, size, color, 22, takesPointer: true);
        panel.OutlineWidth = 2;
        panel.OutlineColor = Palette.Outline;
        var bounce = panel.GameObject.AddComponent<ButtonBounce>();
        bounce.bounceStart = bounceStart;
        bounce.bounceSpeed = bounceSpeed;
        var button = panel.GameObject.AddComponent<Button>();
        button.Clicked += onClick;
        // Callers look this text up by the name "label" to shift it beside an icon or price.
        UiFactory.Label(panel.GameObject, "label", label, Vector2.Zero, size, 28, Palette.ButtonText);
        return button;
    }

    /// <summary>Buttons that pause each other's bouncing while one of them is hovered.</summary>
    private static void LinkBounces(params GameObject[] group)
    {
        // Each bounce gets the group without its own object; an object lacking a ButtonBounce is
        // passed over. The lists are appended to, so linking the same group twice would enter the
        // others twice.
        foreach (var b in group)
            if (b.GetComponent<ButtonBounce>() is { } bounce)
                bounce.buttons.AddRange(group.Where(o => o != b));
    }
}
