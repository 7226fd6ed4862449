using System.Globalization;

namespace Kerbside.Content.City;

/// <summary>Reads the map and level files, reporting each problem with the file, the entry and what is wrong.</summary>
public static partial class LayoutParser
{
    public static CityMap? ParseMap(string text, string file, List<string> errors)
    {
        var lines = text.Replace("\r", "").Split('\n');
        var rows = new List<(string Text, int Line)>();
        var places = new Dictionary<string, Place>();
        var placeLines = new List<(string Text, int Line)>();
        string? section = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var line = raw.TrimEnd();
            if (line.StartsWith('#') && section != "grid") continue;
            if (line.Trim().Length == 0) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1].Trim();
                if (section != "grid" && section != "places")
                {
                    errors.Add($"{file} line {i + 1}: unknown section [{section}].");
                    section = "?";
                }
                continue;
            }
            if (section == "grid") rows.Add((line, i + 1));
            else if (section == "places") placeLines.Add((line, i + 1));
            else if (section == null) errors.Add($"{file} line {i + 1}: text before the first section.");
        }
        if (rows.Count == 0)
        {
            errors.Add($"{file}: no [grid] section with rows of cells.");
            return null;
        }
        // The city is generated and simulated whole: beyond this a start takes far too long and too much memory.
        var widest = rows.Max(r => r.Text.Length);
        if (rows.Count > CityLayout.MaxGridSide || widest > CityLayout.MaxGridSide)
        {
            errors.Add($"{file}: the grid is {widest}x{rows.Count} cells; at most {CityLayout.MaxGridSide}x{CityLayout.MaxGridSide} are allowed.");
            return null;
        }
        // The usual row width is the grid's width; a row that differs is the one in error.
        var width = rows.GroupBy(r => r.Text.Length).OrderByDescending(g => g.Count()).First().Key;
        var fatal = false;
        foreach (var (row, line) in rows)
        {
            if (row.Length != width)
            {
                errors.Add($"{file} line {line}: grid row has {row.Length} cells, the others have {width}.");
                fatal = true;
            }
            for (var c = 0; c < row.Length; c++)
                if (CityMap.StreetChars.IndexOf(row[c]) < 0 && CityMap.LotChars.IndexOf(row[c]) < 0)
                {
                    errors.Add($"{file} line {line}: unknown cell '{row[c]}' in column {c}.");
                    fatal = true;
                }
        }
        if (fatal) return null;
        if (!rows.Any(r => r.Text.Any(ch => CityMap.StreetChars.Contains(ch))))
        {
            errors.Add($"{file}: the grid has no street cells ({CityMap.StreetChars}); a bus needs a street to stand on.");
            return null;
        }
        var map = new CityMap(rows.Select(r => r.Text.ToCharArray()).ToArray(), places);
        // Not fatal: the city's wall still closes such a street, but the map is wrong and says so in one line.
        var off = map.StreetsOffTheMap();
        if (off.Count > 0)
        {
            var shown = string.Join(", ", off.Take(4).Select(o => $"{o.Cell} {o.Side}"));
            errors.Add($"{file}: {off.Count} street cell side(s) lead off the map ({shown}{(off.Count > 4 ? ", ..." : "")}); end the street inside the city.");
        }
        // Far more than any city names; each Stop place also gets a shelter built.
        if (placeLines.Count > MaxPlaces)
        {
            errors.Add($"{file}: {placeLines.Count} places; at most {MaxPlaces} are allowed.");
            return null;
        }
        foreach (var (placeText, line) in placeLines)
        {
            var parts = placeText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var hash = Array.FindIndex(parts, p => p.StartsWith('#'));
            if (hash >= 0) parts = parts[..hash];
            if (parts.Length is < 3 or > 4)
            {
                if (LostPlace(file, line, parts.FirstOrDefault(), "a place needs \"name column,row direction [metres along]\".", map, places, errors)) return null;
                continue;
            }
            var name = parts[0];
            if (!Cell.TryParse(parts[1], out var cell))
            {
                if (LostPlace(file, line, name, $"place '{name}': '{parts[1]}' is not a cell \"column,row\".", map, places, errors)) return null;
                continue;
            }
            if (!Enum.TryParse<Dir>(parts[2], false, out var dir) || parts[2].Length != 1)
            {
                if (LostPlace(file, line, name, $"place '{name}': direction '{parts[2]}' is not N, E, S or W.", map, places, errors)) return null;
                continue;
            }
            var along = 0f;
            if (parts.Length == 4 && !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out along))
            {
                if (LostPlace(file, line, name, $"place '{name}': '{parts[3]}' is not a distance in metres.", map, places, errors)) return null;
                continue;
            }
            // A place stays on its own cell: half a cell either way at most.
            if (!(Math.Abs(along) <= Grid.CellSize / 2))
            {
                if (LostPlace(file, line, name, $"place '{name}': {parts[3]} m along is outside -{Grid.CellSize / 2} to {Grid.CellSize / 2} m.", map, places, errors)) return null;
                continue;
            }
            if (!map.Inside(cell))
            {
                if (LostPlace(file, line, name, $"place '{name}': cell {cell} is outside the {map.Width}x{map.Height} grid.", map, places, errors)) return null;
                continue;
            }
            if (!map.IsStreet(cell))
            {
                if (LostPlace(file, line, name, $"place '{name}': cell {cell} is not a street.", map, places, errors)) return null;
                continue;
            }
            if (places.ContainsKey(name))
            {
                errors.Add($"{file} line {line}: place '{name}' is named twice.");
                continue;
            }
            places[name] = new Place(name, cell, dir, along, line);
        }
        if (places.Count == 0)
        {
            errors.Add($"{file}: no usable place in [places]; the levels need at least the \"Depot\" they start from.");
            return null;
        }
        return map;
    }
}
