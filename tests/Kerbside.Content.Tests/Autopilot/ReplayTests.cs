/*
 * Checks that a replay gives back what was taped: device input, frame lengths and the header line
 * that names the driving model. The input test feeds scripted changes to a ReplayRecorder, saves
 * and loads its Replay, and lets a ReplayPlayer fill a second InputState, with Describe turning
 * both sides into text for each frame. The tests call recorder and player directly and run no
 * engine loop, so they number the frames themselves, starting at 1.
 */
using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;

namespace Kerbside.Content.Tests.Autopilot;

public sealed class ReplayTests
{
    /// <summary>What the devices did, frame by frame: keys, a click, a stick, a resize.</summary>
    private static readonly Action<InputState>[] Frames =
    [
        i => i.SetKey(Key.W, true),
        i => { i.SetKey(Key.A, true); i.SetAxis(GamepadAxis.LeftX, -0.37f); },
        i => { i.SetKey(Key.W, false); i.SetPointer(new Vector2(812.5f, 300.25f), true); i.GamepadConnected = true; },
        i => { i.SetPointer(new Vector2(812.5f, 300.25f), false); i.SetButton(GamepadButton.South, true); i.ScrollDelta = 1.5f; },
        i => { i.ScreenWidth = 1280; i.ScreenHeight = 720; i.ReleaseAll(); },
    ];

    [Fact]
    public void Taped_device_input_plays_back_frame_by_frame_as_it_was()
    {
        using var recording = new GameEngine();
        using var recorder = new ReplayRecorder(recording, 7, [], 1.0 / 60, null);
        var live = new InputState();
        var seen = new List<string>();
        for (var f = 0; f < Frames.Length; f++)
        {
            // Playback calls BeginFrame at the same point, because presses and releases belong to
            // one frame and would otherwise pile up on one side.
            live.BeginFrame();
            Frames[f](live);
            recorder.Input(f + 1, live);
            // Kept as text because live is changed again by the next frame.
            seen.Add(Describe(live));
        }
        // No session runs here to count its frames, so the tape's length is set by hand before
        // saving.
        recorder.Replay.Frames = Frames.Length;

        var file = Path.Combine(Path.GetTempPath(), $"kerbside-replay-{Guid.NewGuid():N}.replay");
        try
        {
            recorder.Replay.Save(file);
            var loaded = Replay.Load(file, out var error) ?? throw new Xunit.Sdk.XunitException(error);
            using var playing = new GameEngine();
            using var player = new ReplayPlayer(playing, loaded);
            var fed = new InputState();
            for (var f = 0; f < Frames.Length; f++)
            {
                fed.BeginFrame();
                player.Input(f + 1, fed);
                Assert.Equal(seen[f], Describe(fed));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The comparison sees just what is listed here, so a new kind of input has to be added to be
    /// tested. After the first frame W stands in both the held and the pressed list.
    /// </summary>
    private static string Describe(InputState i) => string.Join(' ',
        string.Join(',', Enum.GetValues<Key>().Where(i.IsDown)),
        string.Join(',', Enum.GetValues<Key>().Where(i.WasPressed)),
        string.Join(',', Enum.GetValues<GamepadButton>().Where(i.IsDown)),
        string.Join(',', Enum.GetValues<GamepadAxis>().Select(a => i.Axis(a))),
        i.PointerPosition, i.PointerDown, i.PointerPressed, i.PointerReleased, i.ScrollDelta, i.GamepadConnected, i.ScreenWidth, i.ScreenHeight);

    [Fact]
    public void The_frame_time_kept_is_the_one_the_tape_holds()
    {
        using var engine = new GameEngine();
        using var recorder = new ReplayRecorder(engine, 1, [], 1.0 / 60, null);
        // The recorder may alter the length to what the tape can hold, and the caller must run the
        // frame with the returned value, or playback would drift from the session.
        var kept = recorder.FrameTime(1, 0.0171234567891);
        using var player = new ReplayPlayer(engine, recorder.Replay);
        // The 0.5 is a fallback that must not come through: frame 1 has a taped length, and frame
        // 2, which has none, gets the recorder's usual 1/60.
        Assert.Equal(kept, player.FrameTime(1, 0.5));
        Assert.Equal(1.0 / 60, player.FrameTime(2, 0.5));
    }

    // A replay as the builds before the driving model was named wrote it, and the same one naming a model.
    [Theory]
    [InlineData(null, "older")]
    [InlineData("1", "older")]
    [InlineData("99", "newer")]
    [InlineData("current", null)]
    public void A_replay_of_another_driving_model_is_refused_in_one_line(string? model, string? refused)
    {
        var lines = new List<string> { "kerbside-replay 1", "version 0.9.0" };
        // Null leaves the line out, which must read as an older model. "current" becomes the live
        // number, so that case holds when the number changes; "1" and "99" count on it lying
        // between them.
        if (model != null) lines.Add("model " + (model == "current" ? Platform.Vehicles.DrivingModel.Current.ToString(System.Globalization.CultureInfo.InvariantCulture) : model));
        lines.AddRange(["seed 7", "frametime 0.016666666666666666", "1 key W", "end 1", "pose none"]);
        var file = Path.Combine(Path.GetTempPath(), $"kerbside-replay-{Guid.NewGuid():N}.replay");
        try
        {
            File.WriteAllLines(file, lines);
            var loaded = Replay.Load(file, out var error);
            if (refused == null)
            {
                Assert.Null(error);
                Assert.Equal("0.9.0", loaded!.Version);
                return;
            }
            Assert.Null(loaded);
            Assert.Contains(refused + " way of driving", error);
            Assert.DoesNotContain('\n', error!);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_saved_replay_names_the_driving_model_after_its_version()
    {
        var file = Path.Combine(Path.GetTempPath(), $"kerbside-replay-{Guid.NewGuid():N}.replay");
        try
        {
            new Replay { Version = "0.9.0" }.Save(file);
            var lines = File.ReadAllLines(file);
            // The model line has to be written, since a file without one is refused as older when
            // it is loaded.
            Assert.Equal(["kerbside-replay 1", "version 0.9.0", "model " + Platform.Vehicles.DrivingModel.Current], lines[..3]);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
