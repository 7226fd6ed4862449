using System.Globalization;
using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Content.City;

/// <summary>A building beyond the plaza's roads: its footprint's middle, its size and its colour.</summary>
public readonly record struct PlazaBuilding(float X, float Z, float Width, float Depth, float Height, Rgba Color);

/// <summary>What stands round the menu's turntable, read from plaza.map (the roads and paving are fixed).</summary>
public sealed class PlazaLayout
{
    public const string FileName = "plaza.map";

    public List<PlazaBuilding> Buildings { get; } = new();
    public List<Vector2> Trees { get; } = new();
    public List<Vector2> Lamps { get; } = new();
    public List<Vector2> Shelters { get; } = new();

    // The grass is 240 m across; the counts and sizes keep the plaza within one mesh and a sane size.
    private const float MaxReach = 120, MaxFootprint = 60, MaxHeight = 100;
    private const int MaxBuildings = 40, MaxTrees = 100, MaxLamps = 50, MaxShelters = 20;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>
    /// Reads the plaza next to the program; on any problem adds one line naming the file, the line and the problem
    /// to <paramref name="problems"/> and uses the built-in copy.
    /// </summary>
    public static PlazaLayout LoadOrBuiltIn(string path, List<string> problems) => DataFile.LoadOrBuiltIn(path, FileName, Parse, problems);

    public static PlazaLayout BuiltIn() => Parse(CityLayout.BuiltIn(FileName), FileName + " (built-in)");

    /// <summary>Parses the sections; the first bad line fails naming the file, the line and what is wrong.</summary>
    public static PlazaLayout Parse(string text, string source)
    {
        var plaza = new PlazaLayout();
        string? section = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string Where() => $"{source} line {i + 1}";
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                if (section is not ("buildings" or "trees" or "lamps" or "shelters"))
                    throw new InvalidDataException($"{Where()}: unknown section [{section}].");
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            float Number(int k) => float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new InvalidDataException($"{Where()}: '{parts[k]}' is not a number.");
            float Position(int k) => Math.Abs(Number(k)) <= MaxReach
                ? Number(k)
                : throw new InvalidDataException($"{Where()}: '{parts[k]}' is beyond the plaza's {MaxReach} m either way.");
            void Count(int had, int max)
            {
                if (had >= max) throw new InvalidDataException($"{Where()}: more than {max} entries in [{section}].");
            }
            switch (section)
            {
                case null:
                    throw new InvalidDataException($"{Where()}: an entry before any section.");
                case "buildings":
                    if (parts.Length != 6) throw new InvalidDataException($"{Where()}: a building needs x z width depth height colour.");
                    var (w, d, h) = (Number(2), Number(3), Number(4));
                    if (w <= 0 || d <= 0 || h <= 0) throw new InvalidDataException($"{Where()}: a building's size must be above 0.");
                    if (w > MaxFootprint || d > MaxFootprint || h > MaxHeight)
                        throw new InvalidDataException($"{Where()}: a building may be at most {MaxFootprint} m wide and deep and {MaxHeight} m high.");
                    if (!IsColour(parts[5])) throw new InvalidDataException($"{Where()}: '{parts[5]}' is not a colour like #a1b2c3.");
                    Count(plaza.Buildings.Count, MaxBuildings);
                    plaza.Buildings.Add(new PlazaBuilding(Position(0), Position(1), w, d, h, Rgba.FromHex(parts[5])));
                    break;
                default:
                    if (parts.Length != 2) throw new InvalidDataException($"{Where()}: expected x z.");
                    var (list, max) = section switch { "trees" => (plaza.Trees, MaxTrees), "lamps" => (plaza.Lamps, MaxLamps), _ => (plaza.Shelters, MaxShelters) };
                    Count(list.Count, max);
                    list.Add(new Vector2(Position(0), Position(1)));
                    break;
            }
        }
        return plaza;
    }

    private static bool IsColour(string s) => s.Length == 7 && s[0] == '#' && s.Skip(1).All(char.IsAsciiHexDigit);
}
