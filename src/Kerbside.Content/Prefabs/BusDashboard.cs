using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>
/// The instrument cluster in front of the driver: speedometer and rev counter with the fuel gauge in its foot,
/// tell-tales, the gear display and a clock. The faces, marks and displays glow, so they read at night; the housing
/// and bezels take the light like the rest of the cab. Everything is a mesh: the software renderer draws a few
/// small meshes far more cheaply than textured quads.
/// </summary>
internal static class BusDashboard
{
    /// <summary>The cluster's size (m): wide enough for two dials with the lamps and displays between them.</summary>
    public static readonly Vector2 Size = new(0.84f, 0.25f);

    public const float DialRadius = 0.105f;
    public static readonly Vector2 SpeedAt = new(-0.25f, -0.005f);
    public static readonly Vector2 RevAt = new(0.25f, -0.005f);

    /// <summary>The fuel gauge's pivot, in the rev counter's foot.</summary>
    public static readonly Vector2 FuelAt = RevAt + new Vector2(0, -0.064f);

    // Depths over the cluster's front (+Z, towards the eye): bezel, face, marks, needle.
    private const float BezelTop = 0.010f, FaceTop = 0.012f, MarkZ = 0.0125f, NeedleZ = 0.016f;

    private static readonly Rgba Face = new(0.035f, 0.04f, 0.05f);
    private static readonly Rgba Mark = new(0.95f, 0.95f, 0.9f);
    private static readonly Rgba Warn = new(1f, 0.22f, 0.12f);
    private static readonly Rgba Bezel = new(0.5f, 0.52f, 0.56f);
    private static readonly Rgba Housing = new(0.07f, 0.075f, 0.085f);
    private static readonly Rgba Screen = new(0.03f, 0.045f, 0.045f);
    private static readonly Rgba SegmentLit = new(1f, 0.82f, 0.5f);
    private static readonly Rgba SegmentDark = new(0.08f, 0.09f, 0.085f);

    private static readonly Quaternion TowardEye = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>Tell-tales in the middle, in two rows of three, and the indicator arrows at the outer corners.</summary>
    private static readonly (TellTale Lamp, Vector2 At, float Size)[] Lamps =
    [
        (TellTale.LowBeam, new(-0.045f, 0.088f), 0.034f), (TellTale.HighBeam, new(0f, 0.088f), 0.034f),
        (TellTale.Hazard, new(0.045f, 0.088f), 0.034f), (TellTale.Door, new(-0.045f, 0.046f), 0.034f),
        (TellTale.Engine, new(0f, 0.046f), 0.034f), (TellTale.Handbrake, new(0.045f, 0.046f), 0.034f),
        (TellTale.IndicatorLeft, new(-0.385f, 0.08f), 0.045f), (TellTale.IndicatorRight, new(0.385f, 0.08f), 0.045f),
    ];

    private static readonly Vector2 GearAt = new(0, -0.012f);
    private static readonly Vector2 ClockAt = new(0, -0.076f);
    private const float GearHeight = 0.046f, ClockHeight = 0.026f;

    /// <summary>Builds the cluster under the interior, facing the eye, and hands its live parts to the cockpit.</summary>
    public static void Build(Engine engine, SceneObject interior, Vector3 at, Quaternion facing, CockpitInterior cockpit)
    {
        var cluster = new SceneObject(engine, "Instruments", interior);
        cluster.Transform.LocalPosition = at;
        cluster.Transform.LocalRotation = facing;
        cluster.AddComponent<MeshRenderer>(r => r.Mesh = HousingMesh.Value);
        var faces = new SceneObject(engine, "Faces", cluster);
        faces.AddComponent<MeshRenderer>(r => (r.Mesh, r.Emissive) = (FacesMesh.Value, true));

        cockpit.SpeedNeedle = Needle(engine, cluster, "SpeedNeedle", SpeedAt, MainNeedle.Value);
        cockpit.RevNeedle = Needle(engine, cluster, "RevNeedle", RevAt, MainNeedle.Value);
        cockpit.FuelNeedle = Needle(engine, cluster, "FuelNeedle", FuelAt, FuelNeedle.Value);
        cockpit.DialTopKmh = 120;
        cockpit.RevTopRpm = 3000;

        foreach (var (lamp, p, size) in Lamps)
        {
            var o = new SceneObject(engine, lamp + "Lamp", cluster);
            o.Transform.LocalPosition = new Vector3(p, MarkZ);
            o.Transform.LocalScale = new Vector3(size, size, 1);
            cockpit.TellTales[lamp] = o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = DashIcons.For(lamp);
                r.Emissive = true;
                r.Tint = CockpitInterior.LampOff;
            });
        }

        // Every character is made now, not the first time it shows mid-drive.
        foreach (var c in Segments.Shown) Segments.For(c);
        cockpit.Glyph = Segments.For;
        Cells(engine, cluster, "Gear", GearAt, GearHeight, 2, cockpit.GearCells);
        Cells(engine, cluster, "Clock", ClockAt, ClockHeight, 4, cockpit.ClockCells);
    }

    private static Transform Needle(Engine engine, SceneObject cluster, string name, Vector2 at, MeshData mesh)
    {
        var o = new SceneObject(engine, name, cluster);
        o.Transform.LocalPosition = new Vector3(at, NeedleZ);
        o.AddComponent<MeshRenderer>(r => (r.Mesh, r.Emissive) = (mesh, true));
        return o.Transform;
    }

    // Character cells of a segment display, left to right; the clock's gap in the middle holds its colon.
    private static void Cells(Engine engine, SceneObject cluster, string name, Vector2 centre, float height, int count, List<MeshRenderer> cells)
    {
        foreach (var x in CellCentres(count, height))
        {
            var o = new SceneObject(engine, name + "Cell", cluster);
            o.Transform.LocalPosition = new Vector3(centre.X + x, centre.Y, MarkZ);
            o.Transform.LocalScale = new Vector3(height, height, 1);
            cells.Add(o.AddComponent<MeshRenderer>(r => (r.Mesh, r.Emissive) = (Segments.For(' '), true)));
        }
    }

    private static IEnumerable<float> CellCentres(int count, float height)
    {
        var pitch = height * 0.78f;
        // Four cells are a clock: HH:MM, a colon's width between the pairs.
        var gap = count == 4 ? height * 0.35f : 0f;
        var width = pitch * count + gap;
        for (var i = 0; i < count; i++) yield return -width / 2 + pitch * (i + 0.5f) + (i >= count / 2 ? gap : 0);
    }

    private static Vector2 Windowed(int count, float height) => new(height * 0.78f * count + (count == 4 ? height * 0.35f : 0) + height * 0.4f, height * 1.35f);

    private static readonly Lazy<MeshData> HousingMesh = new(() =>
    {
        var s = new MeshBuilder();
        s.Box(new Vector3(0, 0, -0.015f), new Vector3(Size.X, Size.Y, 0.03f), Housing);
        // A hood over the top keeps the sun off the glass.
        s.Box(new Vector3(0, Size.Y / 2 + 0.006f, 0.01f), new Vector3(Size.X + 0.02f, 0.012f, 0.08f), Housing.Scale(0.8f));
        foreach (var c in new[] { SpeedAt, RevAt }) s.Cylinder(new Vector3(c, BezelTop / 2), DialRadius + 0.009f, BezelTop, Bezel, 32, TowardEye);
        foreach (var (c, n, h) in new[] { (GearAt, 2, GearHeight), (ClockAt, 4, ClockHeight) })
        {
            var w = Windowed(n, h);
            s.Box(new Vector3(c, BezelTop / 2), new Vector3(w.X + 0.008f, w.Y + 0.008f, BezelTop), Bezel.Scale(0.6f));
        }
        return s.Build("bus_instruments");
    });

    private static readonly Lazy<MeshData> FacesMesh = new(() =>
    {
        var s = new MeshBuilder();
        var text = new StrokeText(s, MarkZ);
        // Speedometer: a mark every 10 km/h, figures every 20, red past 100.
        Dial(s, SpeedAt, 12, 2, k => k >= 10);
        for (var k = 0; k <= 6; k++) text.Centred((k * 20).ToString(System.Globalization.CultureInfo.InvariantCulture), On(SpeedAt, k / 6f, DialRadius - 0.036f), 0.017f, 0.0027f, Mark);
        text.Centred("KM/H", SpeedAt + new Vector2(0, -0.05f), 0.011f, 0.0018f, Mark);
        // Rev counter in thousands: a mark every 250, figures every 1000, red from the governor's 2300.
        Dial(s, RevAt, 12, 4, k => k * 250 >= 2300);
        for (var k = 0; k <= 3; k++) text.Centred(k.ToString(System.Globalization.CultureInfo.InvariantCulture), On(RevAt, k / 3f, DialRadius - 0.036f), 0.017f, 0.0027f, Mark);
        text.Centred("RPM", RevAt + new Vector2(0, 0.038f), 0.010f, 0.0017f, Mark);
        text.Centred("X1000", RevAt + new Vector2(0, 0.022f), 0.008f, 0.0014f, Mark);
        // Fuel in the rev counter's foot: E to F over 100 degrees, the last quarter red.
        for (var k = 0; k <= 4; k++)
        {
            var a = (-50 + k * 25) * Maths.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            Stroke(s, FuelAt + dir * 0.024f, FuelAt + dir * (k % 2 == 0 ? 0.034f : 0.03f), 0.0022f, k == 0 ? Warn : Mark, MarkZ);
        }
        text.Centred("E", FuelAt + new Vector2(-0.036f, 0.012f), 0.009f, 0.0016f, Warn);
        text.Centred("F", FuelAt + new Vector2(0.036f, 0.012f), 0.009f, 0.0016f, Mark);
        // The display windows, and the clock's colon.
        foreach (var (c, n, h) in new[] { (GearAt, 2, GearHeight), (ClockAt, 4, ClockHeight) })
            s.Box(new Vector3(c, FaceTop - 0.001f), new Vector3(Windowed(n, h), 0.002f), Screen);
        foreach (var dy in new[] { -0.2f, 0.2f }) s.Box(new Vector3(ClockAt.X, ClockAt.Y + dy * ClockHeight, MarkZ), new Vector3(0.0028f, 0.0028f, 0.001f), SegmentLit);
        return s.Build("bus_instrument_faces");
    });

    // A dial's face and its marks over the needle's 240 degrees; long marks every `major`, red where `warn` says.
    private static void Dial(MeshBuilder s, Vector2 c, int marks, int major, Func<int, bool> warn)
    {
        s.Cylinder(new Vector3(c, FaceTop - 0.001f), DialRadius, 0.002f, Face, 32, TowardEye);
        for (var k = 0; k <= marks; k++)
        {
            var dir = Vector2.Normalize(On(Vector2.Zero, k / (float)marks, 1));
            var big = k % major == 0;
            var outer = DialRadius - 0.006f;
            Stroke(s, c + dir * (outer - (big ? 0.017f : 0.009f)), c + dir * outer, big ? 0.0036f : 0.002f, warn(k) ? Warn : Mark, MarkZ);
        }
    }

    // Where a share of the 240-degree sweep points, at a radius from a dial's centre.
    private static Vector2 On(Vector2 c, float share, float radius)
    {
        var a = (-120 + 240 * share) * Maths.Deg2Rad;
        return c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    /// <summary>A flat bar from a to b on the cluster's face, as a thin box.</summary>
    internal static void Stroke(MeshBuilder s, Vector2 a, Vector2 b, float width, Rgba color, float z)
    {
        var d = b - a;
        var len = d.Length();
        s.Box(new Vector3((a + b) / 2, z), new Vector3(len + width, width, 0.001f), color,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X)));
    }

    private static readonly Lazy<MeshData> MainNeedle = new(() =>
    {
        var s = new MeshBuilder();
        s.Box(new Vector3(0, (DialRadius - 0.012f - 0.018f) / 2, 0), new Vector3(0.005f, DialRadius - 0.012f + 0.018f, 0.002f), new Rgba(1f, 0.3f, 0.08f));
        s.Cylinder(new Vector3(0, 0, 0.002f), 0.011f, 0.003f, new Rgba(0.2f, 0.2f, 0.22f), 12, TowardEye);
        return s.Build("bus_needle");
    });

    private static readonly Lazy<MeshData> FuelNeedle = new(() =>
    {
        var s = new MeshBuilder();
        s.Box(new Vector3(0, 0.014f, 0), new Vector3(0.0035f, 0.03f, 0.002f), new Rgba(1f, 0.3f, 0.08f));
        s.Cylinder(new Vector3(0, 0, 0.002f), 0.006f, 0.003f, new Rgba(0.2f, 0.2f, 0.22f), 10, TowardEye);
        return s.Build("bus_fuel_needle");
    });

    /// <summary>Seven-segment characters, one unit tall: lit segments bright, the others faintly seen.</summary>
    internal static class Segments
    {
        // Segments a to g as bits 0 to 6: top, top right, bottom right, bottom, bottom left, top left, middle.
        private static readonly Dictionary<char, int> Codes = new()
        {
            ['0'] = 0b0111111,
            ['1'] = 0b0000110,
            ['2'] = 0b1011011,
            ['3'] = 0b1001111,
            ['4'] = 0b1100110,
            ['5'] = 0b1101101,
            ['6'] = 0b1111101,
            ['7'] = 0b0000111,
            ['8'] = 0b1111111,
            ['9'] = 0b1101111,
            ['-'] = 0b1000000,
            ['D'] = 0b1011110,
            ['R'] = 0b1010000,
            [' '] = 0,
        };

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<char, MeshData> Meshes = new();

        /// <summary>The characters the displays can show.</summary>
        public static IEnumerable<char> Shown => Codes.Keys;

        /// <summary>The lit segments of a character (bits a to g); an unknown one shows none.</summary>
        public static int Code(char c) => Codes.GetValueOrDefault(char.ToUpperInvariant(c));

        public static MeshData For(char c) => Meshes.GetOrAdd(char.ToUpperInvariant(c), k =>
        {
            var s = new MeshBuilder();
            var code = Code(k);
            const float w = 0.1f, x = 0.24f, y = 0.45f;
            (Vector2 A, Vector2 B)[] bars =
            [
                (new(-x + w, y), new(x - w, y)), (new(x, y - w), new(x, w / 2)), (new(x, -w / 2), new(x, -y + w)),
                (new(-x + w, -y), new(x - w, -y)), (new(-x, -w / 2), new(-x, -y + w)), (new(-x, y - w), new(-x, w / 2)),
                (new(-x + w, 0), new(x - w, 0)),
            ];
            for (var i = 0; i < bars.Length; i++)
                Stroke(s, bars[i].A, bars[i].B, w, (code & (1 << i)) != 0 ? SegmentLit : SegmentDark, 0);
            return s.Build($"segment_{(int)k}");
        });
    }
}

/// <summary>Squared capital letters and figures drawn as bars, for the dials' markings.</summary>
internal sealed class StrokeText(MeshBuilder s, float z)
{
    // Each glyph's bars on a grid one wide and two tall, from the bottom left.
    private static readonly Dictionary<char, float[]> Glyphs = new()
    {
        ['0'] = [0, 0, 1, 0, 1, 0, 1, 2, 1, 2, 0, 2, 0, 2, 0, 0],
        ['1'] = [0.5f, 0, 0.5f, 2, 0.15f, 1.65f, 0.5f, 2],
        ['2'] = [0, 2, 1, 2, 1, 2, 1, 1, 1, 1, 0, 1, 0, 1, 0, 0, 0, 0, 1, 0],
        ['3'] = [0, 2, 1, 2, 1, 2, 1, 0, 1, 0, 0, 0, 0.2f, 1, 1, 1],
        ['4'] = [0, 2, 0, 1, 0, 1, 1, 1, 1, 2, 1, 0],
        ['5'] = [1, 2, 0, 2, 0, 2, 0, 1, 0, 1, 1, 1, 1, 1, 1, 0, 1, 0, 0, 0],
        ['6'] = [1, 2, 0, 2, 0, 2, 0, 0, 0, 0, 1, 0, 1, 0, 1, 1, 1, 1, 0, 1],
        ['7'] = [0, 2, 1, 2, 1, 2, 0.4f, 0],
        ['8'] = [0, 0, 1, 0, 1, 0, 1, 2, 1, 2, 0, 2, 0, 2, 0, 0, 0, 1, 1, 1],
        ['9'] = [1, 1, 0, 1, 0, 1, 0, 2, 0, 2, 1, 2, 1, 2, 1, 0, 1, 0, 0, 0],
        ['E'] = [1, 2, 0, 2, 0, 2, 0, 0, 0, 0, 1, 0, 0, 1, 0.8f, 1],
        ['F'] = [1, 2, 0, 2, 0, 2, 0, 0, 0, 1, 0.8f, 1],
        ['H'] = [0, 0, 0, 2, 1, 0, 1, 2, 0, 1, 1, 1],
        ['K'] = [0, 0, 0, 2, 0, 1, 1, 2, 0, 1, 1, 0],
        ['M'] = [0, 0, 0, 2, 0, 2, 0.5f, 1, 0.5f, 1, 1, 2, 1, 2, 1, 0],
        ['P'] = [0, 0, 0, 2, 0, 2, 1, 2, 1, 2, 1, 1, 1, 1, 0, 1],
        ['R'] = [0, 0, 0, 2, 0, 2, 1, 2, 1, 2, 1, 1, 1, 1, 0, 1, 0.4f, 1, 1, 0],
        ['X'] = [0, 0, 1, 2, 0, 2, 1, 0],
        ['/'] = [0, 0, 1, 2],
    };

    /// <summary>Width of a line of text of a height, glyphs half as wide as tall with a gap between.</summary>
    public static float Width(string text, float height) => text.Length == 0 ? 0 : (text.Length * 0.5f + (text.Length - 1) * 0.3f) * height;

    public void Centred(string text, Vector2 centre, float height, float width, Rgba color)
    {
        var unit = height / 2;
        var x = centre.X - Width(text, height) / 2;
        foreach (var ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var bars))
                for (var i = 0; i + 3 < bars.Length; i += 4)
                {
                    var a = new Vector2(x + bars[i] * unit, centre.Y - height / 2 + bars[i + 1] * unit);
                    var b = new Vector2(x + bars[i + 2] * unit, centre.Y - height / 2 + bars[i + 3] * unit);
                    BusDashboard.Stroke(s, a, b, width, color, z);
                }
            x += 0.8f * height;
        }
    }
}

/// <summary>The tell-tales' symbols, one unit across, white: the cockpit tints them lit or dark.</summary>
internal static class DashIcons
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<TellTale, MeshData> Meshes = new();

    public static MeshData For(TellTale lamp) => Meshes.GetOrAdd(lamp, k =>
    {
        var s = new MeshBuilder();
        var white = Rgba.White;
        void Bar(float ax, float ay, float bx, float by, float w = 0.12f) => BusDashboard.Stroke(s, new(ax, ay), new(bx, by), w, white, 0);
        // A filled outline, counter-clockwise as seen from the eye.
        void Fill(params Vector2[] p)
        {
            for (var i = 1; i + 1 < p.Length; i++) s.Triangle(new Vector3(p[0], 0.0006f), new Vector3(p[i], 0.0006f), new Vector3(p[i + 1], 0.0006f), white);
        }
        switch (k)
        {
            case TellTale.IndicatorLeft or TellTale.IndicatorRight:
                {
                    var m = k == TellTale.IndicatorLeft ? 1f : -1f;
                    var tip = new Vector2(-0.48f * m, 0);
                    var up = new Vector2(-0.02f * m, 0.4f);
                    var down = new Vector2(-0.02f * m, -0.4f);
                    if (m > 0) Fill(tip, down, up);
                    else Fill(tip, up, down);
                    s.Box(new Vector3(0.22f * m, 0, 0), new Vector3(0.5f, 0.3f, 0.001f), white);
                    break;
                }
            case TellTale.Hazard:
                Bar(0, 0.42f, 0.46f, -0.38f);
                Bar(0.46f, -0.38f, -0.46f, -0.38f);
                Bar(-0.46f, -0.38f, 0, 0.42f);
                Bar(0, 0.16f, 0.2f, -0.2f, 0.08f);
                Bar(0.2f, -0.2f, -0.2f, -0.2f, 0.08f);
                Bar(-0.2f, -0.2f, 0, 0.16f, 0.08f);
                break;
            case TellTale.LowBeam or TellTale.HighBeam:
                {
                    // The lamp's dome on the right, its beams to the left: level for high, dipped for low.
                    var dome = new List<Vector2> { new(0.02f, -0.34f) };
                    for (var i = 0; i <= 8; i++)
                    {
                        var a = -MathF.PI / 2 + MathF.PI * i / 8;
                        dome.Add(new Vector2(0.06f + MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.34f));
                    }
                    dome.Add(new Vector2(0.02f, 0.34f));
                    Fill([.. dome]);
                    var dip = k == TellTale.LowBeam ? -0.16f : 0f;
                    foreach (var y in new[] { 0.24f, 0f, -0.24f }) Bar(-0.08f, y, -0.48f, y + dip, 0.09f);
                    break;
                }
            case TellTale.Door:
                Bar(-0.3f, -0.45f, -0.3f, 0.45f, 0.09f);
                Bar(0.3f, -0.45f, 0.3f, 0.45f, 0.09f);
                Bar(-0.3f, 0.45f, 0.3f, 0.45f, 0.09f);
                Bar(0, -0.45f, 0, 0.45f, 0.07f);
                Bar(-0.48f, -0.45f, 0.48f, -0.45f, 0.09f);
                break;
            case TellTale.Engine:
                s.Box(new Vector3(0, -0.03f, 0), new Vector3(0.6f, 0.44f, 0.001f), white);
                s.Box(new Vector3(0.02f, 0.26f, 0), new Vector3(0.26f, 0.1f, 0.001f), white);
                s.Box(new Vector3(-0.38f, -0.02f, 0), new Vector3(0.14f, 0.16f, 0.001f), white);
                s.Box(new Vector3(0.37f, -0.05f, 0), new Vector3(0.12f, 0.26f, 0.001f), white);
                break;
            default:
                for (var i = 0; i < 20; i++)
                {
                    var a0 = MathF.Tau * i / 20;
                    var a1 = MathF.Tau * (i + 1) / 20;
                    Bar(MathF.Cos(a0) * 0.42f, MathF.Sin(a0) * 0.42f, MathF.Cos(a1) * 0.42f, MathF.Sin(a1) * 0.42f, 0.08f);
                }
                new StrokeText(s, 0).Centred("P", Vector2.Zero, 0.42f, 0.1f, white);
                break;
        }
        return s.Build($"tell_tale_{k}");
    });
}
