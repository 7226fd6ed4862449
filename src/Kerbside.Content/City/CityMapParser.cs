using System.Globalization;

namespace Kerbside.Content.City;

/// <summary>city.map: a [grid] of street and lot cells, then the [places] the levels name.</summary>
internal static class CityMapParser
{
    /// <summary>The most places a map may name (the shipped city has 60).</summary>
    public const int MaxPlaces = 200;

    private static readonly Lazy<CityMap> BuiltInMap = new(() =>
        Parse(CityLayout.BuiltIn(CityLayout.MapFile), CityLayout.MapFile + " (built-in)", [])
        ?? throw new InvalidOperationException("The built-in city map does not read."));

    public static CityMap? Parse(string text, string file, List<string> errors)
    {
        var (rows, placeLines) = ReadSections(text, file, errors);
        if (!GridUsable(rows, file, errors)) return null;
        var places = new Dictionary<string, Place>();
        var map = new CityMap(rows.Select(r => r.Text.ToCharArray()).ToArray(), places);
        ReportStreetsOffTheMap(map, file, errors);
        // Far more than any city names; each Stop place also gets a shelter built.
        if (placeLines.Count > MaxPlaces)
        {
            errors.Add($"{file}: {placeLines.Count} places; at most {MaxPlaces} are allowed.");
            return null;
        }
        foreach (var (placeText, line) in placeLines)
            if (!ReadPlace(placeText, line, file, map, places, errors)) return null;
        if (places.Count == 0)
        {
            errors.Add($"{file}: no usable place in [places]; the levels need at least the \"Depot\" they start from.");
            return null;
        }
        return map;
    }

    /// <summary>Sorts the file's lines into grid rows and place lines, with their line numbers.</summary>
    private static (List<(string Text, int Line)> Rows, List<(string Text, int Line)> Places) ReadSections(string text, string file, List<string> errors)
    {
        var lines = text.Replace("\r", "").Split('\n');
        var rows = new List<(string Text, int Line)>();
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
        return (rows, placeLines);
    }

    /// <summary>False, with the reasons, when the grid cannot make a city: missing, too large, ragged, unknown cells, no street.</summary>
    private static bool GridUsable(List<(string Text, int Line)> rows, string file, List<string> errors)
    {
        if (rows.Count == 0)
        {
            errors.Add($"{file}: no [grid] section with rows of cells.");
            return false;
        }
        // The city is generated and simulated whole: beyond this a start takes far too long and too much memory.
        var widest = rows.Max(r => r.Text.Length);
        if (rows.Count > CityLayout.MaxGridSide || widest > CityLayout.MaxGridSide)
        {
            errors.Add($"{file}: the grid is {widest}x{rows.Count} cells; at most {CityLayout.MaxGridSide}x{CityLayout.MaxGridSide} are allowed.");
            return false;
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
        if (fatal) return false;
        if (!rows.Any(r => r.Text.Any(ch => CityMap.StreetChars.Contains(ch))))
        {
            errors.Add($"{file}: the grid has no street cells ({CityMap.StreetChars}); a bus needs a street to stand on.");
            return false;
        }
        return true;
    }

    // Not fatal: the city's wall still closes such a street, but the map is wrong and says so in one line.
    private static void ReportStreetsOffTheMap(CityMap map, string file, List<string> errors)
    {
        var off = map.StreetsOffTheMap();
        if (off.Count == 0) return;
        var shown = string.Join(", ", off.Take(4).Select(o => $"{o.Cell} {o.Side}"));
        errors.Add($"{file}: {off.Count} street cell side(s) lead off the map ({shown}{(off.Count > 4 ? ", ..." : "")}); end the street inside the city.");
    }

    /// <summary>Reads one place line into the map's places. False when the map as a whole cannot be used.</summary>
    private static bool ReadPlace(string placeText, int line, string file, CityMap map, Dictionary<string, Place> places, List<string> errors)
    {
        var parts = placeText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var hash = Array.FindIndex(parts, p => p.StartsWith('#'));
        if (hash >= 0) parts = parts[..hash];
        if (parts.Length is < 3 or > 4)
            return !LostPlace(file, line, parts.FirstOrDefault(), "a place needs \"name column,row direction [metres along]\".", map, places, errors);
        var name = parts[0];
        if (!Cell.TryParse(parts[1], out var cell))
            return !LostPlace(file, line, name, $"place '{name}': '{parts[1]}' is not a cell \"column,row\".", map, places, errors);
        if (!Enum.TryParse<Dir>(parts[2], false, out var dir) || parts[2].Length != 1)
            return !LostPlace(file, line, name, $"place '{name}': direction '{parts[2]}' is not N, E, S or W.", map, places, errors);
        var along = 0f;
        if (parts.Length == 4 && !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out along))
            return !LostPlace(file, line, name, $"place '{name}': '{parts[3]}' is not a distance in metres.", map, places, errors);
        // A place stays on its own cell: half a cell either way at most.
        if (!(Math.Abs(along) <= Grid.CellSize / 2))
            return !LostPlace(file, line, name, $"place '{name}': {parts[3]} m along is outside -{Grid.CellSize / 2} to {Grid.CellSize / 2} m.", map, places, errors);
        if (!map.Inside(cell))
            return !LostPlace(file, line, name, $"place '{name}': cell {cell} is outside the {map.Width}x{map.Height} grid.", map, places, errors);
        if (!map.IsStreet(cell))
            return !LostPlace(file, line, name, $"place '{name}': cell {cell} is not a street.", map, places, errors);
        if (places.ContainsKey(name))
        {
            errors.Add($"{file} line {line}: place '{name}' is named twice.");
            return true;
        }
        places[name] = new Place(name, cell, dir, along, line);
        return true;
    }

    /// <summary>
    /// Reports a place line that cannot be used, in one line, and puts the built-in place of that name in its
    /// stead when it stands on a street of this map (the levels name their places, so one left out could leave a
    /// level with no finish). True when it does not fit while the game knows the name (a
    /// level may need it): then the map as a whole cannot be used.
    /// </summary>
    private static bool LostPlace(string file, int line, string? name, string what, CityMap map, Dictionary<string, Place> places, List<string> errors)
    {
        var where = $"{file} line {line}: {what}";
        // The built-in file is read by this very parser; it has no bad lines, and must not look itself up.
        if (name == null || places.ContainsKey(name) || file.EndsWith("(built-in)", StringComparison.Ordinal)
            || !BuiltInMap.Value.Places.TryGetValue(name, out var builtIn))
        {
            errors.Add(where);
            return false;
        }
        if (!map.IsStreet(builtIn.Cell))
        {
            errors.Add($"{where} Its built-in place {builtIn.Cell} is not a street on this map.");
            return true;
        }
        places[name] = builtIn with { Line = line };
        errors.Add($"{where} Using the built-in place {builtIn.Cell} {builtIn.Dir} {builtIn.Along.ToString(System.Globalization.CultureInfo.InvariantCulture)} instead.");
        return false;
    }
}
