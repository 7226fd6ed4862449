/*
 * Runs generated files and command lines through the game's loaders and then starts a headless
 * engine on the outcome, so a value that loads but breaks a scene is caught as well. Each test
 * hands Fuzz.Run a generator and a body that throws when a rule is broken; bad input as such is no
 * failure, provided it is reported in the expected form. City maps and level files go through
 * CityLayout.Load and PlayLevel, while preferences and command lines go through Program.Start.
 */
using Kerbside.Content;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Desktop;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Xunit.Abstractions;

namespace Kerbside.Fuzz.Tests;

/// <summary>
/// Generated data files and command lines fed to the loaders and on into the scenes they make. Any fault in
/// game code fails the input (errors are rethrown), so "nothing escapes" covers the whole start.
/// </summary>
[Collection("Fuzz")]
public class LoaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The fixed seed keeps the engine's randomness the same from run to run, so the input alone
    /// decides the outcome. Rethrowing is switched on before any scene loads, and the caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Host(string? dataDir = null)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });
        host.Engine.RethrowErrors = true;
        return host;
    }

    /// <summary>Builds a level of the layout the way the gameplay scene does, and plays its first frames.</summary>
    private static void PlayLevel(CityLayout layout, int level)
    {
        using var host = Host();
        // Build is not handed the level, so the preference has to be set before the scene loads.
        host.Prefs.SetInt("SelectedLevel", level);
        host.LoadScene("Fuzzed", s => GamePlayScene.Build(s.Engine, s, GameWorldBuilder.Build(s.Engine, s, layout)));
        host.Step(10);
    }

    /// <summary>
    /// Accepts any number of errors, none included, and checks just that each begins with the name
    /// of one of the two files.
    /// </summary>
    private static void RequireNamedProblems(CityLayout layout)
    {
        foreach (var e in layout.Errors)
            if (!e.StartsWith(CityLayout.MapFile, StringComparison.Ordinal) && !e.StartsWith(CityLayout.LevelsFile, StringComparison.Ordinal))
                throw new InvalidOperationException($"A problem that names no file: {e}");
    }

    [Fact]
    public void City_maps()
    {
        // The level file stays as shipped, so a failure here comes from the map; Level_files does
        // the reverse.
        var levels = CityLayout.BuiltIn(CityLayout.LevelsFile);
        Fuzz.Run(output, "city.map", Gen2(Inputs.AnyCityMap), input =>
        {
            var layout = CityLayout.Load(input.Text, levels);
            RequireNamedProblems(layout);
            PlayLevel(layout, input.Level);
        }, shortRun: 12, print: i => $"level {i.Level}:\n{i.Text}");
    }

    [Fact]
    public void Level_files()
    {
        var map = CityLayout.BuiltIn(CityLayout.MapFile);
        Fuzz.Run(output, "levels.json", Gen2(Inputs.AnyLevels), input =>
        {
            // The level to play is drawn from the catalogue's count, not from this text, so it can
            // be one whose entry an edit has changed.
            var layout = CityLayout.Load(map, input.Text);
            RequireNamedProblems(layout);
            PlayLevel(layout, input.Level);
        }, shortRun: 12, print: i => $"level {i.Level}:\n{i.Text}");
    }

    /// <summary>
    /// Pairs each text with a zero-based level; the range includes its upper end, hence Count - 1.
    /// </summary>
    private static CsCheck.Gen<(string Text, int Level)> Gen2(CsCheck.Gen<string> text) =>
        CsCheck.Gen.Select(text, CsCheck.Gen.Int[0, Kerbside.Game.Levels.LevelCatalog.Count - 1]);

    [Fact]
    public void Link_files()
    {
        // One folder serves the whole run, each input overwriting the same file.
        var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
        var path = Path.Combine(dir, MenuLinks.FileName);
        Fuzz.Run(output, "links.json", Inputs.Links, text =>
        {
            // Written as an editor would: a broken character becomes the replacement mark, never an error here.
            File.WriteAllBytes(path, new System.Text.UTF8Encoding(false, false).GetBytes(text));
            var problems = new List<string>();
            var links = MenuLinks.LoadOrBuiltIn(path, problems);
            // Holds for all three links whatever the file said, so a refused or missing one must
            // have been replaced by an address that passes.
            foreach (var url in new[] { links.PrivacyPolicy, links.DeveloperPage, links.StorePage })
                if (!Kerbside.Platform.App.AppServices.IsWebAddress(url)) throw new InvalidOperationException($"'{url}' was taken as a web address.");
            if (problems.Count > 1 || problems.Any(p => p.Contains('\n'))) throw new InvalidOperationException("More than one line about one file: " + string.Join(" | ", problems));

            using var host = Host();
            // The menu gets the same path, so the links also go through its own preparation and
            // building.
            host.LoadScene("Menu", s => MainMenuScene.Build(s, MainMenuScene.Prepare(_ => { }, linksPath: path)));
            host.Step(3);
        }, shortRun: 6);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Preference_files()
    {
        Fuzz.Run(output, "prefs.json", Inputs.Prefs, bytes =>
        {
            // A folder for each input, so nothing the start writes can reach the next one.
            var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
            try
            {
                File.WriteAllBytes(Path.Combine(dir, PreferencesStore.FileName), bytes);
                // Declared inside the try, so the host is disposed before the finally block
                // deletes the folder it works in.
                using var host = Host(dir);
                if (!Program.Start(host.Engine, new LaunchOptions())) throw new InvalidOperationException("The program did not start.");
                foreach (var (key, value) in host.Prefs.Floats)
                    if (!float.IsFinite(value)) throw new InvalidOperationException($"\"{key}\" holds {value}.");
                // NaN is neither below 0 nor above 1 and would slip through this pattern; the
                // finite check above is what catches it.
                foreach (var volume in new[] { "Music", "Sfx" })
                    if (host.Prefs.GetFloat(volume) is < 0 or > 1) throw new InvalidOperationException($"\"{volume}\" is {host.Prefs.GetFloat(volume)}.");
                // Gives up at the limit of 600, so a start that never reaches the menu fails
                // instead of hanging.
                if (!host.RunUntil(() => MainMenu.Of(host.Scene) != null, 600)) throw new InvalidOperationException("The menu never opened.");
                host.Step(3);
                if (!float.IsFinite(MainMenu.Of(host.Scene)!.MusicSlider.Value)) throw new InvalidOperationException("The music slider lost its knob.");
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }, shortRun: 6);
    }

    [Fact]
    public void Command_lines()
    {
        Fuzz.Run(output, "command line", Inputs.CommandLine, args =>
        {
            var parsed = CommandLine.Parse(args);
            // No options means either that help was shown, which is a proper end, or that the line
            // was refused, which must come with the usage exit code and one non-empty line.
            if (parsed.Options is not { } options)
            {
                if (parsed.HelpShown) return;
                if (parsed.ExitCode != CommandLine.UsageExitCode || parsed.Error is not { Length: > 0 } error || error.Contains('\n'))
                    throw new InvalidOperationException($"A refused command line must give one line and status 2, not {parsed.ExitCode}: {parsed.Error}");
                return;
            }
            // Bus and Frames are held to a lower bound only.
            if (options.Level is < 1 or > 15 || options.Bus is < 1 || options.Frames is < 1) throw new InvalidOperationException("Out-of-range options were accepted.");
            // The start itself, headless and in a folder of its own whatever --data-dir said.
            var dir = Directory.CreateTempSubdirectory("kerbside-fuzz-").FullName;
            try
            {
                using var host = Host(dir);
                // The result is ignored because declining to start, say for an unknown place, is
                // allowed; an exception is not.
                Program.Start(host.Engine, options);
                host.Step(3);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }, shortRun: 30, print: a => string.Join(' ', a.Select(x => $"'{x}'")));
    }
}

/// <summary>
/// Test classes that name this collection run one after another, and not alongside other
/// collections.
/// </summary>
[CollectionDefinition("Fuzz", DisableParallelization = true)]
public class FuzzCollection;
