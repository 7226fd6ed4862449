using System.Globalization;
using System.Text;
using CsCheck;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.World;

namespace Kerbside.Fuzz.Tests;

// Generated plaza maps, replays, gamepad mapping files and data folders.
internal static partial class Inputs
{
    // ---- plaza.map ----

    private static readonly string[] PlazaNumbers =
        ["0", "1", "-19", "19.5", "60", "61", "100", "101", "120", "-121", "10000", "1e30", "-1e30", "0.0001", "-0", "NaN", "Infinity", "x", ""];

    private static readonly string[] PlazaSections = ["buildings", "trees", "lamps", "shelters", "fountains"];

    private static readonly string[] Colours = ["#a1b2c3", "#ABCDEF", "#12345", "red", "#gggggg"];

    /// <summary>
    /// A section of sound entries, up to far past every cap, with at most a couple of odd values put in: so a file
    /// is as often refused for its counts or one number as it is read whole.
    /// </summary>
    private static readonly Gen<string> PlazaSection =
        Gen.Select(Gen.Int[0, PlazaSections.Length - 1], Gen.Frequency((3, Gen.Int[0, 60]), (1, Gen.Int[0, 3000])),
                Gen.Select(Gen.Int[0, 3000], Gen.Int[0, 5], Gen.Int[0, PlazaNumbers.Length - 1]).Array[0, 2], Gen.Int[0, Colours.Length - 1])
            .Select((section, count, odd, colour) =>
            {
                var text = new StringBuilder($"[{PlazaSections[section]}]\n");
                for (var i = 0; i < count; i++)
                {
                    var parts = section == 0
                        ? [$"{i % 90 - 45}", $"{i * 7 % 90 - 45}", $"{5 + i % 50}", $"{5 + i * 3 % 50}", $"{5 + i * 11 % 90}", Colours[0]]
                        : new[] { $"{i % 90 - 45}", $"{i * 7 % 90 - 45}" };
                    foreach (var (entry, field, value) in odd)
                        if (entry % Math.Max(1, count) == i) parts[field % parts.Length] = field == 5 ? Colours[colour] : PlazaNumbers[value];
                    text.Append(string.Join(' ', parts)).Append('\n');
                }
                return text.ToString();
            });

    // Properties, not fields: they use the other part's fields, which a field here could meet still unset.
    public static Gen<string> Plaza => Gen.Frequency(
        (3, PlazaSection.Array[1, 5].Select(string.Concat)),
        (2, Edited(CityLayout.BuiltIn(PlazaLayout.FileName))),
        (1, Word));

    // ---- replays ----

    private static readonly string[] ReplayEvents =
    [
        "key W 1", "key W 0", "key 99999 1", "key -1 1", "pad South 1", "pad 999 1", "axis LeftX 3f800000", "axis 99 3f800000",
        "axis LeftY 7fc00000", "pointer 43000000 43000000 1", "pointer 7f800000 7fc00000 1", "scroll ff800000", "screen 1920 1080",
        "screen -5 -5", "screen 0 0", "gamepad 1", "focus 0", "focus 1", "click Canvas/Nowhere", "hold Canvas/Gas 1", "hold x",
        "dt 0.016666666666666666", "dt 0", "dt -1", "dt 1e308", "dt NaN", "",
    ];

    private static readonly string[] ReplayLines =
    [
        "end 9223372036854775807", "end 0", "end -1", "end 40", "seed x", "frametime 0", "frametime 1e-300", "frametime 1e300",
        "int SelectedLevel 99", "int SelectedIndex -1", "int Coins 2147483647", "float Music 7fc00000", "float Sfx 3f80000", "arg --level",
        "arg 99", "arg --replay", "version 0.0.1", "result x", "pose none", "9223372036854775807 key W 1", "-3 key W 1",
    ];

    private static string TapedSession()
    {
        var replay = new Replay { Seed = 7, Frames = 40 };
        replay.Args.AddRange(["--headless", "--level", "2", "--frames", "40"]);
        replay.Ints["SelectedLevel"] = 1;
        replay.Floats["Music"] = 0.5f;
        replay.Events.Add((1, "screen 1920 1080"));
        replay.Events.Add((3, "key W 1"));
        replay.Events.Add((20, "key W 0"));
        var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        var path = Path.Combine(dir, "t.replay");
        replay.Save(path);
        var text = File.ReadAllText(path);
        Directory.Delete(dir, true);
        return text;
    }

    private static readonly Gen<string[]> ReplayEventLines =
        Gen.Int[0, ReplayEvents.Length - 1].Select(Gen.Int[0, 45], (e, f) => $"{f} {ReplayEvents[e]}").Array[0, 12];

    private static string WithLines(string text, string[] events, (int Line, int Where)[] lines)
    {
        var all = text.Split('\n').ToList();
        var at = Math.Max(1, all.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal)));
        all.InsertRange(at, events);
        foreach (var (line, where) in lines) all.Insert(1 + where % all.Count, ReplayLines[line]);
        return string.Join('\n', all);
    }

    /// <summary>
    /// A taped session with odd input lines put in, so that most still load and play; or with header lines put in and
    /// the usual edits, so that the reader meets what a damaged file holds.
    /// </summary>
    public static Gen<string> AnyReplay => Gen.Frequency(
        (3, ReplayEventLines.Select(events => WithLines(Taped, events, []))),
        (2, Gen.Select(ReplayEventLines, Gen.Select(Gen.Int[0, ReplayLines.Length - 1], Gen.Int[0, 1000]).Array[0, 3], Edited(Taped))
            .Select((events, lines, text) => WithLines(text, events, lines))));

    private static string Taped => TapedSession();

    // ---- gamepad mappings ----

    private const string PadGuid = "030000005e0400008e02000010010000";

    private static readonly string[] MappingLines =
    [
        PadGuid + ",Test Pad,a:b0,b:b1,platform:Linux,", "  " + PadGuid + ",Padded,a:b0,platform:Linux,\r", PadGuid[..31] + ",Short,a:b0,",
        PadGuid.Replace('0', 'g') + ",Not hex,a:b0,", PadGuid + ",Only two", PadGuid + ",\0,a:b0,", "# " + PadGuid + ",Comment,a:b0,",
        PadGuid + "," + new string('n', 5000) + ",a:b0,", PadGuid + ",Pad,a:b999999999,leftx:a-99,platform:Linux,", ",,,", "\ufeff" + PadGuid + ",Bom,a:b0,",
    ];

    public static Gen<string> Mappings => Gen.Frequency(
        (3, Gen.OneOf(Gen.Int[0, MappingLines.Length - 1].Select(i => MappingLines[i]), Word).Array[0, 12].Select(l => string.Join('\n', l))),
        (1, Gen.String));

    // ---- the data folder ----

    /// <summary>What stands where one of the game's own names goes in the data folder.</summary>
    public enum Entry { Nothing, File, Folder, LinkToOutsideFile, LinkToOutsideFolder, DanglingLink, Pipe }

    /// <summary>What stands in the scratch folder beside the game's run folders.</summary>
    public enum ScratchEntry { UserFolder, UnmarkedRun, MarkedRun, LinkedRun, RunWithLinkInside, RunWithFakeMarker, UserFile }

    public sealed record Folder(Entry Log, Entry OldLog, Entry Lock, Entry Prefs, Entry Scratch, ScratchEntry[] InScratch, int DataDir)
    {
        public override string ToString() =>
            $"log {Log}, log.1 {OldLog}, lock {Lock}, prefs {Prefs}, scratch {Scratch} holding [{string.Join(", ", InScratch)}], data dir form {DataDir}";
    }

    public static readonly Gen<Folder> DataFolder =
        Gen.Select(Gen.Enum<Entry>().Array[5], Gen.Enum<ScratchEntry>().Array[0, 6], Gen.Int[0, 4])
            .Select((e, inScratch, dataDir) => new Folder(e[0], e[1], e[2], e[3], e[4], inScratch, dataDir));
}
