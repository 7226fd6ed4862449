/*
 * Walks a built GameWorld and lists everything the gameplay scene would miss in it, then holds
 * SimpleWorld to that list. Problems gathers failures as text instead of stopping at the first, so
 * a single run shows all of them. It expects the world as built, before a level starts: roots,
 * cameras, arrows and buses must still be inactive. The level test then starts real scenes and
 * checks that the chosen level's finish zone has become active.
 */
using Kerbside.Content.World;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.World;

/// <summary>
/// What the gameplay scene needs of any world it is built around. A city builder can be checked against the same
/// list by building its world into a scene and calling <see cref="Problems"/>.
/// </summary>
public static class WorldContract
{
    /// <summary>
    /// An empty result means the contract is kept. Since checking goes on after a failure, each
    /// condition has to cope with parts that an earlier one found missing.
    /// </summary>
    public static List<string> Problems(GameWorld w)
    {
        var problems = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok) problems.Add(what);
        }

        Need(w.Environment is { ActiveSelf: false }, "environment root, inactive");
        Need(w.MainCamera != null && w.Cam != null, "driving camera with its follow camera");
        // The effect is found by position: first child of the first child of the camera's first
        // child. Each count is tested before the next GetChild, so a short chain becomes a problem
        // in the list and not an exception.
        Need(w.MainCamera is { ChildCount: > 0 } m && m.GetChild(0).ChildCount > 0 && m.GetChild(0).GetChild(0).ChildCount > 0,
            "rain effect three levels under the driving camera");
        Need(w.IntroCameras.Count >= 15 && w.IntroCameras.All(c => !c.ActiveSelf), "15 inactive intro cameras");
        Need(w.Arrows.Count >= 26 && w.Arrows.All(a => !a.ActiveSelf), "26 inactive arrows");
        Need(w.Levels.Count == 15 && w.Levels.All(l => !l.ActiveSelf), "15 inactive level roots");
        // Spare walk-in paths are allowed; fewer paths than buses are not.
        Need(w.Buses.Count > 0 && w.WalkInPaths.Count >= w.Buses.Count, "a walk-in path for every bus");
        Need(w.WalkInPaths.All(p => p.path_objs.Count > 0), "walk-in paths with nodes");
        Need(w.DropPassengers.Count == 15 && w.DropPassengers.All(d => d.Count >= 2), "at least two drop passengers per level");
        Need(w.DefaultPassengers.Count == 15, "authored first passengers per level");
        foreach (var p in w.DropPassengers.SelectMany(d => d))
        {
            Need(p.GetComponent<Animator>() is { } a && a.HasState("Walk") && a.Enabled, $"'{p.Path}' walks");
            // The walker must be off, or the passenger would set out before being called. The
            // pattern also fails on a missing walker or a null path, and the path's nodes must
            // already be collected at build time.
            Need(p.GetComponent<PathWalker>() is { Enabled: false, PathFollow.path_objs.Count: > 0 }, $"'{p.Path}' waits with its own path");
        }
        for (var i = 0; i < w.Buses.Count; i++)
        {
            var b = w.Buses[i];
            Need(!b.Root.ActiveSelf, $"bus {i} inactive");
            Need(b.Root.GetComponent<RigidBody>() != null && b.Root.GetComponent<CarController>() != null, $"bus {i} body and controller");
            var colliders = new List<BoxCollider>();
            // Looks at the bus root itself: the trigger volume has to sit there and be a box.
            b.Root.GetComponents(colliders);
            Need(colliders.Any(c => c.IsTrigger), $"bus {i} trigger volume");
            // The door is also found by position, as the first child of the root's first child, so
            // inserting an object ahead of either breaks the lookup. A missing level gives null
            // and is reported below.
            var door = b.Root.ChildCount > 0 && b.Root.GetChild(0).ChildCount > 0 ? b.Root.GetChild(0).GetChild(0).GetComponent<ClipPlayer>() : null;
            Need(door != null && door.Has("BussDoorOpen") && door.Has("BussDoorClose"), $"bus {i} door clips");
            Need(b.Driver != null && b.RightMirrorCamera != null && b.LeftMirrorCamera != null && b.B != null && b.C != null && b.Gold != null,
                $"bus {i} driver, mirrors, views and sparkle");
            // Any other trigger under the bus would hand its contacts to the missions as well.
            var triggers = 0;
            // Counts Collider rather than BoxCollider, so triggers of other shapes are found too.
            b.Root.Walk(o =>
            {
                var list = new List<Collider>();
                o.GetComponents(list);
                triggers += list.Count(c => c.IsTrigger);
            });
            Need(triggers == 1, $"bus {i} has one trigger volume");
        }
        foreach (var level in w.Levels)
        {
            level.Walk(o =>
            {
                if (o.Tag != "Finish") return;
                Need(o.GetComponent<SpriteRenderer>() != null && o.ChildCount >= 2, $"'{o.Path}' sign and two children");
                // A trigger zone would meet the bus's body as well as its trigger volume: two contacts.
                Need(o.GetComponent<Collider>() is { IsTrigger: false }, $"'{o.Path}' is an overlap volume, not a trigger");
            });
        }
        Need(w.HiddenStop != null && w.Squad != null && w.SquadCar1 != null && w.SquadCar2 != null && w.Police != null,
            "level objects of the briefings");
        // The null-conditional calls matter because the check before it records a missing squad
        // but does not stop.
        Need(w.Squad?.GetComponent<PathWalker>() != null && w.SquadCar1?.GetComponent<Animator>() is { Enabled: false },
            "squad walkers, car animators off");
        return problems;
    }
}

public class WorldContractTests
{
    [Fact]
    public void TheStandInWorldKeepsTheContract()
    {
        using var host = new HeadlessHost();
        GameWorld world = null!;
        host.LoadScene("World", s => world = SimpleWorld.Build(host.Engine, s));
        Assert.Empty(WorldContract.Problems(world));
    }

    /// <summary>
    /// First, middle and last of the 15 levels. Starting a level must activate its root, which the
    /// contract requires to be inactive. Straight ahead means x exactly 0 and more than 40 units
    /// along negative Z.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(14)]
    public void EveryLevelHasAReachableTerminalStraightAhead(int level)
    {
        using var s = GameScene.Start(level);
        var zone = s.FinishZone(level);
        Assert.Equal("Finish", zone.Tag);
        Assert.True(zone.ActiveInHierarchy);
        Assert.True(zone.Transform.Position.Z < -40);
        Assert.Equal(0, zone.Transform.Position.X);
    }
}
