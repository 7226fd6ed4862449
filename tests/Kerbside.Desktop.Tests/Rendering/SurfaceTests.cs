/*
 * Checks the material atlas as raw bytes and the classifier as a pure choice from mesh name, paint
 * colour, normal and position. The atlas tests read one shared copy, in which square tiles of
 * four-byte pixels lie end to end in the numeric order of Surface. The classifier is first tried
 * on a hand-written table of vertices, then run over the whole prepared city to see that the
 * expected materials really turn up there.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>The material atlas painted in code, and which material each vertex of the city and the buses takes.</summary>
public sealed class SurfaceTests
{
    /// <summary>
    /// Painted on first use and then shared, since xUnit makes a new instance of the class for each
    /// test case. Tests must only read it, or a later case would measure changed pixels.
    /// </summary>
    private static readonly Lazy<byte[]> Atlas = new(SurfacePixels.Atlas);

    [Fact]
    public void The_atlas_is_the_same_bytes_every_time_it_is_painted()
    {
        var again = SurfacePixels.Atlas();
        Assert.Equal(SurfacePixels.Tile * SurfacePixels.Tile * SurfacePixels.TileCount * 4, again.Length);
        Assert.True(Atlas.Value.AsSpan().SequenceEqual(again), "two paintings of the atlas differ");
    }

    [Fact]
    public void Noise_wraps_at_the_tile_edge_so_tiles_repeat_without_a_seam()
    {
        // Seven shares no factor with the cell sizes 8, 16 and 32, so the samples fall at changing
        // offsets within a cell and not just on its edges.
        for (var y = 0; y < SurfacePixels.Tile; y += 7)
            foreach (var cell in new[] { 8, 16, 32 })
            {
                // Coordinate Tile is one past the last pixel, which is where the next repeat
                // begins, so it has to give the value found at 0. The line below checks the same
                // for the other axis.
                Assert.Equal(SurfacePixels.Noise(0, y, cell, 3), SurfacePixels.Noise(SurfacePixels.Tile, y, cell, 3), 5);
                Assert.Equal(SurfacePixels.Noise(y, 0, cell, 3), SurfacePixels.Noise(y, SurfacePixels.Tile, cell, 3), 5);
            }
    }

    // Each material has a pattern (not one flat colour), keeps its paint's brightness on the whole (a tile far
    // darker or lighter than neutral would recolour every facade), and only the road holds rain water.
    [Theory]
    [InlineData(Surface.Asphalt, 0.4f, 0.6f, true)]
    [InlineData(Surface.LanePaint, 0.35f, 0.6f, false)]
    [InlineData(Surface.Slabs, 0.4f, 0.6f, false)]
    [InlineData(Surface.Kerb, 0.4f, 0.6f, false)]
    [InlineData(Surface.Facade, 0.4f, 0.6f, false)]
    [InlineData(Surface.WindowGrid, 0.4f, 0.75f, false)]
    [InlineData(Surface.Foliage, 0.35f, 0.65f, false)]
    [InlineData(Surface.Livery, 0.4f, 0.6f, false)]
    [InlineData(Surface.Plate, 0.3f, 0.6f, false)]
    public void A_tile_has_a_pattern_round_its_paints_brightness_and_water_only_on_the_road(Surface tile, float least, float most, bool water)
    {
        var pixels = Atlas.Value;
        // The enum's number is the tile's place in the atlas: tile 2 begins after two whole tiles
        // of Tile × Tile × 4 bytes. Surface and the painter must therefore keep the same order.
        var start = (int)tile * SurfacePixels.Tile * SurfacePixels.Tile * 4;
        double sum = 0, sum2 = 0;
        var wet = 0;
        const int n = SurfacePixels.Tile * SurfacePixels.Tile;
        for (var i = 0; i < n; i++)
        {
            // The second byte of the pixel, green, stands for its brightness, scaled to 0..1.
            var v = pixels[start + i * 4 + 1] / 255.0;
            sum += v;
            sum2 += v * v;
            // The fourth byte holds the water; above 64 of 255, about a quarter, the pixel counts
            // as wet.
            if (pixels[start + i * 4 + 3] > 64) wet++;
        }
        var mean = sum / n;
        // Standard deviation as the root of the mean square less the squared mean. Half the pixels
        // at 0.4 and half at 0.6 give 0.26 - 0.25 = 0.01, so a spread of 0.1, well over the 0.01
        // asked for below.
        var spread = Math.Sqrt(sum2 / n - mean * mean);
        Assert.InRange(mean, least, most);
        Assert.True(spread > 0.01, $"{tile} is one flat colour");
        // Wet pixels must cover between a twentieth and a half of the road's tile; one wet pixel
        // on another tile fails it.
        if (water) Assert.InRange(wet, n / 20, n / 2);
        else Assert.Equal(0, wet);
    }

    private static readonly Vector3 Up = Vector3.UnitY, Side = Vector3.UnitX;

    /// <summary>
    /// Columns are mesh name, paint name, normal, position and expected material. Many neighbouring
    /// rows differ in a single input, to show that it decides: glass at 5.4 m is a window grid, at
    /// 1.2 m nothing.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, Surface> Vertices() => new()
    {
        { "city", "asphalt", Up, new(0, 0.01f, 0), Surface.Asphalt },
        { "city", "asphalt", Side, new(0, 0.01f, 0), Surface.None },
        { "city", "marking", Up, new(0, 0.025f, 0), Surface.LanePaint },
        { "city", "pavement", Up, new(0, 0.15f, 0), Surface.Slabs },
        { "city", "pavement", Side, new(0, 0.15f, 0), Surface.Kerb },
        { "city", "facade", Side, new(0, 8, 0), Surface.Facade },
        { "city", "facade", Up, new(0, 20, 0), Surface.FlatRoof },
        { "city", "facade", -Up, new(0, 0, 0), Surface.None },
        { "city", "glass", Side, new(0, 5.4f, 0), Surface.WindowGrid },
        // A parked car's windows are glass too, below the first floor's band.
        { "city", "glass", Side, new(0, 1.2f, 0), Surface.None },
        { "city", "leaves", Vector3.Normalize(new(1, 1, 0)), new(0, 3, 0), Surface.Foliage },
        { "city", "bus body", Side, new(0, 1, 0), Surface.None },
        { "city", "unlisted", Up, new(0, 0, 0), Surface.None },
        { "bus_0", "bus body", Side, new(0, 1, 0), Surface.Livery },
        { "bus_chassis_2", "glass", Side, new(0, 1.8f, 0), Surface.BusGlass },
        { "bus_0", "plate", -Vector3.UnitZ, new(0, 0.75f, -6), Surface.Plate },
        { "bus_door_0", "bus body", Side, new(1.3f, 1.5f, 0), Surface.BusDoor },
        { "bus_wheel", "bus body", Side, new(0, 0.5f, 0), Surface.None },
        { "bus_0", "asphalt", Up, new(0, 0.01f, 0), Surface.None },
    };

    /// <summary>
    /// The classifier sees colours, not names, so the table's names are turned into palette colours
    /// here. A new paint name needs its own case, or it gets the last colour, which the "unlisted"
    /// row expects to have no material.
    /// </summary>
    private static Rgba PaintNamed(string name) => name switch
    {
        "asphalt" => Palette.Asphalt,
        "marking" => Palette.Marking,
        "pavement" => Palette.Pavement,
        "facade" => Palette.Facades[3],
        "glass" => Palette.Glass,
        "leaves" => Palette.LeavesLight,
        "bus body" => BusCatalog.Models[0].Body,
        "plate" => Palette.Plate,
        _ => new Rgba(0.123f, 0.456f, 0.789f),
    };

    [Theory]
    [MemberData(nameof(Vertices))]
    public void A_vertex_takes_the_material_of_its_paint_facing_and_height(string mesh, string paint, Vector3 normal, Vector3 position, Surface expected) =>
        Assert.Equal(expected, new SurfaceKinds.Classifier(mesh).Of(PaintNamed(paint), normal, position));

    [Fact]
    public void The_shipped_expectedshows_every_material_of_the_city()
    {
        var city = CityLayout.Prepare().Static!;
        var seen = new HashSet<Surface>();
        foreach (var mesh in city.Meshes)
        {
            // One classifier per mesh, because the mesh name is part of the choice: "bus body"
            // paint is Livery on bus_0 but None in the city.
            var kinds = new SurfaceKinds.Classifier(mesh.Name);
            for (var i = 0; i < mesh.VertexCount; i++) seen.Add(kinds.Of(mesh.Colors[i], mesh.Normals[i], mesh.Positions[i]));
        }
        // Only a lower bound: a material missing from the city fails the test, while others found
        // besides these do not.
        Surface[] expected = [Surface.Asphalt, Surface.LanePaint, Surface.Slabs, Surface.Kerb, Surface.Facade, Surface.WindowGrid,
            Surface.FlatRoof, Surface.RoofTiles, Surface.Foliage, Surface.Grass];
        Assert.All(expected, s => Assert.Contains(s, seen));
    }
}
