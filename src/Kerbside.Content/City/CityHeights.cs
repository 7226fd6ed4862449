using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.City;

/// <summary>The static city's solid boxes as a height field, for the renderer to bake its light from.</summary>
public static class CityHeights
{
    /// <summary>Half a metre: a kerb, a post and the gap between two buildings each show.</summary>
    public const float Cell = 0.5f;

    private static readonly ConditionalWeakTable<StaticCity, HeightField> Made = new();
    private static readonly Lock Gate = new();
    private static (StaticBox[] Boxes, Vector3 Min, Vector3 Max, HeightField Field)? _last;

    /// <summary>
    /// The city's field, made once for each city built. Every level builds the same city again: one whose boxes
    /// are those of the city before shares its field, so the field (and the light baked from it) is not made again.
    /// </summary>
    public static HeightField Of(StaticCity city) => Made.GetValue(city, Reuse);

    private static HeightField Reuse(StaticCity city)
    {
        var boxes = CollectionsMarshal.AsSpan(city.Colliders);
        lock (Gate)
        {
            if (_last is { } last && last.Min == city.Min && last.Max == city.Max && boxes.SequenceEqual(last.Boxes)) return last.Field;
        }
        var field = Make(city);
        lock (Gate) _last = (boxes.ToArray(), city.Min, city.Max, field);
        return field;
    }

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
        field.RaiseAll([.. city.Colliders.Where(b => !IsGround(b)).Select(b => (b.Center, b.Size, b.Yaw * Maths.Deg2Rad))]);
        return field;
    }

    // The slab the city stands on: its top is the ground, height 0.
    private static bool IsGround(StaticBox b) => b.Center.Y + b.Size.Y / 2 <= 0.01f;
}
