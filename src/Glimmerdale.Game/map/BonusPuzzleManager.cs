using System.Globalization;
using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The bonus dialog: the remotely listed bonus puzzles as tiles, each with its picture, its cost or the free badge,
/// and its award. It fills itself whenever it is shown, and is the bonus area while its scene lives.
/// </summary>
public sealed class BonusPuzzleManager : Component, IBonusArea
{
    public const string SolveText = "Solve this bonus puzzle!";
    public const int TileWidth = 313, TileHeight = 168;
    public const int MaxTileBytes = 2 * 1024 * 1024, MaxTilePixels = 1024 * 1024;

    public static BonusPuzzleManager? instance { get => GameState.Current.Instance<BonusPuzzleManager>(); set => GameState.Current.SetInstance(value); }

    public ProgressManager progress = null!;
    public GameObject bonusPuzzleHolder = null!;
    public int index;

    private IBonusArea? _list;
    private List<BonusPuzzleData> _entries = new();

    /// <summary>The entries of the list as last filled in, in display order.</summary>
    public IReadOnlyList<BonusPuzzleData> Entries => _entries;

    protected override void Awake()
    {
        instance = this;
        // The list the board reads after this scene has gone is the area beneath; it is handed every list too.
        _list = World.Area<IBonusArea>();
        World.Services.Install<IBonusArea>(this, GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        PlayFabDataCalls.loadBonus();
        // Once per run, unless it failed: opening the dialog again is the player's way to try again.
        if (PlayerData.bonusPlayedLoad is BonusPlayedLoad.NotRequested or BonusPlayedLoad.Failed)
            PlayFabDataCalls.getBonusPuzzlesPlayed(0);
        StopCoroutine(_usable);
        _usable = StartCoroutine(TilesUsableOnceLoaded());
    }

    /// <summary>Whether a tile can start its puzzle: only with the server's played list in memory.</summary>
    public static bool TilesUsable => PlayerData.bonusPlayedLoad == BonusPlayedLoad.Loaded;

    private Coroutine? _usable;

    private System.Collections.IEnumerator TilesUsableOnceLoaded()
    {
        SetTilesUsable();
        while (PlayerData.bonusPlayedLoad == BonusPlayedLoad.Loading) yield return null;
        SetTilesUsable();
    }

    private void SetTilesUsable()
    {
        foreach (var tile in bonusPuzzleHolder.Children)
            if (tile.GetChild(0).GetComponent<Button>() is { } button) button.Interactable.Value = TilesUsable;
    }

    public BonusPuzzleData? selectedBonusPuzzle => _list?.selectedBonusPuzzle;

    public void setupBonus(string bonuses)
    {
        _list?.setupBonus(bonuses);
        BonusPuzzleList list;
        try { list = RecordJson.Parse<BonusPuzzleList>(bonuses); }
        catch (JsonException e)
        {
            Log.Warning("Error finding bonus puzzle list: " + e.Message);
            return;
        }
        var entries = list.bonusPuzzles.Where(b => b is not null).ToList();
        if (entries.Count == 0) return;
        _entries = entries;
        index = 0;
        populateImages();
    }

    public void populateImages()
    {
        for (var i = 0; i < bonusPuzzleHolder.ChildCount; i++)
        {
            var tile = bonusPuzzleHolder.GetChild(i);
            if (i >= _entries.Count)
            {
                tile.SetActive(false);
                continue;
            }
            index = i;
            var entry = _entries[i];
            var picture = tile.GetChild(0);
            picture.GetChild(0).SetActive(entry.cost == 0);
            picture.GetChild(1).SetActive(entry.cost != 0);
            if (picture.GetChild(1).GetComponentsInChildren<Text>().FirstOrDefault() is { } cost)
                cost.Content = entry.cost.ToString(CultureInfo.InvariantCulture);
            if (tile.GetChild(1).GetChild(0).GetComponent<Text>() is { } award)
                award.Content = entry.award <= 0 ? SolveText : "Earn " + entry.award.ToString(CultureInfo.InvariantCulture) + " coins for playing this puzzle!";
            tile.Name = entry.key;
            tile.SetActive(false);
            StartCoroutine(loadAdImage(tile, picture.GetComponent<Image>()!, entry.key + "S.png", entry.key));
        }
    }

    /// <summary>A tile's picture from the share-image service; the tile shows only once its picture is in.</summary>
    private System.Collections.IEnumerator loadAdImage(GameObject tile, Image picture, string file, string key)
    {
        if (PlayFabDataCalls.Session is not { } session) yield break;
        // The key is the operators' text: as one escaped segment it cannot leave the folder or break the address.
        var address = session.ShareBase + "/gldBonus/" + Uri.EscapeDataString(key) + "S.png";
        var request = World.Web.GetAsync(address);
        yield return request;
        if (request.Status != TaskStatus.RanToCompletion || request.CompletedResult() is not { Ok: true } response)
        {
            Log.Info($"bonus tile {file} did not arrive");
            yield break;
        }
        if (response.Body.Length > MaxTileBytes) yield break;
        Engine.Graphics.Texture texture;
        try { texture = Engine.Graphics.Texture.FromEncoded("bonus-" + key, response.Body, MaxTilePixels); }
        catch (InvalidDataException e)
        {
            Log.Warning($"bonus tile {file}: {e.Message}");
            yield break;
        }
        if (tile.IsDestroyed || tile.Name != key) yield break;
        picture.SetPicture(texture, new PixelRect(0, 0, Math.Min(TileWidth, texture.Width), Math.Min(TileHeight, texture.Height)));
        tile.SetActive(true);
    }

    public void setSelectedBonus() { }

    public BonusPuzzleData? EntryFor(string key) => _entries.FirstOrDefault(e => string.Equals(e.key, key, StringComparison.Ordinal));
}
