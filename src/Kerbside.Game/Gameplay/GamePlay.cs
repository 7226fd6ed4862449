/*
 * Runs one level from scene start to its result. OnStart reads the stored choices, starts the
 * briefing and switches on the matching bus and level root; LevelComplete and Onfail later open
 * the result panels, and completion also pays the reward and may unlock a level. Choices travel
 * between scene loads through Prefs, which is why Restart and NextBtn only need to reload the
 * scene. Pausing sets the time scale to 0, so the ways out of a pause put it back to 1. The
 * properties also hold the step counters that the cockpit buttons advance.
 */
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

    /// <summary>The cockpit's buttons, on this object (a scene may have none).</summary>
    public CockpitButtons? Cockpit { get; set; }

    /// <summary>True from the controller's first frame until the scene is unloaded.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// The members marked null! are empty until assigned from outside, and the code uses them
    /// without a null test, so assign them before the first callback: OnCreated already needs
    /// CityRoot.
    /// </summary>
    public SceneObject Controls { get; set; } = null!;
    public SceneObject MainCamera { get; set; } = null!;
    public SceneObject EngineStartBtn { get; set; } = null!;
    public SceneObject FuelGage { get; set; } = null!;
    public SceneObject LevelCompletePanel { get; set; } = null!;
    public SceneObject LevelFailPanel { get; set; } = null!;
    public SceneObject PausePanel { get; set; } = null!;
    public SceneObject ObjectivePanel { get; set; } = null!;
    public SceneObject HiddenStop { get; set; } = null!;
    public SceneObject? GasButton { get; set; }
    public SceneObject? BrakeButton { get; set; }
    public SceneObject FadeImage { get; set; } = null!;
    public SceneObject Police { get; set; } = null!;
    public SceneObject Squad { get; set; } = null!;
    public SceneObject SquadCar1 { get; set; } = null!;
    public SceneObject SquadCar2 { get; set; } = null!;
    public SceneObject AwayCountdown { get; set; } = null!;
    /// <summary>
    /// Indexed by the IntroCamera enum's value in CameraOf, so the order must match the enum.
    /// </summary>
    public SceneObject[] IntroCameras { get; set; } = [];
    /// <summary>
    /// Indexed by the stored SelectedLevel.
    /// </summary>
    public SceneObject[] LevelRoots { get; set; } = [];
    /// <summary>
    /// Indexed by the Arrow enum's value in ArrowOf, so the order must match the enum.
    /// </summary>
    public SceneObject[] Arrows { get; set; } = [];
    /// <summary>
    /// Indexed by SelectedBusIndex, which comes from the saved choice.
    /// </summary>
    public SceneObject[] Buses { get; set; } = [];
    public EditorPath? DropPath_1 { get; set; }
    public EditorPath? DropPath_2 { get; set; }
    public Text ObjText { get; set; } = null!;
    public Text AwayCountdownText { get; set; } = null!;
    public Text LevelText { get; set; } = null!;
    public int CountText { get; set; } = 5;
    public SceneObject CountdownObject { get; set; } = null!;
    public SceneObject DashboardBtn { get; set; } = null!;
    public SceneObject LeftMirror { get; set; } = null!;
    public SceneObject RightMirror { get; set; } = null!;
    public SceneObject? NoBrake { get; set; }
    public SceneObject SettingPanel { get; set; } = null!;
    public SceneObject DoorButton { get; set; } = null!;
    public SceneObject SpeedLimit { get; set; } = null!;
    public SceneObject OkButton { get; set; } = null!;
    public Slider HudFuel { get; set; } = null!;
    public Slider GaugeFuel { get; set; } = null!;
    public SoundSource[] EffectSources { get; set; } = [];
    public SoundSource CoinExplosion { get; set; } = null!;
    public SoundSource SnapSound { get; set; } = null!;
    public SoundSource DoorSound { get; set; } = null!;
    public SoundSource StartEngineSound { get; set; } = null!;
    public SoundSource Music1 { get; set; } = null!;
    public SoundSource Music2 { get; set; } = null!;
    public SoundSource Music3 { get; set; } = null!;
    public SoundSource ClickSound { get; set; } = null!;
    public SoundSource KillEngineSound { get; set; } = null!;
    public SoundSource IndicatorTickSound { get; set; } = null!;
    public SoundSource TrafficHorn { get; set; } = null!;
    public SoundSource WinSound { get; set; } = null!;
    public SoundSource LoseSound { get; set; } = null!;
    /// <summary>
    /// What is shown now: 0 no mirror, 1 the left one, 3 both.
    /// </summary>
    public int MirrorStep { get; set; }
    public Picture? EngineOnPicture { get; set; }
    public Picture? EngineOffPicture { get; set; }
    /// <summary>
    /// The number shown to the player, taken from the catalog entry; it is not the index used for
    /// LevelRoots.
    /// </summary>
    public int LevelNumber { get; set; }
    /// <summary>
    /// Holds 0 until OnStart reads the stored choice, so earlier code sees the first bus.
    /// </summary>
    public int SelectedBusIndex { get; set; }
    public FollowCamera FollowCam { get; set; } = null!;
    public SceneObject CityRoot { get; set; } = null!;
    public SceneObject GotItButton { get; set; } = null!;
    public SceneObject LoadingPanel { get; set; } = null!;
    public SceneObject AdLoadingPanel { get; set; } = null!;
    public EditorPath[] WalkInPaths { get; set; } = [];
    public Picture? YellowLeftIndicator { get; set; }
    public Picture? YellowRightIndicator { get; set; }
    public Picture? BlueLeftIndicator { get; set; }
    public Picture? BlueRightIndicator { get; set; }
    public Picture? Blue { get; set; }
    public Picture? Orange { get; set; }
    public Picture? White { get; set; }
    public Picture? HazardBlue { get; set; }
    public Picture? HazardOrange { get; set; }
    public Picture? ArrowUp { get; set; }
    public Picture? ArrowDown { get; set; }
    public Image? LeftIndicatorImage { get; set; }
    public Image? RightIndicatorImage { get; set; }
    public Image HeadlightImage { get; set; } = null!;
    public Image HazardImage { get; set; } = null!;
    public Image DashboardImage { get; set; } = null!;
    public Slider CoinSlider { get; set; } = null!;
    public int IndicatorState { get; set; }
    /// <summary>
    /// What the next press plays: 0 Music1, 1 Music2, 3 Music3.
    /// </summary>
    public int MusicStep { get; set; }
    /// <summary>
    /// Starts at 1 because the button only knows 1 and 2; at 0 it would not respond.
    /// </summary>
    public int DashboardState { get; set; } = 1;
    /// <summary>
    /// 0 shut, 4 open.
    /// </summary>
    public int DoorState { get; set; }
    /// <summary>
    /// 1 while the hazard lights are on, otherwise 0.
    /// </summary>
    public int ParkState { get; set; }
    public int EngineState { get; set; }
    public bool complete { get; set; }
    public int CompletionCount { get; set; }
    /// <summary>
    /// Becomes 1 once the completion panel has been opened.
    /// </summary>
    public int CompletionShown { get; set; }
    public bool RunOutFuel { get; set; }

    private Platform.Scenes.Engine Host => SceneObject.Engine;

    protected override void OnCreated()
    {
        CityRoot.SetActive(true);
        CompletionCount = 0;
        CompletionShown = 0;
    }

    /// <summary>
    /// Builds the scene from Prefs. The stored bus and level must be valid indexes, as an array
    /// access outside its range throws.
    /// </summary>
    protected override void OnStart()
    {
        App.TargetFrameRate = 0;
        Time.TimeScale = 1;
        // CompletionView tests this before it reads the buses, so it must be true before any panel
        // can open.
        IsStarted = true;
        // The briefing's steps up to its first wait run inside this call, before the bus, the
        // level root and the control mode below are set.
        StartSequence(Levels());
        // The overlay stays hidden until the objective is confirmed or the engine is started.
        Controls.SetActive(false);
        SelectedBusIndex = Prefs.Get(PrefKeys.SelectedIndex);
        Buses[SelectedBusIndex].SetActive(true);
        LevelRoots[Prefs.Get(PrefKeys.SelectedLevel)].SetActive(true);
        ControlsSet();
        var music = Prefs.Get(PrefKeys.Music);
        Music1.Volume = music;
        Music2.Volume = music;
        Music3.Volume = music;
        var sfx = Prefs.Get(PrefKeys.Sfx);
        // Only the sources listed in EffectSources get the effects volume here; the three music
        // tracks have their own setting.
        foreach (var s in EffectSources) s.Volume = sfx;
        // The stored value is an index; the catalog turns it into the number to display.
        LevelNumber = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel)).Number;
        LevelText.Value = LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Cockpit?.HookDrivingControls();
        App.WindowFocusChanged += OnWindowFocus;
    }

    /// <summary>
    /// Undoes the subscriptions made in OnStart. While subscribed, the focus event keeps a
    /// reference to this controller and could still call into it after the scene is gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        Cockpit?.UnhookDrivingControls();
        App.WindowFocusChanged -= OnWindowFocus;
        // A finished scene's controller must not be reached from the next one before it starts.
        IsStarted = false;
    }

    /// <summary>Applies the stored driving-control mode; codes no mode has leave the overlay's own mode.</summary>
    public void ControlsSet()
    {
        var code = Prefs.Get(PrefKeys.ControlButton);
        if (Enum.IsDefined((ControlMode)code)) Controls.GetComponent<DrivingControls>()?.SetMode(code);
    }

    /// <summary>
    /// Judges the run first, so its clock stops before the panel work. Coins are added as long and
    /// capped: 2,147,483,600 plus a reward of 100 is stored as 2,147,483,647.
    /// </summary>
    public void LevelComplete()
    {
        JudgeRun();
        Time.TimeScale = 1;
        WinSound.Play();
        StopMusic();
        LevelCompletePanel.SetActive(true);
        CompletionShown = 1;
        Buses[SelectedBusIndex].SetActive(false);

        var level = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel));
        // A hand-edited balance near the top stays there instead of wrapping round to a debt.
        Prefs.Set(PrefKeys.Coins, (int)Math.Min(int.MaxValue, (long)Prefs.Get(PrefKeys.Coins) + level.Reward));

        // Home only raises the loading panel, so the method carries on and the unlock check below
        // still runs.
        if (level.IsLast) Home();

        var unlocked = Prefs.Get(PrefKeys.UnlockedLevels);
        // Only finishing the newest unlocked level moves the mark: with 3 stored, finishing index
        // 3 stores 4, while replaying index 1 changes nothing. The mark can reach Last + 1 and
        // stops there.
        if (level.Index == unlocked && unlocked <= LevelCatalog.Last)
        {
            Prefs.Set(PrefKeys.UnlockedLevels, unlocked + 1);
            Log(PrefKeys.UnlockedLevels.Key + (unlocked + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The first completion stops the run's clock and keeps its result (a second call of a level that is not
    /// latched changes nothing): the best medal and time go to the saved game.
    /// </summary>
    private void JudgeRun()
    {
        // Session.Result acts as the latch. A session without a run has no clock, so there is
        // nothing to judge.
        if (Session.Result != null || Session.Run is not { } run) return;
        var result = RunResult.Judge(run.Finish(), Session.Marks);
        // Set before the records are written, so the run counts as judged even if saving throws.
        Session.Result = result;
        new RunRecords(Prefs, Engine.Log).Record(Session.Level.Index, result);
    }

    /// <summary>
    /// Opens the fail panel with its sound and leaves the time scale as it is. The fuel handler
    /// calls this when the tank is empty.
    /// </summary>
    public void Onfail()
    {
        LevelFailPanel.SetActive(true);
        LoseSound.Play();
        StopMusic();
    }

    /// <summary>
    /// Stops all three tracks, whichever is playing. MusicStep is kept, so the next press carries
    /// on the cycle.
    /// </summary>
    private void StopMusic()
    {
        Music1.Stop();
        Music2.Stop();
        Music3.Stop();
    }

    /// <summary>
    /// Swaps the ad panel for the fail panel; unlike Onfail it plays no sound and leaves the music
    /// alone.
    /// </summary>
    public void LevelFailed()
    {
        AdLoadingPanel.SetActive(false);
        LevelFailPanel.SetActive(true);
    }

    /// <summary>
    /// Also called when the window loses focus; that caller first checks that time is running and
    /// no other panel is open.
    /// </summary>
    public void PauseBT()
    {
        PausePanel.SetActive(true);
        Time.TimeScale = 0;
    }

    /// <summary>
    /// The same pause as PauseBT, entered from the ad panel, which it closes first.
    /// </summary>
    public void LoadPausePanl()
    {
        AdLoadingPanel.SetActive(false);
        PausePanel.SetActive(true);
        Time.TimeScale = 0;
    }

    /// <summary>
    /// Returns to normal speed, not to whatever scale was set before the pause.
    /// </summary>
    public void Resume()
    {
        Time.TimeScale = 1;
        PausePanel.SetActive(false);
    }

    /// <summary>
    /// The time scale is restored first because this can be called while paused. The same level and
    /// bus return, as OnStart reads them from Prefs again.
    /// </summary>
    public void Restart()
    {
        Time.TimeScale = 1;
        Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>
    /// The new index must be stored before the load, as the new scene's OnStart reads it. It is not
    /// checked here, so the current level needs a successor.
    /// </summary>
    public void NextBtn()
    {
        Time.TimeScale = 1;
        Prefs.Set(PrefKeys.SelectedLevel, Prefs.Get(PrefKeys.SelectedLevel) + 1);
        Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>
    /// Loads no scene itself; it restores time and shows the loading panel.
    /// </summary>
    public void Home()
    {
        Time.TimeScale = 1;
        LoadingPanel.SetActive(true);
    }

    /// <summary>
    /// Despite its name it only swaps the ad panel for the loading panel, and it leaves the time
    /// scale alone.
    /// </summary>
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
