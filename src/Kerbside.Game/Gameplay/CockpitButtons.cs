/*
 * Handles the cockpit buttons by reading and advancing small state numbers kept on the gameplay
 * controller, so this class holds no button state itself. Each press plays the matching clips,
 * pictures or sounds and then stores the next state; a number without a case leaves everything as
 * it is. Separately, HookDrivingControls subscribes to the driving overlay, whose events refresh
 * the engine and headlight pictures and drain the fuel gauges. Session must be set, with its
 * controller, before any handler runs.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The cockpit buttons around the driving overlay, on the gameplay controller's object: engine, door, dashboard,
/// mirrors, camera companion, hazard lights, music, and the game's hooks into the overlay's dashboard and held
/// controls.
/// </summary>
public sealed class CockpitButtons : Behaviour, IPlaySessionPart
{
    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    private GamePlay Game => Session.Controller;

    /// <summary>
    /// Taken per frame, not per second: at 60 frames a second, one held control uses 0.3 in a
    /// second.
    /// </summary>
    public const float FuelPerHeldControl = 0.005f;

    /// <summary>
    /// The overlay now subscribed to, or null. Kept so that the handlers come off the same object
    /// they were added to, even if Game.Controls has changed since.
    /// </summary>
    private DrivingControls? _hooked;

    private CarController SelectedCar => Game.Buses[Game.SelectedBusIndex].GetComponent<CarController>()!;

    /// <summary>
    /// The door clips are looked up by position, on the first child of the bus's first child, so
    /// reordering the bus's children breaks the lookup.
    /// </summary>
    private ClipPlayer BusDoorClips => Game.Buses[Game.SelectedBusIndex].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;

    public void StartEngineBtn()
    {
        // The running check reads the selected bus, while the stop and start below act on the
        // active player, so the two must be the same car for the button to toggle.
        if (SelectedCar.EngineRunning)
        {
            Game.EngineStartBtn.GetComponent<Image>()!.Picture = Game.EngineOffPicture;
            var car = Engine.Vehicles().ActivePlayer!;
            // This empties the car's own fuel; the HUD and gauge values that OnControlHeld drains
            // stay as they are.
            car.Fuel = 0;
            car.EngineRunning = false;
            Game.KillEngineSound.Play();
            return;
        }
        Engine.Vehicles().ActivePlayer!.StartEngine();
        Game.Controls.SetActive(true);
        Game.EngineStartBtn.GetComponent<Image>()!.Picture = Game.EngineOnPicture;
        Game.EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
        Game.StartEngineSound.Play();
        Game.EngineState = 1;
        // From now on the engine button comes and goes with the driving controls.
        Game.EngineStartBtn.SetParent(Game.Controls, keepWorldPose: true);
        Game.EngineStartBtn.SetActive(true);
    }

    public void DoorBTn()
    {
        // State 0 is closed and 4 is open. The button and the bus each play their own clip, and
        // the state changes at once, without waiting for either to end.
        switch (Game.DoorState)
        {
            case 0:
                Game.DoorButton.GetComponent<ClipPlayer>()!.Play("DoorBtnOpen");
                BusDoorClips.Play("BussDoorOpen");
                Game.DoorSound.Play();
                Game.DoorState = 4;
                break;
            case 4:
                Game.DoorButton.GetComponent<ClipPlayer>()!.Play("BtnDoorClose");
                BusDoorClips.Play("BussDoorClose");
                Game.DoorSound.Play();
                Game.DoorState = 0;
                break;
        }
    }

    public void DashBoardOnBTn()
    {
        // State 1 is the raised dashboard and 2 the lowered one. The arrow shows the way the next
        // press will move it: up once it is down, down once it is up.
        switch (Game.DashboardState)
        {
            case 1:
                Log("Position174");
                Game.DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashboardDown");
                Game.DashboardImage.Picture = Game.ArrowUp;
                Game.FollowCam.Distance = 14;
                Game.DashboardState = 2;
                break;
            case 2:
                Log("Position-20");
                Game.DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashBoardUp");
                Game.DashboardImage.Picture = Game.ArrowDown;
                Game.FollowCam.Distance = 14;
                Game.DashboardState = 1;
                break;
        }
    }

    public void Mirror()
    {
        var mission = Session.Mission!;
        // Presses step through 0, 1, 3 and back to 0: left mirror on, right mirror added, both
        // off. Each mirror's camera is switched together with it.
        switch (Game.MirrorStep)
        {
            case 0:
                Game.LeftMirror.SetActive(true);
                mission.LeftMirrorCamera.SetActive(true);
                Game.MirrorStep = 1;
                break;
            case 1:
                Game.RightMirror.SetActive(true);
                mission.RightMirrorCamera.SetActive(true);
                Game.MirrorStep = 3;
                break;
            case 3:
                Game.LeftMirror.SetActive(false);
                Game.RightMirror.SetActive(false);
                mission.RightMirrorCamera.SetActive(false);
                mission.LeftMirrorCamera.SetActive(false);
                Game.MirrorStep = 0;
                break;
        }
    }

    public void CameraChanger()
    {
        // The mode is only read here, so the result depends on its value at the time of the call:
        // third person hides the driver, any other mode shows the driver.
        if (Game.FollowCam.Mode == CameraMode.ThirdPerson)
        {
            Game.DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashboardDown");
            Session.Mission!.Driver.SetActive(false);
        }
        else
        {
            Session.Mission!.Driver.SetActive(true);
        }
    }

    public void Parking()
    {
        // State 0 means the hazard lights are off and 1 that they are on; picture and ticking
        // sound change together.
        switch (Game.ParkState)
        {
            case 0:
                Game.HazardImage.Picture = Game.HazardOrange;
                Game.IndicatorTickSound.Play();
                Game.ParkState = 1;
                break;
            case 1:
                Game.HazardImage.Picture = Game.HazardBlue;
                Game.IndicatorTickSound.Stop();
                Game.ParkState = 0;
                break;
        }
    }

    public void MusicButton()
    {
        // The step tells which track starts next: 0 for Music1, 1 for Music2, 3 for Music3. The
        // other two are stopped, so one plays at a time.
        switch (Game.MusicStep)
        {
            case 0:
                Game.Music1.Play();
                Game.Music3.Stop();
                Game.Music2.Stop();
                Game.MusicStep = 1;
                break;
            case 1:
                Game.Music2.Play();
                Game.Music1.Stop();
                Game.Music3.Stop();
                Game.MusicStep = 3;
                break;
            case 3:
                Game.Music3.Play();
                Game.Music2.Stop();
                Game.Music1.Stop();
                Game.MusicStep = 0;
                break;
        }
    }

    /// <summary>Listens to the overlay's dashboard buttons and held controls.</summary>
    public void HookDrivingControls()
    {
        // Unhooking first keeps a repeated call from subscribing twice, which would drain 0.01
        // instead of 0.005 per held control each frame.
        UnhookDrivingControls();
        _hooked = Game.Controls.GetComponent<DrivingControls>();
        if (_hooked == null) return;
        _hooked.DashboardPressed += OnDashboardPressed;
        _hooked.ControlHeld += OnControlHeld;
    }

    public void UnhookDrivingControls()
    {
        // With nothing hooked this does nothing, so it can be called more than once.
        if (_hooked == null) return;
        _hooked.DashboardPressed -= OnDashboardPressed;
        _hooked.ControlHeld -= OnControlHeld;
        _hooked = null;
    }

    /// <summary>Runs after the overlay's own action for the button.</summary>
    private void OnDashboardPressed(DashboardButtonKind kind)
    {
        switch (kind)
        {
            case DashboardButtonKind.Engine:
                // Shows the running picture even when the press has just stopped the engine.
                Game.Controls.SetActive(true);
                Game.EngineStartBtn.GetComponent<Image>()!.Picture = Game.EngineOnPicture;
                Game.EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
                Game.StartEngineSound.Play();
                break;
            case DashboardButtonKind.Headlights:
                var car = Engine.Vehicles().ActivePlayer;
                if (car == null) break;
                // High beam is tested first, so it decides the picture when both beams are on.
                if (car.HighBeam) Game.HeadlightImage.Picture = Game.Blue;
                else if (car.LowBeam) Game.HeadlightImage.Picture = Game.Orange;
                else Game.HeadlightImage.Picture = Game.White;
                break;
        }
    }

    /// <summary>Every frame per held control, unscaled by time: two controls burn twice as fast, even while paused.</summary>
    private void OnControlHeld(HoldButton control)
    {
        Game.HudFuel.Value -= FuelPerHeldControl;
        Game.GaugeFuel.Value -= FuelPerHeldControl;
        // The HUD value alone decides that the fuel is out. The flag is not cleared here, so once
        // it is set, each further call for a held control reaches Onfail again.
        if (Game.HudFuel.Value <= 0) Game.RunOutFuel = true;
        if (Game.RunOutFuel) Game.Onfail();
    }
}
