namespace Kerbside.Content.City;

/// <summary>
/// Everything the city and the fifteen levels are made from, read from the data files and prepared without any
/// engine object (so a scene load can make it off the main thread).
/// </summary>
public sealed class CityLayout
{
    public const string MapFile = "city.map";
    public const string LevelsFile = "levels.json";

    /// <summary>The most cells a side of the city grid may have (the shipped city has 25).</summary>
    public const int MaxGridSide = 48;

    public CityMap Map { get; set; } = null!;
    public List<LevelLayout> Levels { get; set; } = new();
    public List<ArrowPlacement> Arrows { get; set; } = new();
    public List<CameraPlacement> IntroCameras { get; set; } = new();
    public List<TrafficRoute> Traffic { get; set; } = new();

    /// <summary>Problems found in the data: file, entry and what is wrong. Bad entries are left out.</summary>
    public List<string> Errors { get; set; } = new();

    /// <summary>The static scenery, made by <see cref="Prepare"/>.</summary>
    public StaticCity? Static { get; set; }

    /// <summary>Reads the data files next to the program (falling back to the built-in copies) and makes the scenery.</summary>
    public static CityLayout Prepare(Action<float>? progress = null)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Data");
        var layout = Load(ReadData(dir, MapFile, out var mapErr), ReadData(dir, LevelsFile, out var lvErr));
        if (mapErr != null) layout.Errors.Insert(0, mapErr);
        if (lvErr != null) layout.Errors.Insert(0, lvErr);
        progress?.Invoke(0.3f);
        layout.Static = CityGeometry.Generate(layout.Map);
        progress?.Invoke(1f);
        return layout;
    }

    /// <summary>Parses both files. Never throws: a file that cannot be used is replaced by the built-in copy.</summary>
    public static CityLayout Load(string? mapText, string? levelsText)
    {
        var layout = new CityLayout();
        var map = mapText == null ? null : LayoutParser.ParseMap(mapText, MapFile, layout.Errors);
        if (map == null)
        {
            layout.Errors.Add($"{MapFile}: using the built-in city instead.");
            map = LayoutParser.ParseMap(BuiltIn(MapFile), MapFile + " (built-in)", layout.Errors)!;
        }
        layout.Map = map;
        var ok = levelsText != null && LayoutParser.ParseLevels(levelsText, LevelsFile, map, layout);
        if (!ok)
        {
            layout.Errors.Add($"{LevelsFile}: using the built-in levels instead.");
            layout.Levels.Clear();
            layout.Arrows.Clear();
            layout.IntroCameras.Clear();
            layout.Traffic.Clear();
            LayoutParser.ParseLevels(BuiltIn(LevelsFile), LevelsFile + " (built-in)", map, layout);
        }
        return layout;
    }

    private static string? ReadData(string dir, string file, out string? error)
    {
        error = null;
        var path = Path.Combine(dir, file);
        try
        {
            if (File.Exists(path)) return Kerbside.Platform.App.BoundedFile.ReadAllText(path, Kerbside.Platform.App.BoundedFile.DataCap);
            error = $"{file}: not found next to the program; using the built-in copy.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{file}: cannot be read ({ex.Message}); using the built-in copy.";
        }
        return BuiltIn(file);
    }

    /// <summary>The copy of a data file built into the program.</summary>
    public static string BuiltIn(string file)
    {
        var asm = typeof(CityLayout).Assembly;
        using var s = asm.GetManifestResourceStream("Kerbside.Data." + file)
                      ?? throw new InvalidOperationException($"The program lacks its built-in {file}.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public LevelLayout? Level(int index) => Levels.Find(l => l.Index == index);

    /// <summary>
    /// Every level's goals, in playing order, must be reachable by driving along streets from the depot where the
    /// level starts (and each goal from the one before). Returns one line per goal that cannot be reached.
    /// </summary>
    public List<string> CheckReachability(string startPlace = "Depot")
    {
        var problems = new List<string>();
        if (!Map.Places.TryGetValue(startPlace, out var start))
        {
            problems.Add($"{MapFile}: no place '{startPlace}' to start the levels from.");
            return problems;
        }
        foreach (var level in Levels)
        {
            var goals = new List<(string What, Cell Cell)>();
            foreach (var z in level.Zones) goals.Add(($"{z.Tag} at {z.Place}", Map.Places[z.Place].Cell));
            if (level.Coins != null) foreach (var c in level.Coins.Route) goals.Add(($"coin route cell {c}", c));
            if (level.Convoy != null)
            {
                goals.Add(($"convoy at {level.Convoy.Route[0]}", level.Convoy.Route[0]));
                goals.Add(($"SquadFinish at {level.Convoy.Finish}", Map.Places[level.Convoy.Finish].Cell));
            }
            foreach (var s in level.Signals) goals.Add(($"signal crossing {s}", s));
            var from = (What: $"the start at {startPlace}", Cell: start.Cell);
            foreach (var goal in goals)
            {
                if (!Map.ReachableFrom(from.Cell).Contains(goal.Cell))
                    problems.Add($"level {level.Index}: {goal.What} (cell {goal.Cell}) cannot be reached from {from.What}.");
                from = goal;
            }
        }
        return problems;
    }
}
