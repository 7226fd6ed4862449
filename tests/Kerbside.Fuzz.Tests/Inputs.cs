/*
 * Defines CsCheck generators whose draws are mostly small integers; plain functions then turn
 * those into text, so one draw gives one input. Some inputs are assembled from tables of names and
 * values, others are shipped files put through Apply or ApplyJson, and Gen.Frequency mixes the two
 * by weight. Static fields initialise in textual order and several generators read a table's
 * length or another generator while they are being built, so in this file a table or generator
 * must stand above whatever uses it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Kerbside.Content.City;

namespace Kerbside.Fuzz.Tests;

/// <summary>Generated data files and command lines: built from their grammar, or the shipped files with edits.</summary>
internal static partial class Inputs
{
    /// <summary>Text that breaks parsers: odd numbers, control characters, other scripts, very long words.</summary>
    private static readonly string[] Awkward =
    [
        "", " ", "\t", "\0", "\u00ff\u00fe", "\ufeff", "\r\n", "NaN", "-NaN", "Infinity", "-Infinity", "1e30", "-1e30", "1e39",
        "2000000", "-1", "0", "2147483648", "-2147483649", "9999999999999999999999", "0.5", "1,5", "3.", ".", "-", "+7",
        "x", "#", "[", "]", "[grid]", "[places]", "{", "}", "\"", "\\", "\u00e9t\u00e9", "\u0434\u043e\u0440\u043e\u0433\u0430",
        "\ud83d\ude8c", "\ud800", new string('W', 300), "Depot", "StopA", "Terminal1", "GasStation", "file:///etc/passwd",
    ];

    /// <summary>
    /// Picks from the table and from CsCheck's own strings with equal odds, so the known
    /// troublemakers turn up far more often than chance would bring them.
    /// </summary>
    public static readonly Gen<string> Word = Gen.OneOf(Gen.Int[0, Awkward.Length - 1].Select(i => Awkward[i]), Gen.String);

    /// <summary>Up to six edits of a text: lines dropped, doubled or replaced, characters changed, words put in, the end cut off.</summary>
    public static Gen<string> Edited(string text) =>
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Word).Array[0, 6].Select(edits => Apply(text, edits));

    private static string Apply(string text, (int Kind, int At, string Word)[] edits)
    {
        var lines = text.Split('\n').ToList();
        foreach (var (kind, at, word) in edits)
        {
            // Earlier removals can empty the list, and the modulo below would then divide by zero.
            if (lines.Count == 0) lines.Add("");
            var i = at % lines.Count;
            var line = lines[i];
            switch (kind)
            {
                case 0: lines.RemoveAt(i); break;
                case 1: lines.Insert(i, line); break;
                case 2: lines[i] = word; break;
                // Swaps one character for the word: in "abcd" with at = 6 the column is 2, giving
                // "ab", the word, then "d". An empty line has no character to swap, so the word
                // becomes the line.
                case 3: lines[i] = line.Length == 0 ? word : line.Remove(at % line.Length, 1).Insert(at % line.Length, word); break;
                case 4: lines[i] = line.Insert(line.Length == 0 ? 0 : at % line.Length, word); break;
                default:
                    var all = string.Join('\n', lines);
                    // Since at % Length is below the length, a cut drops at least the last
                    // character. Splitting afresh also turns line breaks that came in with
                    // inserted words into real list entries; empty text comes back as one empty
                    // line.
                    lines = all[..(all.Length == 0 ? 0 : at % all.Length)].Split('\n').ToList();
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    // ---- city.map ----

    private const string Lots = "BPGTDMCHAW.";

    private static readonly string[] PlaceNames =
        ["Depot", "GasStation", "StopA", "StopB", "StopC", "Terminal1", "Terminal2", "Check1", "Speed1", "Monument", "GuideDepot", "ConvoyStart", "BrakeFail"];

    /// <summary>
    /// Offsets written after the direction letter. The empty one leaves the field out, and 1e-40 is
    /// so small that a float holds it only as a subnormal.
    /// </summary>
    private static readonly string[] Alongs = ["", "0", "3.5", "-4", "9", "NaN", "Infinity", "-Infinity", "1e30", "-1e30", "1e-40", "abc"];

    /// <summary>
    /// CsCheck's ranges include both ends, so n can be one past the table, and the name is then
    /// made from the column, such as "Place12". Coordinates run from -3 to 45 and so can miss a
    /// grid of at most 40 on either side, and X is no compass letter. TrimEnd removes the blank an
    /// empty offset leaves.
    /// </summary>
    private static readonly Gen<string> PlaceLine =
        Gen.Select(Gen.Int[0, PlaceNames.Length], Gen.Int[-3, 45], Gen.Int[-3, 45], Gen.Int[0, 4], Gen.Int[0, Alongs.Length - 1])
            .Select((n, c, r, d, a) => $"{(n < PlaceNames.Length ? PlaceNames[n] : "Place" + c)} {c},{r} {"NESWX"[d]} {Alongs[a]}".TrimEnd());

    /// <summary>The shape of a generated map beyond its size: the ways a hand-made map goes wrong.</summary>
    public enum MapShape { Plain, NoPlaces, EmptyPlaces, NoStreets, Huge, Ragged, UnknownCell, NoGrid, OneCell }

    /// <summary>A street grid with lots between, and place lines that may or may not fit it.</summary>
    public static readonly Gen<string> CityMap =
        Gen.Select(Gen.Int[1, 40], Gen.Int[1, 40], Gen.Int[2, 6], Gen.Enum<MapShape>(), PlaceLine.Array[0, 14], Gen.Int[0, 1000])
            .Select(MakeMap);

    /// <summary>
    /// Depends on nothing but its arguments: salt stands in for randomness, so a failing draw
    /// rebuilds the same map.
    /// </summary>
    private static string MakeMap(int width, int height, int every, MapShape shape, string[] places, int salt)
    {
        // With salt from 0 to 1000 the width falls in 100 to 399 and the height in 100 to 350;
        // salt 1000 gives 200 by 350. Dividing by 4 first keeps the two from moving in step.
        if (shape == MapShape.Huge) (width, height) = (100 + salt % 300, 100 + salt / 4 % 300);
        if (shape == MapShape.OneCell) (width, height) = (1, 1);
        var text = new StringBuilder();
        if (shape != MapShape.NoGrid)
        {
            text.Append("[grid]\n");
            for (var r = 0; r < height; r++)
            {
                var row = new StringBuilder(width);
                for (var c = 0; c < width; c++)
                {
                    // Streets lie where the row or column leaves remainder 1, so every = 4 gives
                    // 1, 5, 9 and so on, with lots along the first row and column. A map one cell
                    // wide or high is all street unless the shape forbids streets.
                    var street = shape != MapShape.NoStreets && (r % every == 1 || c % every == 1 || width == 1 || height == 1);
                    // Scatters the letters by arithmetic: about one street cell in 23 becomes S.
                    // With salt 4, row 1 column 2 sums to 31 + 34 + 4 = 69, a multiple of 23, so
                    // it is S; a lot at row 0 column 2 gets index 10, the dot.
                    row.Append(street ? ((r * 31 + c * 17 + salt) % 23 == 0 ? 'S' : '#') : Lots[(r * 7 + c * 3 + salt) % Lots.Length]);
                }
                // Half the height is a valid row even when the height is 1, so exactly one row is
                // spoilt, here by being a cell too long.
                if (shape == MapShape.Ragged && r == height / 2) row.Append('#');
                if (shape == MapShape.UnknownCell && r == height / 2) row[salt % width] = 'Q';
                text.Append(row).Append('\n');
            }
        }
        // Leaves before the header is written, whereas EmptyPlaces below writes the header with
        // nothing under it.
        if (shape == MapShape.NoPlaces) return text.ToString();
        text.Append("\n[places]\n");
        if (shape != MapShape.EmptyPlaces)
            foreach (var p in places) text.Append(p).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Three draws in four are built from the grammar; the rest damage the shipped map.
    /// </summary>
    public static readonly Gen<string> AnyCityMap = Gen.Frequency((3, CityMap), (1, Edited(CityLayout.BuiltIn(CityLayout.MapFile))));

    // ---- levels.json ----

    private static readonly string[] JsonValues =
    [
        "2000000", "-1", "0", "1", "7", "1e30", "-1e30", "1e39", "1.5", "2147483648", "\"NaN\"", "\"2000000\"", "\"-1\"", "null", "true", "[]", "{}",
        "\"StopQ\"", "\"Depot\"", "\"StopA\"", "\"0,0\"", "\"999,999\"", "\"-1,-1\"", "\"1,1\"", "\"x\"", "\"Finish\"", "[\"1,1\",\"1,1\"]",
    ];

    /// <summary>The shipped levels with some of their values swapped, entries dropped or doubled.</summary>
    public static Gen<string> EditedJson(string json) =>
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, int.MaxValue], Gen.Int[0, JsonValues.Length - 1]).Array[1, 8].Select(edits => ApplyJson(json, edits));

    /// <summary>
    /// Edits a parsed tree, so the result is always well-formed JSON and gets past the parser to
    /// the checks on values. Kind 0 replaces a node, 1 removes it, and 2 doubles it in an array.
    /// </summary>
    private static string ApplyJson(string json, (int Kind, int At, int Value)[] edits)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        foreach (var (kind, at, value) in edits)
        {
            // Gathered again for each edit, because an earlier one may have detached nodes, and a
            // detached node has no parent.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            // Happens once the edits have left the root with no non-null entries; further edits
            // have nothing to act on.
            if (nodes.Count == 0) break;
            var node = nodes[at % nodes.Count];
            // Collect never adds the root itself, so each candidate has a parent.
            var parent = node.Parent!;
            // Parsed anew each time because a JsonNode can have only one parent. The text "null"
            // parses to a null reference, which is stored as a JSON null and skipped by later
            // Collect passes.
            var replacement = JsonNode.Parse(JsonValues[value]);
            switch (kind, parent)
            {
                case (0, JsonObject o):
                    o[node.GetPropertyName()] = replacement;
                    break;
                case (0, JsonArray a):
                    a[node.GetElementIndex()] = replacement;
                    break;
                case (1, JsonObject o):
                    o.Remove(node.GetPropertyName());
                    break;
                case (1, JsonArray a):
                    a.RemoveAt(node.GetElementIndex());
                    break;
                case (_, JsonArray a):
                    // The copy goes to the end of the array; adding the node itself would throw,
                    // as it already has a parent.
                    a.Add(node.DeepClone());
                    break;
                case (_, JsonObject o):
                    // Property names are unique in an object, so doubling is impossible here and
                    // kind 2 replaces the value instead.
                    o[node.GetPropertyName()] = replacement;
                    break;
            }
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Walks depth first, adding containers as well as leaves, so that one edit can hit a whole
    /// subtree. For {"a":[1,null]} the list is the array, then 1.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                    if (v != null)
                    {
                        into.Add(v);
                        Collect(v, into);
                    }
                break;
            case JsonArray a:
                foreach (var v in a)
                    if (v != null)
                    {
                        into.Add(v);
                        Collect(v, into);
                    }
                break;
        }
    }

    /// <summary>
    /// Four in five stay valid JSON with odd values; the fifth is edited as text and may not parse
    /// at all.
    /// </summary>
    public static readonly Gen<string> AnyLevels =
        Gen.Frequency((4, EditedJson(CityLayout.BuiltIn(CityLayout.LevelsFile))), (1, Edited(CityLayout.BuiltIn(CityLayout.LevelsFile))));

    // ---- links.json ----

    private static readonly string[] Addresses =
    [
        "\"https://kerbside.example/privacy\"", "\"http://kerbside.example/\"", "\"file:///etc/passwd\"", "\"javascript:alert(1)\"",
        "\"\"", "\"https://\"", "\"HTTPS://KERBSIDE.EXAMPLE\"", "\"https://a.example/;rm -rf ~\"", "\"https://a.example/\\\" --x\"",
        "\"ftp://a.example\"", "\"//a.example\"", "42", "null", "[]", "\"https://a.example/\\u0000\"",
    ];

    private static readonly string[] LinkKeys = ["privacyPolicy", "developerPage", "storePage", "other"];

    /// <summary>
    /// Keys are drawn independently, so one object can name the same key twice, and no entries
    /// gives {}. The addresses already carry their JSON quotes and go in as they are.
    /// </summary>
    public static readonly Gen<string> Links = Gen.Frequency(
        (4, Gen.Select(Gen.Int[0, LinkKeys.Length - 1], Gen.Int[0, Addresses.Length - 1]).Array[0, 5]
            .Select(entries => "{" + string.Join(",", entries.Select(e => $"\"{LinkKeys[e.Item1]}\": {Addresses[e.Item2]}")) + "}")),
        (1, Edited(CityLayout.BuiltIn("links.json"))),
        (1, Word));

    // ---- prefs.json ----

    private static readonly string[] PrefKeys = ["SelectedLevel", "SelectedIndex", "UnlockedLevels", "Coins", "Car0", "Car3", "ControlButton", "Music", "Sfx", "First", ""];

    /// <summary>
    /// JSON literals inserted unquoted. 2147483648 is one past the largest int, and 1e39 is past
    /// the largest float.
    /// </summary>
    private static readonly string[] PrefValues =
        ["0", "1", "3", "14", "15", "-1", "2147483647", "2147483648", "0.5", "1.5", "-0.5", "1e39", "\"NaN\"", "\"Infinity\"", "\"0.25\"", "\"x\"", "null", "true", "[]", "{}"];

    /// <summary>
    /// Yields bytes rather than text so that byte order marks and invalid UTF-8 can occur; one draw
    /// in five is raw bytes.
    /// </summary>
    public static readonly Gen<byte[]> Prefs = Gen.Frequency(
        (4, Gen.Select(
                Gen.Select(Gen.Int[0, PrefKeys.Length - 1], Gen.Int[0, PrefValues.Length - 1]).Array[0, 8],
                Gen.Select(Gen.Int[0, PrefKeys.Length - 1], Gen.Int[0, PrefValues.Length - 1]).Array[0, 8],
                Gen.Bool, Gen.Int[0, 3])
            .Select((ints, floats, bom, cut) =>
            {
                var text = $"{{\"version\": 1, \"ints\": {Map(ints)}, \"floats\": {Map(floats)}}}";
                // One built file in four loses its second half, closing braces included, like a
                // write that was interrupted.
                if (cut == 0) text = text[..(text.Length / 2)];
                var bytes = Encoding.UTF8.GetBytes(text);
                return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
            })),
        (1, Gen.Byte.Array[0, 64]));

    /// <summary>
    /// Serves ints and floats alike, so fractions and strings land among the ints too. A key may
    /// repeat.
    /// </summary>
    private static string Map((int Key, int Value)[] entries) =>
        "{" + string.Join(",", entries.Select(e => $"\"{PrefKeys[e.Key]}\": {PrefValues[e.Value]}")) + "}";

    // ---- command lines ----

    private static readonly string[] Options =
    [
        "--data-dir", "--level", "--bus", "--windowed", "--fullscreen", "--size", "--headless", "--seconds", "--frames", "--screenshot",
        "--bench", "--drive-test", "--free-drive", "--at", "--scene", "--click", "--show", "--help", "-h", "--", "-", "--level=3",
        "--autoplay", "--career", "--careers", "--record", "--replay", "@.", "@/etc/hostname",
    ];

    private static readonly string[] Values =
    [
        "1", "3", "15", "16", "0", "-1", "5", "6", "2147483648", "NaN", "Infinity", "1e30", "0.5", "1280x720", "64x64", "0x0",
        "99999x99999", "GasStation", "StopA", "Nowhere", "GamePlay", "MainMenu", "DriveTest", "FreeDrive", "shot.png", "a.jpg",
        "10,20@3", "x,y", "HUD@2", "@", "", " ", "\u00e9", "\ud83d\ude8c", "../../x", "/dev/null",
    ];

    /// <summary>
    /// Options and values are drawn independently, so an option may lack its value and a value may
    /// stand alone.
    /// </summary>
    private static readonly Gen<string[]> AnyTokens =
        Gen.OneOf(Gen.Int[0, Options.Length - 1].Select(i => Options[i]), Gen.Int[0, Values.Length - 1].Select(i => Values[i]), Gen.String)
            .Array[0, 8];

    private static readonly string[] Scenes = ["GamePlay", "MainMenu", "Boot", "FreeDrive", "DriveTest", "Nowhere"];

    /// <summary>Mostly sound command lines, so that the start itself runs often: a level, a bus, a mode, a place.</summary>
    private static readonly Gen<string[]> Plausible =
        Gen.Select(Gen.Int[-1, 16], Gen.Int[-1, 6], Gen.Int[0, 3], Gen.Int[0, Values.Length - 1], Gen.Int[0, Scenes.Length - 1])
            .Select((level, bus, mode, place, scene) =>
            {
                var args = new List<string>();
                // A draw of -1 leaves the option out. Levels 0 and 16 lie just outside the 1 to 15
                // that the command line test allows in parsed options.
                if (level >= 0) args.AddRange(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                if (bus >= 0) args.AddRange(["--bus", bus.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                // Modes exclude one another, and mode 0 adds nothing. The place comes from the
                // general value table, so it is often no place at all.
                if (mode == 1) args.AddRange(["--free-drive", "--at", Values[place]]);
                if (mode == 2) args.Add("--drive-test");
                if (mode == 3) args.AddRange(["--scene", Scenes[scene]]);
                return args.ToArray();
            });

    public static readonly Gen<string[]> CommandLine = Gen.Frequency((1, AnyTokens), (1, Plausible));
}
