/*
 * Checks two components that act on the selected bus: BusSpawnPoint, which places it once after a
 * delay, and LookAt, which turns its own object towards it. Both are given the game's session
 * before Spawn and do their first work in the host step that follows, so each test steps once
 * before it measures or asserts. The buses are then moved by hand to show what the components do
 * and do not react to.
 */
using System.Numerics;
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Missions;

public class SpawnAndAimTests
{
    private static readonly Vector3 SpawnAt = new(30, 0, -10);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpawnPointPlacesTheBusOnceHalfASecondAfterItStarts(bool pausedFirst)
    {
        using var s = MissionWorld.Level(1);
        var game = s.Game;
        var point = new SceneObject(s.Host.Engine, "BusSpawn");
        point.Transform.Position = SpawnAt;
        point.Transform.Rotation = Maths.Euler(0, 90, 0);
        point.AddComponent<BusSpawnPoint>(b => b.Session = game.Session);
        point.Spawn();
        var bus = s.Bus().Transform;

        s.Host.Step();
        // Read after the first step, because the delay runs from the component's start and not
        // from Spawn.
        var started = s.Now;
        if (pausedFirst)
        {
            // Steps under pause must not use up the delay: the bus is still unplaced after two
            // hundred of them, and the wait goes on after Resume.
            game.PauseBT();
            s.Host.Step(200);
            Assert.NotEqual(SpawnAt, bus.Position);
            game.Resume();
        }

        // Driven somewhere in between: it is placed all the same.
        s.RunTo(started, 0.3);
        bus.Position = new Vector3(5, 0, 5);
        s.RunTo(started, BusSpawnPoint.Delay - MissionWorld.Frame);
        Assert.Equal(5f, bus.Position.X, 3);
        Assert.Equal(5f, bus.Position.Z, 3);
        s.Host.Step();
        Assert.Equal(SpawnAt, bus.Position);
        Assert.Equal(90f, bus.EulerAngles.Y, 3);

        // Moves the bus off the spawn point again; if it were placed more than once, X would be
        // back at 30 by the fourth second.
        bus.Position = new Vector3(-5, 0, 0);
        s.RunTo(started, 4);
        Assert.Equal(-5f, bus.Position.X, 2);
    }

    [Fact]
    public void LookAtKeepsFacingTheBusItFoundAtItsStart()
    {
        using var s = MissionWorld.Level(1);
        var game = s.Game;
        var watcher = new SceneObject(s.Host.Engine, "Watcher");
        watcher.Transform.Position = new Vector3(10, 4, 10);
        var look = watcher.AddComponent<LookAt>(l => l.Session = game.Session);
        watcher.Spawn();
        var first = s.Bus();

        s.Host.Step();
        Assert.Same(first.Transform, look.target);
        AssertFacing(watcher, first.Transform.Position);

        first.Transform.Position = new Vector3(-20, 0, -30);
        s.Host.Step();
        AssertFacing(watcher, first.Transform.Position);

        // Another bus selected later is not followed.
        game.SelectedBusIndex = 3;
        // Puts the newly selected bus far from the first, so a watcher that followed it would face
        // a clearly different way.
        game.Buses[3].Transform.Position = new Vector3(40, 0, 0);
        game.Buses[3].SetActive(true);
        s.Host.Step();
        Assert.Same(first.Transform, look.target);
        AssertFacing(watcher, first.Transform.Position);
    }

    private static void AssertFacing(SceneObject o, Vector3 target)
    {
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.9999
        // allows about 0.8 degrees. The target must not be at the object's own position, where
        // normalising gives NaN and the check fails.
        var want = Vector3.Normalize(target - o.Transform.Position);
        Assert.True(Vector3.Dot(want, o.Transform.Forward) > 0.9999f, $"forward {o.Transform.Forward}, wanted {want}");
        // Upright: world up stays up.
        Assert.True(o.Transform.Right.Y is > -1e-4f and < 1e-4f);
    }
}
