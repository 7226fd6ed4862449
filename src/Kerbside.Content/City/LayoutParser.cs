namespace Kerbside.Content.City;

/// <summary>Reads the map and level files, reporting each problem with the file, the entry and what is wrong.</summary>
public static class LayoutParser
{
    /// <summary>The most places a map may name (the shipped city has 60).</summary>
    public const int MaxPlaces = CityMapParser.MaxPlaces;

    public static CityMap? ParseMap(string text, string file, List<string> errors) => CityMapParser.Parse(text, file, errors);

    /// <summary>Fills the layout's lists. False when the file cannot be used at all (not JSON, no level list).</summary>
    public static bool ParseLevels(string text, string file, CityMap map, CityLayout layout) =>
        LevelFileParser.ParseLevels(text, file, map, layout);
}
