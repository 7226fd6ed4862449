/*
 * Checks where the follow camera sits and looks in each of its modes, how it changes mode, how
 * smoothly it chases and how it keeps out of walls. Each test builds a BusRig with a camera, sets
 * it up, and steps the host so that the camera can move before it is read. Distances behind the
 * bus come from a shared helper that measures along the bus's own heading. The wall tests add
 * static boxes while the rig is being built.
 */
using System.Numerics;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests.Vehicles;

public class FollowCameraTests
{
    [Fact]
    public void ModesCycleThirdPersonCockpitTopAndBack()
    {
        using var rig = new BusRig(camera: true);
        var cam = rig.Camera!;
        var seen = new List<CameraMode> { cam.Mode };
        for (var i = 0; i < 3; i++)
        {
            cam.NextMode();
            seen.Add(cam.Mode);
        }
        // Four entries from three changes: the starting mode is recorded first, so the last one
        // shows the cycle wrapping round.
        Assert.Equal([CameraMode.ThirdPerson, CameraMode.Cockpit, CameraMode.Top, CameraMode.ThirdPerson], seen);
    }

    [Fact]
    public void CameraButtonAndKeyChangeTheMode()
    {
        using var rig = new BusRig(overlay: true, camera: true);
        // The on-screen button and the C key must advance the same cycle, so the key carries on
        // from Cockpit to Top.
        rig.Host.Press(nameof(DrivingControls.CameraButton));
        Assert.Equal(CameraMode.Cockpit, rig.Camera!.Mode);
        rig.Tap(Key.C);
        Assert.Equal(CameraMode.Top, rig.Camera.Mode);
        Assert.Same(rig.Camera, rig.Engine.Vehicles().Camera);
    }

    /// <summary>
    /// Measures the camera from the bus: `Back` is the part of the gap that lies against the bus's
    /// heading, `Up` is plain world height. With the bus facing negative Z and the camera 14 m
    /// towards positive Z and 5 m up, it gives (14, 5).
    /// </summary>
    private static (float Back, float Up) Offset(BusRig rig)
    {
        var d = rig.Camera!.Transform.Position - rig.Position;
        return (Vector3.Dot(d, -rig.Car.Transform.Forward), d.Y);
    }

    [Theory]
    [InlineData(14f, 5f)]
    [InlineData(20f, 7f)]
    public void ThirdPersonSitsAtItsDistanceAndHeightBehindTheBus(float distance, float height)
    {
        using var rig = new BusRig(camera: true);
        rig.Camera!.Distance = distance;
        rig.Camera.Height = height;
        rig.Host.RunSeconds(3);
        var (back, up) = Offset(rig);
        Assert.InRange(back, distance - 0.3f, distance + 0.3f);
        Assert.InRange(up, height - 0.3f, height + 0.3f);
        // The view should aim at a point 1.8 m above the bus's position; a dot product over 0.99
        // means within about 8 degrees of it.
        var toBus = Vector3.Normalize(rig.Position + Vector3.UnitY * 1.8f - rig.Camera.Transform.Position);
        Assert.True(Vector3.Dot(toBus, rig.Camera.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void ChaseIsSmoothFrameToFrameAtSixtyFramesASecond()
    {
        using var rig = new BusRig(0.01f, camera: true);
        rig.StartEngine();
        rig.HoldSpeed(60, 20);
        var cam = rig.Camera!.Transform;
        // Distances moved per frame. At 60 km/h a 50 Hz physics step covers 0.33 m, so positions
        // shown without smoothing would repeat in about one frame of six and jump 0.33 m in the
        // others, well outside a tenth of the 0.28 m mean.
        var camSteps = new List<float>();
        var busSteps = new List<float>();
        var offsets = new List<Vector3>();
        var lastCam = cam.Position;
        var lastBus = rig.Position;
        for (var i = 0; i < 120; i++)
        {
            rig.HoldSpeed(60, 1.0 / 60);
            camSteps.Add(Vector3.Distance(cam.Position, lastCam));
            busSteps.Add(Vector3.Distance(rig.Position, lastBus));
            offsets.Add(rig.Position - cam.Position);
            lastCam = cam.Position;
            lastBus = rig.Position;
        }
        var mean = camSteps.Average();
        Assert.InRange(mean, 0.2f, 0.4f); // 60 km/h is 0.28 m a frame
        // Neither the camera nor the bus on screen stutters with the 50 Hz physics.
        Assert.All(camSteps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
        Assert.All(busSteps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
        // Compares whole vectors, so it also catches the bus shaking sideways or up and down in
        // view, which the step lengths could hide.
        for (var i = 1; i < offsets.Count; i++) Assert.True(Vector3.Distance(offsets[i], offsets[i - 1]) < 0.03f);
    }

    [Fact]
    public void CockpitViewSitsOnTheSeatAnchor()
    {
        Transform seat = null!;
        using var rig = new BusRig(camera: true);
        // The seat is a child of the bus, so its local position is carried along, and the camera
        // is compared with its world position.
        var o = new SceneObject(rig.Engine, "Seat", rig.Car.SceneObject);
        o.Transform.LocalPosition = new Vector3(-0.8f, 2.2f, -5f);
        seat = o.Transform;
        rig.Camera!.CockpitAnchor = seat;
        rig.Camera.NextMode();
        rig.Host.Step(2);
        Assert.True(Vector3.Distance(seat.Position, rig.Camera.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, rig.Car.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void TopViewLooksDownFromAbove()
    {
        using var rig = new BusRig(camera: true);
        rig.Camera!.Mode = CameraMode.Top;
        rig.Host.Step(2);
        Assert.True(rig.Camera.Transform.Position.Y > 20);
        Assert.True(rig.Camera.Transform.Forward.Y < -0.9f);
    }

    [Fact]
    public void AWallBehindTheBusPullsTheViewInFrontOfIt()
    {
        using var rig = new BusRig(camera: true, extra: e =>
        {
            var wall = new SceneObject(e, "Wall") { IsStatic = true };
            wall.Transform.Position = new Vector3(0, 5, 12);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 10, 1));
        });
        rig.Host.RunSeconds(1);
        var (back, _) = Offset(rig);
        // The wall is centred at z = 12 and 1 m thick, so its near face is at 11.5. The lower
        // limit stops the view from being pulled right onto the bus.
        Assert.InRange(back, 1f, 11.5f);
    }

    // A wall beside the view, along it (no ray from the bus to the view crosses it), and one across the view at a slant.
    [Theory]
    [InlineData(0.75f, 0f)]
    [InlineData(-0.85f, 0f)]
    [InlineData(0f, 25f)]
    public void TheViewKeepsClearOfAWallBesideOrSlantingAcrossIt(float sideways, float slant)
    {
        using var rig = new BusRig(camera: true, extra: e =>
        {
            var wall = new SceneObject(e, "Wall") { IsStatic = true };
            wall.Transform.Position = new Vector3(sideways, 5, slant == 0 ? 12 : 11);
            // With no slant the box is turned 90 degrees and runs along the view from z = 2 to 22.
            // At 0.75 sideways its face is 0.25 m from the centre line, so the view has to move
            // aside. A slant of 25 turns it 65 degrees, across the view at an angle.
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90 - slant) * MathF.PI / 180);
            wall.AddComponent<BoxCollider>(c => c.Size = slant == 0 ? new Vector3(20, 10, 1) : new Vector3(40, 10, 1));
        });
        rig.Host.RunSeconds(1);
        var eye = rig.Camera!.Transform.Position;
        // Rays out from the view all round: none meets the wall closer than the view's own half width.
        for (var a = 0; a < 360; a += 15)
        {
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180), 0, MathF.Sin(a * MathF.PI / 180));
            // Casts 24 level rays, 15 degrees apart, each reaching only 0.45 m, so any hit means
            // the wall is too close.
            var close = rig.Engine.Physics.Raycast(eye, dir, 0.45f, out var hit, rig.Body);
            Assert.False(close, $"the view at {eye} is {hit.Distance:F2} m from the wall towards {dir}");
        }
    }
}
