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
            live.BeginFrame();
            Frames[f](live);
            recorder.Input(f + 1, live);
            seen.Add(Describe(live));
        }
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
        var kept = recorder.FrameTime(1, 0.0171234567891);
        using var player = new ReplayPlayer(engine, recorder.Replay);
        Assert.Equal(kept, player.FrameTime(1, 0.5));
        Assert.Equal(1.0 / 60, player.FrameTime(2, 0.5));
    }
}
