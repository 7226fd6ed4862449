/*
 * Loads the city map and levels from text that has been damaged in one chosen way, and checks both
 * the error lines and what survives. Each test starts from the built-in texts, which are strings
 * and so stay unchanged, and most edit them through Swap. The cases climb in severity: one entry
 * is dropped, a needed place is replaced by its built-in version, or the whole file gives way to
 * the built-in one. Further tests check that goals can be reached by street and that streets end
 * inside the map. The unplayable maps are also built into a scene and stepped, to show that the
 * fallback really runs.
 */
using System.Text;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Game.Levels;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests.Robustness;

/// <summary>Broken data files are reported with the file, the entry and what is wrong, and never stop the game.</summary>
public sealed class LayoutLoaderTests
{
    /// <summary>
    /// Both texts come from the same source that the loader falls back on, so the fixtures must
    /// match their spacing and line breaks exactly.
    /// </summary>
    private static readonly string Map = CityLayout.BuiltIn(CityLayout.MapFile);
    private static readonly string Levels = CityLayout.BuiltIn(CityLayout.LevelsFile);

    /// <summary>
    /// A row gives the file to damage, the text to find, its replacement, how the error line must
    /// begin and what it must contain. The speeds 1e30 and 1e39 differ on purpose: the first fits a
    /// float and fails the range, the second overflows a float and is refused as a number. In the
    /// last row the convoy object moves to a key "x", which keeps the JSON valid while convoy
    /// itself becomes 7.
    /// </summary>
    [Theory]
    // Map file.
    [InlineData("map", "Depot          3,4   E", "Depot          3,4   Q", "city.map line", "place 'Depot': direction 'Q' is not N, E, S or W.")]
    [InlineData("map", "StopA          8,7   E", "StopA          8,8   E", "city.map line", "place 'StopA': cell 8,8 is not a street.")]
    [InlineData("map", "StopB          3,13  E", "StopB          99,13 E", "city.map line", "place 'StopB': cell 99,13 is outside the 25x25 grid.")]
    [InlineData("map", "StopC          6,16  E", "StopC          six   E", "city.map line", "place 'StopC': 'six' is not a cell \"column,row\".")]
    [InlineData("map", "StopD         17,1   E", "StopD         17,1   E  far", "city.map line", "place 'StopD': 'far' is not a distance in metres.")]
    [InlineData("map", "StopE          9,4   E", "StopA          9,4   E", "city.map line", "place 'StopA' is named twice.")]
    [InlineData("map", "StopF         21,1   E", "StopF", "city.map line", "a place needs \"name column,row direction [metres along]\".")]
    // Levels file.
    [InlineData("levels", "\"place\": \"StopA\"", "\"place\": \"StopQ\"", "levels.json: level 1 zone 0:", "unknown place 'StopQ' (not in city.map).")]
    [InlineData("levels", "\"tag\": \"FuelStation\"", "\"tag\": \"FuelStop\"", "levels.json: level 0 zone 0:", "tag 'FuelStop' is not a zone tag.")]
    [InlineData("levels", "\"passengers\": \"XYZ\"", "\"passengers\": \"XQZ\"", "levels.json: level 1 zone 0:", "passenger 'Q' is not one of X, Y, Z, A.")]
    [InlineData("levels", "\"passengers\": \"XYZ\"", "\"passengers\": \"XXZ\"", "levels.json: level 1 zone 0:", "passengers \"XXZ\" name one tag twice.")]
    [InlineData("levels", "\"place\": \"Terminal1\", \"drops\": 4 } ] },\n\n    { \"level\": 2", "\"place\": \"Terminal1\", \"drops\": 1 } ] },\n\n    { \"level\": 2", "levels.json: level 1 zone 1:", "a terminal needs at least 2 drop passengers, not 1.")]
    [InlineData("levels", "{ \"level\": 3,", "{ \"level\": 33,", "levels.json: levels[3]:", "level 33 is outside 0 to 14.")]
    [InlineData("levels", "{ \"level\": 3,", "{ \"level\": \"three\",", "levels.json: levels[3]:", "\"level\" must be a whole number.")]
    [InlineData("levels", "{ \"level\": 12, \"time\": \"night\"", "{ \"level\": 12, \"time\": \"midnight\"", "levels.json: level 12:", "time \"midnight\" is not one of morning, noon, afternoon, dusk, night.")]
    [InlineData("levels", "\"count\": 36, \"route\": [\"1,1\", \"22,1\"", "\"count\": 36, \"route\": [\"1,1\", \"21,2\"", "levels.json: level 4 coins:", "route cell 21,2 is not a street.")]
    [InlineData("levels", "\"count\": 36, \"route\": [\"1,1\", \"22,1\", \"22,4\"", "\"count\": 36, \"route\": [\"1,1\", \"22,1\", \"20,4\"", "levels.json: level 4 coins:", "route leg 22,1 to 20,4 does not run straight along a street.")]
    [InlineData("levels", "\"signals\": [\"10,10\"", "\"signals\": [\"11,10\"", "levels.json: level 13 signals[0]:", "cell 11,10 is not a street crossing.")]
    [InlineData("levels", "{ \"name\": \"GasStation\", \"over\": \"GasStation\" }", "{ \"name\": \"GasStation\", \"at\": \"GasStation\" }", "levels.json: arrow GasStation:", "\"at\" needs \"toward\".")]
    [InlineData("levels", "{ \"name\": \"StopA\", \"over\": \"StopA\" }", "{ \"name\": \"StopQ\", \"over\": \"StopA\" }", "levels.json: arrows[1]:", "'StopQ' is not an arrow name.")]
    [InlineData("levels", "{ \"name\": \"StopA\", \"over\": \"StopA\" }", "{ \"name\": \"1\", \"over\": \"StopA\" }", "levels.json: arrows[1]:", "'1' is not an arrow name.")]
    [InlineData("levels", "{ \"name\": \"StopA\", \"over\": \"StopA\" }", "{ \"name\": \"StopB\", \"over\": \"StopA\" }", "levels.json: arrow StopB:", "is given twice.")]
    [InlineData("levels", "{ \"name\": \"Checkpost\", \"over\": \"Check1\" }", "{ \"name\": \"Check1\", \"over\": \"Check1\" }", "levels.json: introCameras[9]:", "'Check1' is not an intro camera name.")]
    [InlineData("levels", "{ \"tag\": \"Car2\", \"kind\": \"car\", \"speed\": 8,", "{ \"tag\": \"Car2\", \"kind\": \"bike\", \"speed\": 8,", "levels.json: traffic[0]:", "kind 'bike' is not \"car\" or \"van\".")]
    [InlineData("levels", "{ \"tag\": \"Car2\", \"kind\": \"car\", \"speed\": 8,", "{ \"tag\": \"Car2\", \"kind\": \"car\", \"speed\": 80,", "levels.json: traffic[0]:", "speed 80 is outside 1 to 20 m/s.")]
    // Well formed but out of all sane range.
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
    public void A_bad_entry_is_reported_and_left_out(string file, string find, string replace, string prefix, string what)
    {
        var map = Map;
        var levels = Levels;
        // Only one file is damaged per row; the other stays as built in, so the error can be
        // traced to a single cause.
        if (file == "map") map = Swap(map, find, replace);
        else levels = Swap(levels, find, replace);

        var layout = CityLayout.Load(map, levels);

        // Exactly one line may carry this message, but other lines are allowed, since one bad
        // entry can cause more. Renumbering level 3 to 33, for instance, also leaves level 3
        // without an entry.
        var line = Assert.Single(layout.Errors, e => e.Contains(what, StringComparison.Ordinal));
        Assert.StartsWith(prefix, line);
        // Only that entry is lost: the rest of the city and its levels still load.
        Assert.DoesNotContain(layout.Errors, e => e.Contains("using the built-in"));
        // At most one level may be lost, as in the rows that spoil a level's own number.
        Assert.True(layout.Levels.Count >= LevelCatalog.Count - 1);
        Assert.True(layout.Map.Places.Count > 20);
        // A place may lie up to half a cell either way from the middle, which the messages give as
        // -10 to 10 m. NaN fails a range check too, so it cannot have slipped into the map.
        Assert.All(layout.Map.Places.Values, p => Assert.InRange(p.Along, -Grid.CellSize / 2, Grid.CellSize / 2));
        // A level may have lost its convoy, but a convoy that is kept must have a speed within the
        // limits.
        Assert.All(layout.Levels, l => Assert.True(l.Convoy == null || l.Convoy.Speed is >= 1 and <= 20));
    }

    /// <summary>
    /// The four rows break the same line at different points: the distance by value, the distance
    /// by form, the cell, and the whole entry.
    /// </summary>
    [Theory]
    [InlineData("SquadEnd       9,16  W   -4", "SquadEnd       9,16  W   NaN", "NaN m along is outside")]
    [InlineData("SquadEnd       9,16  W   -4", "SquadEnd       9,16  W   far", "'far' is not a distance")]
    [InlineData("SquadEnd       9,16  W   -4", "SquadEnd       9,17  W   -4", "cell 9,17 is not a street")]
    [InlineData("SquadEnd       9,16  W   -4", "SquadEnd", "a place needs")]
    public void A_place_a_level_needs_is_never_left_out_the_built_in_one_stands_in(string find, string replace, string what)
    {
        var layout = CityLayout.Load(Swap(Map, find, replace), Levels);

        // A single error line must cover both the fault and the replacement, so the message is
        // checked at its middle and at its end.
        var line = Assert.Single(layout.Errors);
        Assert.Contains(what, line, StringComparison.Ordinal);
        Assert.EndsWith("Using the built-in place 9,16 W -4 instead.", line, StringComparison.Ordinal);
        // Level 13's convoy keeps its finish, so the level can still be won.
        Assert.Equal("SquadEnd", layout.Level(12)!.Convoy!.Finish);
        // The distance along comes back as well as the cell. A replacement at the middle of the
        // cell would read 0.
        Assert.Equal(-4f, layout.Map.Places["SquadEnd"].Along);
    }

    [Fact]
    public void A_needed_place_whose_built_in_copy_does_not_fit_the_map_gives_the_built_in_city()
    {
        // The street under the built-in SquadEnd made a lot, and the line itself broken.
        var rows = Map.Split('\n').ToList();
        // The grid begins on the line after its header, so adding 16 more gives row 16, the row of
        // SquadEnd's cell 9,16.
        var grid = rows.IndexOf("[grid]") + 1 + 16;
        // Swaps one character, column 9, and keeps the row's length. A shorter or longer row would
        // be rejected for its width before the place was looked at.
        rows[grid] = rows[grid][..9] + "B" + rows[grid][10..];
        // Both faults are needed. The broken line makes the loader turn to the built-in place, and
        // the lot now at 9,16 makes that place unusable too.
        var map = Swap(string.Join('\n', rows), "SquadEnd       9,16  W   -4", "SquadEnd       9,16  W   NaN");

        var layout = CityLayout.Load(map, Levels);

        // Only the wording matters here, so case is ignored; the sentence may begin the line or
        // follow other text.
        Assert.Contains(layout.Errors, e => e.Contains("its built-in place 9,16 is not a street on this map", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("city.map: using the built-in city instead.", layout.Errors);
        // With the whole built-in city in use, the convoy's finish exists again and the level
        // keeps it.
        Assert.Equal("SquadEnd", layout.Level(12)!.Convoy!.Finish);
    }

    [Theory]
    [InlineData("map", "[grid]", "[grod]", "city.map: using the built-in city instead.", "city.map line 16: unknown section [grod].")]
    [InlineData("map", "PBBBBBBBPBBBPBBBBBBBPBBWW", "PBBBBBBBPBBBPBBBBBBBPBBW", "city.map: using the built-in city instead.", "city.map line 17: grid row has 24 cells, the others have 25.")]
    [InlineData("map", "PBBBBBBBPBBBPBBBBBBBPBBWW", "PBBBBBBBPBBBPBBBBBBBPBBWZ", "city.map: using the built-in city instead.", "city.map line 17: unknown cell 'Z' in column 24.")]
    [InlineData("levels", "\"levels\": [", "\"levels\": {", "levels.json: using the built-in levels instead.", "levels.json: not valid JSON at line")]
    [InlineData("levels", "\"levels\": [", "\"stages\": [", "levels.json: using the built-in levels instead.", "levels.json: needs an object with a \"levels\" list.")]
    public void An_unusable_file_falls_back_to_the_built_in_copy(string file, string find, string replace, string fallback, string what)
    {
        var map = file == "map" ? Swap(Map, find, replace) : Map;
        var levels = file == "levels" ? Swap(Levels, find, replace) : Levels;

        var layout = CityLayout.Load(map, levels);

        // Matched by its start, because the JSON message goes on with a position that depends on
        // the file's length.
        Assert.Contains(layout.Errors, e => e.StartsWith(what, StringComparison.Ordinal));
        Assert.Contains(fallback, layout.Errors);
        // The full number of levels shows that the built-in file was used whole, not patched
        // together with the damaged one.
        Assert.Equal(LevelCatalog.Count, layout.Levels.Count);
        Assert.Equal(25, layout.Map.Width);
    }

    /// <summary>
    /// Rows one step or more over a limit: 65 traffic entries against 64, a route of 80 cells
    /// against 64, and 200 extra places on top of those already in the map against 200.
    /// </summary>
    public static TheoryData<string, string, string> TooMany()
    {
        // A complete, valid entry with its trailing comma, so repeating it keeps the JSON well
        // formed and only the number of entries is at fault.
        const string route = "{ \"tag\": \"Car2\", \"kind\": \"car\", \"speed\": 8, \"count\": 2, \"route\": [\"1,1\", \"10,1\", \"10,7\", \"1,7\"] },";
        // Two cells repeated 40 times make 80. They go back and forth along one street, so the
        // length is the fault under test.
        var longRoute = string.Join(", ", Enumerable.Repeat("\"1,1\", \"10,1\"", 40));
        return new()
        {
            { "levels", string.Concat(Enumerable.Repeat(route, 65)), "levels.json: traffic: has 70 entries; at most 64 are allowed." },
            { "levels", $"{{ \"tag\": \"Car2\", \"speed\": 8, \"route\": [{longRoute}] }},", "levels.json: traffic[0]: the route has 80 cells; at most 64 are allowed." },
            { "map", string.Concat(Enumerable.Range(0, 200).Select(i => $"Extra{i} 3,4 E\n")), "places; at most 200 are allowed." },
        };
    }

    [Theory]
    [MemberData(nameof(TooMany))]
    public void A_file_with_more_entries_than_any_city_needs_gives_the_built_in_copy(string file, string added, string what)
    {
        // Inserted ahead of the first known place line, which is kept, so the added places fall
        // inside the same section.
        var map = file == "map" ? Swap(Map, "Depot          3,4   E", added + "Depot          3,4   E") : Map;
        // Put straight after the opening bracket, so the added entries come first. That is why the
        // long route is reported as traffic[0].
        var levels = file == "levels" ? Swap(Levels, "\"traffic\": [\n", "\"traffic\": [\n" + added) : Levels;

        var layout = CityLayout.Load(map, levels);

        // Matched by its end, because the place message begins with a total that depends on how
        // many places the map already has.
        Assert.Contains(layout.Errors, e => e.EndsWith(what, StringComparison.Ordinal));
        Assert.Contains(layout.Errors, e => e.StartsWith(file == "map" ? "city.map: using the built-in city" : "levels.json: using the built-in levels", StringComparison.Ordinal));
        Assert.Equal(LevelCatalog.Count, layout.Levels.Count);
        // The built-in traffic has five entries. None of the added ones may remain after the
        // fallback, and this also holds when only the map was replaced.
        Assert.Equal(5, layout.Traffic.Count);
    }

    [Fact]
    public void A_missing_level_is_named()
    {
        // Cuts from the start of level 8 to the start of level 9, which takes level 8's trailing
        // comma with it and leaves valid JSON.
        var start = Levels.IndexOf("{ \"level\": 8,", StringComparison.Ordinal);
        var end = Levels.IndexOf("{ \"level\": 9,", StringComparison.Ordinal);
        var layout = CityLayout.Load(Map, Levels.Remove(start, end - start));
        Assert.Contains("levels.json: level 8 is missing.", layout.Errors);
        // A level that is absent stays absent. It is reported but not filled in from the built-in
        // file, so callers of Level must expect null.
        Assert.Null(layout.Level(8));
    }

    [Fact]
    public void Missing_files_use_the_built_in_copies()
    {
        var layout = CityLayout.Load(null, null);
        // Compares the whole list, so the order counts, with the map first, and no further error
        // may be reported for a null text.
        Assert.Equal(["city.map: using the built-in city instead.", "levels.json: using the built-in levels instead."], layout.Errors);
        Assert.Equal(LevelCatalog.Count, layout.Levels.Count);
    }

    [Fact]
    public void Every_goal_can_be_reached_from_the_depot_in_playing_order()
    {
        var layout = CityLayout.Load(Map, Levels);
        // Reachability is worth checking only on a layout that loaded as written. After a fallback
        // or a dropped entry, the result would describe something other than these files.
        Assert.Empty(layout.Errors);
        Assert.Empty(layout.CheckReachability());
    }

    [Fact]
    public void A_goal_cut_off_from_the_streets_is_reported()
    {
        // Close both ends of the street the gas station stands on (row 10, columns 5 and 6) with lots.
        var rows = Map.Split('\n');
        var grid = Array.IndexOf(rows, "[grid]") + 1;
        // Row 0 follows the header directly, so row 10 is ten lines further on. Columns 4 and 7
        // are the cells just outside the pair the station's street uses.
        var row = rows[grid + 10].ToCharArray();
        row[4] = 'B';
        row[7] = 'B';
        rows[grid + 10] = new string(row);
        var map = string.Join('\n', rows);

        // The closed street is still a well-formed map, so the fault comes from the reachability
        // check rather than from parsing.
        var problems = CityLayout.Load(map, Levels).CheckReachability();

        Assert.Contains("level 0: FuelStation at GasStation (cell 5,10) cannot be reached from the start at Depot.", problems);
    }

    // Small grids and the street sides of theirs that lead off the map.
    [Theory]
    [InlineData("B#B|###|B#B", "1,0 N; 0,1 W; 2,1 E; 1,2 S")]
    [InlineData("BBBBB|B###B|B#B#B|B###B|BBBBB", "")]
    [InlineData("#", "0,0 N; 0,0 E; 0,0 S; 0,0 W")]
    [InlineData("BB#|BB#|BBB", "2,0 N; 2,0 E; 2,1 E")]
    public void Street_sides_on_the_edge_of_the_map_are_found(string grid, string expected)
    {
        // Built directly from characters with no places, bypassing the loader and its size and
        // place rules. Results run row by row and, within a cell, in the order N, E, S, W. In
        // "BB#|BB#|BBB", cell 2,0 is open to the north and east, and 2,1 to the east only.
        var map = new CityMap(grid.Split('|').Select(r => r.ToCharArray()).ToArray(), new());
        Assert.Equal(expected, string.Join("; ", map.StreetsOffTheMap().Select(o => $"{o.Cell} {o.Side}")));
    }

    [Fact]
    public void A_street_that_runs_off_the_map_is_reported_in_one_line_and_the_city_still_loads()
    {
        // The shipped map must have no open edge, or the single error expected below could not be
        // put down to the edit.
        Assert.Empty(CityLayout.Load(Map, Levels).Map.StreetsOffTheMap());

        // Open the street of column 1 up to the north edge again.
        var layout = CityLayout.Load(Swap(Map, "PBBBBBBBPBBB", "P#BBBBBBPBBB"), Levels);

        // An open edge is a warning only. The edited map stays in use, which the check of cell 1,0
        // shows, since that cell is a lot in the built-in city.
        var line = Assert.Single(layout.Errors);
        Assert.Equal("city.map: 1 street cell side(s) lead off the map (1,0 N); end the street inside the city.", line);
        Assert.True(layout.Map.IsStreet(new Cell(1, 0)));
        Assert.Empty(layout.CheckReachability());
    }

    // Maps no level can be played on.
    public static TheoryData<string, string, string> UnplayableMaps() => new()
    {
        { "no places", Map[..PlacesAt(Map)], "city.map: no usable place in [places]" },
        { "empty places", Map[..(PlacesAt(Map) + 8)], "city.map: no usable place in [places]" },
        { "no streets", NoStreets(Map), "city.map: the grid has no street cells" },
        { "100x100", Square(100), "city.map: the grid is 100x100 cells; at most 48x48 are allowed." },
        { "250x250", Square(250), "city.map: the grid is 250x250 cells; at most 48x48 are allowed." },
    };

    /// <summary>
    /// The first two maps are cut off before and just after the "[places]" header, whose length is
    /// the 8 added to the index. The third keeps its size but has its streets turned into lots, and
    /// the squares are sound apart from being larger than 48 cells a side.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnplayableMaps))]
    public void A_map_no_level_can_be_played_on_gives_the_built_in_city_and_the_level_starts(string shape, string map, string what)
    {
        var layout = CityLayout.Load(map, Levels);

        Assert.Contains(layout.Errors, e => e.StartsWith(what, StringComparison.Ordinal));
        Assert.Contains("city.map: using the built-in city instead.", layout.Errors);
        // The built-in map is 25 cells wide, so the width tells it apart from the two squares. The
        // shape's name serves only as the failure message.
        Assert.True(layout.Map.Width == 25, shape);
        Assert.Equal(Kerbside.Game.Levels.LevelCatalog.Count, layout.Levels.Count);

        using var host = new HeadlessHost();
        // Without this, an exception raised inside the engine might be handled there and the test
        // could pass with a broken level.
        host.Engine.RethrowErrors = true;
        // The world is built first, as an argument, and the play scene is then set up on the
        // result. A few steps follow, so that start-up code runs too and not just construction.
        host.LoadScene("Level", s => GamePlayScene.Build(s.Engine, s, GameWorldBuilder.Build(s.Engine, s, layout)));
        host.Step(5);
    }

    /// <summary>
    /// Replaces street characters between the two section headers only, so the places and the
    /// grid's dimensions stay as they were. The offset of 7 skips the line break and "[grid]"
    /// together.
    /// </summary>
    private static string NoStreets(string map)
    {
        var start = map.IndexOf("\n[grid]", StringComparison.Ordinal) + 7;
        var end = PlacesAt(map);
        var grid = new StringBuilder(map[start..end]);
        for (var i = 0; i < grid.Length; i++)
            if (CityMap.StreetChars.Contains(grid[i])) grid[i] = 'B';
        return map[..start] + grid + map[end..];
    }

    // The section header, not its mention in the comments at the top.
    private static int PlacesAt(string map) => map.IndexOf("\n[places]", StringComparison.Ordinal) + 1;

    /// <summary>
    /// Full street rows at 1, 4, 7 and so on cross street columns at the same numbers, so Depot at
    /// 1,1 stands on a street and only the size is wrong. For a side of 100, "B#B" is repeated 34
    /// times to 102 characters and cut back to 100.
    /// </summary>
    private static string Square(int side)
    {
        var text = new StringBuilder("[grid]\n");
        for (var r = 0; r < side; r++) text.Append(r % 3 == 1 ? new string('#', side) : string.Concat(Enumerable.Repeat("B#B", side / 3 + 1))[..side]).Append('\n');
        return text.Append("[places]\nDepot 1,1 E\n").ToString();
    }

    /// <summary>
    /// Changes the first match only, so a text that occurs several times must be meant for its
    /// first place. The check on the position stops a fixture that no longer matches the file from
    /// passing as an undamaged one.
    /// </summary>
    private static string Swap(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"fixture text '{find}' is not in the file");
        return text.Remove(at, find.Length).Insert(at, replace);
    }
}
