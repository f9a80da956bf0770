/*
 * Lets the player tick friends and hands the ticked ids to `SocialManager`. The friend list is
 * filled from the player's profile data on enabling, and typed text swaps it for a second list
 * built for the search. Taps arrive through `FriendBox.selectBox`, while select-all and search
 * change the ticks in bulk. A tick is held both as an id in `selectedFriendIds` and as the entry's
 * visible mark, so code that changes one has to consider the other. The lists, search box and
 * check mark must be assigned before the component wakes. Disabling clears ticks and search but
 * keeps the friend entries for the next opening.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The invitation dialog: the player's friends who do not play yet, each to tick, a search by the first letters of the
/// name, select-all, and one invitation to every ticked friend. The platform's own friend picker opens from here too.
/// </summary>
public sealed class InviteManager : Component
{
    /// <summary>
    /// Caps the friend list only; a search goes through every invitable friend, so it can also find
    /// those past the fiftieth.
    /// </summary>
    public const int MaxEntries = 50;
    public const string PickerMessage = "Come play this great game!", PickerTitle = "Try out Glimmerdale!";
    public const float RowHeight = 64;

    public static InviteManager? instance { get => GameState.Current.Instance<InviteManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>Makes one friend entry under a list (the entry's template).</summary>
    public Func<GameObject, GameObject> friendBox = null!;
    public GameObject friendContent = null!, searchContent = null!;
    public GameObject? friendView, searchView;
    public readonly List<string> selectedFriendIds = new();
    /// <summary>
    /// Decides what the next select-all tap does: false ticks the shown entries, true clears them.
    /// </summary>
    public bool selectAll;
    public GameObject selectAllCheck = null!;
    public InputField searchBoxObject = null!;
    public Action? onClose;

    /// <summary>Said over an empty list: no friend to invite, or none of the search's letters.</summary>
    public Text? emptyNotice;

    /// <summary>Usable while at least one friend is ticked.</summary>
    public Button? inviteBtn;

    public const string NoFriends = "All your friends already play, or none has joined the platform yet.\nTry \"More friends\" below.";
    public const string NoMatch = "No friend's name starts with \"{0}\".";
    public Action<string>? playSound;

    /// <summary>
    /// The first letter the search list was built for, or empty when that list has been cleared.
    /// </summary>
    private string _searchLetter = "";
    /// <summary>
    /// Pictures by friend id, kept as long as the component. A null value means the picture was
    /// asked for but none is held.
    /// </summary>
    private readonly Dictionary<string, Engine.Graphics.Texture?> _pictures = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        instance = this;
        searchBoxObject.Changed += _ => searchBox();
    }

    protected override void OnEnable()
    {
        // Entries survive closing, so they are built once; a list that stayed empty is tried again
        // at the next opening.
        if (friendContent.ChildCount == 0) FillFriends();
        ShowState();
    }

    /// <summary>The notice over an empty list and the invite button's usable state.</summary>
    private void ShowState()
    {
        // Set before the early return below, so the button follows the ticks even in a dialog
        // without a notice.
        if (inviteBtn is not null) inviteBtn.Interactable.Value = selectedFriendIds.Count > 0;
        if (emptyNotice is null) return;
        var text = searchBoxObject.Text;
        var empty = !Entries(SearchShown ? searchContent : friendContent).Any(b => b.GameObject.ActiveSelf);
        emptyNotice.GameObject.SetActive(empty);
        emptyNotice.Content = text.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, NoMatch, text) : NoFriends;
    }

    protected override void OnDisable() => ResetDialog();

    /// <summary>
    /// A profile without a friend list counts as having no friends, so callers need no null check.
    /// </summary>
    private static List<FBPlayerData.FriendData> Invitable =>
        PlayerData.myFBPlayerData.invitable_friends?.data ?? [];

    private void FillFriends()
    {
        foreach (var friend in Invitable.Take(MaxEntries)) AddEntry(friendContent, friend, ShownName(friend));
    }

    /// <summary>"Ada F.": the first name and the last name's first letter.</summary>
    public static string ShownName(FBPlayerData.FriendData friend) =>
        friend.last_name.Length > 0 ? friend.first_name + " " + friend.last_name[..1] + "." : friend.first_name;

    private FriendBox AddEntry(GameObject list, FBPlayerData.FriendData friend, string shown)
    {
        GameObject entry = null!;
        World.Build(() => entry = friendBox(list));
        entry.LocalScale = Vector3.One;
        // The new entry is already counted among the children, hence the minus one: the first sits
        // at 0, the third at -128.
        entry.LocalPosition = new Vector3(0, -RowHeight * (list.ChildCount - 1), 0);
        entry.SetActive(true);
        var box = entry.GetComponent<FriendBox>()!;
        box.manager = this;
        box.fbFriendID = friend.id;
        entry.Find("name")!.GetComponent<Text>()!.Content = shown;
        box.Mark.SetActive(false);
        LoadPicture(friend.id, box.Picture);
        return box;
    }

    private async void LoadPicture(string id, Image target)
    {
        if (_pictures.TryGetValue(id, out var known))
        {
            if (known is not null) target.SetPicture(known, ExitLevelManager.LowerLeft(known, TournyManager.PictureSide, TournyManager.PictureSide));
            return;
        }
        // Stored before the download starts, so another entry for the same friend doesn't start a
        // second one.
        _pictures[id] = null;
        if (SocialPlatform.PictureAddress(id) is not { } address) return;
        var picture = await SocialPlatform.DownloadPictureAsync(address);
        // Kept even if the entry has gone: a rebuilt search destroys its entries while downloads
        // may still be running, and the next entry for this friend can use the picture.
        _pictures[id] = picture;
        if (picture is not null && !target.IsDestroyed)
            target.SetPicture(picture, ExitLevelManager.LowerLeft(picture, TournyManager.PictureSide, TournyManager.PictureSide));
    }

    /// <summary>
    /// Asks for the state in the hierarchy because, with a separate search view, only that parent
    /// is switched and the content's own flag doesn't change.
    /// </summary>
    private GameObject VisibleList => searchContent.ActiveInHierarchy ? searchContent : friendContent;

    public void selectSingleFriend(FriendBox entry)
    {
        // `Remove` returns false when the id was not ticked, and only then is it added; one call
        // thus serves both directions.
        if (!selectedFriendIds.Remove(entry.fbFriendID)) selectedFriendIds.Add(entry.fbFriendID);
        entry.Mark.SetActive(!entry.Mark.ActiveSelf);
        ShowState();
    }

    public void selectAllFriends()
    {
        // Emptied in both directions, so friends ticked singly before a select-all don't get their
        // id in twice.
        selectedFriendIds.Clear();
        var list = VisibleList;
        if (selectAll)
        {
            selectAllCheck.SetActive(false);
            foreach (var box in Entries(list)) box.Mark.SetActive(false);
        }
        else
        {
            selectAllCheck.SetActive(true);
            foreach (var box in Entries(list).Where(b => b.GameObject.ActiveSelf))
            {
                box.Mark.SetActive(true);
                selectedFriendIds.Add(box.fbFriendID);
            }
        }
        selectAll = !selectAll;
        ShowState();
    }

    public void searchBox()
    {
        var text = searchBoxObject.Text;
        var searching = text.Length > 0;
        // Ticks are dropped when the view switches, not at every keystroke. Going from "A" to "Ad"
        // keeps them, even for entries the longer text hides.
        if (searching != SearchShown)
        {
            if (searching) foreach (var box in Entries(friendContent)) box.Mark.SetActive(false);
            ShowSearch(searching);
            selectAll = false;
            selectAllCheck.SetActive(false);
            selectedFriendIds.Clear();
        }
        if (text.Length == 0)
        {
            ClearSearch();
            ShowState();
            return;
        }
        // The search list holds the friends of the text's first letter. It is made again whenever that letter changes,
        // so a pasted name or a first letter typed over finds its friends too.
        var letter = text[..1];
        if (searchContent.ChildCount == 0 || !string.Equals(letter, _searchLetter, StringComparison.OrdinalIgnoreCase))
        {
            if (searchContent.ChildCount > 0)
            {
                // The ticks went with the old letter's entries.
                selectedFriendIds.Clear();
                selectAll = false;
                selectAllCheck.SetActive(false);
            }
            // Clearing also blanks `_searchLetter`, so the new letter has to be stored afterwards.
            ClearSearch();
            _searchLetter = letter;
            foreach (var friend in Invitable.Where(f => f.first_name.StartsWith(letter, StringComparison.OrdinalIgnoreCase)))
            {
                var shown = ShownName(friend);
                // The object is named after the shown name because the filter below matches on it:
                // "ada f" finds "Ada F.".
                AddEntry(searchContent, friend, shown).GameObject.Name = shown;
            }
        }
        // Only matches take up a row, so they close up without gaps at 0, -64, -128 and so on.
        var y = 0f;
        foreach (var box in Entries(searchContent))
        {
            var match = box.GameObject.Name.StartsWith(text, StringComparison.OrdinalIgnoreCase);
            box.GameObject.SetActive(match);
            if (!match) continue;
            box.GameObject.LocalPosition = new Vector3(0, y, 0);
            y -= RowHeight;
        }
        ShowState();
    }

    private bool SearchShown => (searchView ?? searchContent).ActiveSelf;

    private void ShowSearch(bool search)
    {
        (searchView ?? searchContent).SetActive(search);
        (friendView ?? friendContent).SetActive(!search);
    }

    /// <summary>
    /// The loop ends only because `Destroy` lowers `ChildCount` at once.
    /// </summary>
    private void ClearSearch()
    {
        _searchLetter = "";
        while (searchContent.ChildCount > 0) searchContent.GetChild(searchContent.ChildCount - 1).Destroy();
    }

    public void inviteAllFriends()
    {
        // Passes a copy, since closing can disable the dialog and that empties
        // `selectedFriendIds`.
        _ = SocialManager.SendInvite(selectedFriendIds.ToList());
        closeInviteBox();
    }

    /// <summary>The platform's own friend picker, over the dialog; its answer is only logged.</summary>
    public void openInviteBox()
    {
        playSound?.Invoke("JellyButtonClick");
        PlatformFriendPicker.Open(World, PickerMessage, PickerTitle, answer => Log.Info("friend picker answered: " + answer));
    }

    /// <summary>
    /// With `onClose` set, hiding the dialog is left to that receiver.
    /// </summary>
    public void closeInviteBox()
    {
        if (onClose is not null) onClose();
        else GameObject.SetActive(false);
    }

    private void ResetDialog()
    {
        selectedFriendIds.Clear();
        ClearSearch();
        foreach (var box in Entries(friendContent)) box.Mark.SetActive(false);
        selectAll = false;
        selectAllCheck.SetActive(false);
        ShowSearch(false);
        searchBoxObject.Text = "";
    }

    /// <summary>
    /// Evaluated lazily by index, so don't add or destroy children while looping over it.
    /// </summary>
    private static IEnumerable<FriendBox> Entries(GameObject list)
    {
        for (var i = 0; i < list.ChildCount; i++)
            if (list.GetChild(i).GetComponent<FriendBox>() is { IsDestroyed: false } box) yield return box;
    }
}

/// <summary>One friend of the invitation list; a tap ticks or unticks it.</summary>
public sealed class FriendBox : Component
{
    public string fbFriendID = "";
    public InviteManager? manager;

    /// <summary>Part 0's first element.</summary>
    public Image Picture => GameObject.GetChild(0).GetChild(0).GetComponent<Image>()!;

    /// <summary>Part 1's first element's first element.</summary>
    public GameObject Mark => GameObject.GetChild(1).GetChild(0).GetChild(0);

    /// <summary>
    /// An entry without a manager uses the current dialog; with neither, the tap does nothing.
    /// </summary>
    public void selectBox() => (manager ?? InviteManager.instance)?.selectSingleFriend(this);
}
