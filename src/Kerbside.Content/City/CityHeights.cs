using System.Numerics;
using System.Runtime.CompilerServices;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.City;

/// <summary>The static city's solid boxes as a height field, for the renderer to bake its light from.</summary>
public static class CityHeights
{
    /// <summary>Half a metre: a kerb, a post and the gap between two buildings each show.</summary>
    public const float Cell = 0.5f;

    private static readonly ConditionalWeakTable<StaticCity, HeightField> Made = new();

    /// <summary>The city's field, made once for each city built.</summary>
    public static HeightField Of(StaticCity city) => Made.GetValue(city, Make);

    private static HeightField Make(StaticCity city)
    {
        // The field covers the boxes standing on the city, not the ground slab that reaches far past it.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in city.Colliders)
        {
            if (IsGround(b)) continue;
            var reach = MathF.Max(b.Size.X, b.Size.Z) / 2;
            min = Vector2.Min(min, new Vector2(b.Center.X - reach, b.Center.Z - reach));
            max = Vector2.Max(max, new Vector2(b.Center.X + reach, b.Center.Z + reach));
        }
        if (min.X > max.X) return new HeightField(Vector2.Zero, Vector2.One, 1);
        // No further than the city's own bounds: what stands beyond is never driven past.
        min = Vector2.Max(min - new Vector2(4), new Vector2(city.Min.X, city.Min.Z));
        max = Vector2.Min(max + new Vector2(4), new Vector2(city.Max.X, city.Max.Z));
        var field = new HeightField(min, max, Cell);
        foreach (var b in city.Colliders)
            if (!IsGround(b)) field.Raise(b.Center, b.Size, b.Yaw * Maths.Deg2Rad);
        return field;
    }

    // The slab the city stands on: its top is the ground, height 0.
    private static bool IsGround(StaticBox b) => b.Center.Y + b.Size.Y / 2 <= 0.01f;
}
