/*
 * Builds the street cells of the city, one call of `Street` per cell. It lays the asphalt, then
 * lets the neighbouring cells decide between `Crossing` and `StraightStreet`, which call the small
 * helpers for kerbs, walls, barriers and street furniture. Large shapes go into the builder
 * itself, while markings, lights, bins, signs and signal poles go into its `Details`. Kerbs, high
 * walls and barriers also add a box to `city.Colliders`, and street lights add a point to
 * `city.Lamps`, so moving a shape means moving its box or point too. The map letter picks the
 * extras: 'K' the walls, 'S' the signal poles, 'L' the slow bars and sign.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;

namespace Kerbside.Content.City;

/// <summary>The street cells: asphalt, markings, kerbs and what stands on the pavement.</summary>
public static partial class CityGeometry
{
    private static void Street(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var o = Grid.Center(cell);
        var half = Grid.CellSize / 2;
        var kind = map.At(cell);
        // Flat layers are stacked by height so they don't flicker against each other: asphalt at
        // 0.01, stripes at 0.025, zebra at 0.03.
        s.GroundRect(o.X - half, o.Z - half, o.X + half, o.Z + half, 0.01f, kind == 'K' ? Palette.AsphaltDark : Palette.Asphalt);

        // One neighbour on each axis is enough for a crossing, so a bend with streets to the north
        // and east is one too. A cell with no street neighbour ends up as an east-west stretch
        // with a barrier at both ends.
        var ns = map.IsStreet(cell.Step(Dir.N)) || map.IsStreet(cell.Step(Dir.S));
        var ew = map.IsStreet(cell.Step(Dir.E)) || map.IsStreet(cell.Step(Dir.W));
        if (ns && ew) Crossing(map, cell, s, city);
        else StraightStreet(map, cell, s, city, ns);
    }

    /// <summary>Crossing: pavement only in the four corners, zebra stripes on every arm that leads on.</summary>
    private static void Crossing(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var o = Grid.Center(cell);
        var half = Grid.CellSize / 2;
        var rw = Grid.RoadWidth / 2;
        var kind = map.At(cell);
        var pw = half - rw;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // Centre of a square that reaches from the road's edge (`rw`) to the cell's edge (`rw
            // + pw`).
            var cx = o.X + sx * (rw + pw / 2);
            var cz = o.Z + sz * (rw + pw / 2);
            Kerbed(s, city, new Vector3(cx, 0, cz), new Vector3(pw, 0, pw));
        }
        for (var d = 0; d < 4; d++)
        {
            var dir = (Dir)d;
            if (!map.IsStreet(cell.Step(dir))) continue;
            var f = Grid.Forward(dir);
            var r = Grid.Right(dir);
            // Short stripes that stay clear of the next arm's, so corners never overlap.
            for (var k = -3; k <= 3; k++)
            {
                // Each stripe runs from `rw - 1.8` to `rw` along the arm, and the outermost reach
                // 3.25 to the side. Neighbouring arms therefore stay apart as long as `rw - 1.8`
                // is at least 3.25.
                var p = o + f * (rw - 0.9f) + r * (k * 1.0f);
                var a = p - r * 0.25f - f * 0.9f;
                var b = p + r * 0.25f + f * 0.9f;
                // Sorted, because `a` and `b` swap places on an axis where `f` or `r` points in
                // the negative direction.
                s.Details.GroundRect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), 0.03f, Palette.Marking);
            }
        }
        // A side with no street on it (a corner or a T) gets its pavement, so the road ends at a kerb.
        for (var d = 0; d < 4; d++)
        {
            var dir = (Dir)d;
            if (map.IsStreet(cell.Step(dir))) continue;
            var f = Grid.Forward(dir);
            // Fills the gap of `2 * rw` between two corner squares, so the kerb is unbroken along
            // the closed side. For an east or west side that length lies along Z.
            var footprint = MathF.Abs(f.X) > 0.5f ? new Vector3(pw, 0, 2 * rw) : new Vector3(2 * rw, 0, pw);
            Kerbed(s, city, o + f * (rw + pw / 2), footprint);
            // Set in by 0.4, half the wall's thickness, so its outer face lies on the cell's edge.
            if (kind == 'K') HighWall(s, city, o + f * (half - 0.4f), MathF.Abs(f.X) > 0.5f);
            // Only the edge of the map gets a barrier here; towards a lot inside the map the
            // pavement alone closes the side.
            if (!map.Inside(cell.Step(dir))) RoadEnd(s, city, o, dir);
        }
        if (kind == 'S') SignalPoles(s.Details, o, rw);
    }

    /// <summary>A straight stretch: lane markings, kerbed pavements and what stands on them.</summary>
    private static void StraightStreet(CityMap map, Cell cell, MeshBuilder s, StaticCity city, bool ns)
    {
        var o = Grid.Center(cell);
        var half = Grid.CellSize / 2;
        var rw = Grid.RoadWidth / 2;
        var kind = map.At(cell);
        var pw = half - rw;
        var along = ns ? Dir.S : Dir.E;
        var fw = Grid.Forward(along);
        var rt = Grid.Right(along);
        // A street that runs into a lot or off the map stops at a barrier, never onto the grass.
        if (!map.IsStreet(cell.Step(along))) RoadEnd(s, city, o, along);
        if (!map.IsStreet(cell.Step(Grid.Opposite(along)))) RoadEnd(s, city, o, Grid.Opposite(along));
        // Centre line: dashed white, solid yellow on the high-security road.
        if (kind == 'K') Stripe(s.Details, o, fw, rt, 0, Grid.CellSize, 0.25f, Palette.MarkingYellow);
        else for (var k = 0; k < 3; k++) Stripe(s.Details, o + fw * (-6 + k * 6), fw, rt, 0, 3f, 0.2f, Palette.Marking);
        // The edge lines lie 0.4 inside the road's edge, one on each side.
        Stripe(s.Details, o, fw, rt, rw - 0.4f, Grid.CellSize, 0.15f, Palette.Marking);
        Stripe(s.Details, o, fw, rt, -(rw - 0.4f), Grid.CellSize, 0.15f, Palette.Marking);
        // The bars pass `rt` and `fw` swapped, so the 3.5 length lies across the lane: centred
        // 2.75 from the middle, each covers 1 to 4.5.
        if (kind == 'L')
        {
            // "SLOW" bars across each lane.
            for (var k = -1; k <= 1; k += 2) Stripe(s.Details, o + rt * (k * 2.75f), rt, fw, 0, 3.5f, 0.5f, Palette.MarkingYellow);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var centre = o + rt * (side * (rw + pw / 2));
            var footprint = ns ? new Vector3(pw, 0, Grid.CellSize) : new Vector3(Grid.CellSize, 0, pw);
            Kerbed(s, city, centre, footprint);
            var edge = o + rt * (side * (rw + 0.6f));
            // Used only on the side without a light. Outside 'K' streets the parity test lights
            // one side per cell and the other side in the next: with column plus row 4 it is side
            // -1, with 5 side 1. On the dark side the tree test comes first, so 15 gives a tree
            // although `15 % 7` is 1, while 8 gives a bin.
            var h = Hash(cell, side + 5);
            if (kind == 'K')
            {
                HighWall(s, city, o + rt * (side * (half - 0.4f)), ns);
                // Here both sides are lit together, in every second cell.
                if ((cell.Col + cell.Row) % 2 == 0) StreetLight(s.Details, city, edge, -rt * side);
            }
            else if ((cell.Col + cell.Row + (side > 0 ? 1 : 0)) % 2 == 0) StreetLight(s.Details, city, edge, -rt * side);
            else if (h % 3 == 0) Tree(s, o + rt * (side * (rw + pw * 0.6f)) + fw * 4, 0.8f + (h % 5) * 0.1f);
            else if (h % 7 == 1) Bin(s.Details, edge + fw * 3);
            // Stands apart from the chain above, so the sign comes in addition to a light, tree or
            // bin. It is 7 back along `fw` from the bars at the cell's middle.
            if (kind == 'L' && side == 1) SpeedSign(s.Details, edge + fw * -7, rt);
        }
    }

    /// <summary>A stretch of the high-security road's wall along one side of a cell.</summary>
    private static void HighWall(MeshBuilder s, StaticCity city, Vector3 at, bool northSouth)
    {
        var ws = northSouth ? new Vector3(0.8f, 3.2f, Grid.CellSize) : new Vector3(Grid.CellSize, 3.2f, 0.8f);
        s.Block(at + new Vector3(0, 1.6f, 0), ws, Palette.Wall);
        // The coping spans 3.2 to 3.4 in height and overhangs the wall by 0.1 all round; the
        // collider below covers the wall's body only.
        s.Block(at + new Vector3(0, 3.3f, 0), ws with { Y = 0.2f } + new Vector3(0.2f, 0, 0.2f), Palette.Concrete);
        city.Colliders.Add(new StaticBox(at + new Vector3(0, 1.6f, 0), ws));
    }

    /// <summary>A red and white barrier across the end of a street, with posts; it stops the bus.</summary>
    private static void RoadEnd(MeshBuilder s, StaticCity city, Vector3 o, Dir end)
    {
        var f = Grid.Forward(end);
        var r = Grid.Right(end);
        var at = o + f * (Grid.CellSize / 2 - 0.6f);
        var across = MathF.Abs(f.X) > 0.5f;
        var width = Grid.RoadWidth;
        var size = across ? new Vector3(0.3f, 1.2f, width) : new Vector3(width, 1.2f, 0.3f);
        // One box from the ground up to 1.2, so the open space under the planks is solid as well.
        city.Colliders.Add(new StaticBox(at + new Vector3(0, 0.6f, 0), size));
        for (var k = 0; k < 6; k++)
        {
            // Six planks edge to edge, the first centred half a plank in from the end. With a
            // width of 12 the centres are -5, -3, -1, 1, 3 and 5, each plank 2 wide.
            var p = at + r * (-width / 2 + width / 12 + k * width / 6) + new Vector3(0, 0.9f, 0);
            s.Block(p, across ? new Vector3(0.32f, 0.36f, width / 6) : new Vector3(width / 6, 0.36f, 0.32f), k % 2 == 0 ? Palette.Red : Rgba.White);
        }
        for (var k = -1; k <= 1; k++)
            s.Block(at + r * (k * (width / 2 - 0.3f)) + new Vector3(0, 0.5f, 0), new Vector3(0.25f, 1f, 0.25f), Palette.DarkMetal);
    }

    /// <summary>
    /// `length` runs along `fw` and `width` along `rt`; `offset` shifts the stripe along `rt`, to
    /// the other side when negative. Both directions must lie along an axis, since only two
    /// opposite corners are passed on.
    /// </summary>
    private static void Stripe(MeshBuilder s, Vector3 centre, Vector3 fw, Vector3 rt, float offset, float length, float width, Rgba color)
    {
        var p = centre + rt * offset;
        var a = p - fw * (length / 2) - rt * (width / 2);
        var b = p + fw * (length / 2) + rt * (width / 2);
        s.GroundRect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), 0.025f, color);
    }

    /// <summary>
    /// The drawn block and the collider share one box, standing on height 0 with its top at
    /// `KerbHeight`. The footprint's own Y is overwritten.
    /// </summary>
    private static void Kerbed(MeshBuilder s, StaticCity city, Vector3 centre, Vector3 footprint)
    {
        var c = centre + new Vector3(0, Grid.KerbHeight / 2, 0);
        var size = footprint with { Y = Grid.KerbHeight };
        s.Block(c, size, Palette.Pavement);
        city.Colliders.Add(new StaticBox(c, size));
    }

    private static void StreetLight(MeshBuilder s, StaticCity city, Vector3 p, Vector3 toward)
    {
        using var casting = s.CastingShadows();
        // The light's point sits just below the lamp head, whose underside is at 6.15.
        city.Lamps.Add(p + toward * 1.9f + new Vector3(0, 6.1f, 0));
        s.Pillar(p, 0.12f, 6.5f, Palette.DarkMetal, 6, caps: false);
        var arm = p + new Vector3(0, 6.4f, 0) + toward * 1f;
        // `toward` must be a unit vector along X or Z: the arm is then 2.15 long that way and 0.15
        // thick, reaching from the pole to the head.
        s.Block(arm, new Vector3(MathF.Abs(toward.X) * 2 + 0.15f, 0.12f, MathF.Abs(toward.Z) * 2 + 0.15f), Palette.DarkMetal);
        s.Block(p + toward * 1.9f + new Vector3(0, 6.25f, 0), new Vector3(0.6f, 0.2f, 0.6f), Palette.Lamp);
    }

    /// <summary>A trunk under a crown of three leafy clumps, turned and sized by where it stands so no two trees
    /// match. Trees are many: every vertex counts on a software renderer.</summary>
    internal static void Tree(MeshBuilder s, Vector3 p, float scale)
    {
        using var casting = s.CastingShadows();
        s.Pillar(p, 0.18f * scale, 2.4f * scale, Palette.Trunk, 5, caps: false);
        // The position in thirds of a unit serves as the seed, so a tree keeps its shape as long
        // as it stays put. The second argument of `Rand` differs for every draw, which keeps turn,
        // reach and height separate.
        var seed = new Cell((int)MathF.Round(p.X * 3), (int)MathF.Round(p.Z * 3));
        var turn = Rand(seed, 1) * MathF.Tau;
        // At scale 1 this clump reaches down to 2.28, below the trunk's top at 2.4, and so covers
        // the end left without a cap.
        Clump(s, p + new Vector3(0, 3.4f * scale, 0), 1.7f * scale, 2.8f * scale, turn, Palette.Leaves);
        for (var k = 0; k < 2; k++)
        {
            // Half a turn apart, so the two smaller clumps sit on opposite sides.
            var a = turn + 1.2f + k * MathF.PI;
            var reach = (0.9f + Rand(seed, 2 + k) * 0.4f) * scale;
            var at = p + new Vector3(MathF.Cos(a) * reach, (2.8f + Rand(seed, 5 + k) * 0.9f) * scale, MathF.Sin(a) * reach);
            Clump(s, at, 1.2f * scale, 1.9f * scale, a, Palette.LeavesLight);
        }
    }

    /// <summary>A clump of leaves: two four-sided pyramids base to base, turned about the upright.</summary>
    private static void Clump(MeshBuilder s, Vector3 centre, float radius, float height, float turn, Rgba color)
    {
        var top = centre + new Vector3(0, height * 0.6f, 0);
        var bottom = centre - new Vector3(0, height * 0.4f, 0);
        Span<Vector3> ring = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI / 2;
            // The minus on Z makes the ring run counter-clockwise seen from above, which the
            // corner order of the triangles below relies on.
            ring[i] = centre + new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * radius;
        }
        for (var i = 0; i < 4; i++)
        {
            var (a, b) = (ring[i], ring[(i + 1) % 4]);
            s.Triangle(a, b, top, color);
            // `a` and `b` are swapped so that the lower faces point outwards as the upper ones do.
            s.Triangle(b, a, bottom, color);
        }
    }

    private static void Bin(MeshBuilder s, Vector3 p)
    {
        using var casting = s.CastingShadows();
        // Raised by the kerb's height because the caller passes a point at street level.
        s.Pillar(p + new Vector3(0, Grid.KerbHeight, 0), 0.3f, 0.9f, new Rgba(0.2f, 0.45f, 0.3f), 8);
    }

    private static void SpeedSign(MeshBuilder s, Vector3 p, Vector3 facing)
    {
        using var casting = s.CastingShadows();
        s.Pillar(p, 0.06f, 2.4f, Palette.Metal, 6, caps: false);
        // In degrees, 0 when `facing` is -Z; +X gives -90.
        var yaw = MathF.Atan2(-facing.X, -facing.Z) * Maths.Rad2Deg;
        // The three plates share a centre, and each smaller one is 0.02 thicker, so it stands out
        // 0.01 on both faces and no two surfaces coincide.
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.9f, 0.9f, 0.06f), Palette.Red, yaw);
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.7f, 0.7f, 0.08f), Rgba.White, yaw);
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.36f, 0.22f, 0.1f), Palette.DarkMetal, yaw);
    }

    private static void SignalPoles(MeshBuilder s, Vector3 o, float rw)
    {
        using var casting = s.CastingShadows();
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = o + new Vector3(sx * (rw + 0.8f), Grid.KerbHeight, sz * (rw + 0.8f));
            s.Pillar(p, 0.12f, 3.6f, Palette.DarkMetal, 6, caps: false);
            // The box spans 3.45 to 4.75 above the pavement and so swallows the top of the 3.6
            // pole.
            s.Block(p + new Vector3(0, 4.1f, 0), new Vector3(0.5f, 1.3f, 0.5f), Palette.DarkMetal);
        }
    }
}
