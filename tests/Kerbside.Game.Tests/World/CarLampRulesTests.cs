/*
 * Checks which lamps a traffic car lights. CarLampRules.Step turns speed, frame time, darkness,
 * turn side and clock time into a set of CarLamps flags, and keeps what it needs from earlier
 * frames, so a case is a series of speeds and the verdict is the last frame's lamps. TurnSide
 * works apart from it: from the car's place, its heading and the next two road nodes it gives 1
 * for right, -1 for left and 0 for no turn, the same numbers that Step takes as its turn.
 */
using System.Numerics;
using Kerbside.Game.World;

namespace Kerbside.Game.Tests.World;

/// <summary>Which lamps a traffic car lights from what it does: its speeds frame by frame, the dark, the turn ahead.</summary>
public class CarLampRulesTests
{
    private const float Dt = 1f / 60;

    /// <summary>Frames at one speed each, then the lamps of the last frame.</summary>
    private static CarLamps After(float[] speeds, float darkness = 0, int turn = 0, double time = 0.1)
    {
        // New rules for each series, since what one frame leaves behind affects the next. The
        // clock time stays the same for all frames, which fixes the indicator's blink phase.
        var rules = new CarLampRules();
        var lit = CarLamps.None;
        foreach (var v in speeds) lit = rules.Step(v, Dt, darkness, turn, time);
        return lit;
    }

    private static float[] Frames(float speed, int count) => Enumerable.Repeat(speed, count).ToArray();

    /// <summary>
    /// The change is per frame, so at 60 frames a second -0.02 is a slowing of 1.2 m/s² and -0.1
    /// one of 6. The steeper ramp ends at 8 - 0.1 × 29 = 5.1, still rolling, so its brake lamp
    /// comes from slowing and not from standing.
    /// </summary>
    private static float[] Ramp(float from, float perFrame, int count) => Enumerable.Range(0, count).Select(i => from + perFrame * i).ToArray();

    /// <summary>
    /// Brake lamps outlast the stop: 12 frames, 0.2 s, after moving off they are still lit, and
    /// after 30 frames, 0.5 s, they are out. A blink takes two thirds of a second, so the indicator
    /// is lit at 0.1, dark at 0.5 and lit again at 0.7.
    /// </summary>
    public static TheoryData<string, float[], float, int, double, CarLamps> Cases() => new()
    {
        { "cruising by day", Frames(8, 30), 0f, 0, 0.1, CarLamps.None },
        { "cruising at dusk", Frames(8, 30), 0.65f, 0, 0.1, CarLamps.Running },
        { "cruising at night", Frames(8, 30), 1f, 0, 0.1, CarLamps.Running },
        { "just too light for lamps", Frames(8, 30), 0.29f, 0, 0.1, CarLamps.None },
        { "standing held by day", Frames(0, 30), 0f, 0, 0.1, CarLamps.Brake },
        { "standing held at night", Frames(0, 30), 1f, 0, 0.1, CarLamps.Running | CarLamps.Brake },
        { "halted in one frame", [.. Frames(8, 30), 0], 0f, 0, 0.1, CarLamps.Brake },
        { "slowing gently (1.2 m/s²)", Ramp(8, -0.02f, 60), 0f, 0, 0.1, CarLamps.None },
        { "slowing hard (6 m/s²)", Ramp(8, -0.1f, 30), 0f, 0, 0.1, CarLamps.Brake },
        { "speeding up", Ramp(2, 0.1f, 30), 0f, 0, 0.1, CarLamps.None },
        { "let go a moment ago: still lit", [.. Frames(0, 30), .. Frames(8, 12)], 0f, 0, 0.1, CarLamps.Brake },
        { "let go half a second ago: off", [.. Frames(0, 30), .. Frames(8, 30)], 0f, 0, 0.1, CarLamps.None },
        { "turning right, blink lit", Frames(8, 10), 0f, 1, 0.1, CarLamps.Right },
        { "turning right, blink dark", Frames(8, 10), 0f, 1, 0.5, CarLamps.None },
        { "turning left at night, blink lit", Frames(8, 10), 1f, -1, 0.7, CarLamps.Running | CarLamps.Left },
        { "waiting to turn left", Frames(0, 10), 0f, -1, 0.1, CarLamps.Brake | CarLamps.Left },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_lights_the_lamps_of_what_it_does(string what, float[] speeds, float darkness, int turn, double time, CarLamps expected)
    {
        // After runs twice, for the check and for the message, and gives the same lamps both times
        // because each call starts from new rules.
        Assert.True(expected == After(speeds, darkness, turn, time), $"{what}: {After(speeds, darkness, turn, time)}, not {expected}");
    }

    [Fact]
    public void An_indicator_blinks_one_and_a_half_times_a_second_lit_half_the_time()
    {
        var rules = new CarLampRules();
        var (lit, rises, was) = (0, 0, false);
        // Four seconds at 60 frames a second: six blinks.
        for (var i = 0; i < 240; i++)
        {
            // The time is worked out from the frame number, not summed up, so no rounding builds
            // up. Four seconds at 1.5 blinks a second make 6 rises, and half of 240 frames makes
            // 120 lit.
            var on = rules.Step(8, Dt, 0, 1, i * (double)Dt).HasFlag(CarLamps.Right);
            if (on) lit++;
            // Counts changes from dark to lit. As was starts false, a lamp lit on the very first
            // frame counts as a blink.
            if (on && !was) rises++;
            was = on;
        }
        Assert.Equal(6, rises);
        Assert.Equal(120, lit);
    }

    // The car at the origin; -Z is ahead, +X its right.
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, int> Turns() => new()
    {
        { "right at the next corner", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -20), new(20, 0, -20), 1 },
        { "left at the next corner", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -20), new(-20, 0, -20), -1 },
        { "on past the next node", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -20), new(0, 0, -60), 0 },
        { "a kink, not a turn", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -20), new(3, 0, -60), 0 },
        { "the corner still too far", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -40), new(20, 0, -40), 0 },
        { "the node higher than the car", Vector3.Zero, -Vector3.UnitZ, new(0, 1, -20), new(20, 1, -20), 1 },
        { "round the corner, nose not yet round", Vector3.Zero, Vector3.Normalize(new Vector3(0.5f, 0, -1)), new(30, 0, 0), new(60, 0, 0), 1 },
        { "round the corner and straight again", Vector3.Zero, Vector3.UnitX, new(30, 0, 0), new(60, 0, 0), 0 },
        { "standing on the corner node", Vector3.Zero, -Vector3.UnitZ, Vector3.Zero, new(20, 0, 0), 1 },
        { "a turn back is to the left", Vector3.Zero, -Vector3.UnitZ, new(0, 0, -20), new(0, 0, 0), -1 },
    };

    /// <summary>
    /// A corner 20 ahead is signalled and one 40 ahead is not. A bend of 3 aside over 40, about 4
    /// degrees, is no turn. After the corner the signal lasts until the nose points at the next
    /// node. On the node itself there is no direction to it, so heading and following leg decide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void A_car_signals_the_side_of_the_turn_it_comes_to_and_is_in(string what, Vector3 at, Vector3 forward, Vector3 next, Vector3 afterNext, int side)
    {
        Assert.True(side == CarLampRules.TurnSide(at, forward, next, afterNext), what);
    }
}
