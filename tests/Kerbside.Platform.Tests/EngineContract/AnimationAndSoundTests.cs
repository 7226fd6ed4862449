/*
 * Exercises clip playback, animator states, float curves and sound sources through a headless host
 * whose clock moves only when a test steps it. With frames of 0.1 s, a count of steps is an exact
 * time: three steps are 0.3 s. Scenes are built inside the LoadScene callback, which also hands
 * the created objects out to the test's locals, so those locals are usable only after the load.
 * Tests then call the players directly, step the host and read back transforms, flags, positions
 * and log lines. What needs no step to show is asserted before the next one.
 */
using System.Numerics;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Clip players, animators, float curves and sound sources.</summary>
public class AnimationAndSoundTests
{
    /// <summary>
    /// Two tracks of different length: the door's X goes from 0 to 2 over one second, while the
    /// light has its last key at 0.5 s. The clip therefore lasts as long as its longest track, one
    /// second.
    /// </summary>
    private static AnimationClip DoorOpen()
    {
        var clip = new AnimationClip("BussDoorOpen");
        clip.Track("Door", TrackProperty.LocalPosition).Key(0, 0, 0, 0).Key(1, 2, 0, 0);
        clip.Track("Door/Light", TrackProperty.Active).Key(0, 0).Key(0.5f, 1);
        return clip;
    }

    /// <summary>
    /// Puts the player on the bus, so the track paths "Door" and "Door/Light" are found from there
    /// down; renaming or reparenting an object here would break the match with DoorOpen. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Door, SceneObject Light, ClipPlayer Player) Bus()
    {
        var host = Kit.Host(0.1);
        SceneObject door = null!, light = null!;
        ClipPlayer player = null!;
        host.LoadScene("S", _ =>
        {
            var bus = host.Obj("Bus");
            door = host.Obj("Door", bus);
            light = host.Obj("Light", door);
            player = bus.AddComponent<ClipPlayer>(p => p.Clips = [DoorOpen()]);
        });
        host.Step();
        return (host, door, light, player);
    }

    [Fact]
    public void ClipPlaysFromItsStartAndHoldsItsLastKey()
    {
        var (host, door, light, player) = Bus();
        using var _ = host;
        // Moves the door away from its first key, so the zero asserted next can only come from
        // Play applying the clip at time 0, before a frame has run.
        door.Transform.LocalPosition = new Vector3(9, 9, 9);
        player.Play("BussDoorOpen");
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
        Assert.False(light.ActiveSelf);

        host.Step(3); // 0.3 s
        // The door covers 2 units in one second, so 0.3 s gives 2 * 0.3 = 0.6.
        Assert.Equal(0.6f, door.Transform.LocalPosition.X, 1e-4f);
        Assert.False(light.ActiveSelf);
        host.Step(2); // 0.5 s: an active flag steps, it does not blend
        Assert.True(light.ActiveSelf);
        // Ten more frames reach 1.5 s, past the last key at 1 s. The clip does not loop, so X
        // stays at 2 and the player reports that it has ended.
        host.Step(10);
        Assert.Equal(2f, door.Transform.LocalPosition.X, 1e-4f);
        Assert.False(player.IsPlaying);

        // Playing again starts over.
        player.Play("BussDoorOpen");
        Assert.Equal(0f, door.Transform.LocalPosition.X);
        Assert.Equal(2, player.PlayCount);
    }

    [Fact]
    public void UnknownClipIsLoggedAndChangesNothing()
    {
        var (host, door, _, player) = Bus();
        using var __ = host;
        door.Transform.LocalPosition = new Vector3(1, 0, 0);
        player.Play("BussDoorClose");
        host.Step(3);
        Assert.Equal(new Vector3(1, 0, 0), door.Transform.LocalPosition);
        // Compares the whole log, so a further line, such as one per frame, would fail too. The
        // object named is the one that carries the player.
        Assert.Equal(["No clip 'BussDoorClose' on 'Bus'."], host.Log.Lines);
    }

    [Fact]
    public void DisabledAnimatorFreezesAndGoesOnWhenEnabled()
    {
        using var host = Kit.Host(0.1);
        Animator animator = null!;
        SceneObject body = null!;
        host.LoadScene("S", _ =>
        {
            body = host.Obj("Passenger");
            var walk = new AnimationClip("Walk") { Loop = true };
            // An empty path aims the track at the object that carries the animator.
            walk.Track("", TrackProperty.LocalEuler).Key(0, 0, 0, 0).Key(1, 0, 90, 0);
            var sit = new AnimationClip("Sitting");
            sit.Track("", TrackProperty.LocalPosition).Key(0, 0, -0.5f, 0);
            animator = body.AddComponent<Animator>(a =>
            {
                a.States["Walk"] = walk;
                a.States["Sitting"] = sit;
                a.DefaultState = "Walk";
            });
        });
        host.Step(3); // the default state starts with the behaviour and runs from that same frame
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Equal(0.3f, animator.StateTime, 1e-5f);

        animator.Enabled = false;
        host.Step(5);
        Assert.Equal(0.3f, animator.StateTime, 1e-5f);
        // Five disabled frames added nothing. One enabled frame now takes the state from 0.3 to
        // 0.4 s: it neither restarts nor catches up on the 0.5 s missed.
        animator.Enabled = true;
        host.Step();
        Assert.Equal(0.4f, animator.StateTime, 1e-5f);

        // Playing the state that is already current counts again, which is why History ends with
        // two "Sitting" entries. The seated height of -0.5 is applied by Play itself, as no step
        // follows.
        animator.Play("Sitting");
        animator.Play("Sitting");
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(-0.5f, body.Transform.LocalPosition.Y);
        Assert.Equal(["Walk", "Sitting", "Sitting"], animator.History);
    }

    /// <summary>
    /// The curve is a peak, up to 10 at 1 and back to 0 at 2. Time 1.5 lies halfway down, giving 10
    /// + (0 - 10) * 0.5 = 5; times before 0 or after 2 take the nearest key's value. A curve
    /// without keys gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 0f)]
    [InlineData(9f, 0f)]
    public void FloatCurveIsLinearBetweenKeysAndHeldOutside(float time, float value)
    {
        var curve = new FloatCurve((0f, 0f), (1f, 10f), (2f, 0f));
        Assert.Equal(value, curve.Evaluate(time), 1e-5f);
        Assert.Equal(0f, new FloatCurve().Evaluate(time));
    }

    /// <summary>
    /// Records one-shots as "object:clip" in the order they arrive and ignores the list of sources,
    /// so a test can read what was handed to the output.
    /// </summary>
    private sealed class Speaker : IAudioOutput
    {
        public readonly List<string> OneShots = new();

        public void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots)
        {
            foreach (var (s, c) in oneShots) OneShots.Add(s.SceneObject.Name + ":" + c.Name);
        }
    }

    [Theory]
    [InlineData(true, "played once made")]
    [InlineData(false, "made at once")]
    public void AClipStillBeingMadeIsTakenOnceReadyOrWaitedFor(bool mayComeLate, string expected)
    {
        using var host = Kit.Host(0.1);
        host.Engine.Audio.ClipsMayComeLate = mayComeLate;
        // A Lazy runs its factory only when Value is read, so IsValueCreated tells whether the
        // source forced the clip to be made.
        var track = new Lazy<AudioClip>(() => new AudioClip("Track", 100, new float[500]));
        SoundSource music = null!;
        host.LoadScene("S", _ => music = host.Obj("Music").AddComponent<SoundSource>(s =>
        {
            s.SetClip(track, host.Engine.Audio.ClipsMayComeLate);
            s.Loop = true;
            s.PlayOnEnable = true;
        }));
        if (expected == "made at once")
        {
            Assert.True(track.IsValueCreated);
            Assert.True(music.IsPlaying);
            return;
        }
        // Not made yet: the scene starts without it, and its wish to play is kept.
        Assert.False(track.IsValueCreated);
        Assert.False(music.IsPlaying);
        host.Step(2);
        Assert.True(music.WaitsForClip);
        // Reading Value makes the clip on the test's own thread, standing in for a maker that
        // finishes late. The source notices on the next step.
        _ = track.Value;
        host.Step(1);
        Assert.False(music.WaitsForClip);
        Assert.True(music.IsPlaying);
        Assert.Same(track.Value, music.Clip);
    }

    [Fact]
    public void AClipStillBeingMadeStaysSilentWhenStoppedBeforeItCame()
    {
        using var host = Kit.Host(0.1);
        host.Engine.Audio.ClipsMayComeLate = true;
        var track = new Lazy<AudioClip>(() => new AudioClip("Track", 100, new float[500]));
        SoundSource music = null!;
        host.LoadScene("S", _ => music = host.Obj("Music").AddComponent<SoundSource>(s =>
        {
            s.SetClip(track, true);
            s.PlayOnEnable = true;
        }));
        // The player turned the music off before the track was made.
        music.Stop();
        // The stop withdrew the kept wish to play but not the clip: once made, it is still
        // assigned, and the source stays silent.
        _ = track.Value;
        host.Step(1);
        Assert.Same(track.Value, music.Clip);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void SoundSourcePlaysRestartsLayersAndStops()
    {
        using var host = Kit.Host(0.1);
        var speaker = new Speaker();
        host.Engine.Audio.Output = speaker;
        SoundSource horn = null!, music = null!;
        var beep = new AudioClip("Beep", 100, new float[50]); // half a second
        host.LoadScene("S", _ =>
        {
            horn = host.Obj("Horn").AddComponent<SoundSource>(s => s.Clip = beep);
            music = host.Obj("Music").AddComponent<SoundSource>(s =>
            {
                s.Clip = beep;
                s.Loop = true;
                s.PlayOnEnable = true;
                s.Volume = 3f;
            });
        });
        // The volume was set to 3 and reads back as 1, the top of its range.
        Assert.Equal(1f, music.Volume);
        Assert.True(music.IsPlaying);

        horn.Play();
        // Three frames bring the horn to 0.3 s of its 0.5 s. The restart sets it back to 0, and
        // the six frames after that, 0.6 s, carry it past its end, while the looping music plays
        // on.
        host.Step(3);
        Assert.True(horn.IsPlaying);
        horn.Play(); // restarts
        Assert.Equal(0f, horn.Position);
        host.Step(6);
        Assert.False(horn.IsPlaying);
        Assert.True(music.IsPlaying);

        horn.PlayOneShot();
        horn.PlayOneShot();
        host.Step();
        // One-shots reach the output with the next step. Two asked for in the same frame both
        // arrive; the second does not replace the first.
        Assert.Equal(["Horn:Beep", "Horn:Beep"], speaker.OneShots);

        // Sound runs on real time: a pause does not hold it.
        host.Clock.TimeScale = 0;
        horn.Play();
        host.Step(6);
        Assert.False(horn.IsPlaying);

        // Deactivating the object stops its source at once, without a step. The stop is counted
        // once, and the loops before it added nothing to the count.
        music.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Equal(1, music.StopCount);
    }
}
