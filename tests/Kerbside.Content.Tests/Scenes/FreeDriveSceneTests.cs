/*
 * Loads the free-drive scene in a headless host and checks what the player meets there: the chosen
 * bus running, the camera near it, the start place, the drive itself and the HUD. Each test calls
 * Start, which registers and loads the scene and hands back a getter. The test then steps the host
 * and only after that calls the getter, because the world arrives through a callback while the
 * scene is built. The assertions read the world, the scene tree and the engine's error list as
 * they stand after the last step.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.World;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The free-drive scene: the city awake, one bus running, the driving camera behind it.</summary>
public sealed class FreeDriveSceneTests
{
    /// <summary>Loads free drive with the given bus; the world is there once the scene has been built.</summary>
    private static Func<GameWorld?> Start(HeadlessHost host, int bus, string? place = null, int? level = null)
    {
        // The callback and the returned getter share this captured variable, so the getter sees
        // the world even when it is set after Start has returned. It gives null until then, which
        // is why a world is not returned directly.
        GameWorld? world = null;
        host.Engine.Scenes.Register(Kerbside.Content.Scenes.FreeDriveScene.Definition(host.Engine, bus, (_, w) => world = w, place, level));
        host.Load(Kerbside.Content.Scenes.FreeDriveScene.Name);
        return () => world;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Free_drive_opens_the_city_with_one_running_bus_and_the_camera_behind_it(int bus)
    {
        using var host = new HeadlessHost();
        var built = Start(host, bus);
        host.Step(30);

        var world = built();
        Assert.NotNull(world);
        Assert.Equal("FreeDrive", host.Scene.Name);
        Assert.True(world!.Environment.ActiveInHierarchy);
        // Pairs each bus with its index and keeps the active ones. For bus 4 the result must be
        // exactly [4], so a second bus left on fails as surely as the chosen one being off.
        Assert.Equal([bus], world.Buses.Select((b, i) => (b, i)).Where(p => p.b.Root.ActiveSelf).Select(p => p.i));
        var b = world.Buses[bus];
        Assert.True(b.Controller.EngineRunning);
        Assert.Same(b.Controller, host.Engine.Vehicles().ActivePlayer);
        var cam = world.MainCamera.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, b.Root.Transform.Position), 8, 25);
        Assert.True(b.Root.Transform.Position.Y > -0.5f, "the bus stands on the ground");
        Assert.Empty(host.Engine.Errors);
    }

    [Theory]
    [InlineData("GasStation", 0, true)]
    [InlineData("Check1", 9, true)]
    [InlineData("Nowhere", null, false)]
    public void Free_drive_can_start_at_a_place_with_a_level_shown(string place, int? level, bool known)
    {
        using var host = new HeadlessHost();
        var built = Start(host, 1, place, level);
        host.Step(5);
        var world = built();

        var layout = CityLayout.Prepare();
        // An unknown place has no entry in the map, so the expected point is then the builder's
        // default start pose.
        var expected = known ? Grid.LanePoint(layout.Map.Places[place]) : GameWorldBuilder.StartPose(layout).Pos;
        // Height is set to zero on both points, so only the distance on the ground counts: up to
        // 20 from a known place, up to 1 from the default start.
        var at = world!.Buses[1].Root.Transform.Position with { Y = 0 };
        Assert.InRange(Vector3.Distance(at, expected with { Y = 0 }), 0, known ? 20 : 1);
        if (level != null) Assert.True(world.Levels[level.Value].ActiveSelf);
        Assert.Equal(!known, host.Log.Lines.Any(l => l.Contains("no place 'Nowhere'")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_bus_drives_off_down_the_street_on_its_wheels(int bus)
    {
        using var host = new HeadlessHost();
        var built = Start(host, bus);
        host.RunSeconds(2);
        var b = built()!.Buses[bus];
        // Taken after two seconds of running, so any movement while the bus settles is not counted
        // as driving.
        var start = b.Root.Transform.Position;

        var gas = host.Engine.Vehicles().Controls!.Gas!;
        gas.Forced = true;
        host.RunSeconds(6);
        // No frame runs between letting go of the gas and the assertions, so the speed read below
        // is that at the end of the six seconds.
        gas.Forced = false;

        var moved = b.Root.Transform.Position - start;
        // The dot product counts only movement towards the east; sliding sideways adds nothing and
        // rolling back gives a negative value.
        Assert.True(Vector3.Dot(moved, Grid.Forward(Dir.E)) > 10, $"bus {bus} moved only {moved}");
        // An up vector with a dot of 0.95 against the vertical leans by about 18 degrees.
        Assert.True(Vector3.Dot(b.Root.Transform.Up, Vector3.UnitY) > 0.95f, "it stays upright");
        Assert.InRange(b.Root.Transform.Position.Y, -0.3f, 1.0f);
        Assert.True(b.Controller.SpeedKmh > 5);
    }

    [Fact]
    public void Free_drive_shows_the_level_HUD_without_a_goal()
    {
        using var host = new HeadlessHost();
        var built = Start(host, 0);
        host.Step(30);
        Assert.NotNull(built());
        var hud = host.FindPath("HUD");
        string[] shown =
        [
            "DrivingReadout/Plate/Speed", "DrivingReadout/Plate/Gear", "DrivingReadout/Plate/LeftLamp", "DrivingReadout/Plate/RightLamp",
            "DrivingReadout/Plate/LowBeam", "DrivingReadout/Plate/HighBeam", "DrivingReadout/HintPlate", "FuelPlate/fuel1", "Minimap/MinimapFrame",
        ];
        // The pattern fails for a path that is not found as well as for an object hidden by itself
        // or by a parent, so both end up in the list.
        var missing = shown.Where(path => hud.Find(path) is not { ActiveInHierarchy: true }).ToList();
        Assert.True(missing.Count == 0, "not on show: " + string.Join(", ", missing));
        // The engine runs from the start, so the hint is the driving keys.
        Assert.StartsWith("W  drive", hud.Find("DrivingReadout/HintPlate/Hint")!.GetComponent<Platform.Ui.Text>()!.Value, StringComparison.Ordinal);
        Assert.False(hud.Find("Minimap/GoalPlate")!.ActiveSelf, "no goal plate without a goal");
        var bus = built()!.Buses[0].Root.Transform.Position;
        var view = hud.Find("Minimap/MinimapFrame/MinimapView")!.GetComponent<Platform.Ui.MapView>()!;
        // The map view is flat: its centre holds the world's X and Z as X and Y.
        Assert.InRange(Vector2.Distance(new Vector2(bus.X, bus.Z), view.Center), 0, 0.5f);
        Assert.Empty(host.Engine.Errors);
    }
}
