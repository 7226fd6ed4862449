using System.Numerics;
using System.Text;
using Kerbside.Platform.App;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.City;

/// <summary>The city map drawn flat for the minimap and the full map: lots by kind, streets, and the names of places.</summary>
public static class CityMapSheet
{
    public static readonly Rgba Grass = new(0.36f, 0.55f, 0.33f);
    public static readonly Rgba Road = new(0.93f, 0.93f, 0.9f);
    public static readonly Rgba Pavement = new(0.62f, 0.63f, 0.64f);

    // Lots that carry a name on the map, and the look of every lot kind.
    private const string NamedLots = "GTDMCHA";

    private static Rgba LotColor(char c) => c switch
    {
        'B' => new Rgba(0.46f, 0.47f, 0.52f),
        'P' => new Rgba(0.38f, 0.66f, 0.36f),
        'G' => new Rgba(0.95f, 0.55f, 0.2f),
        'T' => new Rgba(0.35f, 0.55f, 0.92f),
        'D' => new Rgba(0.5f, 0.45f, 0.85f),
        'M' or 'C' or 'H' => new Rgba(0.9f, 0.78f, 0.4f),
        'A' => new Rgba(0.88f, 0.35f, 0.3f),
        'W' => new Rgba(0.3f, 0.32f, 0.3f),
        '.' => new Rgba(0.78f, 0.76f, 0.7f),
        _ => Grass,
    };

    public static MapSheet Build(CityMap map)
    {
        var fills = new List<MapFill>();
        const float cell = Grid.CellSize;
        const float road = Grid.RoadWidth;
        const float side = (cell - road) / 2;
        for (var row = 0; row < map.Height; row++)
        {
            // Runs of one lot kind along a row are one fill.
            var col = 0;
            while (col < map.Width)
            {
                var ch = map.At(new Cell(col, row));
                var end = col + 1;
                while (end < map.Width && map.At(new Cell(end, row)) == ch) end++;
                if (!map.IsStreet(new Cell(col, row)))
                    fills.Add(new MapFill(col * cell, row * cell, (end - col) * cell, cell, LotColor(ch)));
                else
                    fills.Add(new MapFill(col * cell, row * cell, (end - col) * cell, cell, Pavement));
                col = end;
            }
        }
        // The carriageway: a square in the middle of each street cell and an arm towards each street neighbour.
        for (var row = 0; row < map.Height; row++)
            for (var col = 0; col < map.Width; col++)
            {
                var c = new Cell(col, row);
                if (!map.IsStreet(c)) continue;
                var x0 = col * cell;
                var y0 = row * cell;
                var w = map.IsStreet(c.Step(Dir.W)) || !map.Inside(c.Step(Dir.W));
                var e = map.IsStreet(c.Step(Dir.E)) || !map.Inside(c.Step(Dir.E));
                var n = map.IsStreet(c.Step(Dir.N)) || !map.Inside(c.Step(Dir.N));
                var s = map.IsStreet(c.Step(Dir.S)) || !map.Inside(c.Step(Dir.S));
                var left = w ? x0 : x0 + side;
                var right = e ? x0 + cell : x0 + side + road;
                var top = n ? y0 : y0 + side;
                var bottom = s ? y0 + cell : y0 + side + road;
                fills.Add(new MapFill(left, y0 + side, right - left, road, Road));
                fills.Add(new MapFill(x0 + side, top, road, bottom - top, Road));
            }

        var names = new List<MapName>();
        var named = new HashSet<Vector2>();
        foreach (var place in map.Places.Values.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            var lot = place.Cell.Step(Grid.RightOf(place.Dir));
            if (NamedLots.Contains(map.At(lot), StringComparison.Ordinal))
            {
                // One name a landmark, though several places may face it.
                var middle = LotMiddle(map, lot);
                if (named.Add(middle)) names.Add(new MapName(DisplayName(place.Name), middle));
            }
            else if (place.Name.Length == 5 && place.Name.StartsWith("Stop", StringComparison.Ordinal))
            {
                var kerb = Grid.KerbPoint(place);
                names.Add(new MapName(DisplayName(place.Name), new Vector2(kerb.X, kerb.Z)));
            }
        }
        return new MapSheet(new Vector2(map.Width * cell, map.Height * cell), Grass, fills, names);
    }

    /// <summary>The middle of the block of like cells a lot cell belongs to (a landmark spans two by two).</summary>
    private static Vector2 LotMiddle(CityMap map, Cell lot)
    {
        var ch = map.At(lot);
        var sum = Vector2.Zero;
        var n = 0;
        for (var dr = -1; dr <= 1; dr++)
            for (var dc = -1; dc <= 1; dc++)
            {
                var c = new Cell(lot.Col + dc, lot.Row + dr);
                if (map.At(c) != ch) continue;
                var centre = Grid.Center(c);
                sum += new Vector2(centre.X, centre.Z);
                n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>A place's name as a player reads it: "GasStation" is "Gas station", "StopA" is "Stop A".</summary>
    public static string DisplayName(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var ch = name[i];
            var breaks = i > 0 && (char.IsUpper(ch) || (char.IsDigit(ch) && !char.IsDigit(name[i - 1])));
            if (breaks) sb.Append(' ');
            // Later words are lower case, but a single letter (the stop's) stays as it is.
            var single = i + 1 >= name.Length || char.IsUpper(name[i + 1]) || char.IsDigit(name[i + 1]);
            sb.Append(breaks && char.IsUpper(ch) && !single ? char.ToLowerInvariant(ch) : ch);
        }
        return sb.ToString();
    }
}
