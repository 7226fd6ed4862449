/*
 * Turns the lot cells of the city grid into meshes and colliders. Lot is the entry point: it
 * builds building, compound and stone cells one by one, while for other kinds it gathers a
 * rectangle with Region, picks the side to face with StreetSide or a given override, and hands the
 * bounds to Park or a landmark builder. Shapes go to a chunk's mesh builder and solid parts to
 * city.Colliders in separate calls, so a change of size has to be made in both. Lot fills the
 * shared done set but does not read it; skipping finished cells is left to the caller.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;

using static Kerbside.Content.City.CityGeometry;
using static Kerbside.Content.City.CityLandmarks;
namespace Kerbside.Content.City;

/// <summary>The lots between the streets: blocks of buildings, car parks, compounds and parks.</summary>
internal static class CityLots
{
    /// <summary>The rectangle of same-kind cells starting at this cell (landmarks span their whole block).</summary>
    internal static (Cell Min, Cell Max) Region(CityMap map, Cell start, char ch)
    {
        // Start has to be the north-west cell, as the search only goes east and south. Outside the
        // map At returns a space, which ends both searches at the edge for any real cell
        // character.
        var max = start;
        while (map.At(max.Step(Dir.E)) == ch) max = max.Step(Dir.E);
        var bottom = max.Row;
        while (true)
        {
            // A further row joins only if it matches across the full width found in the first one:
            // with PPP above PP. the region stays one row high.
            var ok = true;
            for (var c = start.Col; c <= max.Col; c++)
                if (map.At(new Cell(c, bottom + 1)) != ch) ok = false;
            if (!ok) break;
            bottom++;
        }
        return (start, new Cell(max.Col, bottom));
    }

    /// <summary>The direction from a lot region towards its nearest street side.</summary>
    internal static Dir StreetSide(CityMap map, Cell min, Cell max)
    {
        // Cells inside the region step onto their own lot and count nothing, so a count is the
        // number of street cells along that side. Only a higher count replaces the best, so ties
        // go to the first of N, E, S, W: two street cells on both E and S give E, and no street at
        // all gives N.
        var best = Dir.N;
        var bestCount = -1;
        for (var d = 0; d < 4; d++)
        {
            var dir = (Dir)d;
            var count = 0;
            for (var r = min.Row; r <= max.Row; r++)
                for (var c = min.Col; c <= max.Col; c++)
                    if (map.IsStreet(new Cell(c, r).Step(dir))) count++;
            if (count > bestCount)
            {
                bestCount = count;
                best = dir;
            }
        }
        return best;
    }

    internal static void Lot(CityMap map, Cell cell, char ch, ChunkedShapes chunks, StaticCity city, HashSet<Cell> done, Dictionary<Cell, Dir> facing)
    {
        if (ch == 'B' || ch == 'W' || ch == '.')
        {
            done.Add(cell);
            var s = chunks.At(Grid.Center(cell));
            if (ch == 'B') Buildings(map, cell, s, city);
            else if (ch == 'W') Compound(map, cell, s, city);
            else s.GroundRect(cell.Col * Grid.CellSize, cell.Row * Grid.CellSize, (cell.Col + 1) * Grid.CellSize, (cell.Row + 1) * Grid.CellSize, 0.02f, Palette.Stone);
            return;
        }
        var (min, max) = Region(map, cell, ch);
        // Marking the whole rectangle, not just its first cell, keeps a caller that skips done
        // cells from building the same landmark again.
        for (var r = min.Row; r <= max.Row; r++)
            for (var c = min.Col; c <= max.Col; c++)
                done.Add(new Cell(c, r));
        var lo = new Vector3(min.Col * Grid.CellSize, 0, min.Row * Grid.CellSize);
        // Max is inclusive, hence the + 1: cells 2,3 to 3,4 span 40 to 80 in X and 60 to 100 in Z.
        // Their centre then selects a single builder for the whole lot.
        var hi = new Vector3((max.Col + 1) * Grid.CellSize, 0, (max.Row + 1) * Grid.CellSize);
        var centre = (lo + hi) / 2;
        var shapes = chunks.At(centre);
        var side = StreetSide(map, min, max);
        // An entry in facing for any cell of the region overrides the counted side; with several,
        // the last in row order wins.
        for (var r = min.Row; r <= max.Row; r++)
            for (var c = min.Col; c <= max.Col; c++)
                if (facing.TryGetValue(new Cell(c, r), out var named)) side = named;
        switch (ch)
        {
            case 'P': Park(shapes, lo, hi, min); break;
            case 'G': GasStation(shapes, city, lo, hi, side); break;
            case 'T': Terminal(shapes, city, lo, hi, side); break;
            case 'D': Depot(shapes, city, lo, hi, side); break;
            case 'M': Monument(shapes, city, lo, hi); break;
            case 'C': ClockTower(shapes, city, lo, hi); break;
            case 'H': DomedHall(shapes, city, lo, hi, side); break;
            case 'A': AccidentSite(shapes, lo, hi); break;
        }
    }

    internal static void Buildings(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var lo = new Vector3(cell.Col * Grid.CellSize, 0, cell.Row * Grid.CellSize);
        // This one draw picks the kind of lot and also sets the height of a single building below.
        var r = Rand(cell, 1);
        var edgeOfCity = cell.Row == 0 || cell.Col == 0 || cell.Row == map.Height - 1 || cell.Col == map.Width - 1;
        s.GroundRect(lo.X, lo.Z, lo.X + Grid.CellSize, lo.Z + Grid.CellSize, 0.02f, Palette.Pavement);
        if (r < 0.35f)
        {
            // Two narrower houses side by side.
            var splitX = Rand(cell, 2) < 0.5f;
            for (var k = 0; k < 2; k++)
            {
                // Houses 8.4 wide at centres 5.5 and 14.5 cover 1.3 to 9.7 and 10.3 to 18.7 of the
                // cell, leaving a 0.6 gap.
                var size = splitX ? new Vector3(8.4f, 0, 17f) : new Vector3(17f, 0, 8.4f);
                var c = lo + (splitX ? new Vector3(5.5f + k * 9f, 0, 10) : new Vector3(10, 0, 5.5f + k * 9f));
                var h = 7f + Rand(cell, 3 + k) * 10f;
                Building(s, city, c, size with { Y = h }, Palette.Facades[Hash(cell, 7 + k) % Palette.Facades.Length], Rand(cell, 9 + k) < 0.5f);
            }
        }
        else if (r < 0.45f && !edgeOfCity)
        {
            CarPark(s, city, lo, cell);
        }
        else
        {
            // Border cells stay below 24 for r under 1, so they get no tower; inner ones pass 30
            // at about r = 0.69. An r of 0.8 gives 12 + 0.64 * 38 = 36.3.
            var h = edgeOfCity ? 10f + r * 14f : 12f + r * r * 38f;
            var facade = Palette.Facades[Hash(cell, 7) % Palette.Facades.Length];
            if (h > 30)
            {
                // A tower on a podium.
                Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(17.4f, 9, 17.4f), facade.Scale(0.9f), false);
                // The tower's foot is at 9.6 because the podium is 9 high and Building adds a 0.6
                // parapet on top.
                Building(s, city, lo + new Vector3(10, 9.6f, 10), new Vector3(12f, h - 9, 12f), facade, false);
            }
            else Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(17.4f, h, 17.4f), facade, false);
        }
    }

    /// <summary>A small car park: painted bays and parked cars, a low wall round it.</summary>
    internal static void CarPark(MeshBuilder s, StaticCity city, Vector3 lo, Cell cell)
    {
        // Ground layers lie a centimetre apart, pavement at 0.02, asphalt at 0.03 and markings at
        // 0.04; at equal heights they would flicker through one another.
        s.GroundRect(lo.X + 1, lo.Z + 1, lo.X + 19, lo.Z + 19, 0.03f, Palette.Asphalt);
        for (var row = 0; row < 2; row++)
            for (var k = 0; k < 6; k++)
            {
                var x = lo.X + 2.5f + k * 2.9f;
                var z = lo.Z + (row == 0 ? 5f : 15f);
                s.Details.GroundRect(x - 1.45f, z - 2.6f, x - 1.35f, z + 2.6f, 0.04f, Palette.Marking);
                // The bay line is painted before this test, so an empty bay keeps its marking. The
                // term row * 6 + k numbers the bays 0 to 11, giving each its own salts.
                if (Hash(cell, 30 + row * 6 + k) % 3 == 0) continue;
                ParkedCar(s.Details, new Vector3(x, 0, z), Palette.CarPaints[Hash(cell, 50 + row * 6 + k) % Palette.CarPaints.Length]);
                // ParkedCar only draws, so its collider is added here and has to follow the car's
                // 1.8 by 4.2 footprint.
                city.Colliders.Add(new StaticBox(new Vector3(x, 0.75f, z), new Vector3(1.8f, 1.5f, 4.2f)));
            }
        foreach (var (a, b) in new[] { (new Vector3(lo.X + 1, 0, lo.Z + 1), new Vector3(lo.X + 19, 0.6f, lo.Z + 1.3f)), (new Vector3(lo.X + 1, 0, lo.Z + 18.7f), new Vector3(lo.X + 19, 0.6f, lo.Z + 19)) })
            s.BlockBetween(a, b, Palette.Concrete);
        Tree(s, lo + new Vector3(10, 0, 10), 1f);
    }

    internal static void ParkedCar(MeshBuilder s, Vector3 p, Rgba paint)
    {
        s.Block(p + new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.65f, 4.2f), paint);
        s.Block(p + new Vector3(0, 1.2f, 0.2f), new Vector3(1.65f, 0.5f, 2.2f), Palette.Glass);
        // Wheels as two dark axle blocks: parked cars are many, and every vertex counts on a software renderer.
        for (var z = -1; z <= 1; z += 2)
            s.Block(p + new Vector3(0, 0.3f, z * 1.35f), new Vector3(1.86f, 0.6f, 0.62f), new Rgba(0.1f, 0.1f, 0.1f));
    }

    /// <summary>
    /// The foot centre may lie above the ground, as for a tower on its podium. The collider covers
    /// the main block only, not the roof parts.
    /// </summary>
    internal static void Building(MeshBuilder s, StaticCity city, Vector3 footCentre, Vector3 size, Rgba facade, bool gable)
    {
        var c = footCentre + new Vector3(0, size.Y / 2, 0);
        s.Block(c, size, facade);
        city.Colliders.Add(new StaticBox(c, size));
        // Window bands, slightly proud of every face, one per storey; details, left out in the distance.
        var hx = size.X / 2 + 0.04f;
        var hz = size.Z / 2 + 0.04f;
        var glass = facade.R + facade.G + facade.B > 2.2f ? Palette.Glass : Palette.GlassLight.Scale(0.8f);
        // Heights count from the building's foot. At 9 m tall the bands start at 2.2 and 5.4; the
        // next, 8.6, is past the limit of 7.8.
        for (var y = 2.2f; y < size.Y - 1.2f; y += 3.2f)
        {
            var y0 = footCentre.Y + y;
            var y1 = y0 + 1.4f;
            var x0 = footCentre.X - hx + 1; var x1 = footCentre.X + hx - 1;
            var z0 = footCentre.Z - hz + 1; var z1 = footCentre.Z + hz - 1;
            var zf = footCentre.Z + hz; var zb = footCentre.Z - hz;
            var xr = footCentre.X + hx; var xl = footCentre.X - hx;
            var w = s.Details;
            // Corners run counter-clockwise seen from outside on all four faces, so right-hand
            // normals point outward; keep that order when changing one.
            w.Quad(new(x0, y0, zf), new(x1, y0, zf), new(x1, y1, zf), new(x0, y1, zf), glass);
            w.Quad(new(x1, y0, zb), new(x0, y0, zb), new(x0, y1, zb), new(x1, y1, zb), glass);
            w.Quad(new(xr, y0, z1), new(xr, y0, z0), new(xr, y1, z0), new(xr, y1, z1), glass);
            w.Quad(new(xl, y0, z0), new(xl, y0, z1), new(xl, y1, z1), new(xl, y1, z0), glass);
        }
        var top = footCentre + new Vector3(0, size.Y, 0);
        if (gable)
        {
            s.GableRoof(top, new Vector3(size.X + 0.6f, 3f, size.Z + 0.6f), new Rgba(0.62f, 0.28f, 0.22f));
            return;
        }
        // Parapet and a roof box: details, too thin to see from afar.
        s.Details.Block(top + new Vector3(0, 0.3f, 0), new Vector3(size.X + 0.3f, 0.6f, size.Z + 0.3f), facade.Scale(0.85f));
        s.Details.Block(top + new Vector3(size.X * 0.15f, 0.9f, -size.Z * 0.1f), new Vector3(3, 1.6f, 2.4f), Palette.Metal);
    }

    internal static void Compound(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var lo = new Vector3(cell.Col * Grid.CellSize, 0, cell.Row * Grid.CellSize);
        s.GroundRect(lo.X, lo.Z, lo.X + Grid.CellSize, lo.Z + Grid.CellSize, 0.02f, Palette.Concrete);
        if (Hash(cell) % 2 == 0)
            Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(14, 6 + Rand(cell, 4) * 4, 12), new Rgba(0.55f, 0.58f, 0.52f), false);
        else
        {
            // A watchtower: shaft, glazed cabin, roof.
            var t = lo + new Vector3(10, 0, 10);
            // The parts are stacked by hand: shaft to 9, floor to 10.2, cabin to 11.6, then the
            // roof. A new shaft height means moving the rest, and the collider too.
            s.Block(t + new Vector3(0, 4.5f, 0), new Vector3(2.2f, 9, 2.2f), Palette.Wall);
            s.Block(t + new Vector3(0, 9.6f, 0), new Vector3(3.6f, 1.2f, 3.6f), Palette.Concrete);
            s.Block(t + new Vector3(0, 10.9f, 0), new Vector3(3.3f, 1.4f, 3.3f), Palette.Glass);
            s.Pyramid(t + new Vector3(0, 11.6f, 0), 4.2f, 1.6f, Palette.DarkMetal);
            city.Colliders.Add(new StaticBox(t + new Vector3(0, 4.5f, 0), new Vector3(2.2f, 9, 2.2f)));
        }
    }

    internal static void Park(MeshBuilder s, Vector3 lo, Vector3 hi, Cell seed)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Grass);
        var c = (lo + hi) / 2;
        s.GroundRect(c.X - 1.2f, lo.Z + 1, c.X + 1.2f, hi.Z - 1, 0.04f, Palette.Stone);
        s.GroundRect(lo.X + 1, c.Z - 1.2f, hi.X - 1, c.Z + 1.2f, 0.04f, Palette.Stone);
        // One try per 70 square metres: a single cell of 400 gives 5, two by two cells give 22.
        // Tries near a path are dropped below, so fewer trees may stand.
        var n = (int)((hi.X - lo.X) * (hi.Z - lo.Z) / 70);
        for (var i = 0; i < n; i++)
        {
            var p = new Vector3(lo.X + 2 + Rand(seed, 20 + i) * (hi.X - lo.X - 4), 0, lo.Z + 2 + Rand(seed, 60 + i) * (hi.Z - lo.Z - 4));
            // The 2.5 margin clears the paths, 1.2 to either side of the middle, and also the
            // benches, which reach 2.5 south of it.
            if (MathF.Abs(p.X - c.X) < 2.5f || MathF.Abs(p.Z - c.Z) < 2.5f) continue;
            Tree(s, p, 0.9f + Rand(seed, 90 + i) * 0.6f);
        }
        s.Pillar(c, 2.2f, 0.6f, Palette.Stone, 12);
        s.Pillar(c + new Vector3(0, 0.6f, 0), 1.8f, 0.05f, new Rgba(0.35f, 0.6f, 0.85f), 12);
        for (var k = -1; k <= 1; k += 2)
            s.Block(c + new Vector3(k * 4.5f, 0.45f, 2.2f), new Vector3(2, 0.15f, 0.6f), Palette.Trunk);
    }
}
