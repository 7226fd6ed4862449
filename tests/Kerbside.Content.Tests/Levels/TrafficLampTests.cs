/*
 * Runs shipped levels with their traffic and checks the lamps the cars show. The helpers pick out
 * the cars that have both lamps and a path walker, and read which path node a car is heading for.
 * The tests then wait for a driving situation, or create one by placing the bus, and compare the
 * car's lamp flags with what it does next.
 */
using System.Numerics;
using Kerbside.Content.Tests.Kit;
using Kerbside.Game.World;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The lamps of the traffic in a shipped level: lit in the dark, braking behind the bus, blinking into turns.</summary>
public sealed class TrafficLampTests
{
    private const int NightLevel = 7;

    /// <summary>
    /// The two tags form one pattern, so both component checks apply to either tag. The list is in
    /// walk order and must not be empty, or the loops over it would pass without checking a car.
    /// </summary>
    private static List<CarLampSwitch> Cars(LevelRun run)
    {
        var found = new List<CarLampSwitch>();
        run.LevelRoot.Walk(o =>
        {
            if (o.Tag is "Traffic" or "Car2" && o.GetComponent<CarLampSwitch>() is { } lamps && o.GetComponent<PathWalker>() != null) found.Add(lamps);
        });
        Assert.NotEmpty(found);
        return found;
    }

    private static PathWalker Walker(CarLampSwitch car) => car.GetComponent<PathWalker>()!;

    /// <summary>
    /// The waypoint index names the node the car is driving towards, so the distance to it is the
    /// distance to the next corner.
    /// </summary>
    private static Vector3 NextNode(CarLampSwitch car) => Walker(car).PathFollow!.path_objs[Walker(car).currentWayPointID].Position;

    [Theory]
    [InlineData(NightLevel, true)]
    [InlineData(12, true)]
    [InlineData(1, false)]
    public void Every_car_of_the_level_drives_with_its_lamps_lit_when_it_is_dark_and_unlit_by_day(int level, bool dark)
    {
        using var run = new LevelRun(level);
        run.Host.RunSeconds(1);
        foreach (var car in Cars(run))
        {
            // Only the running flag is tied to darkness; a car may still brake or signal by day.
            Assert.True(dark == car.Lit.HasFlag(CarLamps.Running), $"{car.SceneObject.Name}: {car.Lit}");
            // Nothing glows unless a lamp is lit.
            var glowing = car.SceneObject.FindChild("Body")!.FindChild("Lamps")!.GetComponent<Kerbside.Platform.Rendering.MeshRenderer>()!;
            Assert.Equal(car.Lit != CarLamps.None, glowing.Mesh != null);
        }
    }

    [Fact]
    public void A_car_held_behind_the_standing_bus_shows_its_brake_lamps_and_puts_them_out_when_it_drives_on()
    {
        using var run = new LevelRun(NightLevel);
        run.Brief();
        var car = Cars(run)[0];
        // On a long straight, well before its next corner.
        run.Until(() => Vector3.Distance(car.Transform.Position, NextNode(car)) > 60, 60, "the car on a straight");
        Assert.False(car.Lit.HasFlag(CarLamps.Brake), $"driving on: {car.Lit}");
        var start = run.Bus.Transform.Position;
        // Flattened and normalised, so the bus lands 16 m ahead on the ground even if the car is
        // pitched.
        var ahead = Vector3.Normalize(new Vector3(car.Transform.Forward.X, 0, car.Transform.Forward.Z));
        run.Place(car.Transform.Position with { Y = 0 } + ahead * 16, car.Transform.Rotation);
        // A disabled walker is how a held car shows. It is checked again a second later, so a
        // brief stop does not count.
        run.Until(() => !Walker(car).Enabled, 5, "the car held behind the bus");
        run.Host.RunSeconds(1);
        Assert.False(Walker(car).Enabled);
        // The mask leaves the indicators out of the comparison.
        Assert.Equal(CarLamps.Running | CarLamps.Brake, car.Lit & (CarLamps.Running | CarLamps.Brake));

        run.Place(start, run.Bus.Transform.Rotation);
        run.Until(() => Walker(car).Enabled, 5, "the car let go");
        // The brake lamps may stay lit for BrakeHold after release, so the check waits 0.2 s
        // longer than that.
        run.Host.RunSeconds(CarLampRules.BrakeHold + 0.2);
        Assert.True(Walker(car).Enabled);
        Assert.Equal(CarLamps.Running, car.Lit & (CarLamps.Running | CarLamps.Brake));
    }

    [Fact]
    public void A_car_coming_to_a_corner_blinks_the_indicator_of_the_side_it_then_turns_to()
    {
        using var run = new LevelRun(NightLevel);
        var car = Cars(run)[0];
        // Over 10 m from the corner leaves enough road to count the blinking.
        run.Until(() => car.Signalling != 0 && Vector3.Distance(car.Transform.Position, NextNode(car)) > 10, 60, "the car nearing a turn");
        var side = car.Signalling;
        // A negative signal means left, a positive one right.
        var (shown, other) = (side < 0 ? CarLamps.Left : CarLamps.Right, side < 0 ? CarLamps.Right : CarLamps.Left);
        // Taken before the corner, as the turn is measured against it later.
        var before = car.Transform.Forward;
        var node = Walker(car).currentWayPointID;
        int lit = 0, frames = 0;
        while (Walker(car).currentWayPointID == node)
        {
            Assert.True(frames < LevelRun.Fps * 10, "the car never reached its corner");
            run.Host.Step();
            frames++;
            if (car.Lit.HasFlag(shown)) lit++;
            Assert.False(car.Lit.HasFlag(other), $"the other side blinks: {car.Lit}");
        }
        // Blinking, lit about half the time, all the way to the corner.
        Assert.True(frames > LevelRun.Fps, $"{frames} frames of warning");
        // For example, 90 lit frames out of 180 give 0.5. A lamp that is steadily on would give 1.
        Assert.InRange(lit / (float)frames, 0.35f, 0.65f);
        // Round the corner, the indicator goes out once the car points along the new street.
        run.Until(() => car.Signalling == 0, 3, "the indicator out after the turn");
        var after = car.Transform.Forward;
        // Facing -Z and then +X gives a Y of -1, so turned is 1, the sign used for right above.
        var turned = Vector3.Cross(before, after).Y < 0 ? 1 : -1;
        // 0.7 is about the sine of 45 degrees, so driving nearly straight on fails.
        Assert.True(MathF.Abs(Vector3.Cross(before, after).Y) > 0.7f, "the car turned a corner");
        Assert.Equal(turned, side);
    }
}
