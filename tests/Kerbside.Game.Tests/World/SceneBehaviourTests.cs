/*
 * Checks scene behaviours by letting them run in a HeadlessHost: a seat that takes a passenger by
 * trigger contact, a text typed letter by letter, and a camera circling a point. Each test builds
 * its objects in a scene load, advances frames or seconds, then reads the resulting components.
 * Time is the common thread: the seat's delayed snap follows the scaled clock and stops in a
 * pause, while the typing goes on in real time.
 */
using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.World;

public class PassangerSittingTests
{
    /// <summary>
    /// A trigger box with PassengerSeating and a child pose. The pose is both shifted and turned by
    /// 90 degrees, so a passenger put at the seat's own origin, or left unturned, would fail the
    /// comparison.
    /// </summary>
    private sealed class SeatFixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public SceneObject Seat = null!;
        public SceneObject Pose = null!;

        public SeatFixture()
        {
            Host.LoadScene("Seat", _ =>
            {
                var e = Host.Engine;
                Seat = new SceneObject(e, "Seat");
                Seat.Transform.Position = new Vector3(0, 0, 0);
                Seat.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1, 2, 1); });
                Seat.AddComponent<PassengerSeating>();
                Pose = new SceneObject(e, "Pose", Seat);
                Pose.Transform.LocalPosition = new Vector3(0, 0.5f, 0.2f);
                Pose.Transform.LocalRotation = Maths.Euler(0, 90, 0);
            });
            Host.Step();
        }

        /// <summary>
        /// Adds a passenger to the running scene. Its box is 0.5 wide, so at x = 0.3 it spans 0.05
        /// to 0.55 and overlaps the seat, which reaches from -0.5 to 0.5. The walker has no path;
        /// it is there so that a test can see it switched off.
        /// </summary>
        public SceneObject Passenger(string tag, Vector3 at)
        {
            var p = new SceneObject(Host.Engine, "P-" + tag) { Tag = tag };
            p.Transform.Position = at;
            p.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1.8f, 0.5f));
            p.AddComponent<PathWalker>();
            p.AddComponent<Animator>(a =>
            {
                a.States["Walk"] = new AnimationClip("Walk");
                a.States["Sitting"] = new AnimationClip("Sitting");
            });
            return p;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Seating comes in two stages. Within two frames of the contact the passenger is parented,
    /// plays Sitting, and has its walker and collider off, with the seat's collider off too; the
    /// move to the pose follows half a second later. The second argument is the log line expected
    /// exactly once, or null where neither X nor Y may be logged.
    /// </summary>
    [Theory]
    [InlineData("PassangerX", "X")]
    [InlineData("PassangerY", "Y")]
    [InlineData("PassangerZ", null)]
    [InlineData("PassangerA", null)]
    public void PassengerSitsAndSnapsHalfASecondLater(string tag, string? logLine)
    {
        using var f = new SeatFixture();
        var p = f.Passenger(tag, new Vector3(0.3f, 0, 0));
        f.Host.Step(2);

        Assert.Same(f.Seat, p.Parent);
        Assert.Equal("Sitting", p.GetComponent<Animator>()!.CurrentState);
        Assert.False(p.GetComponent<PathWalker>()!.Enabled);
        Assert.False(p.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(f.Seat.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotEqual(f.Pose.Transform.Position, p.Transform.Position);

        // Slightly more than the half second, so frame rounding cannot leave the snap pending.
        f.Host.RunSeconds(0.55);
        Assert.True(Vector3.Distance(f.Pose.Transform.Position, p.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(f.Pose.Transform.Rotation, p.Transform.Rotation) > 0.9999f);
        if (logLine != null) Assert.Equal(1, f.Host.Log.Count(logLine));
        else Assert.DoesNotContain(f.Host.Log.Lines, l => l is "X" or "Y");
    }

    /// <summary>
    /// Same overlapping position as a seated passenger, so the tag alone makes the difference.
    /// </summary>
    [Fact]
    public void OtherTagsAreIgnoredAndTheSeatStaysOpen()
    {
        using var f = new SeatFixture();
        var p = f.Passenger("Traffic", new Vector3(0.3f, 0, 0));
        f.Host.RunSeconds(1);
        Assert.Null(p.Parent);
        Assert.True(f.Seat.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The second passenger overlaps the seat from the other side but finds its collider off. With
    /// the time scale at 0, 120 frames pass without the snap; the wait resumes with the clock.
    /// </summary>
    [Fact]
    public void ASeatTakesOnePassengerAndTheSnapWaitsDuringAPause()
    {
        using var f = new SeatFixture();
        var first = f.Passenger("PassangerX", new Vector3(0.3f, 0, 0));
        f.Host.Step(2);
        var second = f.Passenger("PassangerY", new Vector3(-0.3f, 0, 0));
        f.Host.Clock.TimeScale = 0;
        f.Host.Step(120);
        Assert.Null(second.Parent);
        Assert.NotEqual(f.Pose.Transform.Position, first.Transform.Position);
        f.Host.Clock.TimeScale = 1;
        f.Host.RunSeconds(0.55);
        Assert.Equal(f.Pose.Transform.Position, first.Transform.Position);
    }
}

public class TypeWriterAndOrbitTests
{
    /// <summary>
    /// A letter takes 0.1 s, two frames of 0.05. Twelve frames give 0.6 s against the 0.3 s three
    /// letters need. Time scale 0 shows that the wait does not use scaled time.
    /// </summary>
    [Fact]
    public void TypesOneLetterPerTenthOfRealSecondEvenWhilePaused()
    {
        using var host = new HeadlessHost { FrameTime = 0.05 };
        Text? label = null;
        host.LoadScene("Type", _ =>
        {
            var o = new SceneObject(host.Engine, "Label");
            label = o.AddComponent<Text>();
            o.AddComponent<TypeWriterEffect>(t => t.LevelStatement = "Bus");
        });
        host.Clock.TimeScale = 0;
        host.Step();
        var seen = new List<string> { label!.Value };
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            // Records changes only, so the list gives the sequence of texts however many frames
            // each one stays.
            if (seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Equal(["", "B", "Bu", "Bus"], seen);
    }

    /// <summary>
    /// 360 degrees at 40 a second take 9 s. After 4.5 s the camera, 10 units from the centre at x =
    /// 5, is opposite at x = -5 with its height kept. A frame turns 0.8 degrees, about 0.14 units
    /// at that radius, so the 0.05 tolerance would not hide one frame too many.
    /// </summary>
    [Fact]
    public void OrbitTakesNineSecondsAtFortyDegreesAndStaysStillWhenOff()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        SceneObject cam = null!;
        CameraRotateAround orbit = null!;
        host.LoadScene("Orbit", _ =>
        {
            var centre = new SceneObject(host.Engine, "Centre");
            centre.Transform.Position = new Vector3(5, 0, 5);
            cam = new SceneObject(host.Engine, "Cam");
            cam.Transform.Position = new Vector3(15, 3, 5);
            orbit = cam.AddComponent<CameraRotateAround>(r =>
            {
                r.RotateCamera = cam.Transform;
                r.Player = centre.Transform;
            });
        });
        var start = cam.Transform.Position;
        host.RunSeconds(2);
        Assert.Equal(start, cam.Transform.Position);

        orbit.CheckForRotate = true;
        host.RunSeconds(4.5);
        Assert.True(Vector3.Distance(new Vector3(-5, 3, 5), cam.Transform.Position) < 0.05f);
        host.RunSeconds(4.5);
        Assert.True(Vector3.Distance(start, cam.Transform.Position) < 0.05f);
    }
}
