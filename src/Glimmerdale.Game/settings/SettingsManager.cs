using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Settings;

/// <summary>
/// The settings button of a scene: it fans out into the music, sound and help buttons one after another and
/// folds them back in. Music and sound switches belong to the player's account record and are saved with it.
/// </summary>
public sealed class SettingsManager : Component, ISettingsPanel
{
    public const string FanSound = "Map_Settings", ClickSound = "HardButtonClick", ButtonSound = "JellyButtonClick";
    public const float MusicFadeSeconds = 0.75f;
    public const float GrowSeconds = 0.75f, MoveOutSeconds = 0.3f, FoldSeconds = 0.3f;

    public static SettingsManager? instance { get => GameState.Current.Instance<SettingsManager>(); set => GameState.Current.SetInstance(value); }

    public Button settingsBtn = null!;
    public Button musicBtn = null!, sfxBtn = null!, helpBtn = null!;
    /// <summary>The fourth button: the settings dialog (interface size, reduced motion).</summary>
    public Button? optionsBtn;
    public Vector3 musicPos, sfxPos, helpPos, optionsPos;

    /// <summary>"Map" on the map, "Game" on the board.</summary>
    public string loadedScene = MusicChoice.BoardScene;

    /// <summary>The next press opens the fan.</summary>
    public bool poppingOut = true;

    /// <summary>The marks of the music and sound buttons: [0] shown while the setting is on, [1] while it is off.</summary>
    public GameObject[] musicMarks = [], sfxMarks = [];

    /// <summary>On the map, the map's start-up sequence goes on once the settings are set up.</summary>
    public Action? continueStartUp;

    /// <summary>The scene's help screen (the scene opens it; this only clicks).</summary>
    public Action? showHelp;

    /// <summary>Whether a fan-out or fold-in is under way (the gear waits for it).</summary>
    public bool IsMoving { get; private set; }

    private Button[] FanOrder => optionsBtn is null ? [musicBtn, sfxBtn, helpBtn] : [musicBtn, sfxBtn, helpBtn, optionsBtn];

    /// <summary>The settings dialog while it is open.</summary>
    public OptionsDialog? Options { get; private set; }

    protected override void Awake()
    {
        instance = this;
        AccessSettings.Apply(World);
        MusicPlayer.Ensure(World);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A step of the scene's start-up: the marks follow the switches.</summary>
    public void initSettings()
    {
        ShowMark(musicMarks, GameData.instance.MusicActive);
        ShowMark(sfxMarks, GameData.instance.SFXActive);
        if (loadedScene == MusicChoice.MapScene) continueStartUp?.Invoke();
    }

    private static void ShowMark(GameObject[] marks, bool on)
    {
        if (marks.Length > 0) marks[0].SetActive(on);
        if (marks.Length > 1) marks[1].SetActive(!on);
    }

    private void Play(string sound)
    {
        if (GameData.instance.SFXActive) World.Audio.Play(sound);
    }

    // ---- the fan ----

    public void toggleSettings()
    {
        Play(FanSound);
        settingsBtn.Interactable.Value = false;
        IsMoving = true;
        if (poppingOut) FanOut(0);
        else
        {
            foreach (var b in FanOrder) SetUsable(b, false);
            FoldIn(FanOrder.Length - 1);
        }
    }

    private void FanOut(int i)
    {
        var buttons = FanOrder;
        if (i >= buttons.Length)
        {
            poppingOut = false;
            IsMoving = false;
            settingsBtn.Interactable.Value = true;
            return;
        }
        var b = buttons[i];
        var target = i == 0 ? musicPos : i == 1 ? sfxPos : i == 2 ? helpPos : optionsPos;
        b.GameObject.SetActive(true);
        Play(ButtonSound);
        World.Tweens.Scale(b.GameObject, Vector3.One, GrowSeconds).SetEase(Ease.OutBack).SetUnscaled();
        World.Tweens.MoveLocal(b.GameObject, target, MoveOutSeconds).SetUnscaled().SetOnComplete(() =>
        {
            SetUsable(b, true);
            FanOut(i + 1);
        });
    }

    private void FoldIn(int i)
    {
        if (i < 0)
        {
            poppingOut = true;
            IsMoving = false;
            settingsBtn.Interactable.Value = true;
            return;
        }
        var b = FanOrder[i];
        World.Tweens.Scale(b.GameObject, Vector3.Zero, FoldSeconds).SetUnscaled();
        World.Tweens.MoveLocal(b.GameObject, Vector3.Zero, FoldSeconds).SetUnscaled().SetOnComplete(() =>
        {
            b.GameObject.SetActive(false);
            FoldIn(i - 1);
        });
    }

    private static void SetUsable(Button b, bool usable)
    {
        b.Interactable.Value = usable;
        if (b.GetComponent<SettingsRollover>() is { } highlight) highlight.Enabled = usable;
    }

    // ---- the switches ----

    public void toggleMusic()
    {
        Play(ClickSound);
        var account = PlayerData.myAccountData;
        var music = MusicPlayer.Ensure(World);
        if (GameData.instance.MusicActive)
        {
            music.StopAny(loadedScene, GameClock.Now, MusicFadeSeconds);
            GameData.instance.MusicActive = false;
            if (account is not null) account.musicActive = false;
            PlayerData.saveAccountInfo();
            ShowMark(musicMarks, false);
        }
        else
        {
            GameData.instance.MusicActive = true;
            music.PlayScene(loadedScene, GameClock.Now, MusicFadeSeconds);
            ShowMark(musicMarks, true);
            if (account is not null) account.musicActive = true;
            PlayerData.saveAccountInfo();
        }
    }

    public void toggleSfx()
    {
        // The click is decided while the switch still has its old value: off is heard, on is silent.
        Play(ClickSound);
        var on = !GameData.instance.SFXActive;
        GameData.instance.SFXActive = on;
        if (PlayerData.myAccountData is { } account) account.soundActive = on;
        PlayerData.saveAccountInfo();
        ShowMark(sfxMarks, on);
    }

    public void openOptions()
    {
        Play(ClickSound);
        if (!poppingOut && !IsMoving) toggleSettings();
        if (Options is { IsDestroyed: false }) return;
        Options = OptionsDialog.Open(World);
    }

    public void openHelp()
    {
        Play(ClickSound);
        showHelp?.Invoke();
    }
}
