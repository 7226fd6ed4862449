using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.World;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The gameplay scene's hub: builds the level from the stored choices, owns completion and failure and the panels
/// around play. Other gameplay behaviours reach the scene's objects through the <see cref="PlaySession"/> they are
/// handed. The briefing and the cockpit buttons live in their own files.
/// </summary>
public sealed partial class GamePlay : Behaviour
{
    /// <summary>The level this controller runs; the scene builder hands the same session to every behaviour.</summary>
    public PlaySession Session { get; set; } = null!;

    /// <summary>True from the controller's first frame until the scene is unloaded.</summary>
    public bool IsStarted { get; private set; }

    public SceneObject Controls { get; set; } = null!;
    public SceneObject MainCamera { get; set; } = null!;
    public SceneObject EngineStartBtn { get; set; } = null!;
    public SceneObject FuelGage { get; set; } = null!;
    public SceneObject LevelCompletePanel { get; set; } = null!;
    public SceneObject LevelFailPanel { get; set; } = null!;
    public SceneObject PausePanel { get; set; } = null!;
    public SceneObject ObjectivePanel { get; set; } = null!;
    public SceneObject Level3PickPoint { get; set; } = null!;
    public SceneObject? GassBTn { get; set; }
    public SceneObject? BrakeBTn { get; set; }
    public SceneObject FadeImage { get; set; } = null!;
    public SceneObject Police { get; set; } = null!;
    public SceneObject Squad { get; set; } = null!;
    public SceneObject SquadCar1 { get; set; } = null!;
    public SceneObject SquadCar2 { get; set; } = null!;
    public SceneObject CounterImge { get; set; } = null!;
    public SceneObject[] Camera { get; set; } = [];
    public SceneObject[] Level { get; set; } = [];
    public SceneObject[] Arrows { get; set; } = [];
    public SceneObject[] Busses { get; set; } = [];
    public EditorPath? DropPath_1 { get; set; }
    public EditorPath? DropPath_2 { get; set; }
    public Text ObjText { get; set; } = null!;
    public Text CounterText { get; set; } = null!;
    public Text LevelText { get; set; } = null!;
    public int CountText { get; set; } = 5;
    public SceneObject timer { get; set; } = null!;
    public SceneObject DashboardBtn { get; set; } = null!;
    public SceneObject LeftMirror { get; set; } = null!;
    public SceneObject RightMirror { get; set; } = null!;
    public SceneObject? NoBrake { get; set; }
    public SceneObject SettingPanel { get; set; } = null!;
    public SceneObject DorBTn { get; set; } = null!;
    public SceneObject SpeedLimit { get; set; } = null!;
    public SceneObject OkBTn { get; set; } = null!;
    public Slider fuel1 { get; set; } = null!;
    public Slider fuel2 { get; set; } = null!;
    public SoundSource[] SFX { get; set; } = [];
    public SoundSource CoinExplosion { get; set; } = null!;
    public SoundSource SnpSound { get; set; } = null!;
    public SoundSource BussDoor { get; set; } = null!;
    public SoundSource StartEngineSound { get; set; } = null!;
    public SoundSource Music1 { get; set; } = null!;
    public SoundSource Music2 { get; set; } = null!;
    public SoundSource Music3 { get; set; } = null!;
    public SoundSource SFXs { get; set; } = null!;
    public SoundSource KillEngineSound { get; set; } = null!;
    public SoundSource indicatorsound { get; set; } = null!;
    public SoundSource TrafficHorn { get; set; } = null!;
    public SoundSource Winsound { get; set; } = null!;
    public SoundSource losesound { get; set; } = null!;
    public int N { get; set; }
    public Picture? StartEnginesprite { get; set; }
    public Picture? OffEnginesprite { get; set; }
    public int levelno { get; set; }
    public int SelectedBuss { get; set; }
    public FollowCamera Cam { get; set; } = null!;
    public SceneObject Envirment { get; set; } = null!;
    public SceneObject GotItbuton { get; set; } = null!;
    public SceneObject LoadingPanel { get; set; } = null!;
    public SceneObject AdLoadingPanel { get; set; } = null!;
    public EditorPath[] PassangerPickPoints { get; set; } = [];
    public Picture? yellowlefEndicater { get; set; }
    public Picture? yellowrightEndicater { get; set; }
    public Picture? BlueLeftEndicater { get; set; }
    public Picture? BlueRightEndicater { get; set; }
    public Picture? Blue { get; set; }
    public Picture? Orange { get; set; }
    public Picture? White { get; set; }
    public Picture? HazradBlue { get; set; }
    public Picture? HazradOrange { get; set; }
    public Picture? ArrowUp { get; set; }
    public Picture? ArrowDown { get; set; }
    public Image? LeftIndicater { get; set; }
    public Image? RightEndicater { get; set; }
    public Image HedLight { get; set; } = null!;
    public Image Hazrad { get; set; } = null!;
    public Image DashbordBtn { get; set; } = null!;
    public Slider CoinSlider { get; set; } = null!;
    public int indicater { get; set; }
    public int m { get; set; }
    public int dashboard { get; set; } = 1;
    public int Door { get; set; }
    public int Park { get; set; }
    public new int Engine { get; set; }
    public bool complete { get; set; }
    public int completeCounter { get; set; }
    public int countttt { get; set; }
    public bool RunOutFuel { get; set; }

    private Platform.Hosting.Engine Host => SceneObject.Engine;

    protected override void OnCreated()
    {
        Envirment.SetActive(true);
        completeCounter = 0;
        countttt = 0;
    }

    protected override void OnStart()
    {
        App.TargetFrameRate = 0;
        Time.TimeScale = 1;
        IsStarted = true;
        StartSequence(Levels());
        Controls.SetActive(false);
        SelectedBuss = Prefs.Get(PrefKeys.SelectedIndex);
        Busses[SelectedBuss].SetActive(true);
        Level[Prefs.Get(PrefKeys.SelectedLevel)].SetActive(true);
        ControlsSet();
        var music = Prefs.Get(PrefKeys.Music);
        Music1.Volume = music;
        Music2.Volume = music;
        Music3.Volume = music;
        var sfx = Prefs.Get(PrefKeys.Sfx);
        foreach (var s in SFX) s.Volume = sfx;
        levelno = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel)).Number;
        LevelText.Value = levelno.ToString(System.Globalization.CultureInfo.InvariantCulture);

        HookDrivingControls();
        App.WindowFocusChanged += OnWindowFocus;
    }

    protected override void OnDestroyed()
    {
        UnhookDrivingControls();
        App.WindowFocusChanged -= OnWindowFocus;
        // A finished scene's controller must not be reached from the next one before it starts.
        IsStarted = false;
    }

    public void LevelComplete()
    {
        Time.TimeScale = 1;
        Winsound.Play();
        StopMusic();
        LevelCompletePanel.SetActive(true);
        countttt = 1;
        Busses[SelectedBuss].SetActive(false);

        var level = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel));
        Prefs.Set(PrefKeys.Coins, Prefs.Get(PrefKeys.Coins) + level.Reward);

        if (level.IsLast) Home();

        var unlocked = Prefs.Get(PrefKeys.UnlockedLevels);
        if (level.Index == unlocked && unlocked <= LevelCatalog.Last)
        {
            Prefs.Set(PrefKeys.UnlockedLevels, unlocked + 1);
            Log(PrefKeys.UnlockedLevels.Key + (unlocked + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void Onfail()
    {
        LevelFailPanel.SetActive(true);
        losesound.Play();
        StopMusic();
    }

    private void StopMusic()
    {
        Music1.Stop();
        Music2.Stop();
        Music3.Stop();
    }

    public void LevelFailed()
    {
        AdLoadingPanel.SetActive(false);
        LevelFailPanel.SetActive(true);
    }

    public void PauseBT()
    {
        PausePanel.SetActive(true);
        Time.TimeScale = 0;
    }

    public void LoadPausePanl()
    {
        AdLoadingPanel.SetActive(false);
        PausePanel.SetActive(true);
        Time.TimeScale = 0;
    }

    public void Resume()
    {
        Time.TimeScale = 1;
        PausePanel.SetActive(false);
    }

    public void Restart()
    {
        Time.TimeScale = 1;
        Scenes.Load("GamePlay");
    }

    public void NextBtn()
    {
        Time.TimeScale = 1;
        Prefs.Set(PrefKeys.SelectedLevel, Prefs.Get(PrefKeys.SelectedLevel) + 1);
        Scenes.Load("GamePlay");
    }

    public void Home()
    {
        Time.TimeScale = 1;
        LoadingPanel.SetActive(true);
    }

    public void LoadScene()
    {
        AdLoadingPanel.SetActive(false);
        LoadingPanel.SetActive(true);
    }

    public void AdLoad() => AdLoadingPanel.SetActive(false);

    public void SettingBtn()
    {
        Time.TimeScale = 1;
        SettingPanel.SetActive(true);
    }
}
