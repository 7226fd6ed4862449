using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Vehicles;

// Steering: the wheel turned by the pointer, tilt from the stick or pointer, and the widgets of each mode.
public sealed partial class DrivingControls
{
    /// <summary>Pointer work for the wheel and tilt, once per frame whoever asks first.</summary>
    private void UpdateFrameInput()
    {
        if (_inputFrame == Time.FrameCount) return;
        var dt = Time.DeltaTime;
        _inputFrame = Time.FrameCount;
        var pointer = Engine.Ui.ToCanvas(Input.PointerPosition, Input.ScreenWidth, Input.ScreenHeight);

        // Wheel: follow the pointer's angle around the wheel's centre while held, spring back when let go.
        var wheelHeld = Mode == ControlMode.SteeringWheel && Wheel != null && Wheel.IsPressed;
        if (wheelHeld && Wheel!.PressedByPointer)
        {
            var centre = Engine.Ui.RectOf(Wheel.SceneObject).Center;
            var d = pointer - centre;
            var angle = MathF.Atan2(d.X, -d.Y) * Maths.Rad2Deg;
            if (_wheelWasHeld && d.LengthSquared() > 100f)
            {
                var delta = angle - _wheelLastPointerAngle;
                if (delta > 180) delta -= 360;
                if (delta < -180) delta += 360;
                WheelAngle = Math.Clamp(WheelAngle + delta, -WheelMaxAngle, WheelMaxAngle);
            }
            _wheelLastPointerAngle = angle;
            _wheelWasHeld = true;
        }
        else
        {
            _wheelWasHeld = false;
            if (!wheelHeld) WheelAngle = Maths.MoveTowards(WheelAngle, 0, WheelReturnSpeed * MathF.Max(dt, 0));
        }

        // Tilt: the gamepad stick when it is pushed, else the pointer's place across the window.
        if (Mode == ControlMode.Tilt)
        {
            var raw = 0f;
            var stick = Input.GamepadConnected ? Input.Axis(GamepadAxis.LeftX) : 0f;
            if (MathF.Abs(stick) > TiltDeadZone) raw = stick;
            else if (!PointerOnControl())
                raw = Input.ScreenWidth > 0 ? Input.PointerPosition.X / Input.ScreenWidth * 2f - 1f : 0f;
            else raw = _tilt * TiltFullAt;
            var mag = MathF.Max(0, MathF.Abs(raw) - TiltDeadZone) / MathF.Max(1e-3f, TiltFullAt - TiltDeadZone);
            _tilt = Math.Clamp(MathF.CopySign(mag, raw), -1f, 1f);
        }
        else
        {
            _tilt = 0;
        }
    }

    /// <summary>A pointer pressing a pedal or button is not tilting the device.</summary>
    private bool PointerOnControl()
    {
        if (!Input.PointerDown) return false;
        var holds = Holds();
        for (var i = 0; i < holds.Count; i++)
            if (holds[i].PressedByPointer) return true;
        return Engine.Ui.Hovered is Button;
    }

    /// <summary>Shows the widgets of the current mode. Steer buttons outside their mode stay live for the keys, off screen.</summary>
    private void ApplyMode()
    {
        ButtonsGroup?.SetActive(Mode == ControlMode.Buttons);
        WheelGroup?.SetActive(Mode == ControlMode.SteeringWheel);
        TiltGroup?.SetActive(Mode == ControlMode.Tilt);
        PlaceSteerButton(SteerLeft, Mode == ControlMode.Buttons);
        PlaceSteerButton(SteerRight, Mode == ControlMode.Buttons);
        if (Mode != ControlMode.SteeringWheel) WheelAngle = 0;
    }

    private void PlaceSteerButton(HoldButton? h, bool shown)
    {
        if (h == null) return;
        var rt = h.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!_homePlaces.ContainsKey(h))
        {
            _homePlaces[h] = (rt.AnchoredPosition, rt.SizeDelta);
        }
        var (pos, size) = _homePlaces[h];
        rt.AnchoredPosition = shown ? pos : new Vector2(-100_000, -100_000);
        rt.SizeDelta = shown ? size : Vector2.Zero;
        foreach (var c in h.SceneObject.Components)
            if (c is Image or Text) c.Enabled = shown;
    }
}
