using System.Numerics;
using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>The sun's shadow map keeps still against the world as the bus moves, and holds what it must.</summary>
public class SunShadowFrameTests
{
    private static readonly Vector3 MorningSun = -Vector3.Normalize(new Vector3(0.8f, 0.42f, 0.42f));
    private const int Size = 2048;

    // A point of the world lands on the same spot within its texel wherever the bus is: edges never crawl.
    [Theory]
    [InlineData(0.013f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.27f)]
    [InlineData(-3.71f, 0f, 12.05f)]
    [InlineData(140.2f, 0f, -66.6f)]
    public void A_world_point_keeps_its_place_within_a_texel_as_the_focus_moves(float dx, float dy, float dz)
    {
        var point = new Vector3(31.4f, 0.2f, 17.9f);
        var start = new Vector3(20, 0, 10);
        var before = SunShadowFrame.Fit(start, MorningSun, 40, Size).OnMap(point) * Size;
        var after = SunShadowFrame.Fit(start + new Vector3(dx, dy, dz), MorningSun, 40, Size).OnMap(point) * Size;
        Assert.Equal(0, Fraction(after.X) - Fraction(before.X), 2);
        Assert.Equal(0, Fraction(after.Y) - Fraction(before.Y), 2);
    }

    private static float Fraction(float v)
    {
        var f = v - MathF.Floor(v);
        return f > 0.995f ? f - 1 : f;
    }

    [Theory]
    [InlineData(0.8f, 0.42f, 0.42f)] // a low morning sun
    [InlineData(0f, 1f, 0f)]         // straight overhead
    [InlineData(0f, 0.5f, 1f)]       // from due north
    public void The_focus_sits_in_the_middle_and_what_stands_towards_the_sun_is_nearer_to_it(float x, float y, float z)
    {
        var sun = -Vector3.Normalize(new Vector3(x, y, z));
        var focus = new Vector3(100, 0, -50);
        var frame = SunShadowFrame.Fit(focus, sun, 30, 1024);
        var middle = frame.OnMap(focus);
        Assert.Equal(0.5f, middle.X, 2);
        Assert.Equal(0.5f, middle.Y, 2);
        Assert.InRange(middle.Z, 0.01f, 0.99f);
        // A post top up the ray from the focus: the same texel, a smaller depth.
        var top = frame.OnMap(focus - sun * 6);
        Assert.Equal(middle.X, top.X, 3);
        Assert.Equal(middle.Y, top.Y, 3);
        Assert.True(top.Z < middle.Z);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 0.5f, true)]     // beside the bus
    [InlineData(0f, 20f, 0f, 1f, true)]       // a tall thing right above: its shadow falls on the square
    [InlineData(60f, 0f, 0f, 1f, false)]      // beyond the edge
    [InlineData(0f, 0f, 45f, 8f, true)]       // beyond the edge but big enough to reach in
    public void What_may_cast_into_the_map(float x, float y, float z, float radius, bool covered)
    {
        var frame = SunShadowFrame.Fit(Vector3.Zero, -Vector3.UnitY, 40, Size);
        Assert.Equal(covered, frame.Covers(new Vector3(x, y, z), radius));
    }

    // A low sun's slanting rays would stretch the map over three times as much ground along its bearing; squeezed,
    // the map covers the same square of ground either way round the focus.
    [Theory]
    [InlineData(38f, true)]
    [InlineData(44f, false)]
    public void A_low_suns_map_covers_a_square_of_ground(float metres, bool inside)
    {
        var focus = new Vector3(20, 0, 10);
        var frame = SunShadowFrame.Fit(focus, MorningSun, 40, Size);
        var bearing = Vector3.Normalize(MorningSun with { Y = 0 });
        var across = Vector3.Cross(bearing, Vector3.UnitY);
        foreach (var p in new[] { focus + bearing * metres, focus - bearing * metres, focus + across * metres, focus - across * metres })
        {
            var at = frame.OnMap(p);
            Assert.Equal(inside, at.X is > 0 and < 1 && at.Y is > 0 and < 1);
        }
    }
}
