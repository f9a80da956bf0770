/*
 * Draws the friends returned by the platform as a three-column grid of chips that toggle, then
 * sends an app request to the ticked ones. Open builds the objects, arms the callback through
 * Begin, stores the request's texts and starts Load, which adds the chips once the query returns.
 * Each chip adds its friend's id to picked or takes it out, and send passes a copy of that list to
 * the platform and gives the outcome to Finish. Load and send both stop when Waiting is false, so
 * neither acts on a dialog that has already answered.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The social platform's own friend picker, drawn in the game: it asks the platform for the player's friends who do not
/// play yet, lets the player tick up to 50 and sends them the request. It covers the scene and holds the time scale at
/// 0 until it answers, once: "sent", "cancelled" or "failed".
/// </summary>
public sealed class PlatformFriendPicker : PlatformDialog
{
    public const string ObjectName = "PlatformFriendPicker";
    public const string Sent = "sent";
    public const int MaxRecipients = 50, Columns = 3;
    /// <summary>
    /// Load and Chip read these same field names back through FBPlayerData, so the query and that
    /// record must change together. It asks for up to 1000 friends, while Load draws at most
    /// MaxRecipients of them.
    /// </summary>
    public const string Query = "/me?fields=invitable_friends.limit(1000).fields(first_name,last_name,id)";
    public const string NoFriends = "All your friends play already!";

    private string _message = "", _title = "";

    public GameObject list = null!;
    public Button sendBtn = null!;
    public Text statusText = null!;
    /// <summary>
    /// Ids of the ticked friends, in the order they were ticked. A chip's colour mirrors its
    /// membership here, so code that changes the list elsewhere must recolour the chip too.
    /// </summary>
    public readonly List<string> picked = new();

    public static PlatformFriendPicker Open(GameWorld world, string message, string title, Action<string> done)
    {
        PlatformFriendPicker picker = null!;
        world.Build(() => picker = Build(world, title));
        // Begin must precede Load, because Load gives up after its query when the dialog is not
        // Waiting.
        picker.Begin(done);
        picker._message = message;
        picker._title = title;
        picker.Load();
        return picker;
    }

    public static PlatformFriendPicker? Find(GameWorld world) => world.Find(ObjectName)?.GetComponent<PlatformFriendPicker>();

    private async void Load()
    {
        statusText.Content = "Loading...";
        var answer = await SocialPlatform.QueryAsync(Query);
        // The player may have cancelled, or the object may be gone, while the query ran; the label
        // and list must not be touched then.
        if (IsDestroyed || !Waiting) return;
        List<FBPlayerData.FriendData> friends = [];
        if (answer.Ok)
        {
            try
            {
                // A refused query, a missing list and unreadable JSON all leave the list empty,
                // which ends in the NoFriends text below.
                friends = answer.Data!.Deserialize<FBPlayerData>(RecordJson.Compact)?.invitable_friends?.data ?? [];
            }
            catch (JsonException e)
            {
                Log.Warning("the friend list is unreadable: " + e.Message);
            }
        }
        statusText.Content = friends.Count == 0 ? NoFriends : "";
        World.Build(() =>
        {
            for (var i = 0; i < friends.Count && i < MaxRecipients; i++) Chip(friends[i], i);
        });
    }

    private void Chip(FBPlayerData.FriendData friend, int index)
    {
        // Fills left to right, then down. Index 4 gives column 1 and row 1, so x = -170 + 170 = 0
        // and y = -36 - 52 = -88.
        var at = new Vector2(-170 + 170 * (index % Columns), -36 - 52 * (index / Columns));
        var chip = UiFactory.Button(list, "friend" + index.ToString(CultureInfo.InvariantCulture), at, new Vector2(160, 44),
            DialogParts.Quiet, (friend.first_name + " " + friend.last_name).Trim(), 17);
        var image = chip.GetComponent<Image>()!;
        var id = friend.id;
        chip.Clicked += () =>
        {
            // Remove reports whether the id was there, so one call both tests for a tick and
            // clears it.
            if (picked.Remove(id)) image.Color = DialogParts.Quiet;
            else if (picked.Count < MaxRecipients)
            {
                picked.Add(id);
                image.Color = Palette.Sky;
            }
        };
    }

    public async void send()
    {
        if (!Waiting || !sendBtn.Interactable.Value) return;
        if (picked.Count == 0)
        {
            statusText.Content = "Pick a friend first.";
            return;
        }
        sendBtn.Interactable.Value = false;
        // Both buttons stay off while the request runs, so it can be neither repeated nor
        // abandoned from them.
        cancelBtn.Interactable.Value = false;
        statusText.Content = "Sending...";
        // The copy fixes the recipients at this moment: the chips still react during the await and
        // go on changing picked.
        var answer = await SocialPlatform.AppRequestAsync(_message, _title, "", picked.ToList());
        Finish(answer.Ok ? Sent : Failed);
    }




    private static PlatformFriendPicker Build(GameWorld world, string title)
    {
        var root = new GameObject(world, ObjectName);
        root.KeepAcross();
        root.AddComponent<DialogKeys>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var card = UiFactory.Node(root, "dialog");
        // Added before the controls, since the buttons below bind to this instance's send and
        // cancel.
        var picker = root.AddComponent<PlatformFriendPicker>();
        var size = new Vector2(620, 560);
        DialogParts.Card(card, size);
        DialogParts.Ribbon(card, title, size.Y, 420, Palette.Sky);
        UiFactory.Label(card, "intro", "Choose friends to invite", new Vector2(0, 200), new Vector2(520, 32), 22, Palette.Ink, FontWeight.Medium);
        var view = UiFactory.Panel(card, "view", new Vector2(0, 10), new Vector2(540, 330), Color.Hex("#F7EFE2"), 16, takesPointer: true);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Padding = 10;
        // 165 is half the view's height of 330, so the list hangs from the view's top edge and the
        // chips' negative y values run downwards.
        var content = UiFactory.Node(view.GameObject, "list", new Vector2(0, 165));
        scroll.Content = content;
        picker.list = content;
        picker.statusText = UiFactory.Label(card, "status", "", new Vector2(0, -180), new Vector2(520, 30), 18, Palette.InkSoft, FontWeight.Medium);
        picker.sendBtn = DialogParts.Primary(card, "sendBtn", "Send", new Vector2(120, -234), picker.send);
        picker.cancelBtn = DialogParts.Secondary(card, "cancelBtn", "Cancel", new Vector2(-120, -234), picker.cancel).Dismisses();
        return picker;
    }
}
