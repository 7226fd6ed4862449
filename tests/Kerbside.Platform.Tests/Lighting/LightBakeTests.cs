using System.Numerics;
using Kerbside.Platform.Rendering;

namespace Kerbside.Platform.Tests.Lighting;

/// <summary>The static world's baked light, on a field holding one tower 10 m tall, 4 m square, at the origin.</summary>
public class LightBakeTests
{
    // The sun in the east (+x), 45 degrees up: the tower's shadow falls 10 m long to the west.
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(1, 1, 0));

    private static HeightField Tower()
    {
        var field = new HeightField(new Vector2(-30), new Vector2(30), 0.5f);
        field.Raise(new Vector3(0, 5, 0), new Vector3(4, 10, 4));
        return field;
    }

    [Theory]
    [InlineData(-4f, 0f, 0f)]   // just west of the tower: in its shadow
    [InlineData(-11f, 0f, 0f)]  // near the tip of the shadow (2 m wall + 10 m long, minus the tower's own half)
    [InlineData(-14f, 1f, 0f)]  // past the tip
    [InlineData(4f, 1f, 0f)]    // east, the sunny side
    [InlineData(-4f, 1f, 4f)]   // west but off to the side of the tower
    [InlineData(0f, 1f, 0f)]    // on the roof
    public void A_tower_shades_the_ground_away_from_the_sun_as_far_as_its_height_reaches(float x, float lit, float z)
    {
        var field = Tower();
        var y = field.At(x, z);
        Assert.Equal(lit, LightBake.SunVisibility(field, new Vector3(x, y, z), ToSun));
    }

    [Fact]
    public void No_sun_below_the_horizon_and_a_high_sun_casts_short_shadows()
    {
        var field = Tower();
        Assert.Equal(0f, LightBake.SunVisibility(field, new Vector3(20, 0, 20), Vector3.Normalize(new Vector3(1, -0.1f, 0))));
        Assert.Equal(1f, LightBake.SunVisibility(field, new Vector3(-4, 0, 0), Vector3.UnitY));
    }

    [Fact]
    public void The_foot_of_a_wall_and_the_ground_beside_it_see_less_sky_than_open_ground_or_the_wall_higher_up()
    {
        var field = Tower();
        var open = LightBake.Openness(field, new Vector3(15, 0, 15), Vector3.UnitY);
        var besideWall = LightBake.Openness(field, new Vector3(2.3f, 0, 0), Vector3.UnitY);
        var wallFoot = LightBake.Openness(field, new Vector3(2f, 0.1f, 0), Vector3.UnitX);
        var wallHigh = LightBake.Openness(field, new Vector3(2f, 6f, 0), Vector3.UnitX);

        Assert.Equal(1f, open, 3);
        Assert.InRange(besideWall, 0.3f, 0.9f);
        Assert.InRange(wallFoot, 0.3f, 0.9f);
        Assert.Equal(1f, wallHigh, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ground_map_is_dark_red_in_the_shadow_and_dark_green_at_the_foot_of_the_wall(int stride)
    {
        var field = Tower();
        var map = LightBake.GroundMap(field, ToSun, stride: stride);
        var (w, h) = LightBake.MapSize(field, stride);
        Assert.Equal(w * h * 4, map.Length);
        (byte Sun, byte Sky) At(float x, float z)
        {
            var i = (int)((x - field.Min.X) / (field.Cell * stride));
            var j = (int)((z - field.Min.Y) / (field.Cell * stride));
            var o = (j * w + i) * 4;
            return (map[o], map[o + 1]);
        }

        Assert.Equal((255, 255), At(20, 20));
        Assert.True(At(-6, 0).Sun < 30, $"shadowed ground reads {At(-6, 0).Sun}");
        Assert.True(At(6, 0).Sun > 225, $"sunny ground reads {At(6, 0).Sun}");
        Assert.True(At(2.3f, 8).Sky > 240 && At(2.3f, 0).Sky < 220, $"open {At(2.3f, 8).Sky}, beside the wall {At(2.3f, 0).Sky}");
    }

    [Fact]
    public void A_turned_box_raises_the_cells_under_it_and_not_those_beyond_its_corners()
    {
        var field = new HeightField(new Vector2(-10), new Vector2(10), 0.5f);
        field.Raise(new Vector3(0, 1, 0), new Vector3(8, 2, 1), MathF.PI / 4);

        // Turned as the engine turns a yaw: its long side runs from north-west to south-east.
        Assert.Equal(2f, field.At(2, -2));
        Assert.Equal(2f, field.At(-2, 2));
        Assert.Equal(0f, field.At(2, 2));
        Assert.Equal(0f, field.At(4.5f, 0));
        Assert.Equal(2f, field.Top);
    }

    [Fact]
    public void Raising_many_boxes_at_once_gives_the_field_one_after_another_gives()
    {
        // Overlapping, turned, thin and off the field's edge; across many bands of rows.
        var rng = new Random(3);
        var boxes = Enumerable.Range(0, 300).Select(_ => (
            Center: new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 10, rng.NextSingle() * 80 - 40),
            Size: new Vector3(rng.NextSingle() * 12 + 0.05f, rng.NextSingle() * 20, rng.NextSingle() * 6 + 0.05f),
            Yaw: rng.NextSingle() * MathF.Tau)).ToList();
        var oneByOne = new HeightField(new Vector2(-30), new Vector2(30), 0.5f);
        foreach (var (c, size, yaw) in boxes) oneByOne.Raise(c, size, yaw);
        var atOnce = new HeightField(new Vector2(-30), new Vector2(30), 0.5f);
        atOnce.RaiseAll(boxes);

        Assert.Equal(oneByOne.Heights, atOnce.Heights);
        Assert.Equal(oneByOne.Top, atOnce.Top);
        Assert.Contains(atOnce.Heights, h => h > 0);
    }
}
