using System.Globalization;
using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Content.City;

public enum Dir { N, E, S, W }

/// <summary>A cell of the city grid: column (east) and row (south).</summary>
public readonly record struct Cell(int Col, int Row)
{
    public Cell Step(Dir d) => d switch
    {
        Dir.N => new Cell(Col, Row - 1),
        Dir.E => new Cell(Col + 1, Row),
        Dir.S => new Cell(Col, Row + 1),
        _ => new Cell(Col - 1, Row),
    };

    public override string ToString() => $"{Col},{Row}";

    public static bool TryParse(string? text, out Cell cell)
    {
        cell = default;
        if (text == null) return false;
        var parts = text.Split(',');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) return false;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r)) return false;
        cell = new Cell(c, r);
        return true;
    }
}

/// <summary>A named spot on a street: the right-hand lane of a street cell, facing a direction.</summary>
public sealed record Place(string Name, Cell Cell, Dir Dir, float Along, int Line);

/// <summary>Grid geometry shared by the generator and the level builder.</summary>
public static class Grid
{
    public const float CellSize = 20f;
    public const float RoadWidth = 11f;
    public const float LaneOffset = 2.75f;
    public const float KerbHeight = 0.15f;

    public static Vector3 Center(Cell c) => new(c.Col * CellSize + CellSize / 2, 0, c.Row * CellSize + CellSize / 2);

    public static Vector3 Forward(Dir d) => d switch
    {
        Dir.N => -Vector3.UnitZ,
        Dir.E => Vector3.UnitX,
        Dir.S => Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>Right of the driving direction (traffic keeps right).</summary>
    public static Vector3 Right(Dir d) => Vector3.Cross(Forward(d), Vector3.UnitY);

    public static Dir RightOf(Dir d) => (Dir)(((int)d + 1) % 4);
    public static Dir Opposite(Dir d) => (Dir)(((int)d + 2) % 4);

    public static float Yaw(Dir d) => d switch
    {
        Dir.N => 0,
        Dir.E => 270,
        Dir.S => 180,
        _ => 90,
    };

    public static Quaternion Rotation(Dir d) => Maths.LookRotation(Forward(d), Vector3.UnitY);

    /// <summary>The lane point of a place: lane centre, moved along the street by its offset.</summary>
    public static Vector3 LanePoint(Place p) => Center(p.Cell) + Right(p.Dir) * LaneOffset + Forward(p.Dir) * p.Along;

    /// <summary>The pavement edge on the right of a place (where shelters and signs stand).</summary>
    public static Vector3 KerbPoint(Place p, float beyond = 1.5f) =>
        Center(p.Cell) + Right(p.Dir) * (RoadWidth / 2 + beyond) + Forward(p.Dir) * p.Along;

    public static bool TryDirection(Cell from, Cell to, out Dir dir)
    {
        dir = Dir.N;
        if (from.Row == to.Row && from.Col != to.Col) { dir = to.Col > from.Col ? Dir.E : Dir.W; return true; }
        if (from.Col == to.Col && from.Row != to.Row) { dir = to.Row > from.Row ? Dir.S : Dir.N; return true; }
        return false;
    }
}

/// <summary>The street grid with its lots and named places, read from the map file.</summary>
public sealed class CityMap
{
    public const string StreetChars = "#SLK";
    public const string LotChars = "BPGTDMCHAW.";

    private readonly char[][] _rows;

    public CityMap(char[][] rows, Dictionary<string, Place> places)
    {
        _rows = rows;
        Places = places;
        Height = rows.Length;
        Width = rows.Length == 0 ? 0 : rows[0].Length;
    }

    public int Width { get; }
    public int Height { get; }
    public Dictionary<string, Place> Places { get; }

    public bool Inside(Cell c) => c.Col >= 0 && c.Row >= 0 && c.Col < Width && c.Row < Height;

    public char At(Cell c) => Inside(c) ? _rows[c.Row][c.Col] : ' ';

    public bool IsStreet(Cell c) => StreetChars.IndexOf(At(c)) >= 0;

    /// <summary>A street cell with streets both across and along: a crossing.</summary>
    public bool IsCrossing(Cell c) =>
        IsStreet(c) && (IsStreet(c.Step(Dir.N)) || IsStreet(c.Step(Dir.S))) && (IsStreet(c.Step(Dir.E)) || IsStreet(c.Step(Dir.W)));

    /// <summary>Street cells reachable from a start, moving between neighbouring street cells.</summary>
    public HashSet<Cell> ReachableFrom(Cell start)
    {
        var seen = new HashSet<Cell>();
        if (!IsStreet(start)) return seen;
        var queue = new Queue<Cell>();
        queue.Enqueue(start);
        seen.Add(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            for (var d = 0; d < 4; d++)
            {
                var n = c.Step((Dir)d);
                if (IsStreet(n) && seen.Add(n)) queue.Enqueue(n);
            }
        }
        return seen;
    }

    /// <summary>
    /// Street cells with a side on the map's edge, and that side: a street there would run on past the city's
    /// wall. Streets must end inside the city (at a crossing, a corner or a barrier) instead.
    /// </summary>
    public List<(Cell Cell, Dir Side)> StreetsOffTheMap()
    {
        var found = new List<(Cell, Dir)>();
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
            {
                var cell = new Cell(c, r);
                if (!IsStreet(cell)) continue;
                for (var d = 0; d < 4; d++)
                    if (!Inside(cell.Step((Dir)d))) found.Add((cell, (Dir)d));
            }
        return found;
    }

    /// <summary>True when every cell on the straight line between two cells is a street.</summary>
    public bool StraightStreet(Cell a, Cell b)
    {
        if (!Grid.TryDirection(a, b, out var d)) return a == b && IsStreet(a);
        for (var c = a; ; c = c.Step(d))
        {
            if (!IsStreet(c)) return false;
            if (c == b) return true;
        }
    }
}
