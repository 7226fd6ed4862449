using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

using static Kerbside.Content.City.CityLots;
namespace Kerbside.Content.City;

/// <summary>A solid box of the static city (building, kerb, wall, ground).</summary>
public readonly record struct StaticBox(Vector3 Center, Vector3 Size, float Yaw = 0);

/// <summary>The static scenery: merged meshes in chunks, and the boxes that collide.</summary>
public sealed class StaticCity
{
    public List<MeshData> Meshes { get; set; } = new();
    public List<StaticBox> Colliders { get; set; } = new();
    /// <summary>Where the street lamps' heads hang.</summary>
    public List<Vector3> Lamps { get; set; } = new();
    /// <summary>Posts, trees and signs again, for the renderer's sun shadow map only (the baked light misses them).</summary>
    public List<MeshData> ShadowCasters { get; set; } = new();
    public Vector3 Min { get; set; }
    public Vector3 Max { get; set; }
}

/// <summary>Colours of the city, in one place so the look stays consistent.</summary>
public static class Palette
{
    /// <summary>The paints of city cars, moving or parked.</summary>
    public static readonly Rgba[] CarPaints =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.8f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.2f, 0.22f),
        new(0.95f, 0.7f, 0.1f), new(0.3f, 0.6f, 0.35f), new(0.6f, 0.62f, 0.66f),
    ];

    public static readonly Rgba Asphalt = new(0.22f, 0.23f, 0.25f);
    public static readonly Rgba AsphaltDark = new(0.18f, 0.19f, 0.21f);
    public static readonly Rgba Marking = new(0.95f, 0.95f, 0.9f);
    public static readonly Rgba MarkingYellow = new(0.98f, 0.8f, 0.2f);
    public static readonly Rgba Pavement = new(0.68f, 0.66f, 0.62f);
    public static readonly Rgba Kerb = new(0.8f, 0.79f, 0.76f);
    public static readonly Rgba Grass = new(0.36f, 0.62f, 0.3f);
    public static readonly Rgba GrassDark = new(0.3f, 0.54f, 0.26f);
    public static readonly Rgba Trunk = new(0.45f, 0.3f, 0.18f);
    public static readonly Rgba Leaves = new(0.25f, 0.55f, 0.25f);
    public static readonly Rgba LeavesLight = new(0.4f, 0.66f, 0.28f);
    public static readonly Rgba Glass = new(0.24f, 0.36f, 0.5f);
    public static readonly Rgba GlassLight = new(0.55f, 0.72f, 0.86f);
    public static readonly Rgba Metal = new(0.5f, 0.52f, 0.55f);
    public static readonly Rgba DarkMetal = new(0.2f, 0.21f, 0.23f);
    public static readonly Rgba Concrete = new(0.7f, 0.7f, 0.68f);
    public static readonly Rgba Stone = new(0.82f, 0.78f, 0.68f);
    public static readonly Rgba Wall = new(0.62f, 0.6f, 0.56f);
    public static readonly Rgba Red = new(0.85f, 0.18f, 0.15f);
    public static readonly Rgba Blue = new(0.15f, 0.38f, 0.8f);
    public static readonly Rgba Lamp = new(1f, 0.95f, 0.7f);
    public static readonly Rgba Plate = new(0.94f, 0.92f, 0.84f);

    public static readonly Rgba[] Facades =
    [
        new(0.86f, 0.78f, 0.64f), new(0.78f, 0.5f, 0.38f), new(0.9f, 0.88f, 0.84f), new(0.6f, 0.66f, 0.72f),
        new(0.92f, 0.72f, 0.5f), new(0.7f, 0.76f, 0.66f), new(0.84f, 0.62f, 0.6f), new(0.55f, 0.58f, 0.62f),
    ];
}

/// <summary>Makes the static city from the map: streets, pavements, lots and their buildings and landmarks.</summary>
public static partial class CityGeometry
{
    public const float ChunkSize = 50f;

    public static StaticCity Generate(CityMap map)
    {
        var city = new StaticCity();
        var chunks = new ChunkedShapes(ChunkSize);
        var size = new Vector3(map.Width * Grid.CellSize, 0, map.Height * Grid.CellSize);
        city.Min = new Vector3(-60, -1, -60);
        city.Max = size + new Vector3(60, 60, 60);

        // Ground: one big solid slab whose top is at height 0, with a grass border around the city.
        city.Colliders.Add(new StaticBox(new Vector3(size.X / 2, -1f, size.Z / 2), new Vector3(size.X + 400, 2f, size.Z + 400)));
        // Grass round the city only (not under it): the city's own ground covers the rest, so nothing is drawn twice.
        var border = new MeshBuilder();
        const float reach = 260;
        border.GroundRect(-reach, -reach, size.X + reach, 0, -0.02f, Palette.GrassDark);
        border.GroundRect(-reach, size.Z, size.X + reach, size.Z + reach, -0.02f, Palette.GrassDark);
        border.GroundRect(-reach, 0, 0, size.Z, -0.02f, Palette.GrassDark);
        border.GroundRect(size.X, 0, size.X + reach, size.Z, -0.02f, Palette.GrassDark);
        city.Meshes.Add(border.Build("ground"));

        // A landmark faces the street of the place that names it.
        var facing = new Dictionary<Cell, Dir>();
        foreach (var place in map.Places.Values)
            facing.TryAdd(place.Cell.Step(Grid.RightOf(place.Dir)), Grid.Opposite(Grid.RightOf(place.Dir)));
        var done = new HashSet<Cell>();
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
            {
                var cell = new Cell(c, r);
                var ch = map.At(cell);
                var s = chunks.At(Grid.Center(cell));
                if (map.IsStreet(cell)) Street(map, cell, s, city);
                else if (!done.Contains(cell)) Lot(map, cell, ch, chunks, city, done, facing);
            }

        foreach (var place in map.Places.Values)
            if (place.Name.StartsWith("Stop", StringComparison.Ordinal) || place.Name == "BrokenBus")
                Shelter(chunks.At(Grid.Center(place.Cell)), place);

        CityWall(map, chunks, city);
        city.Meshes.AddRange(chunks.ToMeshes("city"));
        city.ShadowCasters.AddRange(chunks.ToCasterMeshes("casters"));
        return city;
    }

    public const float WallHeight = 4f;

    /// <summary>The wall round the whole city: whatever the map holds at its edge, the bus stays inside.</summary>
    private static void CityWall(CityMap map, ChunkedShapes chunks, StaticCity city)
    {
        const float thick = 0.8f;
        var w = map.Width * Grid.CellSize;
        var h = map.Height * Grid.CellSize;
        // One collider per side; the look in pieces so each chunk holds its own stretch.
        city.Colliders.Add(new StaticBox(new Vector3(w / 2, WallHeight / 2, -thick / 2), new Vector3(w + 2 * thick, WallHeight, thick)));
        city.Colliders.Add(new StaticBox(new Vector3(w / 2, WallHeight / 2, h + thick / 2), new Vector3(w + 2 * thick, WallHeight, thick)));
        city.Colliders.Add(new StaticBox(new Vector3(-thick / 2, WallHeight / 2, h / 2), new Vector3(thick, WallHeight, h + 2 * thick)));
        city.Colliders.Add(new StaticBox(new Vector3(w + thick / 2, WallHeight / 2, h / 2), new Vector3(thick, WallHeight, h + 2 * thick)));
        var piece = Grid.CellSize;
        for (var x = 0f; x < w; x += piece)
            foreach (var z in new[] { -thick / 2, h + thick / 2 })
                WallPiece(chunks, new Vector3(x + piece / 2, 0, z), new Vector3(piece + (x == 0 || x + piece >= w ? thick * 2 : 0.01f), 0, thick));
        for (var z = 0f; z < h; z += piece)
            foreach (var x in new[] { -thick / 2, w + thick / 2 })
                WallPiece(chunks, new Vector3(x, 0, z + piece / 2), new Vector3(thick, 0, piece + 0.01f));
    }

    private static void WallPiece(ChunkedShapes chunks, Vector3 foot, Vector3 size)
    {
        var s = chunks.At(foot);
        s.Block(foot + new Vector3(0, WallHeight / 2, 0), size with { Y = WallHeight }, Palette.Wall.Scale(0.9f));
        s.Block(foot + new Vector3(0, WallHeight + 0.1f, 0), size with { Y = 0.2f } + new Vector3(0.2f, 0, 0.2f), Palette.Concrete);
        s.Block(foot + new Vector3(0, 0.3f, 0), size with { Y = 0.6f } + new Vector3(0.1f, 0, 0.1f), Palette.Stone.Scale(0.8f));
    }

    /// <summary>A bus shelter at the back of the pavement, open to the street, with a sign pole at the kerb.</summary>
    private static void Shelter(MeshBuilder s, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var back = Grid.KerbPoint(p, 3.4f) + new Vector3(0, Grid.KerbHeight, 0);
        var alongX = MathF.Abs(f.X) > 0.5f;
        var roof = Palette.Blue;
        for (var k = -1; k <= 1; k += 2)
            s.Block(back + f * (k * 2.1f) - r * 0.6f + new Vector3(0, 1.3f, 0), new Vector3(0.12f, 2.6f, 0.12f), Palette.Metal);
        s.Block(back + new Vector3(0, 1.3f, 0) + r * 0.1f, alongX ? new Vector3(4.4f, 2.2f, 0.06f) : new Vector3(0.06f, 2.2f, 4.4f), Palette.GlassLight);
        s.Block(back + new Vector3(0, 2.65f, 0) - r * 0.45f, alongX ? new Vector3(4.8f, 0.12f, 1.6f) : new Vector3(1.6f, 0.12f, 4.8f), roof);
        s.Block(back + new Vector3(0, 0.45f, 0) - r * 0.1f, alongX ? new Vector3(3f, 0.1f, 0.45f) : new Vector3(0.45f, 0.1f, 3f), Palette.Trunk);
        var pole = Grid.KerbPoint(p, 0.4f) + f * 3.2f + new Vector3(0, Grid.KerbHeight, 0);
        s.Pillar(pole, 0.06f, 2.8f, Palette.Metal, 6, caps: false);
        s.Block(pole + new Vector3(0, 2.9f, 0), alongX ? new Vector3(0.06f, 0.6f, 0.6f) : new Vector3(0.6f, 0.6f, 0.06f), Palette.MarkingYellow);
        s.Block(pole + new Vector3(0, 2.9f, 0), alongX ? new Vector3(0.08f, 0.3f, 0.3f) : new Vector3(0.3f, 0.3f, 0.08f), Palette.Blue);
    }

    internal static uint Hash(Cell c, int salt = 0)
    {
        var h = (uint)(c.Col * 73856093) ^ (uint)(c.Row * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    internal static float Rand(Cell c, int salt) => (Hash(c, salt) % 10000) / 10000f;
}
