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
/// around play. Every other gameplay behaviour reaches the scene's objects through <see cref="Instance"/>.
/// The briefing and the cockpit buttons live in their own files.
/// </summary>
public sealed partial class GamePlay : Behaviour
{
    public static GamePlay? Instance;

    public SceneObject Controls = null!;
    public SceneObject MainCamera = null!;
    public SceneObject EngineStartBtn = null!;
    public SceneObject FuelGage = null!;
    public SceneObject LevelCompletePanel = null!;
    public SceneObject LevelFailPanel = null!;
    public SceneObject PausePanel = null!;
    public SceneObject ObjectivePanel = null!;
    public SceneObject Level3PickPoint = null!;
    public SceneObject? GassBTn;
    public SceneObject? BrakeBTn;
    public SceneObject FadeImage = null!;
    public SceneObject Police = null!;
    public SceneObject Squad = null!;
    public SceneObject SquadCar1 = null!;
    public SceneObject SquadCar2 = null!;
    public SceneObject CounterImge = null!;
    public SceneObject[] Camera = [];
    public SceneObject[] Level = [];
    public SceneObject[] Arrows = [];
    public SceneObject[] Busses = [];
    public EditorPath? DropPath_1;
    public EditorPath? DropPath_2;
    public Text ObjText = null!;
    public Text CounterText = null!;
    public Text LevelText = null!;
    public int CountText = 5;
    public SceneObject timer = null!;
    public SceneObject DashboardBtn = null!;
    public SceneObject LeftMirror = null!;
    public SceneObject RightMirror = null!;
    public SceneObject? NoBrake;
    public SceneObject SettingPanel = null!;
    public SceneObject DorBTn = null!;
    public SceneObject SpeedLimit = null!;
    public SceneObject OkBTn = null!;
    public Slider fuel1 = null!;
    public Slider fuel2 = null!;
    public SoundSource[] SFX = [];
    public SoundSource CoinExplosion = null!;
    public SoundSource SnpSound = null!;
    public SoundSource BussDoor = null!;
    public SoundSource StartEngineSound = null!;
    public SoundSource Music1 = null!;
    public SoundSource Music2 = null!;
    public SoundSource Music3 = null!;
    public SoundSource SFXs = null!;
    public SoundSource KillEngineSound = null!;
    public SoundSource indicatorsound = null!;
    public SoundSource TrafficHorn = null!;
    public SoundSource Winsound = null!;
    public SoundSource losesound = null!;
    public int N;
    public Picture? StartEnginesprite;
    public Picture? OffEnginesprite;
    public int levelno;
    public int SelectedBuss;
    public FollowCamera Cam = null!;
    public SceneObject Envirment = null!;
    public SceneObject GotItbuton = null!;
    public SceneObject LoadingPanel = null!;
    public SceneObject AdLoadingPanel = null!;
    public EditorPath[] PassangerPickPoints = [];
    public Picture? yellowlefEndicater;
    public Picture? yellowrightEndicater;
    public Picture? BlueLeftEndicater;
    public Picture? BlueRightEndicater;
    public Picture? Blue;
    public Picture? Orange;
    public Picture? White;
    public Picture? HazradBlue;
    public Picture? HazradOrange;
    public Picture? ArrowUp;
    public Picture? ArrowDown;
    public Image? LeftIndicater;
    public Image? RightEndicater;
    public Image HedLight = null!;
    public Image Hazrad = null!;
    public Image DashbordBtn = null!;
    public Slider CoinSlider = null!;
    public int indicater;
    public int m;
    public int dashboard = 1;
    public int Door;
    public int Park;
    public new int Engine;
    public bool complete;
    public int completeCounter;
    public int countttt;
    public bool RunOutFuel;

    private Platform.Scenes.Engine Host => SceneObject.Engine;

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
        Instance = this;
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
        if (Instance == this) Instance = null;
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
        // A hand-edited balance near the top stays there instead of wrapping round to a debt.
        Prefs.Set(PrefKeys.Coins, (int)Math.Min(int.MaxValue, (long)Prefs.Get(PrefKeys.Coins) + level.Reward));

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
