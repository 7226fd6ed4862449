/*
 * Turns presses on the cockpit's buttons into changes of scene objects, clips, sounds and the
 * selected bus. The door, dashboard, mirror, hazard and music buttons are small state machines: an
 * int property holds the step, a press runs the matching case and stores the next step, and a
 * value with no case makes the press do nothing. The engine button instead asks the car whether it
 * is running. A pair of hook methods ties two handlers to the driving overlay's events, one
 * redrawing the engine and headlight pictures, the other burning fuel and failing the level when
 * it runs out.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The cockpit around the driving overlay: engine, door, dashboard, mirrors, camera companion, hazard lights,
/// music, the control mode, and the game's hooks into the overlay's dashboard and held controls.
/// </summary>
public sealed partial class GamePlay
{
    /// <summary>
    /// Taken off each fuel slider per event, not per second, so the burn follows the frame rate: at
    /// 60 frames a second one held control costs 60 × 0.005 = 0.3 a second.
    /// </summary>
    public const float FuelPerHeldControl = 0.005f;

    /// <summary>
    /// The overlay now subscribed to, or null. Keeping it lets the unhook reach the same component
    /// even if Controls has changed since.
    /// </summary>
    private DrivingControls? _hooked;

    private CarController SelectedCar => Buses[SelectedBusIndex].GetComponent<CarController>()!;

    /// <summary>
    /// Found by position, the first child of the bus's first child, so reordering a bus's hierarchy
    /// breaks the door.
    /// </summary>
    private ClipPlayer BusDoorClips => Buses[SelectedBusIndex].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;

    /// <summary>
    /// Toggles the engine. The selected bus decides the direction, but the stop and the start act
    /// on the active player vehicle, so the two must be the same car.
    /// </summary>
    public void StartEngineBtn()
    {
        if (SelectedCar.EngineRunning)
        {
            EngineStartBtn.GetComponent<Image>()!.Picture = EngineOffPicture;
            var car = Host.Vehicles().ActivePlayer!;
            // Stopping empties the car's own tank as well; the fuel sliders are left alone here.
            car.Fuel = 0;
            car.EngineRunning = false;
            KillEngineSound.Play();
            return;
        }
        Host.Vehicles().ActivePlayer!.StartEngine();
        Controls.SetActive(true);
        EngineStartBtn.GetComponent<Image>()!.Picture = EngineOnPicture;
        EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
        StartEngineSound.Play();
        EngineState = 1;
        // From now on the engine button comes and goes with the driving controls.
        EngineStartBtn.SetParent(Controls, keepWorldPose: true);
        EngineStartBtn.SetActive(true);
    }

    /// <summary>
    /// DoorState is 0 when shut and 4 when open. The button's clip, the bus's clip and the sound
    /// start together, and the state changes at once without waiting for them.
    /// </summary>
    public void DoorBTn()
    {
        switch (DoorState)
        {
            case 0:
                DoorButton.GetComponent<ClipPlayer>()!.Play("DoorBtnOpen");
                BusDoorClips.Play("BussDoorOpen");
                DoorSound.Play();
                DoorState = 4;
                break;
            case 4:
                DoorButton.GetComponent<ClipPlayer>()!.Play("BtnDoorClose");
                BusDoorClips.Play("BussDoorClose");
                DoorSound.Play();
                DoorState = 0;
                break;
        }
    }

    /// <summary>
    /// Flips between 1 and 2. Both cases set the follow distance to 14, so a press also undoes any
    /// other distance.
    /// </summary>
    public void DashBoardOnBTn()
    {
        switch (DashboardState)
        {
            case 1:
                Log("Position174");
                DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashboardDown");
                DashboardImage.Picture = ArrowUp;
                FollowCam.Distance = 14;
                DashboardState = 2;
                break;
            case 2:
                Log("Position-20");
                DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashBoardUp");
                DashboardImage.Picture = ArrowDown;
                FollowCam.Distance = 14;
                DashboardState = 1;
                break;
        }
    }

    /// <summary>
    /// Steps 0, 1, 3 and back to 0: the first press shows the left mirror, the second adds the
    /// right, the third hides both. Each mirror is switched together with its camera. Needs a
    /// mission in the session.
    /// </summary>
    public void Mirror()
    {
        var mission = Session.Mission!;
        switch (MirrorStep)
        {
            case 0:
                LeftMirror.SetActive(true);
                mission.LeftMirrorCamera.SetActive(true);
                MirrorStep = 1;
                break;
            case 1:
                RightMirror.SetActive(true);
                mission.RightMirrorCamera.SetActive(true);
                MirrorStep = 3;
                break;
            case 3:
                LeftMirror.SetActive(false);
                RightMirror.SetActive(false);
                mission.RightMirrorCamera.SetActive(false);
                mission.LeftMirrorCamera.SetActive(false);
                MirrorStep = 0;
                break;
        }
    }

    /// <summary>
    /// Reads the camera mode without changing it, so the outcome depends on whether the mode was
    /// switched before this call. The driver is hidden in third person and shown in any other mode.
    /// </summary>
    public void CameraChanger()
    {
        if (FollowCam.Mode == CameraMode.ThirdPerson)
        {
            DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashboardDown");
            Session.Mission!.Driver.SetActive(false);
        }
        else
        {
            Session.Mission!.Driver.SetActive(true);
        }
    }

    public void Parking()
    {
        switch (ParkState)
        {
            case 0:
                HazardImage.Picture = HazardOrange;
                IndicatorTickSound.Play();
                ParkState = 1;
                break;
            case 1:
                HazardImage.Picture = HazardBlue;
                IndicatorTickSound.Stop();
                ParkState = 0;
                break;
        }
    }

    /// <summary>
    /// Each press starts one track and stops the other two, so tracks do not overlap. The cycle is
    /// Music1, Music2, Music3 and round again, with no silent step.
    /// </summary>
    public void MusicButton()
    {
        switch (MusicStep)
        {
            case 0:
                Music1.Play();
                Music3.Stop();
                Music2.Stop();
                MusicStep = 1;
                break;
            case 1:
                Music2.Play();
                Music1.Stop();
                Music3.Stop();
                MusicStep = 3;
                break;
            case 3:
                Music3.Play();
                Music2.Stop();
                Music1.Stop();
                MusicStep = 0;
                break;
        }
    }

    /// <summary>Applies the stored driving-control mode; codes other than 1, 2 and 3 leave the overlay's own mode.</summary>
    public void ControlsSet()
    {
        var code = Prefs.Get(PrefKeys.ControlButton);
        // The cast accepts any int, so IsDefined is what rejects unknown codes.
        if (Enum.IsDefined((ControlMode)code)) Controls.GetComponent<DrivingControls>()?.SetMode(code);
    }

    /// <summary>
    /// Unhooks first, so calling it twice still leaves one subscription; a second one would double
    /// the fuel burn. Without a DrivingControls component nothing is subscribed.
    /// </summary>
    private void HookDrivingControls()
    {
        UnhookDrivingControls();
        _hooked = Controls.GetComponent<DrivingControls>();
        if (_hooked == null) return;
        _hooked.DashboardPressed += OnDashboardPressed;
        _hooked.ControlHeld += OnControlHeld;
    }

    /// <summary>
    /// Does nothing when not hooked, so it can be called repeatedly.
    /// </summary>
    private void UnhookDrivingControls()
    {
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
                Controls.SetActive(true);
                EngineStartBtn.GetComponent<Image>()!.Picture = EngineOnPicture;
                EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
                StartEngineSound.Play();
                break;
            case DashboardButtonKind.Headlights:
                var car = Host.Vehicles().ActivePlayer;
                if (car == null) break;
                // High beam is tested first and wins if both flags are set.
                if (car.HighBeam) HeadlightImage.Picture = Blue;
                else if (car.LowBeam) HeadlightImage.Picture = Orange;
                else HeadlightImage.Picture = White;
                break;
        }
    }

    /// <summary>Every frame per held control, unscaled by time: two controls burn twice as fast, even while paused.</summary>
    private void OnControlHeld(HoldButton control)
    {
        // Both sliders drop by the same amount, but only HudFuel is tested for empty.
        HudFuel.Value -= FuelPerHeldControl;
        GaugeFuel.Value -= FuelPerHeldControl;
        if (HudFuel.Value <= 0) RunOutFuel = true;
        if (RunOutFuel) Onfail();
    }
}
