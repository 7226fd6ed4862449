using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.Driving;

/// <summary>Driving the shipped city: its edge holds, walls let go of a bus backing out, kerbs slow it.</summary>
public sealed class CityDrivingTests(ITestOutputHelper output)
{
    private sealed class Drive : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public GameWorld World = null!;
        public BusParts Bus = null!;

        public Drive(int bus, Vector3 at, Dir facing, float turn = 0)
        {
            Host.Engine.Scenes.Register(FreeDriveScene.Definition(Host.Engine, bus, (_, w) => World = w));
            Host.Load(FreeDriveScene.Name);
            Host.Step();
            Bus = World.Buses[bus];
            Bus.Root.Transform.Position = at with { Y = 0.05f };
            // A turn to the right of the street's direction, in degrees.
            Bus.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn * MathF.PI / 180) * Grid.Rotation(facing);
            Bus.Body.Halt();
            World.Cam.Snap();
            Host.RunSeconds(1);
        }

        public DrivingControls Controls => Host.Engine.Vehicles().Controls!;
        public Vector3 Position => Bus.Root.Transform.Position;
        public float Kmh => Bus.Controller.SpeedKmh;

        public void Pedals(bool gas, bool brake)
        {
            Controls.Gas!.Forced = gas;
            Controls.Brake!.Forced = brake;
        }

        public void Dispose() => Host.Dispose();
    }

    // Where the bus meets the wall: the cell it starts on, the street's direction and how far it turns off it.
    public static TheoryData<int, int, int, Dir, float> Walls() => new()
    {
        { 0, 8, 7, Dir.S, 0 },     // head on into a block of buildings
        { 4, 8, 7, Dir.S, 0 },
        { 0, 8, 7, Dir.E, 50 },    // at a slant across the pavement
        { 2, 8, 7, Dir.E, -50 },
        { 0, 22, 9, Dir.S, 25 },   // into the high-security road's wall
        { 3, 22, 9, Dir.S, -25 },
        { 0, 1, 12, Dir.S, 60 },   // into the city's wall
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_bus_driven_into_a_wall_backs_out_within_three_seconds(int bus, int col, int row, Dir street, float turn)
    {
        var start = Grid.Center(new Cell(col, row));
        using var d = new Drive(bus, start, street, turn);
        d.Bus.Body.Velocity = d.Bus.Root.Transform.Forward * (30 / 3.6f);
        d.Pedals(gas: true, brake: false);
        d.Host.RunSeconds(8);
        var stuck = d.Position;
        output.WriteLine($"stuck at {stuck}, {d.Kmh:F1} km/h, moved {Vector3.Distance(stuck, start):F1} m");
        // Held against the wall head on; at a slant it may have slid along it and away, but never backwards.
        if (turn == 0) Assert.InRange(d.Kmh, -2, 15);
        else Assert.True(d.Kmh > -2, $"rolling back at {d.Kmh:F1} km/h");

        d.Pedals(gas: false, brake: true);
        var t0 = d.Host.Clock.GameTime;
        d.Host.RunUntil(() => Vector3.Distance(d.Position, stuck) > 2f, 60 * 6);
        var took = d.Host.Clock.GameTime - t0;
        output.WriteLine($"free after {took:F2} s, at {d.Position}");
        Assert.True(took <= 3.0, $"backing out took {took:F2} s");
    }

    [Theory]
    [InlineData(Dir.S, true)]    // across the pavement into the park (cell 11,8)
    [InlineData(Dir.E, false)]   // along the street, no kerb in the way
    public void A_kerb_is_climbed_slowly_and_with_a_bump(Dir heading, bool kerb)
    {
        using var d = new Drive(0, Grid.Center(new Cell(11, 7)), heading);
        d.Bus.Body.Velocity = Grid.Forward(heading) * (40 / 3.6f);
        d.Pedals(gas: true, brake: false);
        var slowest = float.MaxValue;
        var kick = 0f;
        for (var i = 0; i < 60; i++)
        {
            d.Host.Step();
            slowest = MathF.Min(slowest, d.Kmh);
            kick = MathF.Max(kick, d.Bus.Body.Velocity.Y);
        }
        output.WriteLine($"kerb hits {d.Bus.Controller.KerbHits}, slowest {slowest:F1} km/h, kick {kick:F2} m/s");
        Assert.Equal(kerb, d.Bus.Controller.KerbHits > 0);
        Assert.Equal(kerb, d.Host.Engine.App.VibrationCount > 0);
        if (kerb)
        {
            Assert.InRange(slowest, 0, 20);
            Assert.True(kick > 0.15f, $"the climb gave a kick of only {kick:F2} m/s");
        }
        else Assert.True(slowest > 35, $"the bus slowed to {slowest:F1} km/h on a plain street");
    }

    [Theory]
    [InlineData(1, 12, Dir.W)]    // over a park to the west edge
    [InlineData(8, 1, Dir.N)]     // over a park to the north edge
    [InlineData(22, 1, Dir.E)]    // through the open compound to the east edge
    [InlineData(11, 22, Dir.S)]   // between buildings to the south edge
    public void A_bus_at_full_speed_toward_the_edge_stays_inside_the_city(int col, int row, Dir toward)
    {
        using var d = new Drive(0, Grid.Center(new Cell(col, row)), toward);
        var map = CityLayout.Prepare().Map;
        d.Bus.Body.Velocity = Grid.Forward(toward) * (80 / 3.6f);
        d.Pedals(gas: true, brake: false);
        var w = map.Width * Grid.CellSize;
        var h = map.Height * Grid.CellSize;
        for (var i = 0; i < 60 * 15; i++)
        {
            d.Host.Step();
            var p = d.Position;
            Assert.True(p.X > 0 && p.X < w && p.Z > 0 && p.Z < h, $"the bus left the city at {p}");
        }
        Assert.True(d.Position.Y > -1, "the bus is still on the ground");
    }

    private static readonly Lazy<StaticCity> City = new(() => CityLayout.Prepare().Static!);

    /// <summary>The first solid box of the city that holds the point, if any.</summary>
    private static StaticBox? BoxHolding(Vector3 p, float margin = 0.05f)
    {
        foreach (var b in City.Value.Colliders)
        {
            var local = Vector3.Transform(p - b.Center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -b.Yaw * MathF.PI / 180));
            var h = b.Size / 2 + new Vector3(margin);
            if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z) return b;
        }
        return null;
    }

    // A bus standing close in front of a building, backing towards one, and turning in a narrow corner.
    public static TheoryData<int, int, Dir, float, float> CameraSpots() => new()
    {
        { 8, 7, Dir.N, 0, 0 },      // back to the buildings of 8,8
        { 8, 7, Dir.N, 0, -1 },     // and reversing into the pavement
        { 8, 7, Dir.E, 1, 0 },      // turning off the street towards them
        { 22, 9, Dir.S, 1, 0 },     // between the high-security road's walls
        { 1, 12, Dir.N, -1, 0 },    // along the city's wall
        { 5, 7, Dir.E, 1, 0.9f },   // a sharp right turn at speed into the block of 6,8
        { 5, 7, Dir.E, -1, 0.9f },  // and left, into the block of 6,6
    };

    [Theory]
    [MemberData(nameof(CameraSpots))]
    public void The_follow_camera_never_sits_inside_a_building(int col, int row, Dir facing, float steer, float pedal)
    {
        using var d = new Drive(0, Grid.Center(new Cell(col, row)), facing);
        d.Host.Engine.Vehicles().Controls!.SceneObject.SetActive(false);
        var car = d.Bus.Controller;
        for (var i = 0; i < 60 * 6; i++)
        {
            car.SteerInput = steer;
            car.ThrottleInput = pedal == 0 ? 0.35f : pedal;
            d.Host.Step();
            var eye = d.World.MainCamera.Transform.Position;
            var inside = BoxHolding(eye, margin: 0.3f);
            Assert.True(inside == null, $"frame {i}: the camera at {eye} is inside the box at {inside?.Center} of size {inside?.Size}");
        }
    }
}
