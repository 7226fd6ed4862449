/*
 * Drives level 2 with the autopilot and checks what that leaves behind: the replay file of the
 * best run, the pose track in it and the ghost that shows it. Level2BestRun completes the level
 * once and keeps the file's text, and xunit hands that one fixture to BestRunTests, so a test can
 * write the text into a folder of its own without driving first. The text goes into the folder
 * before StartLevel, since the started scene is where the ghost's run is read. PoseTrackTests runs
 * no level and checks lookup and parsing on poses written by hand.
 */
using Kerbside.Content.Autopilot;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using static Kerbside.Content.Tests.Autopilot.BestRunKit;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>Level 2 completed once by the autopilot on bus 1, its best run kept in a folder the tests copy from.</summary>
public sealed class Level2BestRun : IDisposable
{
    private readonly Folder _folder = new();

    public Level2BestRun()
    {
        // Bus and level are counted from 0, so this is bus 1 on level 2, kept in level-02.replay.
        // PlayInto disposes its host before it returns, so the file is read with the session over.
        Keeper = PlayInto(_folder.Path, Level2, bus: 0);
        Text = File.ReadAllText(_folder.FileOf(Level2));
    }

    public BestRunKeeper Keeper { get; }

    /// <summary>The kept file's text.</summary>
    public string Text { get; }

    /// <summary>
    /// Parsed again on each read, by way of a file because Replay.Load takes a path, so callers do
    /// not share one Replay. A refused file fails the test with the loader's own message.
    /// </summary>
    public Replay Replay => Replay.Load(WriteTo(new Folder()), out var error) ?? throw new Xunit.Sdk.XunitException(error);

    /// <summary>Puts the best run into the folder, as a completed level leaves it; returns the file.</summary>
    public string WriteTo(Folder folder, string? text = null)
    {
        Directory.CreateDirectory(folder.BestRuns);
        File.WriteAllText(folder.FileOf(Level2), text ?? Text);
        return folder.FileOf(Level2);
    }

    public void Dispose() => _folder.Dispose();
}

public sealed class BestRunTests(Level2BestRun best) : IClassFixture<Level2BestRun>
{
    [Fact]
    public void A_completed_level_keeps_its_run_and_only_a_faster_one_replaces_it()
    {
        using var folder = new Folder();
        // On level 2 the autopilot drives bus 5 home in about 70 s and bus 1 in about 68.7 s.
        var slow = PlayInto(folder.Path, Level2, bus: 4);
        Assert.True(slow.Kept);
        var slowText = File.ReadAllText(folder.FileOf(Level2));

        var fast = PlayInto(folder.Path, Level2, bus: 0);
        // Guards the premise: should bus 1 stop being the faster one, this fails with both step
        // counts before the Kept check can mislead.
        Assert.True(fast.Track.LastStep < slow.Track.LastStep, $"bus 1 took {fast.Track.LastStep} steps, bus 5 {slow.Track.LastStep}");
        Assert.True(fast.Kept);
        var fastText = File.ReadAllText(folder.FileOf(Level2));
        Assert.NotEqual(slowText, fastText);

        // Slower again, and as fast as the best: neither is kept.
        foreach (var bus in new[] { 4, 0 })
        {
            // Bus index 0 repeats the drive that holds the record, so its step count ties, and a
            // tie must leave the file as it is.
            var again = PlayInto(folder.Path, Level2, bus);
            Assert.False(again.Kept);
            Assert.Equal(fastText, File.ReadAllText(folder.FileOf(Level2)));
        }
        using var reader = Host(folder.Path);
        var kept = BestRunStore.For(reader.Engine).Load(Level2)!;
        Assert.Equal(fast.Track.LastStep, kept.Steps);
        Assert.Equal(0, kept.Bus);
    }

    [Fact]
    public void A_best_run_made_after_the_menu_and_another_level_replays_to_the_same_poses_from_the_command_line()
    {
        using var folder = new Folder();
        using (var host = Host(folder.Path))
        {
            GameScenes.Register(host.Engine);
            host.Engine.Scenes.Load("Boot");
            using var pilot = new AutopilotDriver(host.Engine, career: true);
            Assert.True(host.RunUntil(() => pilot.Outcomes.Count >= 2 || pilot.Finished, 60 * 900), "the career did not reach level 3");
            Assert.True(pilot.Outcomes.Take(2).All(o => o.IsCompleted), string.Join("; ", pilot.Outcomes));
        }
        // Read after the block above has disposed the host. PlayBack starts level 2 directly from
        // the saved game in the tape, so anything left over from the menu or level 1 that steers
        // the bus would show as a different pose.
        var stored = Replay.Load(folder.FileOf(Level2), out var error) ?? throw new Xunit.Sdk.XunitException(error);

        using var replayed = PlayBack(stored);

        Assert.Null(replayed.Differs);
        var track = Keeper(replayed).Track.ToLines();
        // Two empty tracks would be equal too, so the length is checked first.
        Assert.True(track.Count > 1000, $"only {track.Count} poses");
        Assert.Equal(stored.Track, track);
    }

    [Fact]
    public void A_best_run_taped_at_uneven_frame_lengths_keeps_each_and_replays_to_the_same_poses()
    {
        using var folder = new Folder();
        var odd = 0;
        using (var host = StartLevel(folder.Path, Level2))
        {
            using var pilot = new AutopilotDriver(host.Engine);
            // Stepped by hand instead of with RunUntil, since the frame length has to be set
            // before each step.
            for (var i = 0; i < 60 * 700 && !pilot.Finished; i++)
            {
                // A real clock's frames: most a sixtieth, some longer.
                host.FrameTime = i % 7 == 3 ? 1.0 / 45 : 1.0 / 60;
                // One frame in seven is long: i = 3, 10, 17 and so on. The number of taped lengths
                // is held against this count.
                if (host.FrameTime != 1.0 / 60) odd++;
                host.Step();
            }
            Assert.True(pilot.AllCompleted, string.Join("; ", pilot.Outcomes));
        }
        var stored = Replay.Load(folder.FileOf(Level2), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // A "dt" event gives a frame a length other than the tape's usual one. Taping the ordinary
        // frames as well would give about seven times odd and break the upper bound.
        var lengths = stored.Events.Where(e => e.What.StartsWith("dt ", StringComparison.Ordinal)).ToList();
        // The tape starts at the level's first frame, a little after the loop's.
        Assert.InRange(lengths.Count, odd / 2, odd + 1);
        // The expected length goes through float and back: 1/45 becomes about 0.0222222228 instead
        // of 0.0222222222, and "R" with the invariant culture writes digits that read back to that
        // same double.
        Assert.Contains(lengths, e => e.What == "dt " + ((double)(float)(1.0 / 45)).ToString("R", System.Globalization.CultureInfo.InvariantCulture));

        using var replayed = PlayBack(stored);

        Assert.Null(replayed.Differs);
        Assert.Equal(stored.Track, Keeper(replayed).Track.ToLines());
    }

    [Fact]
    public void The_ghost_shows_the_stored_pose_of_every_step_and_meets_a_drive_the_same_as_its_own()
    {
        using var folder = new Folder();
        best.WriteTo(folder);
        using var host = StartLevel(folder.Path, Level2);
        var ghost = Ghost(host);
        var keeper = Keeper(host);
        var body = PlaySession.Of(host.Scene)!.Bus!.GetComponent<RigidBody>()!;
        var stored = PoseTrack.Parse(best.Replay.Track, out _)!;
        var frames = 0;
        var mismatches = new List<string>();
        void Check()
        {
            if (!keeper.Driving || keeper.Finished) return;
            frames++;
            // Bus and ghost share a pose throughout this drive, so the look has to stay hidden in
            // each counted frame.
            if (ghost.Look.ActiveInHierarchy) mismatches.Add($"step {keeper.Step}: the ghost shows inside the bus");
            if (ghost.StepPose != stored.At(keeper.Step)) mismatches.Add($"step {keeper.Step}: the ghost is not at the stored pose");
            // The autopilot drives as it did for the best run, so the bus is where the ghost is, bit for bit.
            if (body.SimulatedPose != ghost.StepPose) mismatches.Add($"step {keeper.Step}: bus at {body.SimulatedPose}, ghost at {ghost.StepPose}");
        }
        host.Engine.FrameEnding += Check;
        Assert.NotNull(ghost.Run);

        Complete(host);

        // Without this floor the test would pass if Check had skipped the frames, since an empty
        // list holds no mismatches.
        Assert.True(frames > 3000, $"only {frames} frames driven");
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(5)));
        Assert.Equal(best.Keeper.Track.LastStep, keeper.Track.LastStep);
    }

    /// <summary>
    /// The same session twice, the ghost on and off: the bus stays parked with the engine running while the ghost
    /// drives its whole run through the stops, the traffic and the terminal. Nothing may differ.
    /// </summary>
    [Fact]
    public void The_ghost_triggers_nothing_and_meets_nothing_and_the_setting_turns_it_off()
    {
        var runs = new List<(string Log, string Poses, int Colliders, bool Shown, long Steps)>();
        // Order matters: runs[0] is the pass with the ghost, runs[1] the one without. Each starts
        // from a folder and host of its own.
        foreach (var ghostOff in new[] { false, true })
        {
            using var folder = new Folder();
            best.WriteTo(folder);
            using var host = StartLevel(folder.Path, Level2, ghostOff: ghostOff);
            var game = PlaySession.Of(host.Scene)!.Controller;
            var ghost = Ghost(host);
            var keeper = StartDriving(host);
            // Waits until 50 steps past the end of the ghost's run, so its arrival is included.
            // The run is loaded with the setting off as well, which lets both passes wait for the
            // same step.
            Assert.True(host.RunUntil(() => keeper.Step > ghost.Run!.Steps + 50, 60 * 120), "the ghost's run did not play out");

            Assert.False(game.LevelCompletePanel.ActiveInHierarchy);
            var poses = string.Join('\n', Moving(host.Scene).Select(o => $"{o.Path} {o.Transform.Position} {o.Transform.Rotation}"));
            runs.Add((string.Join('\n', host.Log.Lines), poses, host.Engine.Physics.ColliderCount, ghost.Look.ActiveInHierarchy, keeper.Step));

            // The ghost is only a look: no collider or body anywhere in it, and no tag for a zone to know it by.
            ghost.Look.Walk(o =>
            {
                Assert.Equal(SceneObject.Untagged, o.Tag);
                Assert.Null(o.GetComponent<Collider>());
                Assert.Null(o.GetComponent<RigidBody>());
            });
        }
        var (on, off) = (runs[0], runs[1]);
        Assert.True(on.Shown);
        Assert.False(off.Shown);
        // Equal steps come first: logs and poses can be compared only when both passes stopped at
        // the same moment.
        Assert.Equal(off.Steps, on.Steps);
        Assert.Equal(off.Colliders, on.Colliders);
        Assert.Equal(off.Log, on.Log);
        Assert.Equal(off.Poses, on.Poses);
    }

    // Everything that moves in the level: the bus, traffic, the convoy, people.
    private static List<SceneObject> Moving(Scene scene)
    {
        var found = new List<SceneObject>();
        foreach (var root in scene.Roots)
            root.Walk(o =>
            {
                if (o.ActiveInHierarchy && (o.GetComponent<RigidBody>() != null || o.GetComponent<Kerbside.Game.World.PathWalker>() != null)) found.Add(o);
            });
        return found;
    }

    [Fact]
    public void The_setting_hides_and_shows_the_ghost_while_the_level_runs()
    {
        using var folder = new Folder();
        best.WriteTo(folder);
        using var host = StartLevel(folder.Path, Level2);
        var ghost = Ghost(host);
        var renderer = ghost.Look.GetComponent<MeshRenderer>()!;
        // At the start the ghost stands in the bus, where it does not show; ten seconds on it is down the street.
        Assert.False(renderer.IsLive);
        var keeper = StartDriving(host);
        host.RunUntil(() => keeper.Step > 500);
        Assert.True(renderer.IsLive && renderer.Translucent);
        Assert.Equal(GhostBus.Tint, renderer.Tint);
        // The setting changes while the level runs, and a single frame must be enough for the
        // ghost to follow it, in both directions.
        host.Prefs.SetInt("GhostOff", 1);
        host.Step();
        Assert.False(renderer.IsLive);
        host.Prefs.SetInt("GhostOff", 0);
        host.Step();
        Assert.True(renderer.IsLive);
    }

    [Fact]
    public void A_level_never_completed_has_no_ghost()
    {
        using var folder = new Folder();
        using var host = StartLevel(folder.Path, Level2);
        host.Step(30);
        Assert.Null(Ghost(host).Run);
        Assert.False(Ghost(host).Look.ActiveInHierarchy);
    }

    // A file where the level's best run goes that cannot serve as one, and what the line says of it.
    public static TheoryData<string, string> Unusable => new()
    {
        { "garbage", "is not a Kerbside replay" },
        { "cut short", "no 'end' line" },
        { "older model", "older way of driving the bus" },
        { "another level", "not a best run of level 2" },
        { "a session replay", "holds no pose track" },
        { "damaged track", "pose track is damaged" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_best_run_is_set_aside_with_one_line_and_the_level_plays_on(string what, string said)
    {
        using var folder = new Folder();
        var text = best.Text;
        // The search text, line break included, is 7 characters long, so trackAt + 7 is where the
        // first track line's step number starts, and the inserted x spoils that number.
        var trackAt = text.IndexOf("\ntrack ", StringComparison.Ordinal);
        // Apart from the garbage, each case spoils one thing in a good file, so the message can be
        // traced to it. Levels count from 0: SelectedLevel 1 is level 2, and 4 makes it a run of
        // level 5. A replacement that matched nothing would leave a usable file, and the test
        // would then fail for want of a log line.
        text = what switch
        {
            "garbage" => "not a replay at all\n\0\u00ff",
            "cut short" => text[..(text.Length / 2)],
            "older model" => text.Replace($"\nmodel {DrivingModel.Current}\n", $"\nmodel {DrivingModel.Current - 1}\n", StringComparison.Ordinal),
            "another level" => text.Replace("int SelectedLevel 1\n", "int SelectedLevel 4\n", StringComparison.Ordinal),
            "a session replay" => string.Join('\n', text.Split('\n').Where(l => !l.StartsWith("track ", StringComparison.Ordinal))),
            "damaged track" => text.Insert(trackAt + 7, "x"),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        var file = best.WriteTo(folder, text);
        using var host = StartLevel(folder.Path, Level2);
        host.Step(10);

        var lines = host.Log.Lines.Where(l => l.Contains("Best run of level 2", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(said, line, StringComparison.Ordinal);
        // The refused file moves to a ".broken-" name in the same folder with its text untouched,
        // so the next start does not meet it again.
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(folder.BestRuns, "level-02.replay.broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Null(Ghost(host).Run);
        Assert.Empty(host.Engine.Errors);
        Assert.True(PlaySession.Of(host.Scene)!.Controller.IsLive);
    }

    [Fact]
    public void A_write_cut_short_by_a_kill_leaves_the_old_best_and_the_next_best_replaces_it()
    {
        using var folder = new Folder();
        best.WriteTo(folder);
        // Killed mid-write: the new text only got as far as the file written beside.
        File.WriteAllText(folder.FileOf(Level2) + ".tmp", best.Text[..1000]);

        using var host = Host(null);
        var store = new BestRunStore(host.Log, folder.BestRuns);
        var old = store.Load(Level2);
        Assert.NotNull(old);
        Assert.Equal(best.Keeper.Track.LastStep, old.Steps);

        // Two poses are enough for a track: its last step is one below the old run's, the smallest
        // gain that can count as faster.
        var faster = new PoseTrack();
        faster.Note(0, old.Track.At(0).Position, old.Track.At(0).Rotation);
        faster.Note(old.Steps - 1, old.Track.At(old.Steps).Position, old.Track.At(old.Steps).Rotation);
        Assert.True(store.Offer(new BestRun(old.Replay, faster)));

        Assert.False(File.Exists(folder.FileOf(Level2) + ".tmp"));
        // A new store is used so that the step count comes from the file and not from something
        // the first store may hold.
        var reread = new BestRunStore(host.Log, folder.BestRuns).Load(Level2)!;
        Assert.Equal(old.Steps - 1, reread.Steps);
    }
}

public sealed class PoseTrackTests
{
    private static readonly System.Numerics.Vector3 A = new(1, 2, 3), B = new(4, 5, 6);
    private static readonly System.Numerics.Quaternion Q = System.Numerics.Quaternion.Identity;

    // A pose noted at steps 2 and 5: what each step shows.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 4f)]
    [InlineData(900, 4f)]
    public void A_step_shows_the_last_pose_noted_at_or_before_it(long step, float x)
    {
        var track = new PoseTrack();
        track.Note(2, A, Q);
        // The same pose again adds no entry, hence the count of 2 after three notes.
        track.Note(3, A, Q);
        track.Note(5, B, Q);

        Assert.Equal(2, track.Count);
        // Steps 0 and 4 both give 1: before the first note the first pose is shown, and between
        // notes the earlier one. Step 900 lies past the end and keeps the last, 4.
        Assert.Equal(x, track.At(step).Position.X);
        Assert.Equal(track.ToLines(), PoseTrack.Parse(track.ToLines(), out _)!.ToLines());
    }

    /// <summary>
    /// A line is a step and seven values, three of position and four of rotation, in eight hex
    /// digits each. The cases are a repeated step, a step going back from 7 to 6, a value that is
    /// not a real number, six values instead of seven, a negative step, and a value of seven
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("5 3f800000 00000000 00000000 00000000 00000000 00000000 3f800000|5 3f800000 00000000 00000000 00000000 00000000 00000000 3f800000")]
    [InlineData("7 3f800000 00000000 00000000 00000000 00000000 00000000 3f800000|6 3f800000 00000000 00000000 00000000 00000000 00000000 3f800000")]
    [InlineData("1 7fc00000 00000000 00000000 00000000 00000000 00000000 3f800000")]
    [InlineData("1 3f800000 00000000 00000000 00000000 00000000 00000000")]
    [InlineData("-1 3f800000 00000000 00000000 00000000 00000000 00000000 3f800000")]
    [InlineData("1 3f80000 00000000 00000000 00000000 00000000 00000000 3f800000")]
    public void A_track_out_of_order_or_not_of_real_poses_is_refused(string lines)
    {
        // One string carries the whole track, with "|" between its lines. A single bad line
        // refuses all of it.
        Assert.Null(PoseTrack.Parse(lines.Split('|'), out var error));
        Assert.Contains("damaged", error, StringComparison.Ordinal);
    }
}
