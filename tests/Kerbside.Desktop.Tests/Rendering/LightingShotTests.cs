/*
 * Renders levels in a real window and checks their lighting by comparing pixel brightness in saved
 * pictures. Each test builds a Shot, which starts a level in free driving and returns pictures as
 * luminance arrays indexed y * Width + x. Sample points are picked in the world: Projection turns
 * a ground point into a pixel, Seen drops points hidden by the city or the bus, and
 * LightBake.SunVisibility tells sunlit ground from shaded. Groups of pixels are then compared
 * mostly by their medians. Projection and Seen keep the camera as it was when they were called, so
 * take them after the view last moved.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.World;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using Raylib_cs;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>
/// The light of the levels as the real renderer draws it in a window: free driving at a level's place, each shot
/// read back in pixels. Where a pixel must be in shadow or in the headlights, it is found from the world itself
/// (the baked height field, the camera) rather than from fixed screen positions.
/// </summary>
[Collection("Window")]
public sealed class LightingShotTests
{
    /// <summary>
    /// Both the size asked of the window and the row length of every luminance array, so the two
    /// must stay in step.
    /// </summary>
    internal const int Width = 960, Height = 540;

    /// <summary>
    /// Owns one running game and its window for a test; every picture goes to the same path, so a
    /// later Take replaces the file but not the arrays already returned.
    /// </summary>
    internal sealed class Shot : IDisposable
    {
        private readonly string _png;

        public Shot(int level, int quality)
        {
            var dir = ProgramRunner.TempDir();
            _png = Path.Combine(dir, "shot.png");
            var options = new LaunchOptions { FreeDrive = true, Level = level, At = "StopA", Size = (Width, Height), DataDir = dir, Screenshot = _png, Quality = quality };
            // The fixed seed starts the engine's random choices from the same point in each run.
            Host = new DesktopHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1 }, options, dir);
            Assert.True(Program.Start(Host.Engine, options));
            Assert.True(Host.Open(), "the window did not open");
            // Twenty frames go by before the caller gets the shot, so no test measures the first
            // frames after loading.
            Step(20);
        }

        public DesktopHost Host { get; }

        /// <summary>Where <see cref="Take"/> has the window saved.</summary>
        public string Png => _png;

        /// <summary>
        /// Read through the engine on each use, so it follows a change of active scene.
        /// </summary>
        public Scene Scene => Host.Engine.Scenes.ActiveScene;
        public SceneEnvironment Env => Scene.Environment;

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++) Host.Step();
        }

        /// <summary>The next frame's picture, as linear luminance 0..1 per pixel.</summary>
        public float[] Take()
        {
            // The request comes before the step that draws and saves the frame, and the file is
            // read only afterwards. Taking a picture therefore also moves the world on by one
            // frame.
            Host.CaptureNextFrame();
            Host.Step();
            var image = Raylib.LoadImage(_png);
            try
            {
                var lum = new float[Width * Height];
                for (var y = 0; y < Height; y++)
                    for (var x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // The weights add up to 1, so white gives 1 and a grey of 128 about 0.5.
                        // The stored channel values are weighted as they stand, with no gamma
                        // conversion.
                        lum[y * Width + x] = (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
                    }
                return lum;
            }
            finally
            {
                // The image lies in native memory that the garbage collector does not free, so it
                // is released even when reading fails.
                Raylib.UnloadImage(image);
            }
        }

        public CarController Bus()
        {
            // The first active player vehicle wins: the walk carries on, but the null check keeps
            // later ones from replacing it.
            CarController? found = null;
            foreach (var root in Scene.Roots)
                root.Walk(o =>
                {
                    if (found == null && o.ActiveInHierarchy && o.GetComponent<CarController>() is { IsPlayerVehicle: true } c) found = c;
                });
            return found ?? throw new InvalidOperationException("no player bus");
        }

        /// <summary>Where a world point lands in the window through the driving camera, or null off screen.</summary>
        public Func<Vector3, (int X, int Y)?> Projection()
        {
            // The camera is read once, here; a function obtained before the view moves goes on
            // mapping points through the old view.
            var cam = CameraOf();
            var t = cam.Transform;
            var aspect = Width / (float)Height;
            // The field of view comes from the renderer's own helper, so that computed points land
            // where it draws them; degrees become radians for the matrix.
            var fov = SceneRenderer.ScreenFieldOfView(cam.FieldOfView, aspect, false) * MathF.PI / 180;
            // System.Numerics multiplies row vectors, hence view before projection. The near plane
            // is kept above zero because the projection call throws on zero or less.
            var viewProj = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up)
                * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, MathF.Max(0.01f, cam.Near), 1000);
            return p =>
            {
                var v = Vector4.Transform(new Vector4(p, 1), viewProj);
                // W is the depth in front of the camera; a point behind it would otherwise come
                // out mirrored as a plausible pixel.
                if (v.W <= 0.1f) return null;
                // Clip coordinates -1..1 become pixels: 0 across gives column 480. The next line
                // flips Y, since clip Y grows upwards and rows grow downwards, so 0.5 gives row
                // 135.
                var x = (int)((v.X / v.W + 1) / 2 * Width);
                var y = (int)((1 - v.Y / v.W) / 2 * Height);
                // The middle of the window, clear of the driving overlay's buttons.
                return x > Width * 0.15f && x < Width * 0.85f && y > Height * 0.2f && y < Height * 0.7f ? (x, y) : null;
            };
        }

        /// <summary>Whether the driving camera sees a ground point past the city's boxes and the bus.</summary>
        public Func<Vector3, bool> Seen()
        {
            var eye = CameraOf().Transform.Position;
            var field = Env.Heights!;
            var bus = Bus().Transform;
            return p =>
            {
                var to = p - eye;
                // Samples the sight line about every 0.25 m, leaving out both ends so the ground
                // point cannot block itself. A point 10 m away gets 39 samples; one nearer than
                // 0.5 m gets none and counts as seen.
                var steps = (int)(to.Length() / 0.25f);
                for (var k = 1; k < steps; k++)
                {
                    var q = eye + to * (k / (float)steps);
                    if (field.At(q.X, q.Z) > q.Y) return false;
                    // The bus, as a box round its body.
                    var local = Vector3.Transform(q - bus.Position, Quaternion.Inverse(bus.Rotation));
                    // The box has no lower limit, so a view that passes beneath the bus counts as
                    // blocked too.
                    if (MathF.Abs(local.X) < 1.6f && local.Y < 3.4f && MathF.Abs(local.Z) < 7f) return false;
                }
                return true;
            };
        }

        /// <summary>Lifts the chase view, so that the road ahead shows over the bus's roof.</summary>
        public void RaiseChaseView(float height)
        {
            // Changes each follow camera the walk finds and runs two frames. Projections and sight
            // tests taken earlier still hold the old view, so take new ones afterwards.
            foreach (var root in Scene.Roots)
                root.Walk(o =>
                {
                    if (o.GetComponent<Kerbside.Platform.Vehicles.FollowCamera>() is { } follow)
                    {
                        follow.Height = height;
                        follow.Snap();
                    }
                });
            Step(2);
        }

        private PCamera CameraOf()
        {
            // Picks the first active, enabled camera without a render target, passing over any
            // that draws somewhere other than the window.
            PCamera? cam = null;
            foreach (var root in Scene.Roots)
                root.Walk(o =>
                {
                    if (cam == null && o.ActiveInHierarchy && o.GetComponent<PCamera>() is { Enabled: true, Target: null } c) cam = c;
                });
            return cam ?? throw new InvalidOperationException("no driving camera");
        }

        public void Dispose()
        {
            Host.Close();
            Host.Dispose();
        }
    }

    private static float Median(List<float> v)
    {
        // Fails on an empty list instead of indexing into it. Sorting reorders the caller's list,
        // and an even count yields the upper middle value: the third of four.
        Assert.NotEmpty(v);
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// The right and bottom edges are excluded and the area must not be empty, or the division
    /// gives NaN. The sum is a double so that adding many small floats loses little precision.
    /// </summary>
    private static float Mean(float[] lum, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) sum += lum[y * Width + x];
        return (float)(sum / ((x1 - x0) * (y1 - y0)));
    }

    // One level of each time of day; the middle of the picture (street, facades, sky) as bright as that time is.
    [WindowTheory]
    [InlineData(1, DayTime.Morning, 0.3f, 0.8f)]
    [InlineData(2, DayTime.Noon, 0.35f, 0.85f)]
    [InlineData(3, DayTime.Afternoon, 0.3f, 0.8f)]
    [InlineData(5, DayTime.Dusk, 0.1f, 0.45f)]
    [InlineData(8, DayTime.Night, 0f, 0.2f)]
    public void Each_time_of_day_lights_its_level_as_bright_as_that_time_is(int level, DayTime time, float least, float most)
    {
        using var shot = new Shot(level, quality: 2);
        var expected = new SceneEnvironment();
        DayTimes.Apply(expected, time);
        // Brightness alone could not tell morning from afternoon, whose ranges are equal; the
        // sun's direction shows that the level uses the expected time.
        Assert.Equal(expected.SunDirection, shot.Env.SunDirection);

        var lum = shot.Take();
        // Columns 160 to 799 and rows 108 to 323, which leaves out the picture's borders.
        var middle = Mean(lum, Width / 6, Height / 5, Width * 5 / 6, Height * 3 / 5);
        Assert.InRange(middle, least, most);
        if (time != DayTime.Night) return;
        // At night some of the city's windows glow: pixels far brighter than the dark around them.
        var glowing = 0;
        // Rows are stored from the top, so the first three fifths of the array are rows 0 to 323.
        for (var i = 0; i < Width * Height * 3 / 5; i++)
            if (lum[i] > 0.5f) glowing++;
        Assert.True(glowing > 200, $"{glowing} bright pixels in the night's upper picture");
    }

    /// <summary>
    /// One set of road points is read from both pictures by the same pixel index, so the view must
    /// stay put while the quality changes. Sorting points by geometry keeps the measured brightness
    /// from deciding which group a point joins.
    /// </summary>
    [WindowFact]
    public void At_quality_2_the_road_in_a_buildings_shadow_is_clearly_darker_than_the_sunlit_road_and_at_quality_0_it_is_not()
    {
        // The morning's low sun throws long shadows across the streets.
        using var shot = new Shot(1, quality: 2);
        var high = shot.Take();
        shot.Host.Engine.App.QualityLevel = 0;
        shot.Step(2);
        var low = shot.Take();

        var field = shot.Env.Heights!;
        // SunDirection is the way the light travels, so its negative leads from the ground to the
        // sun.
        var toSun = -Vector3.Normalize(shot.Env.SunDirection);
        var project = shot.Projection();
        var seen = shot.Seen();
        var pos = shot.Bus().Transform.Position;
        List<float> shadeHigh = [], litHigh = [], shadeLow = [], litLow = [];
        for (var dx = -40f; dx <= 40f; dx += 0.7f)
            for (var dz = -40f; dz <= 40f; dz += 0.7f)
            {
                var p = new Vector3(pos.X + dx, 0, pos.Z + dz);
                // Open road only (height 0), well inside a shadow or well clear of one, away from the bus.
                if (project(p) is not { } at || !seen(p)) continue;
                // Adds up visibility at the point and at four places 1.5 m around it: 0 means all
                // shaded, 5 all in full sun. Four lit and one shaded give 4, a shadow's edge, and
                // the point is skipped.
                var sun = 0f;
                var road = true;
                foreach (var o in new[] { Vector2.Zero, new(1.5f, 0), new(-1.5f, 0), new(0, 1.5f), new(0, -1.5f) })
                {
                    road &= field.At(p.X + o.X, p.Z + o.Y) == 0;
                    sun += LightBake.SunVisibility(field, p + new Vector3(o.X, 0, o.Y), toSun);
                }
                if (!road || sun is > 0 and < 5) continue;
                var i = at.Y * Width + at.X;
                (sun == 0 ? shadeHigh : litHigh).Add(high[i]);
                (sun == 0 ? shadeLow : litLow).Add(low[i]);
            }

        // Guards the medians against resting on a handful of pixels if the view or the level
        // changes.
        Assert.True(shadeHigh.Count > 20 && litHigh.Count > 20, $"{shadeHigh.Count} shadowed and {litHigh.Count} sunlit road points in view");
        var (shade, lit) = (Median(shadeHigh), Median(litHigh));
        // With sunlit road at 0.40, the shadow must be below 0.30 here; at quality 0 the same
        // groups may differ only slightly, above 0.34 for 0.40.
        Assert.True(shade < lit * 0.75f, $"quality 2: shadowed road {shade:F3}, sunlit road {lit:F3}");
        var (shade0, lit0) = (Median(shadeLow), Median(litLow));
        Assert.True(shade0 > lit0 * 0.85f, $"quality 0 draws no ground shadows: {shade0:F3} against {lit0:F3}");
    }

    [WindowFact]
    public void At_quality_2_the_bus_and_the_lamp_posts_throw_shadows_on_the_street_and_at_quality_0_the_posts_throw_none()
    {
        // The afternoon sun throws long shadows; the view is raised to see the street round the bus.
        using var shot = new Shot(3, quality: 2);
        // Raised before both pictures and before the projection is taken, since all of them must
        // share one view.
        shot.RaiseChaseView(12f);
        var high = shot.Take();
        shot.Host.Engine.App.QualityLevel = 0;
        shot.Step(2);
        var low = shot.Take();

        var field = shot.Env.Heights!;
        var sunDir = Vector3.Normalize(shot.Env.SunDirection);
        var toSun = -sunDir;
        var project = shot.Projection();
        var seen = shot.Seen();
        var bus = shot.Bus().Transform;
        var toBus = Quaternion.Inverse(bus.Rotation);
        // Open ground in the sun as the city's bake has it, seen in the picture.
        int? Pixel(Vector3 p)
        {
            // Ground up to 0.3 high is accepted, which leaves out taller things. The visibility
            // call is given only the height field, not the bus, so a point in the bus's shadow can
            // still pass as sunlit.
            if (field.At(p.X, p.Z) > 0.3f || LightBake.SunVisibility(field, p, toSun) < 1 || !seen(p) || project(p) is not { } at) return null;
            return at.Y * Width + at.X;
        }

        // The bus: the ray from a road point towards the sun passes through a box round its body.
        bool Behind(Vector3 p, float halfWidth, float top, float halfLength)
        {
            // Walks up to 30 m towards the sun in 0.1 m steps, testing each place in the bus's own
            // axes. Heights of 0.4 and less do not count, so light passing under the body is not
            // taken as blocked.
            for (var t = 0.2f; t < 30f; t += 0.1f)
            {
                var local = Vector3.Transform(p + toSun * t - bus.Position, toBus);
                if (MathF.Abs(local.X) < halfWidth && local.Y > 0.4f && local.Y < top && MathF.Abs(local.Z) < halfLength) return true;
            }
            return false;
        }
        List<float> busShade = [], busLit = [];
        for (var dx = -16f; dx <= 16f; dx += 0.4f)
            for (var dz = -16f; dz <= 16f; dz += 0.4f)
            {
                var p = new Vector3(bus.Position.X + dx, 0, bus.Position.Z + dz);
                // Stricter than Pixel: only height 0 will do, so road is compared with road.
                // Points between the shrunk and the grown body join neither list, as they lie near
                // the shadow's edge.
                if (field.At(p.X, p.Z) != 0 || Pixel(p) is not { } i) continue;
                // Well inside the bus's shadow (a shrunk body), or well clear of it (a grown one).
                if (Behind(p, 1.0f, 2.6f, 5f)) busShade.Add(high[i]);
                else if (!Behind(p, 2.4f, 4.5f, 8f)) busLit.Add(high[i]);
            }
        Assert.True(busShade.Count > 10 && busLit.Count > 20, $"{busShade.Count} road points in the bus's shadow and {busLit.Count} in the sun");
        var (shade, lit) = (Median(busShade), Median(busLit));
        Assert.True(shade < lit * 0.75f, $"quality 2: road in the bus's shadow {shade:F3}, sunlit road {lit:F3}");

        // The lamp posts (found among the shadow casters by their tops) throw a thin line of shadow; beside it is sun.
        var tops = shot.Env.ShadowCasters!.SelectMany(m => m.Positions).Where(v => MathF.Abs(v.Y - 6.5f) < 0.01f).ToList();
        // Level and at right angles to the sunlight, so a step along it leaves a post's thin
        // shadow sideways.
        var across = Vector3.Normalize(Vector3.Cross(sunDir, Vector3.UnitY));
        List<float> postHigh = [], besideHigh = [], postLow = [], besideLow = [];
        foreach (var lamp in shot.Env.Lamps!)
        {
            if (Vector2.Distance(new Vector2(lamp.X, lamp.Z), new Vector2(bus.Position.X, bus.Position.Z)) > 30f) continue;
            // Gathers the top vertices near this lamp; their average, not the lamp's own position,
            // gives the post's axis.
            var post = tops.Where(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(lamp.X, lamp.Z)) < 2.2f).ToList();
            if (post.Count == 0) continue;
            var axis = new Vector3(post.Average(v => v.X), 0, post.Average(v => v.Z));
            for (var h = 1.5f; h <= 5.5f; h += 0.1f)
            {
                var ground = field.At(axis.X, axis.Z);
                // Follows the light from height h on the post down to the ground. With h = 3,
                // ground 0 and sunDir.Y = -0.5 it travels 6 units and drops by 3. The sun must
                // point downwards for this to hold.
                var p = axis + new Vector3(0, h, 0) + sunDir * ((h - ground) / -sunDir.Y);
                // The ground where the shadow falls may differ in height from the post's foot, so
                // the point is set onto it.
                p.Y = field.At(p.X, p.Z);
                if (Behind(p, 2.4f, 4.5f, 8f) || Pixel(p) is not { } i) continue;
                // Both neighbours must be usable before anything is added, so every shadow sample
                // has its comparison; averaging the two sides evens out a gradual change in
                // brightness across the line.
                if (Pixel(p + across * 0.7f) is not { } left || Pixel(p - across * 0.7f) is not { } right) continue;
                postHigh.Add(high[i]);
                postLow.Add(low[i]);
                besideHigh.Add((high[left] + high[right]) / 2);
                besideLow.Add((low[left] + low[right]) / 2);
            }
        }
        Assert.True(postHigh.Count > 10, $"{postHigh.Count} points of the posts' shadows in view");
        var (postShade, postLit) = (Median(postHigh), Median(besideHigh));
        Assert.True(postShade < postLit * 0.8f, $"quality 2: a post's shadow {postShade:F3}, the ground beside it {postLit:F3}");
        var (postShade0, postLit0) = (Median(postLow), Median(besideLow));
        Assert.True(postShade0 > postLit0 * 0.92f, $"quality 0 has no shadow map: {postShade0:F3} against {postLit0:F3}");
    }

    [WindowFact]
    public void At_night_the_road_ahead_of_the_bus_is_brighter_on_low_beam_than_with_the_lights_off_and_reaches_further_on_high_beam()
    {
        using var shot = new Shot(8, quality: 2);
        var bus = shot.Bus();
        var front = bus.Transform.Position;
        // Flattened and then normalised, so distances along it are true ground distances even if
        // the bus is pitched.
        var ahead = bus.Transform.Forward with { Y = 0 };
        ahead = Vector3.Normalize(ahead);
        var side = Vector3.Cross(ahead, Vector3.UnitY);

        // Median brightness of a strip 10 wide between two distances ahead. The projection is
        // taken anew on each call because the view is raised between measurements, while distances
        // still count from the bus's position at the start.
        float Road(float[] lum, float from, float to)
        {
            var project = shot.Projection();
            var seen = shot.Seen();
            var road = new List<float>();
            for (var d = from; d <= to; d += 0.5f)
                for (var s = -5f; s <= 5f; s += 0.5f)
                {
                    var p = front + ahead * d + side * s;
                    if (seen(p) && project(p) is { } at) road.Add(lum[at.Y * Width + at.X]);
                }
            return Median(road);
        }

        (float Off, float Low, float High) Beams(float from, float to)
        {
            // Both flags are cleared first because the previous call leaves them on. Low beam
            // stays on when high beam is added, so the High figure is for both together.
            bus.LowBeam = bus.HighBeam = false;
            shot.Step(2);
            var off = Road(shot.Take(), from, to);
            bus.LowBeam = true;
            shot.Step(2);
            var low = Road(shot.Take(), from, to);
            bus.HighBeam = true;
            shot.Step(2);
            return (off, low, Road(shot.Take(), from, to));
        }

        // The low chase view sees the far road over the bus's roof; the road just ahead shows from higher up.
        var (_, farLow, farHigh) = Beams(60, 90);
        // The far road is measured before this, because the raised view is not lowered again.
        shot.RaiseChaseView(12f);
        var (nearOff, nearLow, nearHigh) = Beams(15, 35);
        Assert.True(nearLow > nearOff * 1.3f, $"near road: off {nearOff:F3}, low beam {nearLow:F3}");
        Assert.True(nearHigh > nearOff * 1.3f, $"near road: off {nearOff:F3}, high beam {nearHigh:F3}");
        Assert.True(farHigh > farLow * 1.2f, $"far road: low beam {farLow:F3}, high beam {farHigh:F3}");
    }

    [WindowFact]
    public void At_night_a_traffic_cars_headlights_brighten_the_road_ahead_of_it()
    {
        using var shot = new Shot(8, quality: 2);
        var bus = shot.Bus();
        // The bus's own beams would light the same stretch of road and hide the car's effect.
        bus.LowBeam = bus.HighBeam = false;
        // A traffic car stopped in the lane ahead of the bus, facing the same way.
        SceneObject? car = null;
        foreach (var root in shot.Scene.Roots)
            root.Walk(o =>
            {
                if (car == null && o.ActiveInHierarchy && o.GetComponent<Kerbside.Game.World.PathWalker>() != null && o.FindChild("RoadLight") != null) car = o;
            });
        Assert.NotNull(car);
        // Stops the walker from driving the car off the spot it is about to be given.
        car.GetComponent<Kerbside.Game.World.PathWalker>()!.Enabled = false;
        var ahead = Vector3.Normalize(bus.Transform.Forward with { Y = 0 });
        car.Transform.Position = bus.Transform.Position with { Y = 0 } + ahead * 16f;
        car.Transform.Rotation = bus.Transform.Rotation;
        shot.RaiseChaseView(12f);
        var light = car.FindChild("RoadLight")!.GetComponent<RoadLight>()!;

        // Samples a narrow strip 3 to 10 ahead of the lamp itself, so it follows wherever the car
        // was placed.
        float Road(float[] lum)
        {
            var project = shot.Projection();
            var seen = shot.Seen();
            var road = new List<float>();
            var front = light.Transform.Position;
            for (var d = 3f; d <= 10f; d += 0.5f)
                for (var s = -1f; s <= 1f; s += 0.5f)
                {
                    var p = front + ahead * d + Vector3.Cross(ahead, Vector3.UnitY) * s;
                    if (seen(p) && project(p) is { } at) road.Add(lum[at.Y * Width + at.X]);
                }
            return Median(road);
        }

        var on = Road(shot.Take());
        light.Enabled = false;
        shot.Step(2);
        var off = Road(shot.Take());
        // The ratio alone could pass on near-black values: 0.014 against 0.010 is 1.4 times as
        // bright, yet falls short of the 0.03 difference also required.
        Assert.True(on > off * 1.3f && on > off + 0.03f, $"the road ahead of the car: lights on {on:F3}, off {off:F3}");
    }
}
