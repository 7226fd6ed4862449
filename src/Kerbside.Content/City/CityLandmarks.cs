/*
 * Builds the special lots of the city out of plain boxes, pillars and roofs. Each lot method paves
 * the rectangle from lo to hi, takes its middle as c and places parts at fixed distances from it.
 * Where the lot has a front, f points to the street and r to the right of someone facing it.
 * Shapes go into the MeshBuilder, and only what is added to city.Colliders is solid; CityHeights
 * makes its height field from those same boxes. Sizes do not scale with the lot, so it must be big
 * enough: the depot roof alone is 37 long.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;

using static Kerbside.Content.City.CityGeometry;
namespace Kerbside.Content.City;

/// <summary>The places with a look of their own: gas station, terminals, depot and the sights.</summary>
internal static class CityLandmarks
{
    /// <summary>
    /// The callers need a unit vector along X or Z: they multiply it by metres, and test one
    /// component against 0.5 to choose which way a box lies.
    /// </summary>
    internal static Vector3 Toward(Dir d) => Grid.Forward(d);

    /// <summary>
    /// Only the three pumps and the shop become colliders; the canopy posts and the price sign are
    /// drawn but not solid.
    /// </summary>
    internal static void GasStation(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Concrete);
        // Heights below are added to c, so lo.Y and hi.Y must average 0, or the buildings would
        // shift away from the paving, which stays at 0.03.
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        // Canopy near the street, pumps beneath it, the shop at the back.
        var canopy = c + f * 12;
        // The four sign pairs give the corners: 11 to each side and 4 to front and back. The posts
        // are 5.6 high and end where the white roof begins (6 less half of 0.8).
        foreach (var (a, b) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            s.Block(canopy + r * (a * 11) + f * (b * 4) + new Vector3(0, 2.8f, 0), new Vector3(0.6f, 5.6f, 0.6f), Rgba.White);
        // Block takes its size in world axes, so the long side has to be swapped by hand: with the
        // street along X the roof is 26 long in Z, otherwise 26 long in X.
        var roofSize = MathF.Abs(f.X) > 0.5f ? new Vector3(12, 0.8f, 26) : new Vector3(26, 0.8f, 12);
        s.Block(canopy + new Vector3(0, 6f, 0), roofSize, Rgba.White);
        // The negative Y thins the 0.8 slab to a 0.3 band, and the 0.2 lets it stick out 0.1 on
        // each side, so it shows as a red trim under the roof's edge.
        s.Block(canopy + new Vector3(0, 5.5f, 0), roofSize + new Vector3(0.2f, -0.5f, 0.2f), Palette.Red);
        for (var k = -1; k <= 1; k++)
        {
            var p = canopy + r * (k * 7);
            s.Block(p + new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.3f, 1.8f), Palette.Concrete);
            s.Block(p + new Vector3(0, 1.1f, 0), new Vector3(0.8f, 1.6f, 0.6f), Palette.Red);
            s.Block(p + new Vector3(0, 1.4f, 0) + f * 0.31f, new Vector3(0.5f, 0.4f, 0.02f), Palette.GlassLight);
            // Wider than the drawn pump (0.8 by 0.6) but narrower than its 1.8 plinth, so a bus
            // can overlap the plinth's rim before it is stopped.
            city.Colliders.Add(new StaticBox(p + new Vector3(0, 1, 0), new Vector3(1.2f, 2, 1.2f)));
        }
        var shop = c - f * 10;
        var shopSize = MathF.Abs(f.X) > 0.5f ? new Vector3(10, 4.5f, 22) : new Vector3(22, 4.5f, 10);
        s.Block(shop + new Vector3(0, 2.25f, 0), shopSize, new Rgba(0.95f, 0.93f, 0.88f));
        // The shop is 10 deep, so its front is 5 from its centre. A pane 0.1 thick centred at 5.05
        // rests on that face instead of sharing its plane.
        s.Block(shop + new Vector3(0, 1.6f, 0) + f * (5.05f), MathF.Abs(f.X) > 0.5f ? new Vector3(0.1f, 2, 16) : new Vector3(16, 2, 0.1f), Palette.GlassLight);
        s.Block(shop + new Vector3(0, 4.7f, 0), shopSize with { Y = 0.4f }, Palette.Red);
        city.Colliders.Add(new StaticBox(shop + new Vector3(0, 2.25f, 0), shopSize));
        // The tall price sign by the road.
        var sign = c + f * 17 + r * 16;
        s.Block(sign + new Vector3(0, 3.5f, 0), new Vector3(0.5f, 7, 0.5f), Palette.DarkMetal);
        s.Block(sign + new Vector3(0, 7.5f, 0), new Vector3(2.4f, 2.4f, 2.4f), Palette.Red);
        s.Block(sign + new Vector3(0, 7.5f, 0), new Vector3(2.5f, 0.6f, 2.5f), Rgba.White);
    }

    internal static void Terminal(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        // True when the street lies along Z, so that the building's long side runs along X. In
        // CityGeometry's Shelter the same name means the reverse: there it is the forward
        // direction that lies along X.
        var alongX = MathF.Abs(f.Z) > 0.5f;
        // Long platform roof on columns by the street, the hall behind it.
        var roof = c + f * 14;
        for (var k = -3; k <= 3; k++)
            s.Block(roof + r * (k * 5.5f) + new Vector3(0, 2.2f, 0), new Vector3(0.35f, 4.4f, 0.35f), Palette.Metal);
        s.Block(roof + new Vector3(0, 4.6f, 0), alongX ? new Vector3(36, 0.35f, 8) : new Vector3(8, 0.35f, 36), Palette.Blue);
        s.Block(roof + new Vector3(0, 0.2f, 0), alongX ? new Vector3(36, 0.4f, 6) : new Vector3(6, 0.4f, 36), Palette.Concrete);
        // Stepping by 2 gives benches at -10, 0 and 10, midway between the columns' spacing of 5.5
        // only roughly, and 1.5 back from the platform's middle line.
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
        for (var k = -1; k <= 1; k++)
            s.Block(board + r * (k * 3.5f) + f * 0.2f, alongX ? new Vector3(2.4f, 1.6f, 0.1f) : new Vector3(0.1f, 1.6f, 2.4f), Palette.MarkingYellow);
        // Only the hall is solid; the platform, its columns and the benches add no collider.
        city.Colliders.Add(new StaticBox(hall + new Vector3(0, 4.5f, 0), hallSize));
    }

    internal static void Depot(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Concrete);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        var alongX = MathF.Abs(f.Z) > 0.5f;
        // The shed is 22 deep and set back 6, so its front stands 5 in front of the lot's centre.
        // The buses, 11 long and centred at 12, begin at 6.5, which leaves 1.5 between nose and
        // doors.
        var shed = c - f * 6;
        var shedSize = alongX ? new Vector3(36, 10, 22) : new Vector3(22, 10, 36);
        s.Block(shed + new Vector3(0, 5, 0), shedSize, new Rgba(0.75f, 0.6f, 0.35f));
        s.GableRoof(shed + new Vector3(0, 10, 0), alongX ? new Vector3(37, 3, 23) : new Vector3(23, 3, 37), Palette.DarkMetal);
        for (var k = -1; k <= 1; k++)
            s.Block(shed + r * (k * 11) + f * 11.05f + new Vector3(0, 3.2f, 0), alongX ? new Vector3(8, 6.4f, 0.1f) : new Vector3(0.1f, 6.4f, 8), Palette.Metal);
        city.Colliders.Add(new StaticBox(shed + new Vector3(0, 5, 0), shedSize));
        // Parked buses in the yard, noses to the shed.
        for (var k = -1; k <= 1; k += 2)
        {
            var p = c + f * 12 + r * (k * 10);
            ParkedBus(s, p, -f, k < 0 ? new Rgba(0.95f, 0.75f, 0.1f) : new Rgba(0.2f, 0.55f, 0.85f));
            // ParkedBus adds no collider, so it is added here. The 11 must lie along f, the way
            // the bus points: Z when alongX is true.
            var size = alongX ? new Vector3(2.5f, 3, 11) : new Vector3(11, 3, 2.5f);
            city.Colliders.Add(new StaticBox(p + new Vector3(0, 1.75f, 0), size));
        }
        // Yard fence along the sides, open to the street: posts and rails, so the yard shows through it.
        var depth = alongX ? hi.Z - lo.Z : hi.X - lo.X;
        var width = alongX ? hi.X - lo.X : hi.Z - lo.Z;
        foreach (var k in new[] { -1, 1 })
        {
            var line = c + r * (k * (width / 2 - 0.2f));
            foreach (var y in (ReadOnlySpan<float>)[0.45f, 1.2f, 1.95f])
                s.Block(line + new Vector3(0, y, 0), alongX ? new Vector3(0.08f, 0.08f, depth) : new Vector3(depth, 0.08f, 0.08f), Palette.DarkMetal);
            // The number of gaps, rounded down, so posts stand at least 3 apart and the loop
            // places one more than this. A depth of 40 gives 13 gaps, 14 posts and a spacing of
            // about 3.08. The depth must be at least 3, since the spacing divides by this count.
            var posts = (int)(depth / 3);
            for (var i = 0; i <= posts; i++)
                s.Block(line + f * (depth / 2 - i * depth / posts) + new Vector3(0, 1, 0), new Vector3(0.12f, 2, 0.12f), Palette.DarkMetal);
        }
    }

    /// <summary>
    /// A bus standing in a yard, its nose towards <paramref name="nose"/> (along an axis): body on four wheels, a
    /// window band with pillars, windscreen, lamps, bumpers and a roof.
    /// </summary>
    internal static void ParkedBus(MeshBuilder s, Vector3 at, Vector3 nose, Rgba body)
    {
        // The heights stack from the ground: body from 0.35 to sill, windows from sill to top,
        // roof from top to height. Changing one moves its neighbours with it.
        const float length = 11, width = 2.5f, sill = 1.25f, top = 2.7f, height = 3.05f;
        var side = Vector3.Cross(nose, Vector3.UnitY);
        // Size and P let the bus be described as along, up and across whichever way it points.
        // Size swaps the world axes, while P measures from the ground point under the bus's
        // middle, with positive along towards the nose.
        Vector3 Size(float along, float y, float across) =>
            MathF.Abs(nose.X) > 0.5f ? new Vector3(along, y, across) : new Vector3(across, y, along);
        Vector3 P(float along, float y, float across) => at + nose * along + side * across + new Vector3(0, y, 0);
        s.Block(P(0, (0.35f + sill) / 2, 0), Size(length, sill - 0.35f, width), body);
        s.Block(P(0, (sill + top) / 2, 0), Size(length - 0.1f, top - sill, width - 0.06f), Palette.Glass);
        // Each pillar is one box through the whole bus, so it shows on both sides. It is 0.02
        // wider than the body and 0.08 wider than the glass, which keeps it in front of the panes.
        for (var k = -3; k <= 3; k++)
            s.Block(P(k * 1.55f, (sill + top) / 2, 0), Size(0.14f, top - sill, width + 0.02f), body);
        s.Block(P(0, (top + height) / 2, 0), Size(length, height - top, width), Rgba.White);
        s.Block(P(0, sill + 0.05f, 0), Size(length + 0.03f, 0.1f, width + 0.03f), Palette.DarkMetal);
        s.Block(P(length / 2 + 0.02f, (sill + top) / 2 - 0.1f, 0), Size(0.04f, top - sill + 0.3f, width - 0.2f), Palette.GlassLight.Scale(0.7f));
        s.Block(P(length / 2 + 0.03f, top + 0.05f, 0), Size(0.04f, 0.24f, width - 0.6f), new Rgba(1f, 0.6f, 0.1f));
        // The nose is end = 1 and gets the pale lamps; the tail is -1 and gets the red ones.
        foreach (var end in new[] { -1, 1 })
        {
            s.Block(P(end * (length / 2 + 0.06f), 0.45f, 0), Size(0.14f, 0.3f, width), Palette.DarkMetal);
            for (var k = -1; k <= 1; k += 2)
                s.Block(P(end * (length / 2 + 0.03f), 0.8f, k * (width / 2 - 0.35f)), Size(0.05f, 0.2f, 0.35f), end > 0 ? Palette.Lamp : Palette.Red);
        }
        foreach (var along in new[] { length / 2 - 2.4f, -length / 2 + 2.8f })
            for (var k = -1; k <= 1; k += 2)
            {
                var wheel = P(along, 0.5f, k * (width / 2 - 0.15f));
                // The axle must lie across the bus. With the nose along X that is Z, reached by a
                // quarter turn about X; otherwise CylinderX already lies the right way. Radius and
                // centre height are both 0.5, so the wheels touch the ground.
                if (MathF.Abs(nose.X) > 0.5f) s.Cylinder(wheel, 0.5f, 0.32f, new Rgba(0.08f, 0.08f, 0.08f), 12, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                else s.CylinderX(wheel, 0.5f, 0.32f, new Rgba(0.08f, 0.08f, 0.08f), 12);
            }
    }

    internal static void Monument(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        s.Block(c + new Vector3(0, 0.4f, 0), new Vector3(20, 0.8f, 20), Palette.Stone.Scale(0.92f));
        s.Block(c + new Vector3(0, 1.2f, 0), new Vector3(14, 0.8f, 14), Palette.Stone.Scale(0.96f));
        s.Block(c + new Vector3(0, 3.6f, 0), new Vector3(5, 4, 5), Palette.Stone.Scale(0.85f));
        // Obelisk with a gilded tip.
        s.Block(c + new Vector3(0, 14, 0), new Vector3(2.6f, 17, 2.6f), new Rgba(0.9f, 0.88f, 0.82f));
        s.Pyramid(c + new Vector3(0, 22.5f, 0), 2.6f, 3, new Rgba(0.95f, 0.78f, 0.25f));
        // Covers the 14 wide second step and all within it up to height 6; the lowest step, 20
        // wide, stays outside the collider.
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 3, 0), new Vector3(14, 6, 14)));
        for (var k = 0; k < 4; k++)
        {
            // Quarter turns offset by an eighth put the trees on the diagonals: at distance 14
            // each is about 9.9 from the centre along both X and Z.
            var a = k * MathF.PI / 2 + MathF.PI / 4;
            Tree(s, c + new Vector3(MathF.Cos(a) * 14, 0, MathF.Sin(a) * 14), 1.3f);
        }
    }

    internal static void ClockTower(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi)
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
            // The cast relies on Dir's values 0 to 3 being the four directions.
            var f = Grid.Forward((Dir)d);
            var face = c + new Vector3(0, 29, 0) + f * 4.05f;
            var yaw = Grid.Yaw((Dir)d);
            s.Block(face, new Vector3(4.6f, 4.6f, 0.1f), Rgba.White, yaw);
            // The hands sit at growing distances from the face (0.08, then 0.1) so that each stays
            // visible. This one reaches from 0.1 below the centre to 1.7 above it; the next points
            // to the left of someone looking at the clock, so it reads nine o'clock.
            s.Block(face + f * 0.08f + new Vector3(0, 0.8f, 0), new Vector3(0.25f, 1.8f, 0.05f), Rgba.Black, yaw);
            s.Block(face + f * 0.1f + Vector3.Cross(f, Vector3.UnitY) * 0.6f, new Vector3(1.4f, 0.25f, 0.05f), Rgba.Black, yaw);
        }
        s.Pyramid(c + new Vector3(0, 32, 0), 8.4f, 8, new Rgba(0.25f, 0.45f, 0.4f));
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 14, 0), new Vector3(10, 28, 10)));
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2 + MathF.PI / 4;
            Tree(s, c + new Vector3(MathF.Cos(a) * 13, 0, MathF.Sin(a) * 13), 1.1f);
        }
    }

    internal static void DomedHall(MeshBuilder s, StaticCity city, Vector3 lo, Vector3 hi, Dir street)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, Palette.Stone);
        var c = (lo + hi) / 2;
        var f = Toward(street);
        var r = Vector3.Cross(f, Vector3.UnitY);
        var marble = new Rgba(0.94f, 0.92f, 0.86f);
        s.Block(c + new Vector3(0, 0.6f, 0), new Vector3(32, 1.2f, 32), Palette.Stone);
        s.Block(c + new Vector3(0, 6.2f, 0), new Vector3(26, 10, 26), marble);
        // Pillar and Dome are placed by their foot, Block by its centre. So the drum starts at
        // 11.2, the top of the hall (6.2 plus half of 10), and the dome at 14.2, three higher.
        s.Pillar(c + new Vector3(0, 11.2f, 0), 8, 3, marble, 16);
        s.Dome(c + new Vector3(0, 14.2f, 0), 8, new Rgba(0.35f, 0.6f, 0.55f), 16, 6);
        s.Pillar(c + new Vector3(0, 22, 0), 0.6f, 2.5f, new Rgba(0.95f, 0.78f, 0.25f), 8);
        // Portico of columns facing the street.
        for (var k = -3; k <= 3; k++)
            s.Pillar(c + f * 14.5f + r * (k * 3.2f) + new Vector3(0, 1.2f, 0), 0.6f, 9, marble, 10);
        s.Block(c + f * 14.5f + new Vector3(0, 10.8f, 0), MathF.Abs(f.X) > 0.5f ? new Vector3(3, 1.2f, 24) : new Vector3(24, 1.2f, 3), marble);
        city.Colliders.Add(new StaticBox(c + new Vector3(0, 6, 0), new Vector3(26, 12, 26)));
    }

    /// <summary>
    /// Takes neither a street nor a StaticCity: the layout is fixed to the world axes, and nothing
    /// placed here is solid.
    /// </summary>
    internal static void AccidentSite(MeshBuilder s, Vector3 lo, Vector3 hi)
    {
        s.GroundRect(lo.X, lo.Z, hi.X, hi.Z, 0.03f, new Rgba(0.55f, 0.5f, 0.42f));
        var c = (lo + hi) / 2;
        // Barriers and cones around a cleared lot.
        for (var k = -3; k <= 3; k++)
        {
            // Comparing the remainder with 0 also works for negative k, where C# gives -1 for odd
            // values: -3 is white, -2 red, -1 white.
            s.Block(c + new Vector3(k * 4.5f, 0.5f, -14), new Vector3(3.5f, 1, 0.3f), k % 2 == 0 ? Palette.Red : Rgba.White);
            s.Pyramid(c + new Vector3(k * 4.5f, 0, 12), 0.7f, 1, new Rgba(1f, 0.5f, 0.1f));
        }
        s.Block(c + new Vector3(6, 1.2f, 4), new Vector3(5, 2.4f, 3), new Rgba(0.9f, 0.9f, 0.9f));
        s.Block(c + new Vector3(6, 2.6f, 4), new Vector3(1.2f, 0.3f, 0.6f), Palette.Red);
    }
}
