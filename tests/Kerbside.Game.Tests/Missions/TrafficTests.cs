/*
 * Checks how a traffic car stops for what overlaps its trigger volume, and how it shares one horn
 * with the other cars and the bus. Cars stand at Road and blockers wait at Aside, so moving a
 * blocker onto a car starts an overlap and moving it back ends it. The host has to step after each
 * move before the car or the horn reacts. An overlap that lasts halts the car and honks at each
 * step, while one that ends sets it moving and stops the horn, whoever else still needs it.
 */
using System.Numerics;
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Missions;

public class TrafficTests
{
    /// <summary>
    /// Thirty units from where blockers are parked, so a waiting blocker touches no car.
    /// </summary>
    private static readonly Vector3 Road = MissionWorld.Aside + new Vector3(-30, 0, 0);

    /// <summary>A traffic vehicle with its own trigger volume that senses what it runs into.</summary>
    private static SceneObject Car(GameScene s, Vector3 at)
    {
        // Untagged, so the cars themselves don't count as traffic to one another; what holds them
        // up is the tag on the blocker.
        var car = s.Vehicle("TrafficCar", SceneObject.Untagged, at, trigger: true);
        car.AddComponent<Traffic>(t => t.Session = s.Game.Session);
        return car;
    }

    /// <summary>Something in the way: a plain collider with a tag.</summary>
    private static SceneObject Blocker(GameScene s, string tag)
    {
        var o = new SceneObject(s.Host.Engine, "Blocker") { Tag = tag };
        o.Transform.Position = MissionWorld.Aside;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2));
        return o.Spawn();
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Car2")]
    [InlineData("Squad")]
    public void OnlyTrafficHoldsTrafficUp(string tag)
    {
        using var s = MissionWorld.Level(1);
        var horn = s.Game.TrafficHorn;
        var car = Car(s, Road);
        var blocker = Blocker(s, tag);

        blocker.Transform.Position = Road;
        s.Host.Step(10);
        Assert.True(car.Moving());
        blocker.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        Assert.True(car.Moving());
        Assert.Equal(0, horn.PlayCount);
        // The end of a harmless overlap must not stop the horn either, as that would silence it
        // for a car that is really held up.
        Assert.Equal(0, horn.StopCount);
    }

    [Fact]
    public void TrafficHaltsAndHonksAtEveryStepUntilTheOverlapEnds()
    {
        using var s = MissionWorld.Level(1);
        var horn = s.Game.TrafficHorn;
        var car = Car(s, Road);
        var blocker = Blocker(s, "Traffic");

        blocker.Transform.Position = Road;
        s.Host.Step();
        Assert.False(car.Moving());
        Assert.Equal(1, horn.PlayCount);
        s.Host.Step(9);
        // One honk on the first step and nine more on the next nine: the horn is played anew at
        // each step, not once per overlap.
        Assert.Equal(10, horn.PlayCount);
        Assert.True(horn.IsPlaying);

        blocker.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        Assert.True(car.Moving());
        Assert.False(horn.IsPlaying);
        Assert.Equal(1, horn.StopCount);
        s.Host.Step(5);
        Assert.Equal(10, horn.PlayCount);
    }

    [Fact]
    public void OneOfTwoOverlapsEndingSetsTheCarMovingForOneStep()
    {
        using var s = MissionWorld.Level(1);
        var horn = s.Game.TrafficHorn;
        var car = Car(s, Road);
        var first = Blocker(s, "Traffic");
        var second = Blocker(s, "Traffic");
        // Each box is 2 deep and centred 1.5 away, so it reaches from 0.5 to 2.5 off the car's
        // centre, one on either side. Both overlap the car without touching each other.
        first.Transform.Position = Road + new Vector3(0, 0, -1.5f);
        second.Transform.Position = Road + new Vector3(0, 0, 1.5f);
        s.Host.Step(3);
        Assert.False(car.Moving());

        first.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        // The end of the first overlap sets the car moving although the second still holds; the
        // next step's overlap halts it and honks again.
        Assert.True(car.Moving());
        Assert.False(horn.IsPlaying);

        s.Host.Step();
        Assert.False(car.Moving());
        Assert.True(horn.IsPlaying);
    }

    [Fact]
    public void TheSharedHornStopsWhenAnyOverlapEnds()
    {
        using var s = MissionWorld.Level(1);
        var horn = s.Game.TrafficHorn;
        var freed = Car(s, Road);
        // Twelve units apart, so each car meets its own blocker and not the other's.
        var stuck = Car(s, Road + new Vector3(-12, 0, 0));
        var mine = Blocker(s, "Traffic");
        var theirs = Blocker(s, "Traffic");
        mine.Transform.Position = freed.Transform.Position;
        theirs.Transform.Position = stuck.Transform.Position;
        s.Host.Step(3);

        mine.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        Assert.True(freed.Moving());
        Assert.False(stuck.Moving());
        // The freed car's ending overlap silences the horn for the stuck one too, until that car's
        // overlap plays it again a step later.
        Assert.False(horn.IsPlaying);
        s.Host.Step();
        Assert.True(horn.IsPlaying);

        // The bus holding traffic up from its side shares the same horn.
        var bus = s.Bus().Transform.Position;
        var atBus = s.Vehicle("AtBus", "Traffic", bus + new Vector3(1, 0, -3));
        s.Host.Step(2);
        Assert.False(atBus.Moving());
        // With both blockers now away, the honk on the last step can come from the bus's side
        // alone.
        theirs.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        Assert.False(horn.IsPlaying);
        s.Host.Step();
        Assert.True(horn.IsPlaying);
    }
}
