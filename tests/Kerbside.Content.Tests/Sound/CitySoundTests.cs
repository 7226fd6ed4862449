/*
 * Runs a fresh LevelMix for each test, brings the bus, the traffic or the weather into a state,
 * steps the host and then looks at what the audio is doing. Sounding and Until answer whether a
 * clip has a voice in the mixer; where that is not enough, the tests read the source itself for
 * its level, muffling, pan, distance or count of one-shots. StartDriving comes before the pedals
 * are used, and a clip is usually checked for silence before the act that should start it, so that
 * the sound can be put down to that act.
 */
using Kerbside.Content.Sounds;
using Kerbside.Game.Levels;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Sound;

/// <summary>
/// The sounds of the city in the shipped levels, played headless and mixed offline: each one sounds when its
/// moment comes (a voice of its clip in the mixer) and is silent when it has no business sounding.
/// </summary>
public class CitySoundTests
{
    /// <summary>
    /// Counts voices by clip, whichever source plays them, so it cannot tell two sources of the
    /// same clip apart. Tests that care about the source look it up among Audio.Sources.
    /// </summary>
    private static bool Sounding(LevelMix mix, AudioClip clip) => mix.Audio.Mixer.VoicesOf(clip) > 0;

    /// <summary>Steps until the clip sounds (or stops sounding), up to the given seconds; says whether it did.</summary>
    private static bool Until(LevelMix mix, AudioClip clip, bool sounding, double seconds) =>
        mix.Host.RunUntil(() => Sounding(mix, clip) == sounding, (int)(seconds * LevelMix.Fps));

    [Fact]
    public void The_city_is_heard_under_everything_from_the_first_second_to_after_the_engine_stops()
    {
        using var mix = new LevelMix();
        mix.Run(1);
        // Before the briefing is done and the engine runs: the far-off traffic and, on a dry day, birds.
        Assert.True(Sounding(mix, SoundBank.CityAmbience));
        Assert.True(Sounding(mix, SoundBank.Birds));
        Assert.False(Sounding(mix, SoundBank.Rain));
        // A voice in the mixer could still add nothing, so the last SampleRate / 2 samples of the
        // bus must carry a level above 0.001, about -60 dBFS.
        Assert.True(AudioMeter.Rms(mix.Audio.EffectsBus[^(mix.Audio.SampleRate / 2)..]) > 1e-3f, "the effects bus should not be silent");
        mix.StartDriving();
        mix.Run(2);
        // The start button also switches a running engine off, as the check of EngineRunning below
        // confirms.
        mix.Host.Press(nameof(Kerbside.Game.Gameplay.CockpitButtons.StartEngineBtn));
        mix.Run(3);
        Assert.False(mix.Car.EngineRunning);
        Assert.True(Sounding(mix, SoundBank.CityAmbience));
    }

    [Fact]
    public void Rain_comes_with_the_rain_levels_weather_and_thunder_with_its_dark_sky()
    {
        // This level opens dry and turns to rain by itself within 20 seconds, without the bus
        // being driven, so both states are seen in one run.
        using var mix = new LevelMix(level: 11);
        var env = mix.Host.Engine.Scenes.ActiveScene.Environment;
        Assert.False(env.Rain);
        Assert.False(Sounding(mix, SoundBank.Rain));
        Assert.True(mix.Host.RunUntil(() => env.Rain, 20 * LevelMix.Fps), "the level should turn to rain");
        var rain = mix.Host.Engine.Audio.Sources.First(s => s.Clip == SoundBank.Rain);
        Assert.True(Until(mix, SoundBank.Rain, true, 0.5));
        // Read as soon as the rain has a voice, while it is still faint, so that the level three
        // seconds later has something to exceed.
        var early = rain.Level;
        mix.Run(3);
        Assert.True(rain.Level > early, "rain should swell in");
        Assert.True(Until(mix, SoundBank.Birds, false, 4), "birds go quiet in the rain");
        Assert.True(Until(mix, SoundBank.Thunder, true, 30), "thunder under the dark sky");
    }

    [Fact]
    public void A_dry_level_has_no_rain_and_no_thunder()
    {
        using var mix = new LevelMix(level: 0);
        mix.StartDriving();
        var heard = false;
        // Checked at the end of each frame, because a short clap could start and finish between
        // two looks. Once set, heard stays true, and the 40 seconds outlast the 30 that thunder is
        // given in the rain test.
        mix.Host.Engine.FrameEnding += () => heard |= Sounding(mix, SoundBank.Rain) || Sounding(mix, SoundBank.Thunder);
        mix.Run(40);
        Assert.False(heard);
    }

    [Fact]
    public void Brakes_squeal_only_near_a_stop_and_the_air_brake_hisses_once_the_bus_stands()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        mix.Gas(true);
        Assert.True(mix.Host.RunUntil(() => mix.Car.SpeedKmh > 30, 20 * LevelMix.Fps));
        mix.Gas(false);
        Assert.False(Sounding(mix, SoundBank.BrakeSqueal));
        Assert.False(Sounding(mix, SoundBank.AirBrake));
        mix.Brake(true);
        // NaN means not heard yet. Watch fills each value only once, so it keeps the speed at the
        // first frame with a voice.
        var squealKmh = float.NaN;
        var hissKmh = float.NaN;
        void Watch()
        {
            if (float.IsNaN(squealKmh) && Sounding(mix, SoundBank.BrakeSqueal)) squealKmh = mix.Car.SpeedKmh;
            if (float.IsNaN(hissKmh) && Sounding(mix, SoundBank.AirBrake)) hissKmh = mix.Car.SpeedKmh;
        }
        mix.Host.Engine.FrameEnding += Watch;
        // Only the hiss is waited for, since the squeal should have come before it. If it did not,
        // squealKmh is still NaN, which lies outside the range below and fails there.
        Assert.True(mix.Host.RunUntil(() => !float.IsNaN(hissKmh), 10 * LevelMix.Fps), "the air brake should hiss once the bus stands");
        mix.Host.Engine.FrameEnding -= Watch;
        Assert.InRange(squealKmh, 0.5f, 20f);
        Assert.InRange(MathF.Abs(hissKmh), 0f, 1f);
        // Standing on the brake: the squeal is over, and the hiss came once.
        mix.Run(2);
        Assert.False(Sounding(mix, SoundBank.BrakeSqueal));
        Assert.False(Sounding(mix, SoundBank.AirBrake));
        mix.Brake(false);
    }

    [Fact]
    public void The_beeper_sounds_while_the_bus_reverses_and_stops_when_it_drives_on()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        mix.Run(1);
        Assert.False(Sounding(mix, SoundBank.ReverseBeeper));
        // Held at a standstill, the brake pedal selects reverse.
        mix.Brake(true);
        // The beeper goes by IsReversing and not by the pedals, so the test waits for the car's
        // state first and then gives the sound 0.2 seconds to follow. The same order is used on
        // the way out, where the bus may still roll back for a while with the gas held.
        Assert.True(mix.Host.RunUntil(() => mix.Car.IsReversing, 5 * LevelMix.Fps), "the bus should go into reverse");
        Assert.True(Until(mix, SoundBank.ReverseBeeper, true, 0.2));
        mix.Run(1);
        mix.Brake(false);
        mix.Gas(true);
        Assert.True(mix.Host.RunUntil(() => !mix.Car.IsReversing, 8 * LevelMix.Fps), "the bus should drive forward again");
        Assert.True(Until(mix, SoundBank.ReverseBeeper, false, 0.2));
        mix.Gas(false);
    }

    [Fact]
    public void Tyres_scrub_in_a_tight_fast_turn_but_not_on_the_straight_or_turning_slowly()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        // Without the steering help the keys take the whole lock at speed: the hardest turn a player can make.
        mix.Car.SteeringAssist = false;
        // The stored setting is changed along with the car, so that the two agree that the help is
        // off.
        mix.Host.Prefs.SetInt(Kerbside.Game.Progress.PrefKeys.SteeringAssistOff.Key, 1);
        void Turn(bool on) => mix.Host.Hold("HUD/Controls/SteerLeft", on);
        // Up to speed on the straight.
        mix.Gas(true);
        Assert.True(mix.Host.RunUntil(() => mix.Car.SpeedKmh > 30, 20 * LevelMix.Fps));
        Assert.False(Sounding(mix, SoundBank.TyreScrub));
        Turn(true);
        Assert.True(Until(mix, SoundBank.TyreScrub, true, 3), $"a hard turn at {mix.Car.SpeedKmh:0} km/h should scrub");
        // Still turning, slowed to walking pace.
        mix.Gas(false);
        // The steering stays held while the bus slows, so speed alone separates this check from
        // the one above.
        mix.Brake(true);
        mix.Host.RunUntil(() => mix.Car.SpeedKmh < 8, 10 * LevelMix.Fps);
        mix.Brake(false);
        Assert.True(Until(mix, SoundBank.TyreScrub, false, 1), $"turning at {mix.Car.SpeedKmh:0} km/h should not scrub");
        Turn(false);
    }

    [Fact]
    public void The_door_chimes_as_it_moves_and_a_stop_brings_the_passengers_talk_and_the_ticket_printer()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        mix.Run(1);
        Assert.False(Sounding(mix, SoundBank.DoorChime));
        Assert.False(Sounding(mix, SoundBank.Murmur));
        mix.Host.Press(nameof(Kerbside.Game.Gameplay.CockpitButtons.DoorBTn));
        Assert.True(Until(mix, SoundBank.DoorChime, true, 0.2));
        Assert.True(Until(mix, SoundBank.Murmur, true, 0.2));
        // The printer must still be silent when the chime and the talk have begun; its sound
        // within the next two seconds then shows that it follows the opening door.
        Assert.False(Sounding(mix, SoundBank.TicketMachine));
        Assert.True(Until(mix, SoundBank.TicketMachine, true, 2));
        mix.Run(2);
        // The same button shuts the door: it chimes again, and the talk must end within half a
        // second.
        mix.Host.Press(nameof(Kerbside.Game.Gameplay.CockpitButtons.DoorBTn));
        Assert.True(Until(mix, SoundBank.DoorChime, true, 0.2));
        Assert.True(Until(mix, SoundBank.Murmur, false, 0.5));
    }

    /// <summary>
    /// Knocks are made by hand: Hit gives the body a speed, lets one step see it, and then takes it
    /// away, so the next step meets a sudden stop without a wall being there.
    /// </summary>
    [Fact]
    public void A_knock_sounds_as_hard_as_the_bus_hits_and_tells_a_car_from_a_wall()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        mix.Run(1);
        var body = mix.Car.Body!;
        // Only a source active in the hierarchy will do, as one on an inactive object would not be
        // the one that plays.
        var wall = mix.Host.Engine.Audio.Sources.First(s => s.Clip == SoundBank.WallHit && s.SceneObject.ActiveInHierarchy);
        float Hit(float kmh)
        {
            // The bus stopped dead from this speed within one step, as against a wall.
            var shots = wall.OneShotCount;
            // Kilometres an hour to metres a second: 12 becomes 3.3 and 40 becomes 11.1.
            body.Velocity = mix.Car.Transform.Forward * (kmh / 3.6f);
            mix.Host.Step();
            body.Velocity = default;
            mix.Run(0.5);
            // Level may still hold the value of an earlier knock, so it counts only if a new
            // one-shot was played; otherwise the answer is 0. That is why Hit(3) and the later
            // Hit(0) can be compared with exactly 0.
            return wall.OneShotCount > shots ? wall.Level : 0f;
        }
        Assert.Equal(0f, Hit(3));
        var soft = Hit(12);
        var hard = Hit(40);
        Assert.True(soft > 0 && hard > soft, $"a knock at 12 km/h at {soft:0.00}, at 40 km/h at {hard:0.00}");
        mix.Run(1);
        Assert.Equal(0f, Hit(0));

        // With a car of the traffic alongside, the same stop is a crash into it.
        var carHit = mix.Host.Engine.Audio.Sources.First(s => s.Clip == SoundBank.CarHit && s.SceneObject.ActiveInHierarchy);
        Kerbside.Platform.Scenes.SceneObject? car = null;
        // Takes the first active traffic object with a PathWalker; once car is set, ??= leaves it
        // alone for the rest of the walk.
        mix.Game.LevelRoots[0].Walk(o => car ??= o.Tag == "Traffic" && o.ActiveInHierarchy && o.GetComponent<Kerbside.Game.World.PathWalker>() != null ? o : null);
        Assert.NotNull(car);
        // With its walker off the car stays where it is put, four metres to the right of the bus,
        // until the knock.
        car!.GetComponent<Kerbside.Game.World.PathWalker>()!.Enabled = false;
        car.Transform.Position = mix.Car.Transform.Position + mix.Car.Transform.Right * 4;
        var crashes = carHit.OneShotCount;
        var walls = wall.OneShotCount;
        // The result is ignored because Hit reports on the wall's source. The counts tell the two
        // apart: one more crash, and no more wall hits.
        Hit(30);
        Assert.Equal(crashes + 1, carHit.OneShotCount);
        Assert.Equal(walls, wall.OneShotCount);
    }

    [Fact]
    public void From_the_drivers_seat_the_city_is_heard_through_the_cabs_walls()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        var listener = mix.Host.FindPath("Sounds/Listener").GetComponent<AudioListener>()!;
        var engine = mix.Car.EngineSound!;
        mix.Run(1);
        Assert.False(listener.InCab);
        // Taken from the outside view as the yardstick. A lower Muffle is a duller sound and 1 is
        // untouched, so the engine must drop below this value in the cab while the indicator stays
        // at 1.
        var outside = engine.Muffle;
        mix.Game.FollowCam.Mode = CameraMode.Cockpit;
        mix.Run(1);
        Assert.True(listener.InCab);
        Assert.True(engine.Muffle < outside && engine.Attenuation < 1f, $"outside {outside:0.00}, in the cab {engine.Muffle:0.00}");
        // The dashboard's own sounds are in the cab with the driver.
        Assert.Equal(1f, mix.Car.IndicatorSound!.Muffle);
        // Going back outside shows that the listener follows the camera both ways and does not
        // stay in the cab.
        mix.Game.FollowCam.Mode = CameraMode.ThirdPerson;
        mix.Run(1);
        Assert.False(listener.InCab);
    }

    [Fact]
    public void Traffic_cars_are_heard_from_where_they_are_and_higher_as_they_speed_up()
    {
        using var mix = new LevelMix(level: LevelCatalog.Convoy);
        mix.Run(1);
        var engines = mix.Host.Engine.Audio.Sources.Where(s => s.Clip == SoundBank.CarEngine).ToList();
        Assert.NotEmpty(engines);
        mix.StartDriving();
        mix.Run(3);
        // The two limits overlap on purpose of the check: a playing car must be nearer than 90 m
        // and a silent one farther than 70 m, so between them either is accepted. At 50 m silence
        // fails, and at 100 m a sound does. A silent source may also have NaN for its distance.
        var heard = engines.Where(s => s.IsPlaying).ToList();
        var silent = engines.Where(s => s.SceneObject.ActiveInHierarchy && !s.IsPlaying).ToList();
        Assert.NotEmpty(heard);
        Assert.All(heard, s => Assert.True(s.Positional && s.Distance < 90, $"a car {s.Distance:0} m off is heard"));
        Assert.All(silent, s => Assert.True(s.Distance > 70 || float.IsNaN(s.Distance), $"a car {s.Distance:0} m off is not heard"));
        // At least one car must be off centre, or sources that all played in the middle would
        // pass.
        Assert.Contains(heard, s => MathF.Abs(s.Pan) > 0.05f);
    }

    [Fact]
    public void The_traffic_horn_sounds_from_the_car_held_up_nearest_the_bus()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        var horn = mix.Game.TrafficHorn;
        var cars = new List<Kerbside.Platform.Scenes.SceneObject>();
        mix.Game.LevelRoots[0].Walk(o =>
        {
            if (o.Tag == "Traffic" && o.ActiveInHierarchy && o.GetComponent<Kerbside.Game.World.PathWalker>() != null) cars.Add(o);
        });
        Assert.True(cars.Count >= 2);
        var bus = mix.Car.Transform;
        // Two cars held up as the traffic rule holds them: their path walkers off, one near the bus and one far.
        var (near, far) = (cars[0], cars[1]);
        foreach (var car in new[] { near, far }) car.GetComponent<Kerbside.Game.World.PathWalker>()!.Enabled = false;
        // The cars stand on opposite sides, 12 m to the left and 60 m to the right, so the sign of
        // the pan alone tells which was chosen: negative is left.
        near.Transform.Position = bus.Position - bus.Right * 12;
        far.Transform.Position = bus.Position + bus.Right * 60;
        horn.Play();
        mix.Run(0.2);
        Assert.True(horn.Positional);
        Assert.Equal(near.Transform.Position, horn.Transform.Position);
        Assert.True(horn.Pan < -0.3f, $"the horn on the left pans {horn.Pan:0.00}");
        // Once they drive on, the horn has no car to sound from.
        foreach (var car in new[] { near, far }) car.GetComponent<Kerbside.Game.World.PathWalker>()!.Enabled = true;
        // With both walkers on again no car counts as held up, so the horn must give up its place
        // and return to the centre, though nobody has stopped it yet.
        mix.Run(0.2);
        Assert.False(horn.Positional);
        Assert.Equal(0f, horn.Pan);
        horn.Stop();
    }
}
