/*
 * Writes each generated input into a temporary folder, runs the game's own loading code on it, and
 * throws through Fail when a rule is broken. Plaza maps, replays and gamepad mappings each reuse
 * one file for a whole run, while the data folder test lays out a fresh tree for every input. That
 * test works in a fixed order: Lay and LayScratch build the tree, Snapshot records the
 * neighbouring folder, the start runs, and a second Snapshot must match the first. It creates
 * symbolic links and calls mkfifo from libc, so it needs a Unix-like system.
 */
using System.Runtime.InteropServices;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Desktop;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Lifetime;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Xunit.Abstractions;

namespace Kerbside.Fuzz.Tests;

/// <summary>
/// The menu's plaza, replays, gamepad mapping files and the data folder as a start finds it: each made up, fed in,
/// and held to what the game promises of it.
/// </summary>
[Collection("Fuzz")]
public class StartupFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Always throws, but to the compiler it is an ordinary call, so callers still write their own
    /// return after it.
    /// </summary>
    private static void Fail(string what) => throw new InvalidOperationException(what);

    // Written as an editor would: a broken character becomes the replacement mark, never an error here.
    private static void Write(string path, string text) => File.WriteAllBytes(path, new System.Text.UTF8Encoding(false, false).GetBytes(text));

    [Fact]
    public void Plaza_maps()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        var path = Path.Combine(dir, PlazaLayout.FileName);
        Fuzz.Run(output, "plaza.map", Inputs.Plaza, text =>
        {
            Write(path, text);
            var problems = new List<string>();
            var plaza = PlazaLayout.LoadOrBuiltIn(path, problems);
            if (problems.Count > 1 || problems.Any(p => p.Contains('\n'))) Fail("More than one line about one file: " + string.Join(" | ", problems));
            // Whatever was read must make a plaza the menu can draw: one mesh, a sane size.
            var mesh = MainMenuPlaza.PlazaMesh(plaza);
            if (mesh.Positions.Length > MeshData.MaxVertices) Fail($"The plaza has {mesh.Positions.Length} vertices.");
            // The limits themselves are allowed: a building at X = 120 passes, one at 120.5 fails.
            foreach (var b in plaza.Buildings)
                if (Math.Abs(b.X) > 120 || Math.Abs(b.Z) > 120 || b.Width > 60 || b.Depth > 60 || b.Height > 100) Fail($"A building out of bounds was kept: {b}");
        }, shortRun: 80);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Replays()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        var path = Path.Combine(dir, "session.replay");
        // Counts the inputs that got as far as being played, so the output shows if a run refused
        // nearly everything.
        var played = 0;
        Fuzz.Run(output, "replay", Inputs.AnyReplay, text =>
        {
            Write(path, text);
            var replay = Replay.Load(path, out var error);
            // A refused replay is a valid outcome as long as the reason is one non-empty line.
            if (replay == null)
            {
                if (error is not { Length: > 0 } || error.Contains('\n')) Fail($"A refused replay must say why in one line, not '{error}'.");
                return;
            }
            // A replay may load and still carry a command line that does not parse; there is
            // nothing to play then, and it counts as neither failure nor played.
            if (CommandLine.Parse(replay.Args).Options is not { } recorded) return;
            var playable = ReplayLength.Playable(replay, recorded.Frames);
            // Max throws on an empty sequence, so a replay without events counts as having its
            // last input at frame 0.
            var lastInput = replay.Events.Count == 0 ? 0 : replay.Events.Max(e => e.Frame);
            // Playback may not outlast the recording, nor run more than MaxIdleFrames past the
            // last input: with a last input at frame 100 the limit is 100 + MaxIdleFrames. Halving
            // long.MaxValue keeps the sum from overflowing when an event claims an enormous frame.
            if (playable > replay.Frames || playable > Math.Min(lastInput, long.MaxValue / 2) + ReplayLength.MaxIdleFrames)
                Fail($"The replay would play to frame {playable}.");
            // Capped at 40 frames so that a long recording cannot stall the run.
            PlayReplay(replay, recorded, Math.Min(playable, 40));
            played++;
        }, shortRun: 16);
        output.WriteLine($"{played} of the replays loaded and played.");
        Directory.Delete(dir, true);
    }

    /// <summary>Plays the first frames as the program does, with every fault in game code rethrown.</summary>
    private static void PlayReplay(Replay replay, LaunchOptions recorded, long frames)
    {
        var options = new EngineOptions { DataDirectory = null, EchoLogToConsole = false, RandomSeed = replay.Seed, PrepareScenesOnMainThread = true };
        using var host = new TapedHeadlessHost(options) { FrameTime = replay.FrameTime };
        host.Engine.RethrowErrors = true;
        // Comes before the start, so the program starts with the recorded preferences and not the
        // defaults.
        ReplayPlayer.RestorePrefs(host.Engine, replay);
        // Clears the options for driving by itself and for recording, so that playback does not
        // start them again. A start that is declined ends the method quietly.
        if (!Program.Start(host.Engine, recorded with { Autoplay = false, Career = false, Record = null })) return;
        // Declared after the host, so it is disposed first, while the engine it was given still
        // exists.
        using var player = new ReplayPlayer(host.Engine, replay);
        host.Tape = player;
        for (var i = 0; i < frames && !host.Engine.App.QuitRequested; i++)
        {
            // The player is asked about the frame about to run, hence the + 1, and the time must
            // be set before Step uses it.
            host.FrameTime = player.FrameTime(host.Engine.Clock.FrameCount + 1, replay.FrameTime);
            host.Step();
        }
    }

    [Fact]
    public void Gamepad_mapping_files()
    {
        var config = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        // The subfolder matches where the loader looks once XDG_CONFIG_HOME points at the
        // temporary folder.
        var file = Path.Combine(config, "kerbside", GamepadMappings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Fuzz.Run(output, "gamepad mappings", Inputs.Mappings, text =>
        {
            // Each kept line must look like a mapping to the letter: one bad line would spoil the batch it is sent in.
            foreach (var line in GamepadMappings.Lines(text))
            {
                var fields = line.Split(',');
                // A kept line needs no outer blanks, no line break or NUL, and at least three
                // comma-separated fields, the first being exactly 32 hex digits.
                if (line != line.Trim() || line.IndexOfAny(['\n', '\r', '\0']) >= 0 || fields.Length < 3 || fields[0].Length != 32 || !fields[0].All(char.IsAsciiHexDigit))
                    Fail($"'{line}' was kept as a mapping.");
            }
            Write(file, text);
            // Sets the variable as well for about a third of inputs: a text of length 6 arrives by
            // file and variable, one of length 7 by file alone. The lookup is passed in as a
            // function, so the process's real environment is left alone.
            var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, [GamepadMappings.Variable] = text.Length % 3 == 0 ? text : null };
            using var log = new GameLog(null, echoToConsole: false);
            GamepadMappings.Load(log, k => env.GetValueOrDefault(k));
            // Each source must log exactly one line. An empty text has length 0, which sets the
            // variable to "", and that counts as no source.
            var sources = env[GamepadMappings.Variable] is { Length: > 0 } ? 2 : 1;
            if (log.Lines.Count != sources) Fail($"{log.Lines.Count} log lines for {sources} sources: {string.Join(" | ", log.Lines)}");
        }, shortRun: 12);
        Directory.Delete(config, true);
    }

    [Fact]
    public void Data_folder_start_up()
    {
        Fuzz.Run(output, "data folder", Inputs.DataFolder, StartIn, shortRun: 30, print: f => f.ToString());
    }

    /// <summary>
    /// Lays out a data folder as the input says, takes it as a start does (resolve, lock, log, scratch), and checks
    /// nothing outside the game's own files was touched: the folder beside it and the user's entries stay as they were.
    /// </summary>
    private static void StartIn(Inputs.Folder f)
    {
        var root = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        try
        {
            // Acts as a tripwire: the links laid below lead here, so anything written or deleted
            // through them shows up in the second snapshot.
            var outside = Path.Combine(root, "outside");
            Directory.CreateDirectory(Path.Combine(outside, "sub"));
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "not the game's");
            File.WriteAllText(Path.Combine(outside, "sub", "keep.txt"), "not the game's");
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            Lay(Path.Combine(data, GameLog.FileName), f.Log, outside);
            Lay(Path.Combine(data, GameLog.PreviousFileName), f.OldLog, outside);
            Lay(Path.Combine(data, DataFolderLock.FileName), f.Lock, outside);
            Lay(Path.Combine(data, "prefs.json"), f.Prefs, outside);
            var scratch = Path.Combine(data, ScratchFolder.ParentName);
            Lay(scratch, f.Scratch, outside);
            var kept = new List<string>();
            // Filled only when scratch is a real folder. If it were a link, these entries would
            // land in the outside folder, and for the other kinds there is no folder to fill.
            if (f.Scratch == Inputs.Entry.Folder)
                for (var i = 0; i < f.InScratch.Length; i++) kept.AddRange(LayScratch(scratch, i, f.InScratch[i], outside));
            // Taken after the layout is finished, so that only changes made by the start can
            // count.
            var before = Snapshot(outside);

            // Cases 0, 2 and 3 spell the same folder in different ways, through ".." or with a
            // trailing separator. Blank and null name no folder, so Resolve has to use the lookup,
            // which answers for HOME alone and keeps the default inside the temporary tree.
            var option = f.DataDir switch { 0 => data, 1 => "   ", 2 => Path.Combine(data, "..", "data"), 3 => data + Path.DirectorySeparatorChar, _ => null };
            using (var folder = DataFolder.Resolve(option, k => k == "HOME" ? Path.Combine(root, "home") : null, out var error))
            {
                if (folder == null)
                {
                    // Only a blank or missing option may be refused, and then with a one-line
                    // reason; a folder that was named must resolve.
                    if (!string.IsNullOrWhiteSpace(option) || error is not { Length: > 0 } || error.Contains('\n')) Fail($"Resolve refused '{option}': {error}");
                    return;
                }
                // Null means the folder was taken. Otherwise the text must be a single line and
                // the lock must not be held.
                var refusal = folder.Take(takeLock: true, new StringWriter());
                if (refusal != null && (refusal.Contains('\n') || folder.Held)) Fail($"A refusal that is not one line, or a lock held anyway: {refusal}");
                if (refusal == null)
                {
                    // Thirty lines of 52 characters come to 1560, past the 1024-byte limit, so the
                    // log has to roll over and deal with whatever was laid at the previous log's
                    // name.
                    using (var log = new GameLog(folder.Path, echoToConsole: false, maxFileBytes: 1024))
                        for (var i = 0; i < 30; i++) log.Line("a line long enough to turn the log over now and then");
                    // Leftover runs are cleared only if the lock is held. A null result is
                    // accepted, since what was laid at the scratch path may not be usable as a
                    // folder.
                    using var run = ScratchFolder.Create(folder.Path, clearLeftovers: folder.Held);
                    if (run != null) File.WriteAllText(Path.Combine(run.Path, "screenshot000.png"), "x");
                }
            }

            // Read after the folder, log and scratch run have been disposed, so damage done during
            // their clean-up is seen too.
            var after = Snapshot(outside);
            if (before != after) Fail($"Something outside the data folder changed:\n{before}\n--\n{after}");
            foreach (var k in kept)
                if (!Path.Exists(k)) Fail($"{k} was the user's, and is gone.");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Puts one kind of entry at the path; a value without a case leaves the path absent. A
    /// dangling link points at a name missing from the outside folder, so a write through it would
    /// create that file and change the snapshot.
    /// </summary>
    private static void Lay(string path, Inputs.Entry entry, string outside)
    {
        switch (entry)
        {
            case Inputs.Entry.File: File.WriteAllText(path, "old"); break;
            case Inputs.Entry.Folder: Directory.CreateDirectory(path); break;
            case Inputs.Entry.LinkToOutsideFile: File.CreateSymbolicLink(path, Path.Combine(outside, "keep.txt")); break;
            case Inputs.Entry.LinkToOutsideFolder: Directory.CreateSymbolicLink(path, outside); break;
            case Inputs.Entry.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(outside, "not-there")); break;
            // The mode is owner read and write, 0600 in octal. Opening a pipe normally blocks
            // until the other end is opened, so a start that treats it as an ordinary file can
            // hang.
            case Inputs.Entry.Pipe: if (MakeFifo(path, 0b110_000_000) != 0) Fail("mkfifo failed"); break;
        }
    }

    /// <summary>Puts one entry in scratch; returns the paths that must still be there after the start.</summary>
    private static IEnumerable<string> LayScratch(string scratch, int i, Inputs.ScratchEntry entry, string outside)
    {
        // Looks like the name of a run, with the index as twelve hex digits: 10 gives
        // run-00000000000a. The index also keeps entries apart.
        var run = Path.Combine(scratch, $"run-{i:x12}");
        switch (entry)
        {
            case Inputs.ScratchEntry.UserFolder:
                var user = Directory.CreateDirectory(Path.Combine(scratch, $"photos{i}")).FullName;
                File.WriteAllText(Path.Combine(user, "a.jpg"), "x");
                return [Path.Combine(user, "a.jpg")];
            case Inputs.ScratchEntry.UnmarkedRun:
                Directory.CreateDirectory(run);
                File.WriteAllText(Path.Combine(run, "notes.txt"), "x");
                return [Path.Combine(run, "notes.txt")];
            // The link itself must survive, and the snapshot covers the folder behind it.
            case Inputs.ScratchEntry.LinkedRun:
                Directory.CreateSymbolicLink(run, outside);
                return [run];
            // Has the right folder name and marker name but the wrong content, so a clean-up that
            // looked only at names would delete it.
            case Inputs.ScratchEntry.RunWithFakeMarker:
                Directory.CreateDirectory(run);
                File.WriteAllText(Path.Combine(run, ScratchFolder.MarkerName), "made by me");
                return [Path.Combine(run, ScratchFolder.MarkerName)];
            case Inputs.ScratchEntry.UserFile:
                File.WriteAllText(Path.Combine(scratch, $"list{i}.txt"), "x");
                return [Path.Combine(scratch, $"list{i}.txt")];
            default:
                // A run of ours that was killed, marked as the game marks them; it may hold a link a hostile hand put in.
                using (var mine = ScratchFolder.Create(Path.GetDirectoryName(scratch)!, clearLeftovers: false)!)
                {
                    if (entry == Inputs.ScratchEntry.RunWithLinkInside) Directory.CreateSymbolicLink(Path.Combine(mine.Path, "into"), outside);
                    // Copied while the run is still open, so the copy keeps the marker and stays
                    // behind under its new name once the original has been disposed.
                    CopyFolder(mine.Path, run);
                }
                // Nothing has to survive here: the start may clear this run or leave it, provided
                // the outside folder is unchanged.
                return [];
        }
    }

    /// <summary>
    /// Recreates links as links. They are tested for first because a link to a file is also a
    /// FileInfo, and CopyTo would copy what it points to. Plain subfolders are passed over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var e in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, e.Name);
            if (e.LinkTarget is { } link) Directory.CreateSymbolicLink(target, link);
            else if (e is FileInfo file) file.CopyTo(target);
        }
    }

    /// <summary>Every entry under a folder with its content, without following links.</summary>
    private static string Snapshot(string dir) =>
        string.Join('\n', new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .OrderBy(e => e.FullName, StringComparer.Ordinal)
            .Select(e => e is FileInfo { LinkTarget: null } file ? $"{file.FullName} {File.ReadAllText(file.FullName)}" : e.FullName));

    /// <summary>
    /// Returns 0 on success, which Lay checks. The path is passed as UTF-8, and the system takes
    /// the process's umask off the mode.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
