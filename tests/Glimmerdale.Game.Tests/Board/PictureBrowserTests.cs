/*
 * Exercises the folder dialog in two ways. The static helpers `List`, `StartFolder` and `Shorten`
 * are called directly, with real files under a temporary folder where they need them. The flow
 * tests open a `BoardFixture` with a `PictureDrops` and go from the listing through the cut to a
 * kept board that is offered again. Listing and cutting are tasks whose answers need frames, so a
 * test starts the work, calls `Pump`, and only then reads entries, dialogs or the board.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>The folder dialog for a picture of one's own, and going on with a kept free board from it.</summary>
public sealed class PictureBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("picture-browser-").FullName;

    /// <summary>
    /// The recursive delete removes symbolic links themselves and does not follow them, so the
    /// `loop` link back to this folder does no harm here.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name may contain a folder, as in `album/holiday.png`: the parent is created first, and
    /// creating one that exists does nothing.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Frames until <paramref name="task"/> is done: its continuations are posted to the frame thread.</summary>
    private static async Task Pump(BoardFixture f, Func<Task> task)
    {
        // The function is called once, at the start, so the step that begins the work must come
        // before `Pump`. Work started by a later click needs another `Pump`, which reads the new
        // task.
        var pending = task();
        while (!pending.IsCompleted)
        {
            // The short delay gives background work time without blocking on it; the frame after
            // it runs whatever was posted meanwhile.
            await Task.WhenAny(pending, Task.Delay(5));
            f.Host.Frame();
        }
        // The task is complete by now; awaiting it rethrows its exception, so failed work fails
        // the test.
        await pending;
    }

    [Fact]
    public void A_folder_lists_its_folders_then_its_pictures_by_name_and_nothing_hidden_linked_empty_or_else()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "trips"));
        Directory.CreateDirectory(Path.Combine(_dir, ".cache"));
        var a = Write("a.jpg", [1, 2, 3]);
        // The upper-case name tests two things: the extension matches in either case, and the
        // order ignores case. An ordinal sort would put `B.PNG` before `a.jpg`.
        Write("B.PNG", [1]);
        Write("c.jpeg", [1]);
        Write("notes.txt", [1]);
        Write("empty.png", []);
        Write(".secret.png", [1]);
        // Creating links on Windows can need extra rights, so they are left out there; the
        // expected list is the same either way.
        if (!OperatingSystem.IsWindows())
        {
            File.CreateSymbolicLink(Path.Combine(_dir, "link.png"), a);
            Directory.CreateSymbolicLink(Path.Combine(_dir, "loop"), _dir);
        }

        var listed = PictureBrowser.List(_dir);
        Assert.Equal(["trips", "a.jpg", "B.PNG", "c.jpeg"], listed.Select(e => e.Name));
        Assert.Equal(PictureBrowser.EntryKind.Folder, listed[0].Kind);
        Assert.All(listed.Skip(1), e => Assert.Equal(PictureBrowser.EntryKind.Picture, e.Kind));
        // What is handed on is the listed entry's own full path.
        Assert.Equal(a, listed[1].Target);
    }

    /// <summary>
    /// The rows walk down the fallbacks: a configured folder that exists, a configured one that is
    /// missing, no setting at all, and neither a setting nor a `Pictures` folder, which leaves home
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", true, true, "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Gone\"", false, true, "Pictures")]
    [InlineData("# nothing about pictures", false, true, "Pictures")]
    [InlineData(null, false, false, "")]
    public void The_dialog_opens_in_the_desktops_pictures_folder_else_Pictures_else_home(string? line, bool bilder, bool pictures, string expected)
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        if (line is not null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# made by the desktop\n" + line + "\n");
        if (bilder) Directory.CreateDirectory(Path.Combine(home, "Bilder"));
        if (pictures) Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        Assert.Equal(Path.Combine(home, expected).TrimEnd(Path.DirectorySeparatorChar), PictureBrowser.StartFolder(home, null).TrimEnd(Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// The ellipsis counts towards the limit. With 24, 15 characters of the start, the ellipsis and
    /// 8 of the end remain; with 12 it is 5, 1 and 6. A name that fits is returned whole.
    /// </summary>
    [Theory]
    [InlineData("short.jpg", 20, "short.jpg")]
    [InlineData("a-very-long-holiday-photo-name-2026-08-14.jpg", 24, "a-very-long-hol…8-14.jpg")]
    [InlineData("IMG_20260814_101112345678.png", 12, "IMG_2…78.png")]
    public void A_name_too_long_for_its_row_keeps_its_start_and_its_end(string name, int max, string shown)
    {
        var s = PictureBrowser.Shorten(name, max);
        Assert.Equal(shown, s);
        Assert.True(s.Length <= max);
    }

    [Fact]
    public async Task A_picture_chosen_in_the_folder_dialog_is_cut_as_a_dropped_one_and_its_kept_board_goes_on_from_the_dialog()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "album"));
        var path = Write(Path.Combine("album", "holiday.png"), CustomPictureTests.Photo(1400, 1000));
        using var f = new BoardFixture(2, 2, balance: 10);
        f.SettleScatter();
        using var drops = new PictureDrops(f.World, new CustomPictures(), () => true);

        var browser = PictureBrowser.Open(f.World, drops, _dir);
        await Pump(f, () => browser.Listing);
        Assert.Equal(["..", "album"], browser.Entries.Select(e => e.Name));
        Assert.Equal(1, browser.Selected); // the way up is not where Enter starts
        f.Host.PressKey(Key.Up);
        Assert.Equal(0, browser.Selected);
        f.Host.PressKey(Key.Down);
        f.Host.Advance(1f); // the dialog's pop has settled
        // The click goes to wherever the button is at that moment, so its position is read only
        // after the pop animation has ended.
        var row = browser.RowButton(1).GameObject.Position;
        f.Host.Click(new Vector2(row.X, row.Y)); // into the folder
        await Pump(f, () => browser.Listing);
        Assert.Equal(Path.Combine(_dir, "album"), browser.Folder);
        Assert.Equal("holiday.png", browser.RowText(1));

        // Enter acts on the selected entry, so this relies on the selection standing on the
        // picture in row 1 of the new folder, below the way up.
        f.Host.PressKey(Key.Enter); // the picture: handed on as a drop is
        await Pump(f, () => drops.Pending);
        Assert.True(browser.GameObject.IsDestroyed);
        var choice = drops.Dialog!;
        Assert.Equal("How many pieces?", choice.FindDeep("text")!.GetComponent<Engine.UI.Text>()!.Content);
        var pieces = choice.FindDeep("pieces24")!;
        f.Host.Click(new Vector2(pieces.Position.X, pieces.Position.Y));
        await Pump(f, () => drops.Pending);
        // The finished cut does not replace the board at once; these frames let the new one open
        // before its key is read.
        f.Host.Frame();
        f.Host.Frame();
        var key = AssetBundleLoader.freePuzzle!.Key;
        // The source remembers the path and the requested 24, from which the same cut can be made
        // again, and is found under the puzzle's key.
        Assert.Equal(new FreeSource(path, 24), FreeSources.Find(f.World.Platform, key));
        // Lets the fly-out end first, so that no flight still moves the piece placed by hand
        // below.
        f.Host.Advance(3.5f);
        var board = GameManager.instance!;
        var moved = board.puzzlePieces[0];
        // An unmistakable position, looked for in the offered pieces at the end to prove that this
        // very board came back.
        moved.BoardPosition = new Vector3(123, -45, 0);
        board.Keeper.KeepNow();

        // As after a restart: the kept board is offered first, and going on cuts the same picture again.
        GameManager.instance!.Keeper.KeepNow();
        var again = PictureBrowser.Open(f.World, drops, _dir);
        await Pump(f, () => again.Listing);
        Assert.Equal(PictureBrowser.EntryKind.Continue, again.Entries[0].Kind);
        Assert.Equal("Continue holiday.png (24 pieces)", again.Entries[0].Name);
        f.Host.Advance(1f); // the dialog's pop has settled
        // The kept source already holds the piece count, so this click leads straight to the
        // cutting dialog without asking again.
        f.Host.Click(new Vector2(again.RowButton(0).GameObject.Position.X, again.RowButton(0).GameObject.Position.Y));
        Assert.Equal(PictureDrops.CuttingTitle, drops.Dialog!.FindDeep("title")!.GetComponent<Engine.UI.Text>()!.Content);
        await Pump(f, () => drops.Pending);
        f.Host.Frame();
        f.Host.Frame();
        f.Host.Advance(0.5f);
        Assert.True(again.GameObject.IsDestroyed);
        // If a dialog is still open, its text becomes the failure message and tells why the resume
        // was refused.
        Assert.True(drops.Dialog is null, drops.Dialog?.FindDeep("text")?.GetComponent<Engine.UI.Text>()?.Content);
        Assert.NotSame(board, GameManager.instance);
        // The kept board is looked up by this key, so cutting again must give the same one or
        // nothing could be offered.
        Assert.Equal(key, AssetBundleLoader.freePuzzle!.Key);
        Assert.NotNull(GameManager.instance!.Keeper.Offered); // "Continue" or "Start over", as for any kept board
        Assert.Contains(GameManager.instance.Keeper.Offered!.Pieces, p => p.Name == moved.Name && p.X == 123 && p.Y == -45);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_kept_picture_moved_or_changed_since_is_refused_with_its_message_and_nothing_opens(bool moved)
    {
        var path = Write("holiday.png", CustomPictureTests.Photo(1400, 1000));
        using var f = new BoardFixture(2, 2, balance: 10);
        f.SettleScatter();
        using var drops = new PictureDrops(f.World, new CustomPictures(), () => true);
        // This identity is made up and does not belong to the photo written above. That alone
        // makes the file count as changed; the other case deletes it.
        const string key = "custom:custom-0123456789abcdef0123456789abcdef:4x6";
        FreeSources.Record(f.World.Platform, key, path, 24);
        if (moved) File.Delete(path);
        var board = f.Board;

        // True although the picture will be refused: the record for the key exists, and the file's
        // trouble shows only once the pending work is done.
        Assert.True(drops.Resume(key));
        await Pump(f, () => drops.Pending);
        f.Host.Frame();
        Assert.Equal(moved ? PictureDrops.MovedMessage : PictureDrops.ChangedMessage,
            drops.Dialog!.FindDeep("text")!.GetComponent<Engine.UI.Text>()!.Content);
        Assert.Same(board, GameManager.instance);
    }
}
