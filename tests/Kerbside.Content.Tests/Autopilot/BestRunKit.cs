using Kerbside.Content.Autopilot;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>Levels played with a data folder of their own, best runs played back, and the parts that keep and show them.</summary>
public static class BestRunKit
{
    public const int Level2 = 1;

    /// <summary>A data folder of its own, removed with the test.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kerbside-best-{Guid.NewGuid():N}");

        public Folder() => Directory.CreateDirectory(Path);

        public string BestRuns => System.IO.Path.Combine(Path, BestRunStore.FolderName);

        public string FileOf(int level) => System.IO.Path.Combine(BestRuns, $"level-{level + 1:00}.replay");

        public void Dispose()
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
    }

    public static HeadlessHost Host(string? dataDir) =>
        new(new EngineOptions { DataDirectory = dataDir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });

    /// <summary>"GamePlay" started at a level and bus as the command line starts it, its saved game in the folder.</summary>
    public static HeadlessHost StartLevel(string? dataDir, int level, int bus = 0, bool ghostOff = false)
    {
        var host = Host(dataDir);
        GameScenes.Register(host.Engine);
        host.Prefs.SetInt("SelectedLevel", level);
        host.Prefs.SetInt("SelectedIndex", bus);
        host.Prefs.SetInt("UnlockedLevels", level);
        if (ghostOff) host.Prefs.SetInt("GhostOff", 1);
        host.Engine.Scenes.Load("GamePlay");
        if (!host.RunUntil(() => PlaySession.Of(host.Scene) != null, 600)) throw new InvalidOperationException("The scene has no gameplay controller.");
        return host;
    }

    /// <summary>Confirms the objective and starts the engine, then leaves the bus standing: the drive's clock runs.</summary>
    public static BestRunKeeper StartDriving(HeadlessHost host)
    {
        var game = PlaySession.Of(host.Scene)!.Controller;
        Assert.True(host.RunUntil(() => game.ObjectivePanel.ActiveInHierarchy, 60 * 30), "no objective");
        host.Press(nameof(GamePlay.GotitButton));
        host.Step();
        if (!game.Controls.ActiveInHierarchy) host.Press("StartEngineBtn");
        var keeper = Keeper(host);
        Assert.True(host.RunUntil(() => keeper.Driving, 60 * 5), "the bus could not be driven");
        return keeper;
    }

    public static BestRunKeeper Keeper(HeadlessHost host) => host.Scene.Find("BestRun")!.GetComponent<BestRunKeeper>()!;

    public static GhostBus Ghost(HeadlessHost host) => host.Scene.Find("BestRun")!.GetComponent<GhostBus>()!;

    /// <summary>Lets the autopilot play the level to its end; the level must be completed.</summary>
    public static BestRunKeeper Complete(HeadlessHost host)
    {
        using var pilot = new AutopilotDriver(host.Engine);
        if (!host.RunUntil(() => pilot.Finished, 60 * 700)) throw new Xunit.Sdk.XunitException("The autopilot did not finish the level.");
        Assert.True(pilot.AllCompleted, string.Join("; ", pilot.Outcomes));
        return Keeper(host);
    }

    /// <summary>Plays a level through the autopilot in a folder and returns what its tape became.</summary>
    public static BestRunKeeper PlayInto(string dataDir, int level, int bus)
    {
        using var host = StartLevel(dataDir, level, bus);
        return Complete(host);
    }

    /// <summary>
    /// Plays a replay back as <c>--replay</c> does, headless: the saved game it holds, its level started from the
    /// command line, every frame's taped length and input. Returns the host, its last frame run.
    /// </summary>
    public static TapedHost PlayBack(Replay replay)
    {
        var host = new TapedHost(new EngineOptions { DataDirectory = null, EchoLogToConsole = false, RandomSeed = replay.Seed, PrepareScenesOnMainThread = true });
        GameScenes.Register(host.Engine);
        ReplayPlayer.RestorePrefs(host.Engine, replay);
        host.Engine.Scenes.Load("GamePlay");
        var player = new ReplayPlayer(host.Engine, replay);
        host.Player = player;
        using var observer = new AutopilotDriver(host.Engine, observeOnly: true);
        while (!player.Done)
        {
            host.FrameTime = player.FrameTime(host.Engine.Clock.FrameCount + 1, replay.FrameTime);
            host.Step();
        }
        host.Differs = player.Compare([.. observer.Outcomes.Select(o => o.ToString())]);
        player.Dispose();
        return host;
    }

    /// <summary>The headless host with a tape in front of its input.</summary>
    public sealed class TapedHost(EngineOptions options) : HeadlessHost(options)
    {
        public ReplayPlayer? Player { get; set; }

        /// <summary>How the played-back session's end differs from the taped one; null when it is the same.</summary>
        public string? Differs { get; set; }

        protected override void ReadInput(InputState input)
        {
            base.ReadInput(input);
            Player?.Input(Engine.Clock.FrameCount + 1, input);
        }
    }
}
