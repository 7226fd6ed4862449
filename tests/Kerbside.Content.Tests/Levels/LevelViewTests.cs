/*
 * Checks levels by geometry and state rather than by rendered pictures: sight lines from cameras,
 * the opacity of the fade image, and the bus's pose against the street grid. Each case builds its
 * own LevelRun, steps it to the moment of interest and disposes it. Sight checks go through
 * Blocking, which turns a line into the frame of each city box and lets SegmentHitsBox decide. The
 * city's boxes are shared between cases and are not changed here.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Game.Levels;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Levels;

/// <summary>What a player sees of each level before driving: the intro shot and the bus waiting at the start.</summary>
public sealed class LevelViewTests
{
    /// <summary>
    /// Generated on the first sight check and reused after that. It is built from the map alone,
    /// with no level given, so the sight checks test against the city's own boxes.
    /// </summary>
    private static readonly Lazy<StaticCity> City = new(() => CityGeometry.Generate(CityLayout.Prepare().Map));

    /// <summary>Intro camera of each level, how long it is shown, and the goal it is meant to show.</summary>
    public static TheoryData<int, int, double, string> IntroShots() => new()
    {
        { 0, 0, 9, "GasStation" },
        { 1, 1, 9, "StopA" },
        { 2, 3, 7.5, "Depot" },
        { 3, 4, 5, "StopB" },
        { 4, 5, 8, "Monument" },
        { 5, 6, 8, "BrokenBus" },
        { 7, 7, 4, "StopD" },
        { 8, 8, 5, "StopE" },
        { 9, 9, 7, "Check1" },
        { 10, 10, 7, "Accident" },
        { 11, 11, 4, "StopG" },
        { 12, 12, 4, "ConvoyStart" },
        { 13, 13, 5, "StopSignals" },
        { 14, 14, 4, "Speed1" },
    };

    [Theory]
    [MemberData(nameof(IntroShots))]
    public void The_intro_shot_shows_the_level_s_area_from_the_open_air(int level, int camera, double shown, string goal)
    {
        using var run = new LevelRun(level);
        var cam = run.Game.IntroCameras[camera];
        run.Until(() => cam.ActiveInHierarchy, 1, $"intro camera {camera}");
        Assert.False(run.Game.MainCamera.ActiveSelf);
        var target = Grid.LanePoint(run.Map.Places[goal]) + new Vector3(0, 1.5f, 0);
        // Samples twice a second and stops short of the cut: a shot of 4 s is checked at 0, 0.5
        // and so on to 3.5, since 4.0 is past the 3.9 limit.
        for (var t = 0.0; t < shown - 0.1; t += 0.5)
        {
            var eye = cam.Transform.Position;
            var box = Blocking(eye, target);
            Assert.True(box == null, $"Level {level} at {t} s: camera {camera} at {eye} sees {goal} through a solid box at {box?.Center} size {box?.Size}.");
            var look = Vector3.Normalize(target - eye);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN and the comparison below would fail a perfectly centred shot; the clamp prevents
            // that.
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(look, cam.Transform.Forward), -1, 1)) * Maths.Rad2Deg;
            Assert.True(off < 20, $"Level {level} at {t} s: {goal} is {off:F0} degrees off the middle of camera {camera}.");
            run.Host.RunSeconds(0.5);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_fade_after_the_intro_softens_the_cut_and_never_blacks_the_screen_out(int level)
    {
        using var run = new LevelRun(level);
        var fade = run.Game.FadeImage;
        run.Until(() => fade.ActiveInHierarchy, 10, "the fade");
        var image = fade.GetComponent<Kerbside.Platform.Ui.Image>()!;
        var darkest = 0f;
        // Opacity is read before each step, so the frame on which the fade appeared counts towards
        // the peak. After the loop the image must be fully clear again.
        for (var i = 0; i < LevelRun.Fps * 2; i++)
        {
            darkest = MathF.Max(darkest, image.Color.A);
            run.Host.Step();
        }
        Assert.InRange(darkest, 0.3f, 0.75f);
        Assert.Equal(0f, image.Color.A);
    }

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bus_starts_in_a_lane_facing_along_the_street(int level)
    {
        using var run = new LevelRun(level);
        // The pose is read after ten steps of simulation, not straight from loading, so height and
        // tilt are those of a bus the game has already moved.
        run.Host.Step(10);
        var pos = run.Bus.Transform.Position;
        var forward = run.Bus.Transform.Forward;
        var cell = LevelRun.CellAt(pos);
        Assert.True(run.Map.IsStreet(cell), $"Level {level}: the bus starts off the street, in cell {cell}.");
        Assert.True(MathF.Abs(forward.Y) < 0.05f, $"Level {level}: the bus starts tilted ({forward}).");
        var flat = Vector3.Normalize(forward with { Y = 0 });
        // For a flat unit vector, a larger component above 0.99 means the bus is within about 8
        // degrees of a grid axis.
        Assert.True(MathF.Max(MathF.Abs(flat.X), MathF.Abs(flat.Z)) > 0.99f, $"Level {level}: the bus faces across the street ({flat}).");
        Assert.True(run.Map.IsStreet(LevelRun.CellAt(pos + flat * Grid.CellSize)), $"Level {level}: the street ends just ahead of the bus.");
        // Keeps right: the street's middle line is on the bus's left.
        var centre = Grid.Center(cell);
        // Facing -Z this gives +X, the driver's right. The dot product below then drops the
        // distance along the street and leaves the sideways offset, positive to the right of the
        // middle.
        var right = Vector3.Cross(flat, Vector3.UnitY);
        var side = Vector3.Dot(pos - centre, right);
        Assert.InRange(side, 1f, Grid.RoadWidth / 2 - 1.3f);
        Assert.True(run.Bus.Transform.Position.Y is > -0.3f and < 0.6f, $"Level {level}: the bus starts at height {pos.Y}.");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_view_a_mission_cuts_to_stands_in_the_open_with_a_clear_sight(int level)
    {
        using var run = new LevelRun(level);
        var views = new List<SceneObject>();
        Collect(run.LevelRoot);
        // Without this a level whose views went missing would pass, as the loop would have nothing
        // to check. Levels 4 and 12 are let off.
        if (level is not (4 or 12)) Assert.NotEmpty(views);
        foreach (var view in views)
        {
            var eye = view.Transform.Position;
            var ahead = eye + view.Transform.Forward * 12;
            // The zero-length line asks whether the eye itself is inside a box, so that box is
            // reported ahead of one further along the view.
            var box = Blocking(eye, eye) ?? Blocking(eye, ahead);
            Assert.True(box == null, $"Level {level}: the view {view.Parent?.Name}/{view.Name} at {eye} stares into a solid box at {box?.Center} size {box?.Size}.");
        }

        void Collect(SceneObject o)
        {
            if (o.GetComponent<Camera>() != null) views.Add(o);
            for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
        }
    }

    /// <summary>The first solid box (a building, a wall) that the line between the two points passes through.</summary>
    private static StaticBox? Blocking(Vector3 a, Vector3 b)
    {
        // Boxes are tried in list order, so with several in the way the one returned need not be
        // the nearest to the first point.
        foreach (var box in City.Value.Colliders)
        {
            if (box.Center.Y + box.Size.Y / 2 < 0.6f) continue; // ground and kerbs
            // Undoing the box's yaw about its own centre makes it axis-aligned around the origin.
            // The points must be shifted by the centre before they are turned.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -box.Yaw * Maths.Deg2Rad);
            var la = Vector3.Transform(a - box.Center, turn);
            var lb = Vector3.Transform(b - box.Center, turn);
            if (SegmentHitsBox(la, lb, box.Size / 2)) return box;
        }
        return null;
    }

    /// <summary>
    /// Narrows the stretch t0..t1 of the line that lies between each pair of faces; an empty
    /// stretch is a miss. From x = -3 to 3 with half size 1, x leaves 1/3 to 2/3, and if y and z
    /// lie inside, it is a hit. Touching a face counts.
    /// </summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            var (p, v, h) = i switch { 0 => (a.X, d.X, half.X), 1 => (a.Y, d.Y, half.Y), _ => (a.Z, d.Z, half.Z) };
            // A line parallel to these faces would divide by almost zero. It either stays outside
            // the pair, a sure miss, or puts no limit on the stretch.
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < -h || p > h) return false;
                continue;
            }
            var ta = (-h - p) / v;
            var tb = (h - p) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
