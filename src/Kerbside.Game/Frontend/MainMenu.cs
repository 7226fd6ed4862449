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
    /// <summary>True from the menu's first frame on.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The started menu of this scene, if it is the menu scene (for house-ad links, tools and tests).</summary>
    public static MainMenu? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots)
            if (!root.IsDestroyed && root.GetComponent<MainMenu>() is { IsStarted: true } menu) return menu;
        return null;
    }

    public SceneObject menuPanel { get; set; } = null!;
    public SceneObject ModePanel { get; set; } = null!;
    public SceneObject LevelSelectionPanel { get; set; } = null!;
    public SceneObject VehicleSelectionPanel { get; set; } = null!;
    public SceneObject ExitPanel { get; set; } = null!;
    public SceneObject SettingPanel { get; set; } = null!;
    public SceneObject LoadingPanel { get; set; } = null!;
    public SceneObject AdLoadingPanel { get; set; } = null!;
    public SceneObject? BusPosition { get; set; }
    public SceneObject? notEnoughPanel { get; set; }
    public Slider MusicSlider { get; set; } = null!;
    public Slider GameSlider { get; set; } = null!;
    public SceneObject? CameraSystems { get; set; }
    public SceneObject MenuCamera { get; set; } = null!;
    public SceneObject w { get; set; } = null!;
    public SceneObject Content { get; set; } = null!;
    public SoundSource Music { get; set; } = null!;
    public SoundSource Sfx { get; set; } = null!;
    public Button[] button { get; set; } = [];
    /// <summary>Graphics quality: low, medium, high.</summary>
    public ChoicePicker QualityPicker { get; set; } = null!;

    /// <summary>Driving controls: buttons, wheel, tilt.</summary>
    public ChoicePicker ControlPicker { get; set; } = null!;

    public ParticleEffect? Particles { get; set; }
    public Slider[] sliders { get; set; } = [];
    public Text CoinText { get; set; } = null!;
    public Text? PriceText { get; set; }
    public float[] slidersValues { get; set; } = [];

    /// <summary>The three web pages, from the content data.</summary>
    public string PrivacyPolicyUrl { get; set; } = "";
    public string DeveloperPageUrl { get; set; } = "";
    public string StorePageUrl { get; set; } = "";

    protected override void OnStart()
    {
        App.TargetFrameRate = 0;
        FirstRun.Apply(Prefs);
        Time.TimeScale = 1f;
        MusicSlider.Value = Prefs.Get(PrefKeys.Music);
        GameSlider.Value = Prefs.Get(PrefKeys.Sfx);
        Music.Volume = Prefs.Get(PrefKeys.Music);
        IsStarted = true;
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
