using System.Numerics;
using Kerbside.Content.City;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>Each level builds the city again; its height field, and the light baked from it, is made only once.</summary>
public class CityHeightsTests
{
    [Fact]
    public void The_same_city_built_again_shares_its_field_and_a_changed_one_does_not()
    {
        var first = CityLayout.Prepare().Static!;
        var again = CityLayout.Prepare().Static!;
        Assert.NotSame(first, again);
        var field = CityHeights.Of(first);
        Assert.Same(field, CityHeights.Of(again));

        // A city with one more tower gets a field of its own, with the tower in it.
        var changed = CityLayout.Prepare().Static!;
        var spot = new Vector3(field.Min.X + 30, 20, field.Min.Y + 30);
        changed.Colliders.Add(new StaticBox(spot, new Vector3(6, 40, 6)));
        var own = CityHeights.Of(changed);
        Assert.NotSame(field, own);
        Assert.Equal(40f, own.At(spot.X, spot.Z));
        Assert.True(field.At(spot.X, spot.Z) < 40f);
    }
}
