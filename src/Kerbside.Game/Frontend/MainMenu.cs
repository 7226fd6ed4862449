/*
 * Runs the menu scene by showing and hiding panel objects; no separate field records the current
 * panel. OnStart applies the first-run defaults, then fills sliders, music volume, level buttons
 * and coin text from Prefs. Button handlers then move from menu to vehicle, mode and level panels,
 * and SelectLevel stores the chosen level before raising the loading panel. OnFrame reads panel
 * visibility back to choose the camera view, so handlers need not touch the cameras.
 */
using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The menu scene's controller: first-run defaults, volumes, open level buttons and coins at start, and the
/// handlers that switch between the menu's panels.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    public static MainMenu? instance;

    public SceneObject menuPanel = null!;
    public SceneObject ModePanel = null!;
    public SceneObject LevelSelectionPanel = null!;
    public SceneObject VehicleSelectionPanel = null!;
    public SceneObject ExitPanel = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject LoadingPanel = null!;
    public SceneObject AdLoadingPanel = null!;
    public SceneObject? BusPosition;
    public SceneObject? notEnoughPanel;
    public Slider MusicSlider = null!;
    public Slider GameSlider = null!;
    public SceneObject? CameraSystems;
    public SceneObject MenuCamera = null!;
    public SceneObject w = null!;
    public SceneObject Content = null!;
    public SoundSource Music = null!;
    public SoundSource Sfx = null!;
    public Button[] button = [];
    public Picture? yellowSteering, YellowButton, YellowTouch, YellowHD, YellowBlance, YellowLow;
    public Image Steering = null!, buton = null!, Touch = null!, HD = null!, Blance = null!, Low = null!;
    public Picture? BlueSttering, BlueButon, BlueTouch, BlueHd, BlueBlance, BlueLow;
    public ParticleEffect? Particles;
    public Slider[] sliders = [];
    public Text CoinText = null!;
    public Text? PriceText;
    public float[] slidersValues = [];

    /// <summary>The three web pages, from the content data.</summary>
    public string PrivacyPolicyUrl = "";
    public string DeveloperPageUrl = "";
    public string StorePageUrl = "";

    protected override void OnStart()
    {
        App.TargetFrameRate = 0;
        // Has to come before the Prefs reads below, so that a first run shows the defaults in the
        // sliders, volume, level buttons and coin text.
        FirstRun.Apply(Prefs);
        Time.TimeScale = 1f;
        MusicSlider.Value = Prefs.Get(PrefKeys.Music);
        GameSlider.Value = Prefs.Get(PrefKeys.Sfx);
        Music.Volume = Prefs.Get(PrefKeys.Music);
        instance = this;
        LevelUnLoacked();
        CoinText.Value = Prefs.Get(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (SettingPanel.ActiveInHierarchy) VolumeStep();
        // The bus view camera follows the vehicle panel, whichever handler showed or hid it.
        var vehicleView = VehicleSelectionPanel.ActiveInHierarchy;
        // The two objects get opposite states every frame, so one view is on at a time. Switching
        // either of them elsewhere lasts only until the next frame.
        w.SetActive(vehicleView);
        MenuCamera.SetActive(!vehicleView);
    }

    /// <summary>Opens the level buttons 0 to "UnlockedLevels"; locked ones are authored non-interactable.</summary>
    public void LevelUnLoacked()
    {
        // The stored number is an index, not a count: with 2, buttons 0, 1 and 2 open. A number
        // past the array stops at the last button, and a negative one opens none. Nothing is
        // locked again here.
        var n = Prefs.Get(PrefKeys.UnlockedLevels);
        for (var i = 0; i <= n && i < button.Length; i++) button[i].Interactable = true;
    }

    public void Play()
    {
        menuPanel.SetActive(false);
        VehicleSelectionPanel.SetActive(true);
    }

    public void Setting()
    {
        SettingPanel.SetActive(true);
        menuPanel.SetActive(false);
    }

    public void MenuExit()
    {
        ExitPanel.SetActive(true);
        menuPanel.SetActive(false);
    }

    public void NoBtn()
    {
        ExitPanel.SetActive(false);
        menuPanel.SetActive(true);
    }

    public void yessBtn() => App.Quit();

    public void ModeBackBtn()
    {
        ModePanel.SetActive(false);
        VehicleSelectionPanel.SetActive(true);
    }

    public void CareerMode()
    {
        ModePanel.SetActive(false);
        LevelSelectionPanel.SetActive(true);
        // The method is named by a string, so renaming Contnt without changing this text breaks
        // the delayed call.
        CallLater("Contnt", 7);
    }

    /// <summary>Stops the level list's animation once it has played out.</summary>
    public void Contnt()
    {
        // A Content object without an Animator is accepted and left alone.
        var animator = Content.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public void LevelBack()
    {
        LevelSelectionPanel.SetActive(false);
        VehicleSelectionPanel.SetActive(true);
    }

    public void SelectLevel(int level)
    {
        // Stored under the key that GamePlay.Levels reads to pick its briefing, so it is written
        // before loading is shown.
        Prefs.Set(PrefKeys.SelectedLevel, level);
        LoadingPanel.SetActive(true);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Goes on to loading like SelectLevel, but writes no level, so the one already stored stays
    /// selected.
    /// </summary>
    public void AdLoad()
    {
        AdLoadingPanel.SetActive(false);
        LoadingPanel.SetActive(true);
        Time.TimeScale = 1f;
    }
}
