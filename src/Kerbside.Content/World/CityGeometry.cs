/*
 * Turns a CityMap into fixed scenery: meshes to draw and boxes to collide with, gathered in one
 * StaticCity. Generate walks the map row by row, sending street cells to Street and the rest to
 * Lot, which picks a builder by map character and records finished cells in a shared set, so a
 * block of several cells is built once. Builders add shapes to the chunk they are handed and boxes
 * to the city's collider list. Variation comes from hashing cell coordinates, so the same map
 * gives the same city. Chunks become meshes last, after every shape has been added.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.World;

/// <summary>A solid box of the static city (building, kerb, wall, ground).</summary>
public readonly record struct StaticBox(Vector3 Center, Vector3 Size, float Yaw = 0);

/// <summary>The static scenery: merged meshes in chunks, and the boxes that collide.</summary>
public sealed class StaticCity
{
    public List<MeshData> Meshes = new();
    /// <summary>
    /// Filled separately from the meshes, so a drawn shape is solid just where its builder also
    /// adds a box: walls, pavements and halls do, while trees, street lights, signs and the depot
    /// fence do not.
    /// </summary>
    public List<StaticBox> Colliders = new();
    /// <summary>
    /// Generate sets both corners from the map size with a margin; they are not measured from the
    /// meshes, so a taller or wider landmark has to be checked against them by hand.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;
}

/// <summary>Colours of the city, in one place so the look stays consistent.</summary>
public static class Palette
{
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

    /// <summary>
    /// Picked by hash modulo the length, so adding or removing an entry recolours buildings across
    /// the whole city. The brightness of an entry also decides its window colour in Building.
    /// </summary>
    public static readonly Rgba[] Facades =
    [
        new(0.86f, 0.78f, 0.64f), new(0.78f, 0.5f, 0.38f), new(0.9f, 0.88f, 0.84f), new(0.6f, 0.66f, 0.72f),
        new(0.92f, 0.72f, 0.5f), new(0.7f, 0.76f, 0.66f), new(0.84f, 0.62f, 0.6f), new(0.55f, 0.58f, 0.62f),
    ];
}

/// <summary>Makes the static city from the map: streets, pavements, lots and their buildings and landmarks.</summary>
public static class CityGeometry
{
    public const float ChunkSize = 50f;

    /// <summary>
    /// The border and the ground slab come first, then the cells, then the shelters. The result
    /// depends on the map alone, since no clock or random generator is read.
    /// </summary>
    public static StaticCity Generate(CityMap map)
    {
        var city = new StaticCity();
        var chunks = new ChunkedShapes(ChunkSize);
        // Columns run along X and rows along Z from a corner at the origin, so cell (c, r) starts
        // at (c, r) times the cell size.
        var size = new Vector3(map.Width * Grid.CellSize, 0, map.Height * Grid.CellSize);
        city.Min = new Vector3(-60, -1, -60);
        // The height of 60 leaves room for the highest tower Buildings can make: just under 50.6
        // to its roof, plus 1.7 for the roof box, about 52.3.
        city.Max = size + new Vector3(60, 60, 60);

        // Ground: one big solid slab whose top is at height 0, with a grass border around the city.
        city.Colliders.Add(new StaticBox(new Vector3(size.X / 2, -1f, size.Z / 2), new Vector3(size.X + 400, 2f, size.Z + 400)));
        // Grass round the city only (not under it): the city's own ground covers the rest, so nothing is drawn twice.
        var border = new MeshBuilder();
        // The solid slab runs 200 past each side of the city (400 split over two sides), so 260
        // keeps grass under anything that stands on it.
        const float reach = 260;
        // The two strips along X take the corners and the two along Z fill just the gap between
        // them, so no grass overlaps. At -0.02 the grass lies below the streets and lots, which
        // start at 0.01.
        border.GroundRect(-reach, -reach, size.X + reach, 0, -0.02f, Palette.GrassDark);
        border.GroundRect(-reach, size.Z, size.X + reach, size.Z + reach, -0.02f, Palette.GrassDark);
        border.GroundRect(-reach, 0, 0, size.Z, -0.02f, Palette.GrassDark);
        border.GroundRect(size.X, 0, size.X + reach, size.Z, -0.02f, Palette.GrassDark);
        city.Meshes.Add(border.Build("ground"));

        // A landmark faces the street of the place that names it.
        var facing = new Dictionary<Cell, Dir>();
        // The lot to the right of a place looks back at it: for a place heading north, the cell to
        // its east faces west. TryAdd keeps the first place when two name the same lot cell.
        foreach (var place in map.Places.Values)
            facing.TryAdd(place.Cell.Step(Grid.RightOf(place.Dir)), Grid.Opposite(Grid.RightOf(place.Dir)));
        // Holds cells already covered by an earlier lot. Without it the second cell of a
        // landmark's block would start a region of its own and build the landmark again.
        var done = new HashSet<Cell>();
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
            {
                var cell = new Cell(c, r);
                var ch = map.At(cell);
                // The cell's centre chooses the chunk, so everything built for a street cell goes
                // to one builder even where a shape leans over the cell's edge.
                var s = chunks.At(Grid.Center(cell));
                if (map.IsStreet(cell)) Street(map, cell, s, city);
                else if (!done.Contains(cell)) Lot(map, cell, ch, chunks, city, done, facing);
            }

        // The name test is case-sensitive. Other places get no shelter, though they still turn the
        // landmark beside them.
        foreach (var place in map.Places.Values)
            if (place.Name.StartsWith("Stop", StringComparison.Ordinal) || place.Name == "BrokenBus")
                Shelter(chunks.At(Grid.Center(place.Cell)), place);

        // Has to stay after the loops above, because the chunk builders are turned into meshes
        // here.
        city.Meshes.AddRange(chunks.ToMeshes("city"));
        return city;
    }

    /// <summary>A bus shelter at the back of the pavement, open to the street, with a sign pole at the kerb.</summary>
    private static void Shelter(MeshBuilder s, Place p)
    {
        // f runs along the kerb in the direction of travel and r points away from the road, so
        // subtracting r moves a part towards the street.
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var back = Grid.KerbPoint(p, 3.4f) + new Vector3(0, Grid.KerbHeight, 0);
        // The blocks here are given no yaw, so a shelter on a street along X swaps the X and Z
        // sizes instead of turning. This works because streets run along the two axes only.
        var alongX = MathF.Abs(f.X) > 0.5f;
        var roof = Palette.Blue;
        for (var k = -1; k <= 1; k += 2)
            s.Block(back + f * (k * 2.1f) - r * 0.6f + new Vector3(0, 1.3f, 0), new Vector3(0.12f, 2.6f, 0.12f), Palette.Metal);
        s.Block(back + new Vector3(0, 1.3f, 0) + r * 0.1f, alongX ? new Vector3(4.4f, 2.2f, 0.06f) : new Vector3(0.06f, 2.2f, 4.4f), Palette.GlassLight);
        s.Block(back + new Vector3(0, 2.65f, 0) - r * 0.45f, alongX ? new Vector3(4.8f, 0.12f, 1.6f) : new Vector3(1.6f, 0.12f, 4.8f), roof);
        s.Block(back + new Vector3(0, 0.45f, 0) - r * 0.1f, alongX ? new Vector3(3f, 0.1f, 0.45f) : new Vector3(0.45f, 0.1f, 3f), Palette.Trunk);
        // The pole stands 3.2 along the kerb, past the roof's end at 2.4, and 0.4 from the kerb
        // instead of 3.4.
        var pole = Grid.KerbPoint(p, 0.4f) + f * 3.2f + new Vector3(0, Grid.KerbHeight, 0);
        s.Pillar(pole, 0.06f, 2.8f, Palette.Metal, 6, caps: false);
        s.Block(pole + new Vector3(0, 2.9f, 0), alongX ? new Vector3(0.06f, 0.6f, 0.6f) : new Vector3(0.6f, 0.6f, 0.06f), Palette.MarkingYellow);
        // Shares its centre with the yellow plate but is thicker, 0.08 against 0.06, so it shows
        // on both sides of it.
        s.Block(pole + new Vector3(0, 2.9f, 0), alongX ? new Vector3(0.08f, 0.3f, 0.3f) : new Vector3(0.3f, 0.3f, 0.08f), Palette.Blue);
    }

    /// <summary>
    /// Mixes a cell and a salt into a repeatable number. Each independent choice for one cell needs
    /// its own salt; two choices with the same salt would always go together.
    /// </summary>
    private static uint Hash(Cell c, int salt = 0)
    {
        // Relies on C#'s default unchecked arithmetic: the products are taken as int and wrap,
        // which happens from a salt of 26 or a column of 30. In a checked context they would
        // throw.
        var h = (uint)(c.Col * 73856093) ^ (uint)(c.Row * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    /// <summary>
    /// Steps of 1/10000 from 0 to 0.9999. It never reaches 1, so a range such as 7 + Rand * 10
    /// stays below 17.
    /// </summary>
    private static float Rand(Cell c, int salt) => (Hash(c, salt) % 10000) / 10000f;

    // ---- Streets ----

    private static void Street(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var o = Grid.Center(cell);
        var half = Grid.CellSize / 2;
        var rw = Grid.RoadWidth / 2;
        var kind = map.At(cell);
        s.GroundRect(o.X - half, o.Z - half, o.X + half, o.Z + half, 0.01f, kind == 'K' ? Palette.AsphaltDark : Palette.Asphalt);

        // One street neighbour on an axis is enough, so a bend (say north and east) counts as a
        // crossing just like a T or a four-way. What is left for the code further down is
        // straights and dead ends.
        var ns = map.IsStreet(cell.Step(Dir.N)) || map.IsStreet(cell.Step(Dir.S));
        var ew = map.IsStreet(cell.Step(Dir.E)) || map.IsStreet(cell.Step(Dir.W));
        // Width of the pavement on one side, from the road's edge to the cell's edge.
        var pw = half - rw;
        if (ns && ew)
        {
            // Crossing: pavement only in the four corners, zebra stripes on every arm that leads on.
            foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var cx = o.X + sx * (rw + pw / 2);
                var cz = o.Z + sz * (rw + pw / 2);
                Kerbed(s, city, new Vector3(cx, 0, cz), new Vector3(pw, 0, pw));
            }
            // Counts through the directions by casting, so Dir has to keep its four values at 0 to
            // 3.
            for (var d = 0; d < 4; d++)
            {
                var dir = (Dir)d;
                if (!map.IsStreet(cell.Step(dir))) continue;
                var f = Grid.Forward(dir);
                var r = Grid.Right(dir);
                // Short stripes that stay clear of the next arm's, so corners never overlap.
                for (var k = -3; k <= 3; k++)
                {
                    // Seven stripes, 1 apart and 0.5 wide, reach 3.25 either side of the middle.
                    // Each is 1.8 long and ends at the road's edge, so the arms stay apart while
                    // half the road less 1.8 is more than 3.25.
                    var p = o + f * (rw - 0.9f) + r * (k * 1.0f);
                    var a = p - r * 0.25f - f * 0.9f;
                    var b = p + r * 0.25f + f * 0.9f;
                    // Which of a and b is the lower corner changes with the arm's direction, so
                    // the corners are sorted before they are passed on.
                    s.Details.GroundRect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), 0.03f, Palette.Marking);
                }
            }
            // Signals are drawn at crossings alone: an 'S' on a straight cell looks like plain
            // road. The return then skips the lane lines, walls and street furniture meant for
            // straights.
            if (kind == 'S') SignalPoles(s.Details, o, rw);
            return;
        }

        // A cell with no street neighbour at all also lands here and is drawn as a road along X.
        var along = ns ? Dir.S : Dir.E;
        var fw = Grid.Forward(along);
        var rt = Grid.Right(along);
        // Centre line: dashed white, solid yellow on the high-security road.
        if (kind == 'K') Stripe(s.Details, o, fw, rt, 0, Grid.CellSize, 0.25f, Palette.MarkingYellow);
        else for (var k = 0; k < 3; k++) Stripe(s.Details, o + fw * (-6 + k * 6), fw, rt, 0, 3f, 0.2f, Palette.Marking);
        // Edge lines, 0.4 inside the road's edge on both sides and as long as the cell, so they
        // join up with those of the next cell.
        Stripe(s.Details, o, fw, rt, rw - 0.4f, Grid.CellSize, 0.15f, Palette.Marking);
        Stripe(s.Details, o, fw, rt, -(rw - 0.4f), Grid.CellSize, 0.15f, Palette.Marking);
        // The bars pass the two directions to Stripe the other way round, so their length lies
        // across the road. Each covers 1.0 to 4.5 from the centre line, leaving the middle open.
        if (kind == 'L')
        {
            // "SLOW" bars across each lane.
            for (var k = -1; k <= 1; k += 2) Stripe(s.Details, o + rt * (k * 2.75f), rt, fw, 0, 3.5f, 0.5f, Palette.MarkingYellow);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var centre = o + rt * (side * (rw + pw / 2));
            // Long along the road and pw across it. The height is left at 0 because Kerbed fills
            // it in.
            var footprint = ns ? new Vector3(pw, 0, Grid.CellSize) : new Vector3(Grid.CellSize, 0, pw);
            Kerbed(s, city, centre, footprint);
            var edge = o + rt * (side * (rw + 0.6f));
            // The salt is 4 for one side and 6 for the other, so the two pavements of a cell get
            // different trees and bins.
            var h = Hash(cell, side + 5);
            if (kind == 'K')
            {
                // Half the wall's 0.8 thickness is taken off, so its outer face lies exactly on
                // the cell's edge.
                var wall = o + rt * (side * (half - 0.4f));
                var ws = ns ? new Vector3(0.8f, 3.2f, Grid.CellSize) : new Vector3(Grid.CellSize, 3.2f, 0.8f);
                s.Block(wall + new Vector3(0, 1.6f, 0), ws, Palette.Wall);
                s.Block(wall + new Vector3(0, 3.3f, 0), ws with { Y = 0.2f } + new Vector3(0.2f, 0, 0.2f), Palette.Concrete);
                city.Colliders.Add(new StaticBox(wall + new Vector3(0, 1.6f, 0), ws));
                // Walled roads light both sides of every second cell. The branch below adds the
                // side to the sum instead, so on other streets each cell has one light and it
                // swaps sides from cell to cell. Trees and bins go where no light stands.
                if ((cell.Col + cell.Row) % 2 == 0) StreetLight(s.Details, edge, -rt * side);
            }
            else if ((cell.Col + cell.Row + (side > 0 ? 1 : 0)) % 2 == 0) StreetLight(s.Details, edge, -rt * side);
            else if (h % 3 == 0) Tree(s, o + rt * (side * (rw + pw * 0.6f)) + fw * 4, 0.8f + (h % 5) * 0.1f);
            else if (h % 7 == 1) Bin(s.Details, edge + fw * 3);
            if (kind == 'L' && side == 1) SpeedSign(s.Details, edge + fw * -7, rt);
        }
    }

    /// <summary>
    /// Lays a flat bar with its length along fw and its width along rt, shifted by offset along rt.
    /// The directions have to lie along the axes: the sorted corners would turn a slanted bar into
    /// a larger upright rectangle.
    /// </summary>
    private static void Stripe(MeshBuilder s, Vector3 centre, Vector3 fw, Vector3 rt, float offset, float length, float width, Rgba color)
    {
        var p = centre + rt * offset;
        var a = p - fw * (length / 2) - rt * (width / 2);
        var b = p + fw * (length / 2) + rt * (width / 2);
        s.GroundRect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), 0.025f, color);
    }

    /// <summary>
    /// The drawn block and its collider are the same box, from height 0 to the kerb height, so what
    /// is seen is what is stepped on. Any height in the footprint is replaced.
    /// </summary>
    private static void Kerbed(MeshBuilder s, StaticCity city, Vector3 centre, Vector3 footprint)
    {
        var c = centre + new Vector3(0, Grid.KerbHeight / 2, 0);
        var size = footprint with { Y = Grid.KerbHeight };
        s.Block(c, size, Palette.Pavement);
        city.Colliders.Add(new StaticBox(c, size));
    }

    private static void StreetLight(MeshBuilder s, Vector3 p, Vector3 toward)
    {
        s.Pillar(p, 0.12f, 6.5f, Palette.DarkMetal, 6, caps: false);
        var arm = p + new Vector3(0, 6.4f, 0) + toward * 1f;
        // The direction may be negative but a size may not, hence Abs. For a light facing -X the
        // arm is 2.15 long in X and 0.15 in Z; it starts at the pole and ends just past the lamp.
        s.Block(arm, new Vector3(MathF.Abs(toward.X) * 2 + 0.15f, 0.12f, MathF.Abs(toward.Z) * 2 + 0.15f), Palette.DarkMetal);
        s.Block(p + toward * 1.9f + new Vector3(0, 6.25f, 0), new Vector3(0.6f, 0.2f, 0.6f), Palette.Lamp);
    }

    /// <summary>
    /// Every measure grows with scale. At scale 1 the lower crown spans 1.8 to 5.0 and the upper
    /// 3.3 to 5.7, so the trunk's open top at 2.4 is hidden inside the leaves. No collider is
    /// added.
    /// </summary>
    private static void Tree(MeshBuilder s, Vector3 p, float scale)
    {
        s.Pillar(p, 0.18f * scale, 2.4f * scale, Palette.Trunk, 6, caps: false);
        s.Pyramid(p + new Vector3(0, 1.8f * scale, 0), 3.2f * scale, 3.2f * scale, Palette.Leaves);
        s.Pyramid(p + new Vector3(0, 3.3f * scale, 0), 2.4f * scale, 2.4f * scale, Palette.LeavesLight);
    }

    private static void Bin(MeshBuilder s, Vector3 p)
    {
        s.Pillar(p + new Vector3(0, Grid.KerbHeight, 0), 0.3f, 0.9f, new Rgba(0.2f, 0.45f, 0.3f), 8);
    }

    private static void SpeedSign(MeshBuilder s, Vector3 p, Vector3 facing)
    {
        s.Pillar(p, 0.06f, 2.4f, Palette.Metal, 6, caps: false);
        var yaw = MathF.Atan2(-facing.X, -facing.Z) * Maths.Rad2Deg;
        // The three plates share a centre, and each smaller one is thicker (0.06, 0.08, 0.1), so
        // it stands out in front and behind without the faces fighting.
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.9f, 0.9f, 0.06f), Palette.Red, yaw);
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.7f, 0.7f, 0.08f), Rgba.White, yaw);
        s.Block(p + new Vector3(0, 2.6f, 0), new Vector3(0.36f, 0.22f, 0.1f), Palette.DarkMetal, yaw);
    }

    /// <summary>
    /// Puts a pole on each corner pavement, 0.8 outside the road on both axes. The head begins at
    /// 3.45, a little below the pole's top at 3.6, so the open end is covered.
    /// </summary>
    private static void SignalPoles(MeshBuilder s, Vector3 o, float rw)
    {
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = o + new Vector3(sx * (rw + 0.8f), Grid.KerbHeight, sz * (rw + 0.8f));
            s.Pillar(p, 0.12f, 3.6f, Palette.DarkMetal, 6, caps: false);
            s.Block(p + new Vector3(0, 4.1f, 0), new Vector3(0.5f, 1.3f, 0.5f), Palette.DarkMetal);
        }
    }

    // ---- Lots ----

    /// <summary>The rectangle of same-kind cells starting at this cell (landmarks span their whole block).</summary>
    private static (Cell Min, Cell Max) Region(CityMap map, Cell start, char ch)
    {
        // Grows east along the first row, then down. As the caller meets cells row by row, the
        // start is the top-left cell of its block. Both loops end only because map.At gives some
        // other character past the block, so that has to hold beyond the map's edge too.
        var max = start;
        while (map.At(max.Step(Dir.E)) == ch) max = max.Step(Dir.E);
        var bottom = max.Row;
        while (true)
        {
            // A row is taken only if its full width matches. In an L-shaped block the cells left
            // over stay unmarked and later start a region of their own.
            var ok = true;
            for (var c = start.Col; c <= max.Col; c++)
                if (map.At(new Cell(c, bottom + 1)) != ch) ok = false;
            if (!ok) break;
            bottom++;
        }
        return (start, new Cell(max.Col, bottom));
    }

    /// <summary>The direction from a lot region towards its nearest street side.</summary>
    private static Dir StreetSide(CityMap map, Cell min, Cell max)
    {
        var best = Dir.N;
        // Starting at -1 lets the first direction win even with no street beside the lot. The
        // comparison is strict, so on a tie the lower-numbered direction stays.
        var bestCount = -1;
        for (var d = 0; d < 4; d++)
        {
            var dir = (Dir)d;
            // Inner cells add nothing, since their neighbours belong to the same lot, so this is
            // the length of street along one side: 2 for a two-cell side fully on a street.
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

    private static void Lot(CityMap map, Cell cell, char ch, ChunkedShapes chunks, StaticCity city, HashSet<Cell> done, Dictionary<Cell, Dir> facing)
    {
        // These three kinds are built cell by cell, so neighbours of the same kind are not merged.
        // Every other character is treated as one block.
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
        for (var r = min.Row; r <= max.Row; r++)
            for (var c = min.Col; c <= max.Col; c++)
                done.Add(new Cell(c, r));
        // The last cell is included, hence the + 1: columns 2 to 3 run from 2 to 4 cell sizes.
        var lo = new Vector3(min.Col * Grid.CellSize, 0, min.Row * Grid.CellSize);
        var hi = new Vector3((max.Col + 1) * Grid.CellSize, 0, (max.Row + 1) * Grid.CellSize);
        var centre = (lo + hi) / 2;
        var shapes = chunks.At(centre);
        // A default by street length; a place beside the block overrides it in the loop below. If
        // several cells of the block are named, the last one scanned decides.
        var side = StreetSide(map, min, max);
        for (var r = min.Row; r <= max.Row; r++)
            for (var c = min.Col; c <= max.Col; c++)
                if (facing.TryGetValue(new Cell(c, r), out var named)) side = named;
        // A character with no case here is marked as done but gets neither ground nor shapes, so a
        // new kind of lot needs its own entry.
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

    /// <summary>
    /// One draw, r, chooses the type: below 0.35 two houses, up to 0.45 a car park, otherwise one
    /// block or a tower. The fixed offsets assume a cell of 20, with its centre at 10.
    /// </summary>
    private static void Buildings(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var lo = new Vector3(cell.Col * Grid.CellSize, 0, cell.Row * Grid.CellSize);
        var r = Rand(cell, 1);
        // Cells on the map's rim get no car park, and their lower heights keep them from becoming
        // towers.
        var edgeOfCity = cell.Row == 0 || cell.Col == 0 || cell.Row == map.Height - 1 || cell.Col == map.Width - 1;
        s.GroundRect(lo.X, lo.Z, lo.X + Grid.CellSize, lo.Z + Grid.CellSize, 0.02f, Palette.Pavement);
        if (r < 0.35f)
        {
            // Two narrower houses side by side.
            var splitX = Rand(cell, 2) < 0.5f;
            for (var k = 0; k < 2; k++)
            {
                // The centres at 5.5 and 14.5 with a width of 8.4 give spans of 1.3 to 9.7 and
                // 10.3 to 18.7: a gap of 0.6 between the houses.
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
            // Squaring r makes tall blocks rarer. Inside the city r = 0.8 gives 12 + 0.64 * 38 =
            // 36.3, a tower; the limit of 30 is passed at about r = 0.69. On the rim the height
            // stays under 24.
            var h = edgeOfCity ? 10f + r * 14f : 12f + r * r * 38f;
            var facade = Palette.Facades[Hash(cell, 7) % Palette.Facades.Length];
            if (h > 30)
            {
                // A tower on a podium.
                Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(17.4f, 9, 17.4f), facade.Scale(0.9f), false);
                // Starts at 9.6, on top of the podium's 9 plus its 0.6 parapet, and is h - 9 tall,
                // so the whole ends at h + 0.6.
                Building(s, city, lo + new Vector3(10, 9.6f, 10), new Vector3(12f, h - 9, 12f), facade, false);
            }
            else Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(17.4f, h, 17.4f), facade, false);
        }
    }

    /// <summary>A small car park: painted bays and parked cars, a low wall round it.</summary>
    private static void CarPark(MeshBuilder s, StaticCity city, Vector3 lo, Cell cell)
    {
        s.GroundRect(lo.X + 1, lo.Z + 1, lo.X + 19, lo.Z + 19, 0.03f, Palette.Asphalt);
        for (var row = 0; row < 2; row++)
            for (var k = 0; k < 6; k++)
            {
                // Six bays 2.9 apart, with centres from 2.5 to 17. The rows at 5 and 15 leave an
                // aisle between them.
                var x = lo.X + 2.5f + k * 2.9f;
                var z = lo.Z + (row == 0 ? 5f : 15f);
                s.Details.GroundRect(x - 1.45f, z - 2.6f, x - 1.35f, z + 2.6f, 0.04f, Palette.Marking);
                // About one bay in three stays empty. The line is painted before this test, so
                // empty bays are marked too. Salts 30 to 41 choose presence and 50 to 61 the
                // paint, which keeps the two unrelated.
                if (Hash(cell, 30 + row * 6 + k) % 3 == 0) continue;
                ParkedCar(s.Details, new Vector3(x, 0, z), Cars.Paints[Hash(cell, 50 + row * 6 + k) % Cars.Paints.Length]);
                city.Colliders.Add(new StaticBox(new Vector3(x, 0.75f, z), new Vector3(1.8f, 1.5f, 4.2f)));
            }
        // The walls stand on the two edges along X; the other two sides are open, and the walls
        // add no collider.
        foreach (var (a, b) in new[] { (new Vector3(lo.X + 1, 0, lo.Z + 1), new Vector3(lo.X + 19, 0.6f, lo.Z + 1.3f)), (new Vector3(lo.X + 1, 0, lo.Z + 18.7f), new Vector3(lo.X + 19, 0.6f, lo.Z + 19)) })
            s.BlockBetween(a, b, Palette.Concrete);
        Tree(s, lo + new Vector3(10, 0, 10), 1f);
    }

    /// <summary>
    /// Cars always point along Z, matching the collider CarPark adds. The axle blocks are 1.86 wide
    /// against a body of 1.8, so the wheels show at the sides.
    /// </summary>
    private static void ParkedCar(MeshBuilder s, Vector3 p, Rgba paint)
    {
        s.Block(p + new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.65f, 4.2f), paint);
        s.Block(p + new Vector3(0, 1.2f, 0.2f), new Vector3(1.65f, 0.5f, 2.2f), Palette.Glass);
        // Wheels as two dark axle blocks: parked cars are many, and every vertex counts on a software renderer.
        for (var z = -1; z <= 1; z += 2)
            s.Block(p + new Vector3(0, 0.3f, z * 1.35f), new Vector3(1.86f, 0.6f, 0.62f), new Rgba(0.1f, 0.1f, 0.1f));
    }

    /// <summary>
    /// footCentre is the middle of the base, not of the box, so a building can stand on another by
    /// raising it. The body alone collides; windows and roof are just drawn.
    /// </summary>
    private static void Building(MeshBuilder s, StaticCity city, Vector3 footCentre, Vector3 size, Rgba facade, bool gable)
    {
        var c = footCentre + new Vector3(0, size.Y / 2, 0);
        s.Block(c, size, facade);
        city.Colliders.Add(new StaticBox(c, size));
        // Window bands, slightly proud of every face, one per storey; details, left out in the distance.
        var hx = size.X / 2 + 0.04f;
        var hz = size.Z / 2 + 0.04f;
        // Bright walls get dark glass and darker walls light glass, for contrast. The first facade
        // sums to 2.28 and takes Glass; the second sums to 1.66 and takes the lighter one.
        var glass = facade.R + facade.G + facade.B > 2.2f ? Palette.Glass : Palette.GlassLight.Scale(0.8f);
        // Bands stop 1.2 below the top. A podium 9 tall gets them at 2.2 and 5.4; the next, at
        // 8.6, is past the limit of 7.8.
        for (var y = 2.2f; y < size.Y - 1.2f; y += 3.2f)
        {
            var y0 = footCentre.Y + y;
            var y1 = y0 + 1.4f;
            var x0 = footCentre.X - hx + 1; var x1 = footCentre.X + hx - 1;
            var z0 = footCentre.Z - hz + 1; var z1 = footCentre.Z + hz - 1;
            var zf = footCentre.Z + hz; var zb = footCentre.Z - hz;
            var xr = footCentre.X + hx; var xl = footCentre.X - hx;
            var w = s.Details;
            // On each face the corners run counter-clockwise as seen from outside, so the quads
            // face outwards. Keep that order when changing them.
            w.Quad(new(x0, y0, zf), new(x1, y0, zf), new(x1, y1, zf), new(x0, y1, zf), glass);
            w.Quad(new(x1, y0, zb), new(x0, y0, zb), new(x0, y1, zb), new(x1, y1, zb), glass);
            w.Quad(new(xr, y0, z1), new(xr, y0, z0), new(xr, y1, z0), new(xr, y1, z1), glass);
            w.Quad(new(xl, y0, z0), new(xl, y0, z1), new(xl, y1, z1), new(xl, y1, z0), glass);
        }
        var top = footCentre + new Vector3(0, size.Y, 0);
        if (gable)
        {
            // Goes into the main mesh, not the details, since it shapes the outline seen from
            // afar. The return skips the flat roof's parapet and box.
            s.GableRoof(top, new Vector3(size.X + 0.6f, 3f, size.Z + 0.6f), new Rgba(0.62f, 0.28f, 0.22f));
            return;
        }
        // Parapet and a roof box: details, too thin to see from afar.
        s.Details.Block(top + new Vector3(0, 0.3f, 0), new Vector3(size.X + 0.3f, 0.6f, size.Z + 0.3f), facade.Scale(0.85f));
        s.Details.Block(top + new Vector3(size.X * 0.15f, 0.9f, -size.Z * 0.1f), new Vector3(3, 1.6f, 2.4f), Palette.Metal);
    }

    private static void Compound(CityMap map, Cell cell, MeshBuilder s, StaticCity city)
    {
        var lo = new Vector3(cell.Col * Grid.CellSize, 0, cell.Row * Grid.CellSize);
        s.GroundRect(lo.X, lo.Z, lo.X + Grid.CellSize, lo.Z + Grid.CellSize, 0.02f, Palette.Concrete);
        if (Hash(cell) % 2 == 0)
            Building(s, city, lo + new Vector3(10, 0, 10), new Vector3(14, 6 + Rand(cell, 4) * 4, 12), new Rgba(0.55f, 0.58f, 0.52f), false);
        else
        {
            // A watchtower: shaft, glazed cabin, roof.
            var t = lo + new Vector3(10, 0, 10);
            // The parts stack without gaps: shaft 0 to 9, floor 9 to 10.2, cabin 10.2 to 11.6,
            // then the roof. Only the shaft collides, as the rest is overhead.
            s.Block(t + new Vector3(0, 4.5f, 0), new Vector3(2.2f, 9, 2.2f), Palette.Wall);
            s.Block(t + new Vector3(0, 9.6f, 0), new Vector3(3.6f, 1.2f, 3.6f), Palette.Concrete);
            s.Block(t + new Vector3(0, 10.9f, 0), new Vector3(3.3f, 1.4f, 3.3f), Palette.Glass);
            s.Pyramid(t + new Vector3(0, 11.6f, 0), 4.2f, 1.6f, Palette.DarkMetal);
            city.Colliders.Add(new StaticBox(t + new Vector3(0, 4.5f, 0), new Vector3(2.2f, 9, 2.2f)));
        }
    }

    /// <summary>
    /// The seed is the block's first cell, so all trees of a park are drawn from one cell with
    /// different salts. Nothing in a park is solid.
    /// </summary>
    private static void Park(MeshBuilder s, Vector3 lo, Vector3 hi, Cell seed)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Grass);
        var c = (lo + hi) / 2;
        s.GroundRect(c.X - 1.2f, lo.Z + 1, c.X + 1.2f, hi.Z - 1, 0.04f, Palette.Stone);
        s.GroundRect(lo.X + 1, c.Z - 1.2f, hi.X - 1, c.Z + 1.2f, 0.04f, Palette.Stone);
        // One try for every 70 square units: a block of 40 by 40 makes 22. The salt ranges below
        // stay apart for up to 30 tries.
        var n = (int)((hi.X - lo.X) * (hi.Z - lo.Z) / 70);
        for (var i = 0; i < n; i++)
        {
            var p = new Vector3(lo.X + 2 + Rand(seed, 20 + i) * (hi.X - lo.X - 4), 0, lo.Z + 2 + Rand(seed, 60 + i) * (hi.Z - lo.Z - 4));
            // Drops trees near either path's middle line, which also keeps the basin of radius 2.2
            // at the crossing clear. The park therefore holds at most n trees.
            if (MathF.Abs(p.X - c.X) < 2.5f || MathF.Abs(p.Z - c.Z) < 2.5f) continue;
            Tree(s, p, 0.9f + Rand(seed, 90 + i) * 0.6f);
        }
        s.Pillar(c, 2.2f, 0.6f, Palette.Stone, 12);
        s.Pillar(c + new Vector3(0, 0.6f, 0), 1.8f, 0.05f, new Rgba(0.35f, 0.6f, 0.85f), 12);
        for (var k = -1; k <= 1; k += 2)
            s.Block(c + new Vector3(k * 4.5f, 0.45f, 2.2f), new Vector3(2, 0.15f, 0.6f), Palette.Trunk);
    }

    private static Vector3 Toward(Dir d) => Grid.Forward(d);

    private static void GasStation(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Concrete);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        // The sideways direction for someone facing the street: for f = (0, 0, -1) it is (1, 0,
        // 0). Positions built from f and r turn with the lot, but block sizes have to be swapped
        // by hand.
        var r = Vector3.Cross(f, Vector3.UnitY);
        // Canopy near the street, pumps beneath it, the shop at the back.
        var canopy = c + f * 12;
        foreach (var (a, b) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            s.Block(canopy + r * (a * 11) + f * (b * 4) + new Vector3(0, 2.8f, 0), new Vector3(0.6f, 5.6f, 0.6f), Rgba.White);
        var roofSize = MathF.Abs(f.X) > 0.5f ? new Vector3(12, 0.8f, 26) : new Vector3(26, 0.8f, 12);
        s.Block(canopy + new Vector3(0, 6f, 0), roofSize, Rgba.White);
        // Adding -0.5 to the height leaves a band 0.3 thick, and 0.2 more width lets it show round
        // the white roof as a trim.
        s.Block(canopy + new Vector3(0, 5.5f, 0), roofSize + new Vector3(0.2f, -0.5f, 0.2f), Palette.Red);
        for (var k = -1; k <= 1; k++)
        {
            var p = canopy + r * (k * 7);
            s.Block(p + new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.3f, 1.8f), Palette.Concrete);
            s.Block(p + new Vector3(0, 1.1f, 0), new Vector3(0.8f, 1.6f, 0.6f), Palette.Red);
            s.Block(p + new Vector3(0, 1.4f, 0) + f * 0.31f, new Vector3(0.5f, 0.4f, 0.02f), Palette.GlassLight);
            city.Colliders.Add(new StaticBox(p + new Vector3(0, 1, 0), new Vector3(1.2f, 2, 1.2f)));
        }
        var shop = c - f * 10;
        var shopSize = MathF.Abs(f.X) > 0.5f ? new Vector3(10, 4.5f, 22) : new Vector3(22, 4.5f, 10);
        s.Block(shop + new Vector3(0, 2.25f, 0), shopSize, new Rgba(0.95f, 0.93f, 0.88f));
        // The shop is 10 deep, so a pane 0.1 thick centred at 5.05 rests on the outside of its
        // front wall.
        s.Block(shop + new Vector3(0, 1.6f, 0) + f * (5.05f), MathF.Abs(f.X) > 0.5f ? new Vector3(0.1f, 2, 16) : new Vector3(16, 2, 0.1f), Palette.GlassLight);
        s.Block(shop + new Vector3(0, 4.7f, 0), shopSize with { Y = 0.4f }, Palette.Red);
        city.Colliders.Add(new StaticBox(shop + new Vector3(0, 2.25f, 0), shopSize));
        // The tall price sign by the road.
        var sign = c + f * 17 + r * 16;
        s.Block(sign + new Vector3(0, 3.5f, 0), new Vector3(0.5f, 7, 0.5f), Palette.DarkMetal);
        s.Block(sign + new Vector3(0, 7.5f, 0), new Vector3(2.4f, 2.4f, 2.4f), Palette.Red);
        s.Block(sign + new Vector3(0, 7.5f, 0), new Vector3(2.5f, 0.6f, 2.5f), Rgba.White);
    }

    private static void Terminal(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        // True when the street lies along Z, so the building's long side runs along X. Shelter
        // tests f.X instead, because its f runs along the kerb and not towards the street.
        var alongX = MathF.Abs(f.Z) > 0.5f;
        // Long platform roof on columns by the street, the hall behind it.
        var roof = c + f * 14;
        // Seven columns, 5.5 apart, end at 16.5 either side, inside the roof's half length of 18.
        for (var k = -3; k <= 3; k++)
            s.Block(roof + r * (k * 5.5f) + new Vector3(0, 2.2f, 0), new Vector3(0.35f, 4.4f, 0.35f), Palette.Metal);
        s.Block(roof + new Vector3(0, 4.6f, 0), alongX ? new Vector3(36, 0.35f, 8) : new Vector3(8, 0.35f, 36), Palette.Blue);
        s.Block(roof + new Vector3(0, 0.2f, 0), alongX ? new Vector3(36, 0.4f, 6) : new Vector3(6, 0.4f, 36), Palette.Concrete);
        for (var k = -2; k <= 2; k += 2)
            s.Block(roof + r * (k * 5) - f * 1.5f + new Vector3(0, 0.85f, 0), alongX ? new Vector3(3, 0.15f, 0.6f) : new Vector3(0.6f, 0.15f, 3), Palette.Trunk);
        var hall = c - f * 6;
        var hallSize = alongX ? new Vector3(34, 9, 18) : new Vector3(18, 9, 34);
        s.Block(hall + new Vector3(0, 4.5f, 0), hallSize, new Rgba(0.9f, 0.9f, 0.92f));
        s.Block(hall + new Vector3(0, 3.5f, 0) + f * 9.05f, alongX ? new Vector3(28, 5, 0.1f) : new Vector3(0.1f, 5, 28), Palette.GlassLight);
        s.Block(hall + new Vector3(0, 9.3f, 0), hallSize with { Y = 0.6f } + new Vector3(0.4f, 0, 0.4f), Palette.Blue);
        // Big "BUS" board: three blocks of yellow on blue.
        var board = hall + f * 9.3f + new Vector3(0, 7.4f, 0);
        s.Block(board, alongX ? new Vector3(12, 2.4f, 0.3f) : new Vector3(0.3f, 2.4f, 12), Palette.Blue);
        // The board's front is 0.15 from its centre, so blocks 0.1 thick centred at 0.2 sit on its
        // face.
        for (var k = -1; k <= 1; k++)
            s.Block(board + r * (k * 3.5f) + f * 0.2f, alongX ? new Vector3(2.4f, 1.6f, 0.1f) : new Vector3(0.1f, 1.6f, 2.4f), Palette.MarkingYellow);
        // The hall is the one solid part of the terminal; the platform, columns and benches can be
        // walked through.
        city.Colliders.Add(new StaticBox(hall + new Vector3(0, 4.5f, 0), hallSize));
    }

    private static void Depot(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Concrete);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        var alongX = MathF.Abs(f.Z) > 0.5f;
        var shed = c - f * 6;
        var shedSize = alongX ? new Vector3(36, 10, 22) : new Vector3(22, 10, 36);
        s.Block(shed + new Vector3(0, 5, 0), shedSize, new Rgba(0.75f, 0.6f, 0.35f));
        s.GableRoof(shed + new Vector3(0, 10, 0), alongX ? new Vector3(37, 3, 23) : new Vector3(23, 3, 37), Palette.DarkMetal);
        for (var k = -1; k <= 1; k++)
            s.Block(shed + r * (k * 11) + f * 11.05f + new Vector3(0, 3.2f, 0), alongX ? new Vector3(8, 6.4f, 0.1f) : new Vector3(0.1f, 6.4f, 8), Palette.Metal);
        city.Colliders.Add(new StaticBox(shed + new Vector3(0, 5, 0), shedSize));
        // Parked buses in the yard.
        for (var k = -1; k <= 1; k += 2)
        {
            // The shed's front is 5 ahead of the centre and the buses span 6.5 to 17.5, so they
            // stand clear of the doors with their ends to the street.
            var p = c + f * 12 + r * (k * 10);
            var size = alongX ? new Vector3(2.5f, 3, 11) : new Vector3(11, 3, 2.5f);
            s.Block(p + new Vector3(0, 1.9f, 0), size, k < 0 ? new Rgba(0.95f, 0.75f, 0.1f) : new Rgba(0.2f, 0.55f, 0.85f));
            // Leaves a band 1 high and slightly wider than the body, so the windows show on all
            // four sides.
            s.Block(p + new Vector3(0, 2.4f, 0), size + new Vector3(0.05f, -2f, 0.05f), Palette.Glass);
            city.Colliders.Add(new StaticBox(p + new Vector3(0, 1.9f, 0), size));
        }
        // Yard fence along the sides, open to the street.
        var depth = alongX ? hi.Z - lo.Z : hi.X - lo.X;
        var width = alongX ? hi.X - lo.X : hi.Z - lo.Z;
        foreach (var k in new[] { -1, 1 })
        {
            // Fences stand 0.2 inside the two side edges and run the lot's full depth. They are
            // drawn but not solid.
            var at = c + r * (k * (width / 2 - 0.2f)) + new Vector3(0, 1, 0);
            s.Block(at, alongX ? new Vector3(0.15f, 2, depth) : new Vector3(depth, 2, 0.15f), Palette.DarkMetal);
        }
    }

    private static void Monument(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        s.Block(c + new Vector3(0, 0.4f, 0), new Vector3(20, 0.8f, 20), Palette.Stone.Scale(0.92f));
        s.Block(c + new Vector3(0, 1.2f, 0), new Vector3(14, 0.8f, 14), Palette.Stone.Scale(0.96f));
        s.Block(c + new Vector3(0, 3.6f, 0), new Vector3(5, 4, 5), Palette.Stone.Scale(0.85f));
        // Obelisk with a gilded tip.
        s.Block(c + new Vector3(0, 14, 0), new Vector3(2.6f, 17, 2.6f), new Rgba(0.9f, 0.88f, 0.82f));
        s.Pyramid(c + new Vector3(0, 22.5f, 0), 2.6f, 3, new Rgba(0.95f, 0.78f, 0.25f));
        // One box stands for the whole monument: as wide as the second step and 6 high. The lowest
        // step, 20 wide, is drawn without a collider.
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 3, 0), new Vector3(14, 6, 14)));
        for (var k = 0; k < 4; k++)
        {
            // Starts at 45 degrees, so the four trees stand on the diagonals, about 9.9 from the
            // centre on each axis.
            var a = k * MathF.PI / 2 + MathF.PI / 4;
            Tree(s, c + new Vector3(MathF.Cos(a) * 14, 0, MathF.Sin(a) * 14), 1.3f);
        }
    }

    private static void ClockTower(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        var brick = new Rgba(0.72f, 0.42f, 0.32f);
        s.Block(c + new Vector3(0, 2, 0), new Vector3(10, 4, 10), Palette.Stone);
        s.Block(c + new Vector3(0, 15, 0), new Vector3(7, 26, 7), brick);
        s.Block(c + new Vector3(0, 29, 0), new Vector3(8, 6, 8), Palette.Stone);
        // Four clock faces with hands.
        for (var d = 0; d < 4; d++)
        {
            var f = Grid.Forward((Dir)d);
            // The clock head is 8 wide, so 4.05 puts a face 0.1 thick against its wall. The hands
            // sit at 0.08 and 0.1 further out, each in front of what lies behind it.
            var face = c + new Vector3(0, 29, 0) + f * 4.05f;
            var yaw = Grid.Yaw((Dir)d);
            s.Block(face, new Vector3(4.6f, 4.6f, 0.1f), Rgba.White, yaw);
            s.Block(face + f * 0.08f + new Vector3(0, 0.8f, 0), new Vector3(0.25f, 1.8f, 0.05f), Rgba.Black, yaw);
            s.Block(face + f * 0.1f + Vector3.Cross(f, Vector3.UnitY) * 0.6f, new Vector3(1.4f, 0.25f, 0.05f), Rgba.Black, yaw);
        }
        s.Pyramid(c + new Vector3(0, 32, 0), 8.4f, 8, new Rgba(0.25f, 0.45f, 0.4f));
        // A single box as wide as the base rises to 28, so it is wider than the drawn shaft, which
        // measures 7.
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 14, 0), new Vector3(10, 28, 10)));
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2 + MathF.PI / 4;
            Tree(s, c + new Vector3(MathF.Cos(a) * 13, 0, MathF.Sin(a) * 13), 1.1f);
        }
    }

    private static void DomedHall(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        var marble = new Rgba(0.94f, 0.92f, 0.86f);
        s.Block(c + new Vector3(0, 0.6f, 0), new Vector3(32, 1.2f, 32), Palette.Stone);
        s.Block(c + new Vector3(0, 6.2f, 0), new Vector3(26, 10, 26), marble);
        // Each part starts where the last ends: hall to 11.2, drum to 14.2, then a dome of radius
        // 8 up to 22.2. The spire starts at 22, sunk a little so no gap shows.
        s.Pillar(c + new Vector3(0, 11.2f, 0), 8, 3, marble, 16);
        s.Dome(c + new Vector3(0, 14.2f, 0), 8, new Rgba(0.35f, 0.6f, 0.55f), 16, 6);
        s.Pillar(c + new Vector3(0, 22, 0), 0.6f, 2.5f, new Rgba(0.95f, 0.78f, 0.25f), 8);
        // Portico of columns facing the street.
        for (var k = -3; k <= 3; k++)
            s.Pillar(c + f * 14.5f + r * (k * 3.2f) + new Vector3(0, 1.2f, 0), 0.6f, 9, marble, 10);
        // The columns stand on the 1.2 plinth and are 9 tall, so this beam begins at 10.2, right
        // on top of them.
        s.Block(c + f * 14.5f + new Vector3(0, 10.8f, 0), MathF.Abs(f.X) > 0.5f ? new Vector3(3, 1.2f, 24) : new Vector3(24, 1.2f, 3), marble);
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 6, 0), new Vector3(26, 12, 26)));
    }

    /// <summary>
    /// Takes no street side, so the barriers always stand at low Z and the cones at high Z. No
    /// colliders are added, and the lot can be driven across.
    /// </summary>
    private static void AccidentSite(MeshBuilder s, Vector3 lo, Vector3 hi)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, new Rgba(0.55f, 0.5f, 0.42f));
        var c = (lo + hi) / 2;
        // Barriers and cones around a cleared lot.
        for (var k = -3; k <= 3; k++)
        {
            // The test against 0 also works for negative k, where the remainder is 0 or -1: the
            // barriers at -2, 0 and 2 are red and the other four white.
            s.Block(c + new Vector3(k * 4.5f, 0.5f, -14), new Vector3(3.5f, 1, 0.3f), k % 2 == 0 ? Palette.Red : Rgba.White);
            s.Pyramid(c + new Vector3(k * 4.5f, 0, 12), 0.7f, 1, new Rgba(1f, 0.5f, 0.1f));
        }
        s.Block(c + new Vector3(6, 1.2f, 4), new Vector3(5, 2.4f, 3), new Rgba(0.9f, 0.9f, 0.9f));
        s.Block(c + new Vector3(6, 2.6f, 4), new Vector3(1.2f, 0.3f, 0.6f), Palette.Red);
    }
}
