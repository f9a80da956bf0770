using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// Choosing a picture from the computer's folders: the pictures folder first, its folders and PNG and JPEG
/// files in a scrolling list, the arrow keys and the wheel to move, Enter to open a folder or take a picture,
/// Escape to leave. Kept free boards whose picture is known come first, to go on with. What it hands on is
/// only ever an entry it listed, read by the same checks as a dropped file.
/// </summary>
public sealed class PictureBrowser : Component
{
    public const string Title = "Choose a picture", ReadingText = "Reading the folder…", EmptyText = "No pictures or folders here.",
        UnreadableText = "This folder cannot be opened.", UpText = ".. (the folder above)";
    public const int VisibleRows = 8, MaxEntries = 5_000;
    public const float RowHeight = 44, ListWidth = 640, RowFontSize = 21;
    public static readonly Vector2 CardSize = new(720, 600);
    private static readonly string[] PictureEndings = [".png", ".jpg", ".jpeg"];

    public enum EntryKind { Continue, Parent, Folder, Picture }

    /// <summary>One row: what it is, what it shows and the path or key it stands for.</summary>
    public sealed record Entry(EntryKind Kind, string Name, string Target);

    private readonly List<Entry> _entries = new();
    private readonly List<(Button Button, Image Back, Text Label)> _rows = new();
    private PictureDrops _drops = null!;
    private Text _folderText = null!, _statusText = null!;
    private Button _openBtn = null!, _upBtn = null!;
    private Action<Key>? _keys;
    private int _listing;

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = "";

    public IReadOnlyList<Entry> Entries => _entries;
    public int Selected { get; private set; }
    public int FirstShown { get; private set; }

    /// <summary>The folder's listing being read (tests await it).</summary>
    public Task Listing { get; private set; } = Task.CompletedTask;

    public Button OpenButton => _openBtn;
    public Button UpButton => _upBtn;
    public Button RowButton(int shownRow) => _rows[shownRow].Button;
    public string RowText(int shownRow) => _rows[shownRow].Label.Content;

    /// <summary>Opens the dialog over whatever the scene shows, in <paramref name="folder"/> or the pictures folder.</summary>
    public static PictureBrowser Open(GameWorld world, PictureDrops drops, string? folder = null)
    {
        var root = new GameObject(world, "pictureBrowser");
        root.AddComponent<DialogKeys>();
        var browser = root.AddComponent<PictureBrowser>();
        browser._drops = drops;
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var dialog = UiFactory.Node(root, "dialog");
        DialogParts.Card(dialog, CardSize);
        DialogParts.Ribbon(dialog, Title, CardSize.Y, 420, Palette.Sky);
        browser._folderText = UiFactory.Label(dialog, "folder", "", new Vector2(0, CardSize.Y / 2 - 75), new Vector2(ListWidth, 30), 18,
            Palette.InkSoft, FontWeight.Medium, TextAlign.Left);
        browser._folderText.Wrap = false;
        browser._folderText.Markup = false;

        var listTop = CardSize.Y / 2 - 100;
        var list = UiFactory.Panel(dialog, "list", new Vector2(0, listTop - VisibleRows * RowHeight / 2), new Vector2(ListWidth + 12, VisibleRows * RowHeight + 12),
            DialogParts.WellColor, 14, takesPointer: true);
        list.GameObject.AddComponent<WheelRows>().Browser = browser;
        for (var i = 0; i < VisibleRows; i++)
        {
            // Rows lie on the list, so the wheel over a row reaches the list.
            var y = VisibleRows * RowHeight / 2 - RowHeight / 2 - i * RowHeight;
            var shown = i;
            var back = UiFactory.Panel(list.GameObject, "row" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, y), new Vector2(ListWidth, RowHeight - 4),
                Color.Clear, 10, takesPointer: true);
            var label = UiFactory.Label(back.GameObject, "label", "", new Vector2(8, 0), new Vector2(ListWidth - 24, RowHeight - 4), RowFontSize,
                Palette.Ink, FontWeight.Medium, TextAlign.Left);
            label.Wrap = false;
            label.Markup = false; // a file's name is shown as it is, never as markup
            var button = back.GameObject.AddComponent<Button>();
            button.Clicked += () => browser.Press(browser.FirstShown + shown);
            browser._rows.Add((button, back, label));
        }
        browser._statusText = UiFactory.Label(dialog, "status", "", new Vector2(0, listTop - VisibleRows * RowHeight / 2), new Vector2(ListWidth - 40, 60),
            22, Palette.InkSoft, FontWeight.Medium);

        var buttonsY = -CardSize.Y / 2 + 55;
        browser._upBtn = DialogParts.Secondary(dialog, "upBtn", "Up", new Vector2(-220, buttonsY), browser.GoUp, 180);
        DialogParts.Secondary(dialog, "cancelBtn", "Cancel", new Vector2(0, buttonsY), browser.Close, 180).Dismisses();
        browser._openBtn = DialogParts.Primary(dialog, "openBtn", "Open", new Vector2(220, buttonsY), () => browser.Press(browser.Selected), 180);
        DialogPop.Punch(dialog);

        browser._keys = browser.OnKey;
        world.Keyboard.KeyPressed += browser._keys;
        browser.Show(folder ?? StartFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")));
        return browser;
    }

    /// <summary>
    /// Where the dialog opens: the desktop's pictures folder (named in user-dirs.dirs), else "Pictures" in the
    /// home folder, else the home folder itself.
    /// </summary>
    public static string StartFolder(string home, string? configHome)
    {
        var config = string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome;
        try
        {
            var dirs = new FileInfo(Path.Combine(config, "user-dirs.dirs"));
            // A settings file of a few lines; a large one is not this.
            if (dirs.Exists && dirs.Length < 64 * 1024)
                foreach (var line in File.ReadLines(dirs.FullName))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                    if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                    if (Path.IsPathFullyQualified(value) && Directory.Exists(value)) return Path.GetFullPath(value);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : home;
    }

    /// <summary>
    /// A name shortened to <paramref name="max"/> characters with an ellipsis in its middle, keeping its end
    /// (the extension, the number of a photo) in view.
    /// </summary>
    public static string Shorten(string name, int max)
    {
        if (name.Length <= max || max < 5) return name;
        var tail = Math.Min(Math.Max(6, max / 3), max - 2);
        var head = max - 1 - tail;
        return name[..head] + "…" + name[^tail..];
    }

    /// <summary>How many characters of a name fit a row (the font's widest usual letters at about 0.56 em).</summary>
    private static int RowCharacters => (int)((ListWidth - 24) / (RowFontSize * 0.56f));

    private void Show(string folder)
    {
        Folder = folder;
        _folderText.Content = ShortenStart(folder, (int)(ListWidth / (18 * 0.52f)));
        _entries.Clear();
        Selected = FirstShown = 0;
        _statusText.Content = ReadingText;
        Refresh();
        var ticket = ++_listing;
        var kept = ContinueEntries();
        Listing = ListAsync(folder, kept, ticket);
    }

    private async Task ListAsync(string folder, List<Entry> kept, int ticket)
    {
        List<Entry>? found;
        try { found = await Task.Run(() => List(folder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { found = null; }
        if (ticket != _listing || GameObject.IsDestroyed) return;
        _entries.Clear();
        _entries.AddRange(kept);
        if (Directory.GetParent(folder) is { } parent) _entries.Add(new Entry(EntryKind.Parent, "..", parent.FullName));
        if (found is not null) _entries.AddRange(found);
        _statusText.Content = found is null ? UnreadableText : found.Count == 0 && kept.Count == 0 ? EmptyText : "";
        // The first picture or folder is selected, not the way up, so Enter goes on into the folder.
        Selected = Math.Max(0, _entries.FindIndex(e => e.Kind != EntryKind.Parent));
        if (Selected >= _entries.Count) Selected = 0;
        Refresh();
    }

    /// <summary>The folders and pictures of a folder, folders first, each by name; hidden entries and links left out.</summary>
    internal static List<Entry> List(string folder)
    {
        var options = new EnumerationOptions
        {
            IgnoreInaccessible = true,
            RecurseSubdirectories = false,
            ReturnSpecialDirectories = false,
            // A link could lead anywhere (round to the folder itself); what the folder holds is what is shown.
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
        };
        var folders = new List<Entry>();
        var pictures = new List<Entry>();
        foreach (var info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", options))
        {
            if (folders.Count + pictures.Count >= MaxEntries) break;
            if (info.Name.StartsWith('.') || info.LinkTarget is not null) continue;
            if (info is DirectoryInfo d) folders.Add(new Entry(EntryKind.Folder, d.Name, d.FullName));
            // An empty "file" is no picture, and a pipe or device shows as one: reading it could wait for ever.
            else if (info is FileInfo f && PictureEndings.Any(x => f.Name.EndsWith(x, StringComparison.OrdinalIgnoreCase)) && f.Length > 0)
                pictures.Add(new Entry(EntryKind.Picture, f.Name, f.FullName));
        }
        var byName = StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.IgnoreCase);
        folders.Sort((a, b) => byName.Compare(a.Name, b.Name));
        pictures.Sort((a, b) => byName.Compare(a.Name, b.Name));
        return [.. folders, .. pictures];
    }

    // Kept free boards whose picture is known, newest first.
    private List<Entry> ContinueEntries()
    {
        var folder = BoardKeeper.PlayerFolder(World);
        var list = new List<Entry>();
        foreach (var (key, source) in FreeSources.All(World.Platform).Reverse())
        {
            if (!KeptBoards.Exists(folder, key)) continue;
            var pieces = source.Pieces.ToString("#,##0", CultureInfo.InvariantCulture);
            list.Add(new Entry(EntryKind.Continue, "Continue " + Path.GetFileName(source.Path) + " (" + pieces + " pieces)", key));
        }
        return list;
    }

    private void Refresh()
    {
        var chars = RowCharacters;
        for (var i = 0; i < _rows.Count; i++)
        {
            var index = FirstShown + i;
            var (button, back, label) = _rows[i];
            var shown = index < _entries.Count;
            back.GameObject.SetActive(shown);
            if (!shown) continue;
            var e = _entries[index];
            // Folders end in a slash, as paths write them; the way up says where it goes.
            label.Content = e.Kind switch
            {
                EntryKind.Parent => UpText,
                EntryKind.Folder => Shorten(e.Name, chars - 1) + "/",
                _ => Shorten(e.Name, chars),
            };
            label.Weight = e.Kind is EntryKind.Folder or EntryKind.Continue ? FontWeight.Bold : FontWeight.Medium;
            var selected = index == Selected;
            back.Color = selected ? Palette.Sky : Color.Clear;
            button.SetBaseColor(back.Color);
            label.Color = selected ? Color.White : Palette.Ink;
        }
        _openBtn.Interactable.Value = Selected < _entries.Count;
        _upBtn.Interactable.Value = Directory.GetParent(Folder) is not null;
    }

    private void OnKey(Key key)
    {
        if (GameObject.IsDestroyed || World.Dialogs.Top?.GameObject != GameObject) return;
        if (key == Key.Up) Move(-1);
        else if (key == Key.Down) Move(1);
    }

    /// <summary>Moves the selection, scrolling to keep it in view.</summary>
    public void Move(int step)
    {
        if (_entries.Count == 0) return;
        Selected = Math.Clamp(Selected + step, 0, _entries.Count - 1);
        if (Selected < FirstShown) FirstShown = Selected;
        if (Selected >= FirstShown + VisibleRows) FirstShown = Selected - VisibleRows + 1;
        Refresh();
    }

    /// <summary>Scrolls the list by whole rows, leaving the selection where it is.</summary>
    public void Scroll(int rows)
    {
        FirstShown = Math.Clamp(FirstShown + rows, 0, Math.Max(0, _entries.Count - VisibleRows));
        Refresh();
    }

    private void Press(int index)
    {
        if (index >= _entries.Count) return;
        Selected = index;
        var e = _entries[index];
        switch (e.Kind)
        {
            case EntryKind.Parent or EntryKind.Folder:
                Show(e.Target);
                break;
            case EntryKind.Picture:
                if (_drops.Offer(e.Target)) Close();
                break;
            case EntryKind.Continue:
                if (_drops.Resume(e.Target)) Close();
                break;
        }
    }

    private void GoUp()
    {
        if (Directory.GetParent(Folder) is { } parent) Show(parent.FullName);
    }

    public void Close()
    {
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (_keys is not null) World.Keyboard.KeyPressed -= _keys;
    }

    private static string ShortenStart(string path, int max) => path.Length <= max ? path : "…" + path[^(max - 1)..];

    /// <summary>The wheel over the list scrolls it a row a notch.</summary>
    private sealed class WheelRows : Component, IScrollHandler
    {
        public PictureBrowser Browser = null!;

        public void OnScroll(PointerEventData e) => Browser.Scroll(e.ScrollDelta > 0 ? -1 : e.ScrollDelta < 0 ? 1 : 0);
    }
}
