/*
 * Paints square icons from simple shapes the first time each is asked for, and hands out the same
 * picture afterwards. Reading a property calls Get, which looks the name up in Cache and, on a
 * miss, gives Picture.PaintedAhead a callback that makes a Painter, runs the matching paint method
 * on it and returns the pixels. The paint methods share only constants, so they can run on workers
 * in any order. Within one method the order matters: later shapes cover earlier ones, and while
 * Erasing is on a shape cuts a hole in what is already there. Coordinates run from 0 to 128 with y
 * growing downwards.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>
/// The game's icons, painted in code in white on transparent so a widget's colour tints them. Each is painted
/// once, on first use, and cached.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The paint methods use literal coordinates on this grid, with (64, 64) as the centre, and
    /// nothing scales them. Changing the size alone would leave the drawings as they are in the top
    /// left of a larger canvas, or cut them off in a smaller one.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The name is the whole key, so each icon needs a name of its own: a second paint method under
    /// a used name would never show, as the first picture would be returned.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Picture> Cache = new();
    private static readonly Rgba W = Rgba.White;

    public static Picture Engine => Get("Engine", PaintEngine);
    public static Picture Door => Get("Door", PaintDoor);
    public static Picture Lights => Get("Lights", PaintLights);
    public static Picture Hazard => Get("Hazard", PaintHazard);
    public static Picture Music => Get("Music", PaintMusic);
    /// <summary>
    /// The block arrow is drawn pointing right and turned by the angle, so half a turn points it
    /// left.
    /// </summary>
    public static Picture ArrowLeft => Get("ArrowLeft", p => PaintArrow(p, MathF.PI));
    public static Picture ArrowRight => Get("ArrowRight", p => PaintArrow(p, 0));
    /// <summary>
    /// With y growing downwards a negative quarter turn points up: the tip (50, 0) becomes (0,
    /// -50), which lands at (64, 14) on the canvas.
    /// </summary>
    public static Picture ArrowUp => Get("ArrowUp", p => PaintArrow(p, -MathF.PI / 2));
    public static Picture ArrowDown => Get("ArrowDown", p => PaintArrow(p, MathF.PI / 2));
    public static Picture Settings => Get("Settings", PaintSettings);
    public static Picture Coin => Get("Coin", PaintCoin);
    public static Picture Pause => Get("Pause", PaintPause);
    public static Picture SteeringWheel => Get("SteeringWheel", PaintWheel);
    public static Picture Pedal => Get("Pedal", PaintPedal);
    public static Picture Brake => Get("Brake", PaintBrake);
    public static Picture Mirror => Get("Mirror", PaintMirror);
    public static Picture Camera => Get("Camera", PaintCamera);
    public static Picture Horn => Get("Horn", PaintHorn);
    public static Picture Volume => Get("Volume", PaintVolume);
    public static Picture Home => Get("Home", PaintHome);
    public static Picture Restart => Get("Restart", PaintRestart);
    public static Picture Play => Get("Play", PaintPlay);
    public static Picture Flag => Get("Flag", PaintFlag);
    public static Picture Fuel => Get("Fuel", PaintFuel);
    public static Picture Check => Get("Check", PaintCheck);
    public static Picture Lock => Get("Lock", PaintLock);
    public static Picture ChevronLeft => Get("ChevronLeft", p => PaintChevron(p, true));
    public static Picture ChevronRight => Get("ChevronRight", p => PaintChevron(p, false));

    /// <summary>A white disc (round buttons, dots).</summary>
    public static Picture Disc => Get("Disc", p => p.FillCircle(new Vector2(64, 64), 62, W));

    /// <summary>Every icon by name, for pickers and tests.</summary>
    public static IReadOnlyList<Picture> All =>
        [Engine, Door, Lights, Hazard, Music, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Settings, Coin, Pause, SteeringWheel, Pedal, Brake, Disc,
         Mirror, Camera, Horn, Home, Restart, Play, Flag, Fuel, Check, Lock, ChevronLeft, ChevronRight];

    // Painted on a worker: a scene asks for a dozen at once and has them by its first frame.
    private static Picture Get(string name, Action<Painter> paint) =>
        Cache.GetOrAdd(name, n => Picture.PaintedAhead(n, Size, Size, () =>
        {
            // Each painting gets its own Painter, so an Erasing flag set by one icon can't affect
            // another being painted at the same time.
            var p = new Painter(Size, Size);
            paint(p);
            return p.ToPicture(n).Pixels;
        }));

    private static Vector2 V(float x, float y) => new(x, y);

    private static void PaintEngine(Painter p)
    {
        // An engine block: body, head, intake on top, exhaust at the side.
        p.FillRoundedRect(28, 44, 68, 52, 6, W);
        p.FillRoundedRect(40, 30, 44, 12, 3, W);
        p.FillRoundedRect(56, 18, 12, 14, 2, W);
        p.FillRoundedRect(96, 56, 16, 10, 2, W);
        p.FillRoundedRect(104, 46, 8, 36, 2, W);
        p.FillRoundedRect(14, 58, 14, 18, 2, W);
        p.FillRoundedRect(40, 96, 16, 10, 2, W);
        p.FillRoundedRect(72, 96, 16, 10, 2, W);
    }

    private static void PaintDoor(Painter p)
    {
        // A bus door: two leaves with windows, and an arrow showing it opens.
        p.StrokeRoundedRect(22, 12, 84, 104, 8, 6, W);
        p.FillRoundedRect(30, 20, 32, 88, 3, W);
        p.FillRoundedRect(66, 20, 32, 88, 3, W);
        // The windows are cut after both leaves are filled; cut earlier, the fills would cover
        // them again.
        p.Erasing = true;
        p.FillRoundedRect(37, 28, 18, 36, 3, W);
        p.FillRoundedRect(73, 28, 18, 36, 3, W);
        p.Erasing = false;
    }

    private static void PaintLights(Painter p)
    {
        // A headlamp with beams.
        p.FillPolygon([V(50, 26), V(70, 26), V(70, 102), V(50, 102)], W);
        p.FillCircle(V(52, 64), 38, W);
        p.Erasing = true;
        // Wipes everything left of x = 50, which turns the disc into a half disc with a flat back.
        // The strip runs from y = 20 to 108, taller than the disc's 26 to 102, so no sliver is
        // left.
        p.FillRoundedRect(8, 20, 42, 88, 0, W);
        p.Erasing = false;
        // Drawn after the wipe, so its left half survives as a bump on the flat back.
        p.FillCircle(V(50, 64), 8, W);
        for (var i = 0; i < 5; i++)
        {
            // Gives 34, 49, 64, 79 and 94, so the beams are spaced evenly about the centre line.
            var y = 34 + i * 15;
            p.Line(V(80, y), V(116, y), 8, W);
        }
    }

    private static void PaintHazard(Painter p)
    {
        p.FillPolygon([V(64, 10), V(122, 112), V(6, 112)], W);
        // Has its own red instead of white. The smaller white triangle goes over it, leaving a red
        // band.
        p.FillPolygon([V(64, 40), V(96, 96), V(32, 96)], new Rgba(0.85f, 0.15f, 0.1f));
        p.FillPolygon([V(64, 56), V(84, 90), V(44, 90)], W);
    }

    private static void PaintMusic(Painter p)
    {
        // Two beamed notes.
        p.FillCircle(V(38, 96), 16, W);
        p.FillCircle(V(92, 84), 16, W);
        // The stem stands 14 right of the note's centre, inside its radius of 16, so the two join.
        // The other note does the same, and the beam's ends match the outer edges of both stems.
        p.Line(V(52, 96), V(52, 28), 8, W);
        p.Line(V(106, 84), V(106, 16), 8, W);
        p.FillPolygon([V(48, 24), V(110, 12), V(110, 30), V(48, 42)], W);
    }

    private static void PaintArrow(Painter p, float angle)
    {
        var c = V(64, 64);
        // Turns a point given relative to the centre by the angle, then moves it onto the canvas.
        Vector2 R(float x, float y)
        {
            var cos = MathF.Cos(angle);
            var sin = MathF.Sin(angle);
            return c + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        p.FillPolygon([R(50, 0), R(2, -44), R(2, -20), R(-50, -20), R(-50, 20), R(2, 20), R(2, 44)], W);
    }

    private static void PaintSettings(Painter p)
    {
        var c = V(64, 64);
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The teeth start at 30, under the disc of radius 40 and clear of the hole of radius
            // 16, so only their outer 12 units show.
            p.Line(c + d * 30, c + d * 52, 18, W);
        }
        p.FillCircle(c, 40, W);
        p.Erasing = true;
        p.FillCircle(c, 16, W);
        p.Erasing = false;
    }

    private static void PaintCoin(Painter p)
    {
        var gold = new Rgba(1f, 0.8f, 0.15f);
        // The coin carries its own colours, dark rim first: the gold disc over it is 10 smaller in
        // radius and leaves that much rim showing.
        p.FillCircle(V(64, 64), 58, new Rgba(0.85f, 0.6f, 0.05f));
        p.FillCircle(V(64, 64), 48, gold);
        p.StrokeCircle(V(64, 64), 40, 4, new Rgba(1f, 0.93f, 0.55f));
        p.FillRoundedRect(56, 36, 16, 56, 5, new Rgba(0.85f, 0.6f, 0.05f));
    }

    private static void PaintPause(Painter p)
    {
        p.FillRoundedRect(30, 22, 24, 84, 6, W);
        p.FillRoundedRect(74, 22, 24, 84, 6, W);
    }

    private static void PaintWheel(Painter p)
    {
        var c = V(64, 64);
        p.StrokeCircle(c, 50, 14, W);
        p.FillCircle(c, 14, W);
        p.Line(c, V(16, 56), 12, W);
        p.Line(c, V(112, 56), 12, W);
        p.Line(c, V(64, 112), 12, W);
    }

    private static void PaintPedal(Painter p)
    {
        p.FillRoundedRect(36, 10, 56, 108, 14, W);
        p.Erasing = true;
        // Slots start at y = 22, 41, 60, 79 and 98; the last ends at 106, leaving 12 units of
        // pedal below, the same as above the first.
        for (var i = 0; i < 5; i++)
            p.FillRoundedRect(46, 22 + i * 19, 36, 8, 4, W);
        p.Erasing = false;
    }

    private static void PaintBrake(Painter p)
    {
        p.FillRoundedRect(14, 34, 100, 60, 14, W);
        p.Erasing = true;
        for (var i = 0; i < 4; i++)
            p.FillRoundedRect(26 + i * 22, 44, 12, 40, 5, W);
        p.Erasing = false;
    }

    private static void PaintMirror(Painter p)
    {
        // A wing mirror on its arm.
        p.Line(V(100, 100), V(82, 78), 10, W);
        p.FillRoundedRect(14, 22, 80, 60, 22, W);
        p.Erasing = true;
        p.FillRoundedRect(24, 32, 60, 40, 14, W);
        p.Erasing = false;
        // The glint comes after erasing is switched off, since it lies inside the cut-out glass.
        p.Line(V(36, 62), V(62, 40), 5, W);
    }

    private static void PaintCamera(Painter p)
    {
        p.FillRoundedRect(10, 38, 108, 72, 14, W);
        p.FillRoundedRect(42, 24, 44, 20, 6, W);
        p.Erasing = true;
        p.FillCircle(V(64, 74), 24, W);
        p.Erasing = false;
        // Smaller than the hole of radius 24, so a clear ring 10 wide separates the lens from the
        // body.
        p.FillCircle(V(64, 74), 14, W);
    }

    private static void PaintHorn(Painter p)
    {
        // A trumpet horn with sound waves.
        p.FillPolygon([V(12, 54), V(36, 54), V(76, 24), V(76, 104), V(36, 74), V(12, 74)], W);
        // Angles are in radians with 0 pointing right, so -0.9 to 0.9 opens the wave evenly about
        // the horn's axis.
        p.StrokeArc(V(76, 64), 22, 7, -0.9f, 0.9f, W);
        p.StrokeArc(V(76, 64), 40, 7, -0.9f, 0.9f, W);
    }

    private static void PaintVolume(Painter p)
    {
        // A loudspeaker with three waves, the loudness of everything.
        p.FillPolygon([V(10, 48), V(34, 48), V(64, 20), V(64, 108), V(34, 80), V(10, 80)], W);
        p.StrokeArc(V(64, 64), 18, 7, -0.8f, 0.8f, W);
        p.StrokeArc(V(64, 64), 36, 7, -0.8f, 0.8f, W);
        p.StrokeArc(V(64, 64), 54, 7, -0.8f, 0.8f, W);
    }

    private static void PaintHome(Painter p)
    {
        p.FillPolygon([V(64, 12), V(120, 62), V(104, 62), V(104, 114), V(24, 114), V(24, 62), V(8, 62)], W);
        p.Erasing = true;
        p.FillRoundedRect(52, 76, 24, 38, 4, W);
        p.Erasing = false;
    }

    private static void PaintRestart(Painter p)
    {
        // A circular arrow.
        p.StrokeArc(V(64, 66), 40, 14, -0.6f, MathF.PI * 1.55f, W);
        p.FillPolygon([V(96, 10), V(118, 50), V(76, 52)], W);
    }

    private static void PaintPlay(Painter p) =>
        p.FillPolygon([V(34, 14), V(112, 64), V(34, 114)], W);

    private static void PaintFlag(Painter p)
    {
        // A chequered goal flag.
        p.Line(V(24, 14), V(24, 118), 9, W);
        p.FillPolygon([V(28, 16), V(112, 16), V(112, 72), V(28, 72)], W);
        p.Erasing = true;
        // Cuts the squares where row plus column is odd, six of the twelve: columns 1 and 3 in the
        // outer rows, 0 and 2 in the middle one. The grid starts 4 units in from the cloth's top
        // left, so a solid edge remains there.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
                if ((row + col) % 2 == 1)
                    p.FillRoundedRect(32 + col * 20, 20 + row * 17.3f, 20, 17.3f, 0, W);
        p.Erasing = false;
    }

    private static void PaintFuel(Painter p)
    {
        // A fuel pump with its hose.
        p.FillRoundedRect(20, 14, 60, 100, 8, W);
        p.Erasing = true;
        p.FillRoundedRect(30, 26, 40, 28, 4, W);
        p.Erasing = false;
        p.Line(V(80, 40), V(100, 52), 8, W);
        p.Line(V(100, 52), V(100, 96), 8, W);
        p.Line(V(100, 96), V(90, 106), 8, W);
        p.FillRoundedRect(12, 108, 76, 10, 3, W);
    }

    private static void PaintCheck(Painter p)
    {
        p.Line(V(20, 66), V(50, 96), 18, W);
        // Starts where the first stroke ends, at (50, 96), so the two meet in one corner.
        p.Line(V(50, 96), V(108, 32), 18, W);
    }

    private static void PaintLock(Painter p)
    {
        // A padlock: the shackle's arch and legs, the body, and a dark keyhole that shows under any tint.
        p.StrokeArc(V(64, 53), 27, 19, MathF.PI, MathF.Tau, W);
        p.Line(V(37, 53), V(37, 67), 19, W);
        p.Line(V(91, 53), V(91, 67), 19, W);
        p.FillRoundedRect(24, 59, 80, 59, 9, W);
        var hole = new Rgba(0.25f, 0.28f, 0.35f);
        p.FillCircle(V(64, 83), 8, hole);
        p.Line(V(64, 83), V(64, 101), 8, hole);
    }

    private static void PaintChevron(Painter p, bool left)
    {
        // A plain bent stroke, lighter than the block arrows, for paging through a list.
        var (tip, tail) = left ? (40f, 80f) : (88f, 48f);
        p.Line(V(tail, 27), V(tip, 64), 21, W);
        p.Line(V(tip, 64), V(tail, 101), 21, W);
    }
}
