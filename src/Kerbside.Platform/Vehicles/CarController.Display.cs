using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Physics steps at 50 Hz while frames come at the display's rate, so a bus drawn at its last step's pose judders.
/// Between steps the bus is shown at a pose blended from its last two steps (one step behind), the way fixed-step
/// games smooth their bodies. The body itself keeps its true pose; code that moves the bus still wins.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Blend the shown pose between physics steps.</summary>
    public bool SmoothDisplay = true;

    private Vector3 _stepPrevPos;
    private Quaternion _stepPrevRot = Quaternion.Identity;
    private bool _havePrevStep;
    private long _displayFrame = -1;

    private bool _displaced;

    /// <summary>Before a step: the true pose back on the transform (the wheels cast from it), and kept as the blend's start.</summary>
    private void RecordStepStart(RigidBody rb)
    {
        (_stepPrevPos, _stepPrevRot) = rb.SimulatedPose;
        _havePrevStep = true;
        if (_displaced && rb.SyncedVersion == Transform.Version)
        {
            Transform.SetPositionAndRotation(_stepPrevPos, _stepPrevRot);
            rb.SyncedVersion = Transform.Version;
        }
        _displaced = false;
    }

    /// <summary>Puts the bus at its blended pose for this frame; the follow camera calls it before it looks.</summary>
    public void ApplyDisplayPose()
    {
        if (_displayFrame == Time.FrameCount) return;
        _displayFrame = Time.FrameCount;
        var rb = Body;
        if (!SmoothDisplay || rb == null || !rb.IsSimulated || rb.IsKinematic || !_havePrevStep) return;
        // Moved by code since the last step: leave that pose to be pushed into the body.
        if (rb.SyncedVersion != Transform.Version)
        {
            _havePrevStep = false;
            return;
        }
        var (pos, rot) = rb.SimulatedPose;
        var alpha = (float)Math.Clamp(Time.PhysicsDebt / Clock.FixedStep, 0, 1);
        Transform.SetPositionAndRotation(Vector3.Lerp(_stepPrevPos, pos, alpha), Quaternion.Slerp(_stepPrevRot, rot, alpha));
        rb.SyncedVersion = Transform.Version;
        _displaced = true;
    }

    protected internal override void OnLateFrame() => ApplyDisplayPose();
}
