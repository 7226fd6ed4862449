using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Routes;

/// <summary>
/// Routes along the city's streets, in the right-hand lane as traffic drives. Ask for a route from where a vehicle
/// stands (and the way it faces) to a goal, and get points to drive through: lane centres along straight streets,
/// and turns taken wide through the middle of each crossing.
/// </summary>
public sealed class StreetRoute
{
    private static readonly Lazy<StreetRoute> CityRoute = new(() => new StreetRoute(LoadCityMap()));

    public StreetRoute(CityMap map) => Map = map;

    /// <summary>The routes of the shipped city (the map next to the program, else the built-in copy).</summary>
    public static StreetRoute City => CityRoute.Value;

    public CityMap Map { get; }

    /// <summary>Metres the route runs on past the goal, so a vehicle drives through it rather than up to it.</summary>
    public const float RunOn = 25f;

    public static Cell CellAt(Vector3 pos) =>
        new((int)MathF.Floor(pos.X / Grid.CellSize), (int)MathF.Floor(pos.Z / Grid.CellSize));

    /// <summary>Metres from a point to the nearest point of a segment.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>An object and its descendants that match, depth first in scene order (the order zones are played in).</summary>
    public static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (match(o)) into.Add(o);
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), match, into);
    }

    /// <summary>The grid direction nearest to a heading.</summary>
    public static Dir DirOf(Vector3 heading) =>
        MathF.Abs(heading.X) > MathF.Abs(heading.Z) ? (heading.X > 0 ? Dir.E : Dir.W) : (heading.Z > 0 ? Dir.S : Dir.N);

    /// <summary>
    /// Points from a position facing a heading to a goal, without turning back on the way (a route that needs a
    /// turn-back starts with one only when there is no other). With a goal heading the route arrives facing that
    /// way, in its lane, and runs on past the goal; without one it ends on the goal itself. Empty when the goal cannot be reached along the streets.
    /// </summary>
    public List<Vector3> Find(Vector3 from, Vector3 heading, Vector3 goal, Vector3? goalHeading = null)
    {
        var points = new List<Vector3>();
        Find(from, heading, goal, goalHeading, points);
        return points;
    }

    /// <summary>As <see cref="Find(Vector3, Vector3, Vector3, Vector3?)"/>, the points added to a list of the
    /// caller's: a guide that finds the route again whenever the bus strays makes no garbage doing it.</summary>
    public void Find(Vector3 from, Vector3 heading, Vector3 goal, Vector3? goalHeading, List<Vector3> into)
    {
        var start = CellAt(from);
        var end = CellAt(goal);
        if (!Map.IsStreet(start)) start = NearestStreet(start);
        if (!Map.IsStreet(end)) end = NearestStreet(end);
        Dir? endDir = goalHeading is { } gh && gh.LengthSquared() > 1e-6f ? DirOf(gh) : null;
        var dir = DirOf(heading);
        var sameCellAhead = start == end && (endDir == null || endDir == dir) && Vector3.Dot(goal - from, Grid.Forward(dir)) > 0;
        var scratch = _scratch ??= new SearchScratch();
        var cells = scratch.Cells;
        cells.Clear();
        if (sameCellAhead) cells.Add((start, dir));
        else if (!Search(scratch, start, dir, end, endDir, turnBack: false) && !Search(scratch, start, dir, end, endDir, turnBack: true)) return;
        for (var i = 1; i < cells.Count; i++)
        {
            var (cell, din) = cells[i];
            var dout = i + 1 < cells.Count ? cells[i + 1].Dir : din;
            if (i == cells.Count - 1) break;
            into.Add(Waypoint(cell, din, dout));
        }
        var g = goal with { Y = 0 };
        if (endDir is not { } arrive)
        {
            into.Add(g);
            return;
        }
        // A goal with a heading is met in its lane, the point a vehicle heading that way drives over, and passed.
        var lane = Grid.Center(end) + Grid.Right(arrive) * Grid.LaneOffset;
        var along = Vector3.Dot(g - Grid.Center(end), Grid.Forward(arrive));
        var met = lane + Grid.Forward(arrive) * along;
        into.Add(met);
        into.Add(met + Grid.Forward(arrive) * RunOn);
    }

    // The search's own lists, kept from one search to the next on each thread that searches.
    private sealed class SearchScratch
    {
        public readonly Dictionary<(Cell, Dir), (Cell, Dir)> Back = new();
        public readonly Queue<(Cell, Dir)> Queue = new();
        public readonly List<(Cell Cell, Dir Dir)> Cells = new();
    }

    [ThreadStatic] private static SearchScratch? _scratch;

    private static Vector3 Waypoint(Cell cell, Dir din, Dir dout)
    {
        var o = Grid.LaneOffset;
        return din == dout
            ? Grid.Center(cell) + Grid.Right(din) * o
            : Grid.Center(cell) + (Grid.Right(din) + Grid.Right(dout)) * o * 0.3f;
    }

    /// <summary>Breadth-first over (cell, heading): straight on, right or left at each cell. The way found goes
    /// into the scratch's cells, start first; false when there is none.</summary>
    private bool Search(SearchScratch scratch, Cell start, Dir dir, Cell end, Dir? endDir, bool turnBack)
    {
        var back = scratch.Back;
        var queue = scratch.Queue;
        back.Clear();
        queue.Clear();
        Seed(scratch, start, dir);
        if (turnBack) Seed(scratch, start, Grid.Opposite(dir));
        (Cell, Dir)? found = null;
        while (queue.Count > 0)
        {
            var (c, d) = queue.Dequeue();
            if (c == end && (endDir == null || d == endDir) && back[(c, d)] != (c, d))
            {
                found = (c, d);
                break;
            }
            for (var k = 0; k < 3; k++)
            {
                var nd = k == 0 ? d : k == 1 ? Grid.RightOf(d) : Grid.Opposite(Grid.RightOf(d));
                var n = c.Step(nd);
                if (!Map.IsStreet(n) || back.ContainsKey((n, nd))) continue;
                back[(n, nd)] = (c, d);
                queue.Enqueue((n, nd));
            }
        }
        if (found is not { } f) return false;
        var route = scratch.Cells;
        for (var s = f; ; s = back[s])
        {
            route.Add(s);
            if (back[s] == s) break;
        }
        route.Reverse();
        return true;
    }

    private static void Seed(SearchScratch scratch, Cell start, Dir d)
    {
        if (scratch.Back.ContainsKey((start, d))) return;
        scratch.Back[(start, d)] = (start, d);
        scratch.Queue.Enqueue((start, d));
    }

    private Cell NearestStreet(Cell c)
    {
        for (var r = 1; r < Math.Max(Map.Width, Map.Height); r++)
            for (var dc = -r; dc <= r; dc++)
                for (var dr = -r; dr <= r; dr++)
                {
                    if (Math.Max(Math.Abs(dc), Math.Abs(dr)) != r) continue;
                    var n = new Cell(c.Col + dc, c.Row + dr);
                    if (Map.IsStreet(n)) return n;
                }
        return c;
    }

    private static CityMap LoadCityMap()
    {
        var errors = new List<string>();
        var file = Path.Combine(AppContext.BaseDirectory, "Data", CityLayout.MapFile);
        if (File.Exists(file))
        {
            try
            {
                if (LayoutParser.ParseMap(File.ReadAllText(file), CityLayout.MapFile, errors) is { } map) return map;
            }
            catch (IOException)
            {
                // Unreadable: the built-in copy below is the city the game falls back to as well.
            }
        }
        return LayoutParser.ParseMap(CityLayout.BuiltIn(CityLayout.MapFile), CityLayout.MapFile, errors)
               ?? throw new InvalidOperationException("The built-in city map does not parse.");
    }
}
