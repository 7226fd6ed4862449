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
    public const float FuelPerHeldControl = 0.005f;

    private DrivingControls? _hooked;

    private CarController SelectedCar => Busses[SelectedBuss].GetComponent<CarController>()!;

    private ClipPlayer BusDoorClips => Busses[SelectedBuss].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;

    public void StartEngineBtn()
    {
        if (SelectedCar.EngineRunning)
        {
            EngineStartBtn.GetComponent<Image>()!.Picture = OffEnginesprite;
            var car = Host.Vehicles().ActivePlayer!;
            car.Fuel = 0;
            car.EngineRunning = false;
            KillEngineSound.Play();
            return;
        }
        Host.Vehicles().ActivePlayer!.StartEngine();
        Controls.SetActive(true);
        EngineStartBtn.GetComponent<Image>()!.Picture = StartEnginesprite;
        EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
        StartEngineSound.Play();
        Engine = 1;
        // From now on the engine button comes and goes with the driving controls.
        EngineStartBtn.SetParent(Controls, keepWorldPose: true);
        EngineStartBtn.SetActive(true);
    }

    public void DoorBTn()
    {
        switch (Door)
        {
            case 0:
                DorBTn.GetComponent<ClipPlayer>()!.Play("DoorBtnOpen");
                BusDoorClips.Play("BussDoorOpen");
                BussDoor.Play();
                Door = 4;
                break;
            case 4:
                DorBTn.GetComponent<ClipPlayer>()!.Play("BtnDoorClose");
                BusDoorClips.Play("BussDoorClose");
                BussDoor.Play();
                Door = 0;
                break;
        }
    }

    public void DashBoardOnBTn()
    {
        switch (dashboard)
        {
            case 1:
                Log("Position174");
                DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashboardDown");
                DashbordBtn.Picture = ArrowUp;
                Cam.Distance = 14;
                dashboard = 2;
                break;
            case 2:
                Log("Position-20");
                DashboardBtn.GetComponent<ClipPlayer>()!.Play("DashBoardUp");
                DashbordBtn.Picture = ArrowDown;
                Cam.Distance = 14;
                dashboard = 1;
                break;
        }
    }

    public void Mirror()
    {
        var mission = Session.Mission!;
        switch (N)
        {
            case 0:
                LeftMirror.SetActive(true);
                mission.LeftMirrorCamera.SetActive(true);
                N = 1;
                break;
            case 1:
                RightMirror.SetActive(true);
                mission.RightMirrorCamera.SetActive(true);
                N = 3;
                break;
            case 3:
                LeftMirror.SetActive(false);
                RightMirror.SetActive(false);
                mission.RightMirrorCamera.SetActive(false);
                mission.LeftMirrorCamera.SetActive(false);
                N = 0;
                break;
        }
    }

    public void CameraChanger()
    {
        if (Cam.Mode == CameraMode.ThirdPerson)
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
        switch (Park)
        {
            case 0:
                Hazrad.Picture = HazradOrange;
                indicatorsound.Play();
                Park = 1;
                break;
            case 1:
                Hazrad.Picture = HazradBlue;
                indicatorsound.Stop();
                Park = 0;
                break;
        }
    }

    public void MusicButton()
    {
        switch (m)
        {
            case 0:
                Music1.Play();
                Music3.Stop();
                Music2.Stop();
                m = 1;
                break;
            case 1:
                Music2.Play();
                Music1.Stop();
                Music3.Stop();
                m = 3;
                break;
            case 3:
                Music3.Play();
                Music2.Stop();
                Music1.Stop();
                m = 0;
                break;
        }
    }

    /// <summary>Applies the stored driving-control mode; codes other than 1, 2 and 3 leave the overlay's own mode.</summary>
    public void ControlsSet()
    {
        var code = Prefs.Get(PrefKeys.ControlButton);
        if (code is 1 or 2 or 3) Controls.GetComponent<DrivingControls>()?.SetMode(code);
    }

    private void HookDrivingControls()
    {
        UnhookDrivingControls();
        _hooked = Controls.GetComponent<DrivingControls>();
        if (_hooked == null) return;
        _hooked.DashboardPressed += OnDashboardPressed;
        _hooked.ControlHeld += OnControlHeld;
    }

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
                EngineStartBtn.GetComponent<Image>()!.Picture = StartEnginesprite;
                EngineStartBtn.GetComponent<Animator>()!.Enabled = true;
                StartEngineSound.Play();
                break;
            case DashboardButtonKind.Headlights:
                var car = Host.Vehicles().ActivePlayer;
                if (car == null) break;
                if (car.HighBeam) HedLight.Picture = Blue;
                else if (car.LowBeam) HedLight.Picture = Orange;
                else HedLight.Picture = White;
                break;
        }
    }

    /// <summary>Every frame per held control, unscaled by time: two controls burn twice as fast, even while paused.</summary>
    private void OnControlHeld(HoldButton control)
    {
        fuel1.Value -= FuelPerHeldControl;
        fuel2.Value -= FuelPerHeldControl;
        if (fuel1.Value <= 0) RunOutFuel = true;
        if (RunOutFuel) Onfail();
    }
}
