/*
 * Runs SceneValidator over the built city, first as it is and then deliberately damaged. The
 * validator adds its messages to a list, and an empty list means it found nothing. The tests of
 * the intact city share one WorldFixture, which xUnit creates once for the class, so they must
 * only read from it. The damage test therefore builds a world of its own.
 */
using Kerbside.Content.Prefabs;
using Kerbside.Content.World;
using Kerbside.Game.Levels;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The built city meets every requirement the game's behaviours place on scene data.</summary>
public sealed class SceneValidatorTests(WorldFixture fixture, ITestOutputHelper output) : IClassFixture<WorldFixture>
{
    /// <summary>
    /// The rows come from the catalogues' counts, so an added level or bus is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];
    public static TheoryData<int> AllBusses() => [.. Enumerable.Range(0, BusCatalog.Models.Count)];

    [Fact]
    public void The_data_files_load_without_errors()
    {
        Assert.Empty(fixture.Layout.Errors);
        // The times are only written to the test output; a slow build does not fail the test.
        output.WriteLine($"city prepared in {fixture.PrepareMs:F0} ms, built in {fixture.BuildMs:F0} ms (goal: 1000 ms together)");
        output.WriteLine($"{fixture.Layout.Static!.Meshes.Count} meshes, {fixture.Layout.Static.Meshes.Sum(m => m.VertexCount)} vertices, {fixture.Layout.Static.Colliders.Count} static boxes");
    }

    [Fact]
    public void Shared_objects_are_sound()
    {
        var problems = new List<string>();
        SceneValidator.ValidateShared(fixture.World, problems);
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_is_sound(int level)
    {
        var problems = new List<string>();
        SceneValidator.ValidateLevel(fixture.World, level, problems);
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(AllBusses))]
    public void Every_bus_is_sound(int bus)
    {
        var problems = new List<string>();
        SceneValidator.ValidateBus(fixture.World, bus, problems);
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(AllBusses))]
    public void Mirrors_look_back_along_their_own_side(int bus)
    {
        var b = fixture.World.Buses[bus];
        var back = -b.Root.Transform.Forward;
        var right = b.Root.Transform.Right;
        var r = b.RightMirrorCamera.Transform.Forward;
        var l = b.LeftMirrorCamera.Transform.Forward;
        // A dot above 0.9 keeps the view within about 26 degrees of straight back, and the sign of
        // the sideways part tells the right mirror from the left one.
        Assert.True(System.Numerics.Vector3.Dot(r, back) > 0.9f && System.Numerics.Vector3.Dot(r, right) > 0.05f);
        Assert.True(System.Numerics.Vector3.Dot(l, back) > 0.9f && System.Numerics.Vector3.Dot(l, right) < -0.05f);
        Assert.True(b.RightMirrorCamera.Transform.LocalPosition.X > 0 && b.LeftMirrorCamera.Transform.LocalPosition.X < 0);
    }

    [Fact]
    public void The_validator_reports_broken_data()
    {
        // A fresh world, damaged the way a careless edit would damage it.
        var (host, world) = WorldFixture.Fresh(fixture.Layout);
        using var _ = host;
        // Keeps the first 25 entries. The count would be negative with fewer than 25 to begin
        // with, and RemoveRange would throw.
        world.Arrows.RemoveRange(25, world.Arrows.Count - 25);
        world.IntroCameras.RemoveRange(10, world.IntroCameras.Count - 10);
        var seat = world.Buses[2].Seats[0];
        seat.GetChild(0).SetParent(null);
        var stop = world.Levels[1].Children.First(c => c.Tag == "PassangerPickUp");
        // Child 2 goes before child 1: the other way round, the later children would move down and
        // index 2 would mean another object.
        stop.GetChild(2).SetParent(null);
        stop.GetChild(1).SetParent(null);
        // The loop below ends only because detaching a coin lowers ChildCount; it leaves exactly
        // 20, the number in the expected message.
        var coins = world.Levels[4].Find("Coins")!;
        while (coins.ChildCount > 20) coins.GetChild(0).SetParent(null);
        world.DropPassengers[7].RemoveRange(1, world.DropPassengers[7].Count - 1);

        // Each kind of damage is looked up with Contains, so further messages caused by the same
        // damage do not matter.
        var problems = SceneValidator.Validate(world);
        Assert.Contains(problems, p => p.StartsWith("Arrows holds 25"));
        Assert.Contains(problems, p => p.StartsWith("IntroCameras holds 10"));
        Assert.Contains(problems, p => p.Contains("Bus 2: seat 'Seat0' needs a first child"));
        Assert.Contains(problems, p => p.StartsWith("Level 1 zone") && p.Contains("a stop needs children 0, 1 and 2"));
        Assert.Contains(problems, p => p == "Level 4: 20 coins, needs at least 30.");
        Assert.Contains(problems, p => p == "Level 7: 1 drop passengers, needs at least 2.");
    }
}
