/*
 * Checks the geometry and wording behind the map without opening a window. The first theory cuts
 * lines with MapDrawer.Clip, the second turns place names into display text, and the last test
 * builds the sheet of the real city and compares it with the map it came from.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Desktop.Ui;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>How map lines are cut to the minimap's circle or square, and how places are named on the map.</summary>
public class MapDrawerTests
{
    /// <summary>
    /// A circle of radius 50 round Middle just touches the sides of this box, so round and square
    /// rows can share the same numbers.
    /// </summary>
    private static readonly Rectangle Box = new(0, 0, 100, 100);
    private static readonly Vector2 Middle = new(50, 50);

    [Theory]
    // round, from, to, kept, expected ends (when kept)
    [InlineData(true, 40, 50, 60, 50, true, 40, 50, 60, 50)]
    [InlineData(true, -50, 50, 150, 50, true, 0, 50, 100, 50)]
    [InlineData(true, 50, 50, 50, 200, true, 50, 50, 50, 100)]
    [InlineData(true, 0, 0, 10, 0, false, 0, 0, 0, 0)]
    [InlineData(false, -50, 50, 150, 50, true, 0, 50, 100, 50)]
    [InlineData(false, 0, 0, 100, 100, true, 0, 0, 100, 100)]
    [InlineData(false, -10, -10, -1, 200, false, 0, 0, 0, 0)]
    [InlineData(false, 50, -20, 50, 20, true, 50, 0, 50, 20)]
    public void Lines_are_cut_to_the_view(bool round, float ax, float ay, float bx, float by, bool kept, float ex0, float ey0, float ex1, float ey1)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        // Clip moves the two ends in place and returns whether anything is left. A level line from
        // x = -50 to 150 through the middle comes back as 0 to 100.
        var inside = MapDrawer.Clip(ref a, ref b, round, Middle, 50, Box);
        Assert.Equal(kept, inside);
        // For a line wholly outside, the ends are not checked, so the zeros in those rows are only
        // filler.
        if (!kept) return;
        Assert.True(Vector2.Distance(a, new Vector2(ex0, ey0)) < 0.01f, $"start {a}");
        Assert.True(Vector2.Distance(b, new Vector2(ex1, ey1)) < 0.01f, $"end {b}");
    }

    /// <summary>
    /// A later word loses its capital, as in 'Clock tower', but a single letter keeps it, as in
    /// 'Stop A'; a digit is split off as well.
    /// </summary>
    [Theory]
    [InlineData("GasStation", "Gas station")]
    [InlineData("StopA", "Stop A")]
    [InlineData("Terminal1", "Terminal 1")]
    [InlineData("ClockTower", "Clock tower")]
    [InlineData("Depot", "Depot")]
    [InlineData("BrokenBus", "Broken bus")]
    public void Places_are_named_as_a_player_reads_them(string place, string shown) => Assert.Equal(shown, CityMapSheet.DisplayName(place));

    [Fact]
    public void The_map_sheet_draws_a_road_through_every_street_cell_and_names_each_landmark_once()
    {
        var map = CityLayout.Prepare().Map;
        var sheet = CityMapSheet.Build(map);
        for (var row = 0; row < map.Height; row++)
            for (var col = 0; col < map.Width; col++)
            {
                var cell = new Cell(col, row);
                if (!map.IsStreet(cell)) continue;
                var c = Grid.Center(cell);
                // The cell's centre must lie strictly inside a road fill, so touching an edge is
                // not enough. The world's Z is compared with the sheet's Y.
                Assert.Contains(sheet.Fills, f => f.Color == CityMapSheet.Road && c.X > f.X && c.X < f.X + f.Width && c.Z > f.Y && c.Z < f.Y + f.Height);
            }
        var names = sheet.Names.Select(n => n.Text).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
        // As many different positions as names means that no two names are placed on the same
        // spot.
        Assert.Equal(names.Count, sheet.Names.Select(n => n.At).Distinct().Count());
        Assert.Contains("Domed hall", names);
        Assert.DoesNotContain(names, n => n.StartsWith("Squad", StringComparison.Ordinal));
    }
}
