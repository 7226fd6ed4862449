/*
 * Feeds edited copies of the built-in map and level texts to CityLayout.Load and checks the errors
 * and the layout that come back. One theory swaps a single value and expects one matching error,
 * with no fallback to the built-in city. The other passes maps that cannot be used at all, expects
 * the built-in city in their place, and then builds the gameplay scene on it. Swap, NoStreets and
 * PlacesAt cut the texts by position, so they depend on the exact wording and section headers of
 * the built-in files.
 */
using System.Text;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests;

/// <summary>Data that is well formed but out of all sane range, and maps a level cannot be played on.</summary>
public sealed class LayoutLimitsTests
{
    private static readonly string Map = CityLayout.BuiltIn(CityLayout.MapFile);
    private static readonly string Levels = CityLayout.BuiltIn(CityLayout.LevelsFile);

    /// <summary>
    /// Columns: which text to edit, the passage to find, its replacement, then the start and the
    /// end of the expected error. Speed 1e30 fits in a float and fails the range check, while 1e39
    /// is beyond the largest float (about 3.4e38) and is reported as not a number. The last row
    /// moves the old convoy object under "x", so the JSON stays well formed while "convoy" itself
    /// is just 7.
    /// </summary>
    [Theory]
    [InlineData("map", "Depot          3,4   E", "Depot          3,4   E  NaN", "city.map line", "place 'Depot': NaN m along is outside -10 to 10 m.")]
    [InlineData("map", "Depot          3,4   E", "Depot          3,4   E  Infinity", "city.map line", "place 'Depot': Infinity m along is outside -10 to 10 m.")]
    [InlineData("map", "Depot          3,4   E", "Depot          3,4   E  1e30", "city.map line", "place 'Depot': 1e30 m along is outside -10 to 10 m.")]
    [InlineData("levels", "{ \"name\": \"GasStation\", \"over\": \"GasStation\" },\n    { \"name\": \"StopA\", \"over\": \"StopA\" },\n    { \"name\": \"Terminal1\"", "{ \"name\": \"2000000\", \"over\": \"GasStation\" },\n    { \"name\": \"StopA\", \"over\": \"StopA\" },\n    { \"name\": \"Terminal1\"", "levels.json: arrows[0]:", "'2000000' is not an arrow name.")]
    [InlineData("levels", "{ \"name\": \"GasStation\", \"over\": \"GasStation\" },\n    { \"name\": \"StopA\", \"over\": \"StopA\" },\n    { \"name\": \"Terminal1\"", "{ \"name\": \"-1\", \"over\": \"GasStation\" },\n    { \"name\": \"StopA\", \"over\": \"StopA\" },\n    { \"name\": \"Terminal1\"", "levels.json: arrows[0]:", "'-1' is not an arrow name.")]
    [InlineData("levels", "\"introCameras\": [\n    { \"name\": \"GasStation\",", "\"introCameras\": [\n    { \"name\": \"2000000\",", "levels.json: introCameras[0]:", "'2000000' is not an intro camera name.")]
    [InlineData("levels", "\"convoy\": { \"speed\": 6,", "\"convoy\": { \"speed\": 1e30,", "levels.json: level 12 convoy:", "speed 1E+30 is outside 1 to 20 m/s.")]
    [InlineData("levels", "\"convoy\": { \"speed\": 6,", "\"convoy\": { \"speed\": -6,", "levels.json: level 12 convoy:", "speed -6 is outside 1 to 20 m/s.")]
    [InlineData("levels", "\"convoy\": { \"speed\": 6,", "\"convoy\": { \"speed\": 0,", "levels.json: level 12 convoy:", "speed 0 is outside 1 to 20 m/s.")]
    [InlineData("levels", "\"convoy\": { \"speed\": 6,", "\"convoy\": { \"speed\": 1e39,", "levels.json: level 12 convoy:", "\"speed\" must be a number.")]
    [InlineData("levels", "\"convoy\": { \"speed\": 6,", "\"convoy\": 7, \"x\": { \"speed\": 6,", "levels.json: level 12 convoy:", "\"route\" must be a list of cells \"column,row\".")]
    public void A_value_out_of_range_is_refused_with_one_line_and_the_rest_loads(string file, string find, string replace, string prefix, string what)
    {
        // Only the named text is edited; the other stays as built in, so the expected error can
        // come from nothing but the swap.
        var map = file == "map" ? Swap(Map, find, replace) : Map;
        var levels = file == "levels" ? Swap(Levels, find, replace) : Levels;

        var layout = CityLayout.Load(map, levels);

        // Exactly one error may end this way. Start and end are matched separately because the map
        // errors carry a line number in between.
        var line = Assert.Single(layout.Errors, e => e.EndsWith(what, StringComparison.Ordinal));
        Assert.StartsWith(prefix, line, StringComparison.Ordinal);
        Assert.DoesNotContain(layout.Errors, e => e.Contains("using the built-in", StringComparison.Ordinal));
        // Numeric strings such as "2000000" parse as enum values in .NET even when no member has
        // that number, so the names are checked against the defined members.
        Assert.All(layout.Arrows, a => Assert.True(Enum.IsDefined(a.Name)));
        Assert.All(layout.IntroCameras, c => Assert.True(Enum.IsDefined(c.Name)));
        Assert.All(layout.Map.Places.Values, p => Assert.InRange(p.Along, -Grid.CellSize / 2, Grid.CellSize / 2));
        Assert.All(layout.Levels, l => Assert.True(l.Convoy == null || l.Convoy.Speed is >= 1 and <= 20));
    }

    /// <summary>
    /// The first two rows cut the text at the places header: one drops the header, the other keeps
    /// its eight characters, "[places]", with nothing after them.
    /// </summary>
    public static TheoryData<string, string, string> UnplayableMaps() => new()
    {
        { "no places", Map[..PlacesAt(Map)], "city.map: no usable place in [places]" },
        { "empty places", Map[..(PlacesAt(Map) + 8)], "city.map: no usable place in [places]" },
        { "no streets", NoStreets(Map), "city.map: the grid has no street cells" },
        { "100x100", Square(100), "city.map: the grid is 100x100 cells; at most 48x48 are allowed." },
        { "250x250", Square(250), "city.map: the grid is 250x250 cells; at most 48x48 are allowed." },
    };

    [Theory]
    [MemberData(nameof(UnplayableMaps))]
    public void A_map_no_level_can_be_played_on_gives_the_built_in_city_and_the_level_starts(string shape, string map, string what)
    {
        var layout = CityLayout.Load(map, Levels);

        Assert.Contains(layout.Errors, e => e.StartsWith(what, StringComparison.Ordinal));
        Assert.Contains("city.map: using the built-in city instead.", layout.Errors);
        // The width of 25 identifies the built-in city; the shape only labels the row in the
        // failure message.
        Assert.True(layout.Map.Width == 25, shape);
        Assert.Equal(Kerbside.Game.Levels.LevelCatalog.Count, layout.Levels.Count);

        // Loading without errors is not enough: the scene is built on the replacement layout and
        // run for five frames, with RethrowErrors set before anything is loaded.
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = true;
        host.LoadScene("Level", s => GamePlayScene.Build(s.Engine, s, GameWorldBuilder.Build(s.Engine, s, layout)));
        host.Step(5);
    }

    private static string NoStreets(string map)
    {
        // The 7 is the length of "\n[grid]", so the slice starts right after the header. It ends
        // at the places header, which therefore has to come after the grid.
        var start = map.IndexOf("\n[grid]", StringComparison.Ordinal) + 7;
        var end = PlacesAt(map);
        var grid = new StringBuilder(map[start..end]);
        // Characters are replaced one for one, so the rows keep their length and the grid its
        // size, and only the streets are gone.
        for (var i = 0; i < grid.Length; i++)
            if (CityMap.StreetChars.Contains(grid[i])) grid[i] = 'B';
        return map[..start] + grid + map[end..];
    }

    // The section header, not its mention in the comments at the top.
    private static int PlacesAt(string map) => map.IndexOf("\n[places]", StringComparison.Ordinal) + 1;

    /// <summary>
    /// Builds a map whose only intended fault is its size: every third row and column is street,
    /// and Depot at 1,1 lies on a crossing. For side 100, "B#B" is repeated 34 times to 102
    /// characters and cut back to 100.
    /// </summary>
    private static string Square(int side)
    {
        var text = new StringBuilder("[grid]\n");
        for (var r = 0; r < side; r++) text.Append(r % 3 == 1 ? new string('#', side) : string.Concat(Enumerable.Repeat("B#B", side / 3 + 1))[..side]).Append('\n');
        return text.Append("[places]\nDepot 1,1 E\n").ToString();
    }

    /// <summary>
    /// Replaces the first occurrence only. The assertion stops a test from running on unedited text
    /// when the wording of a built-in file has changed.
    /// </summary>
    private static string Swap(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"fixture text '{find}' is not in the file");
        return text.Remove(at, find.Length).Insert(at, replace);
    }
}
