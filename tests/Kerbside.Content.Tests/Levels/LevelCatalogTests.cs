/*
 * Compares the level catalogue with the city that was built from the layout. The fixture builds
 * layout and world once for the class, and the tests only read them. A catalogue name is looked up
 * in the layout to find its place, and its number picks the object in the world.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Game.Levels;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The catalogue's named shots and arrows stand where the shipped levels put them.</summary>
public sealed class LevelCatalogTests(WorldFixture fixture) : IClassFixture<WorldFixture>
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_levels_shot_and_objective_arrow_are_placed_in_the_built_city(int level)
    {
        var info = LevelCatalog.Levels[level];
        var layout = fixture.Layout;
        var world = fixture.World;
        Assert.Equal(level, info.Index);

        if (info.Shot is { } shot)
        {
            var placed = Assert.Single(layout.IntroCameras, c => c.Name == shot);
            var goal = Grid.LanePoint(layout.Map.Places[placed.Place]);
            // The name's enum value serves as the index into the world's list, which holds only
            // while both keep the same order.
            var camera = world.IntroCameras[(int)shot];
            // A camera without a goal takes a high pass far over the middle of the city instead.
            Assert.InRange(Vector3.Distance(camera.Transform.Position, goal), 0, 90);
        }

        if (info.ObjectiveArrow is { } arrow)
        {
            var placed = Assert.Single(layout.Arrows, a => a.Name == arrow);
            var goal = Grid.LanePoint(layout.Map.Places[placed.Place]);
            var shown = world.Arrows[(int)arrow].Transform.Position;
            // The arrow hangs above the lane point, so only X and Z must match, and the height is
            // checked separately.
            Assert.Equal(goal.X, shown.X, 0.01f);
            Assert.Equal(goal.Z, shown.Z, 0.01f);
            Assert.True(shown.Y > 1);
        }
    }

    [Fact]
    public void The_world_has_one_arrow_and_one_camera_per_name()
    {
        Assert.Equal(Enum.GetValues<Arrow>().Length, fixture.World.Arrows.Count);
        Assert.Equal(Enum.GetValues<IntroCamera>().Length, fixture.World.IntroCameras.Count);
        // Compares the order as well as the names, since the lookups above use the enum value as
        // an index.
        Assert.Equal(Enum.GetValues<Arrow>(), fixture.Layout.Arrows.Select(a => a.Name));
        Assert.Equal(Enum.GetValues<IntroCamera>(), fixture.Layout.IntroCameras.Select(c => c.Name));
    }
}
