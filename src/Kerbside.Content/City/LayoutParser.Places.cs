namespace Kerbside.Content.City;

// What becomes of a place line that cannot be read: the levels name their places, so one left out could leave a
// level with no finish. The built-in copy of the place stands in where it fits the map.
public static partial class LayoutParser
{
    /// <summary>The most places a map may name (the shipped city has 60).</summary>
    public const int MaxPlaces = 200;

    private static readonly Lazy<CityMap> BuiltInMap = new(() =>
        ParseMap(CityLayout.BuiltIn(CityLayout.MapFile), CityLayout.MapFile + " (built-in)", [])
        ?? throw new InvalidOperationException("The built-in city map does not read."));

    /// <summary>
    /// Reports a place line that cannot be used, in one line, and puts the built-in place of that name in its
    /// stead when it stands on a street of this map. True when it does not fit while the game knows the name (a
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
